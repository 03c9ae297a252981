using System.Globalization;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services;

namespace GlobalStatsLib;

/// <summary>The player's coins, kept in the preferences store, and the fixed price table.</summary>
public static class GlobalStats
{
    /// <summary>The store key of the coin balance.</summary>
    public const string ScoresKey = "Scores";

    public static double popMoneyCoins = 50;
    public static double DrinkCoast = 50;
    public static double fruitCoast = 20;
    public static double fruitCoastMedium = 25;
    public static double fruitCoastHard = 30;
    public static double glass_s_coast = 20;
    public static double glass_m_cost = 25;
    public static double glass_h_coast = 30;

    /// <summary>The coin balance; every read and write goes to the store, whole numbers as plain digits ("53").</summary>
    public static double Scores
    {
        get
        {
            var runtime = GameRuntime.Current;
            var store = runtime.Prefs;
            if (!store.HasKey(ScoresKey)) return 0;
            // Written as text, but a number stored by hand or by an older build is the same balance.
            if (store.TryGetNumber(ScoresKey, out var number) && double.IsFinite(number)) return number;
            var text = store.GetString(ScoresKey, "");
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && double.IsFinite(value)) return value;
            runtime.Log.Once("scores-not-a-number", LogLevel.Warning, "The stored coins \"" + text + "\" are not a number; counting them as 0.");
            return 0;
        }
        set
        {
            var store = GameRuntime.Current.Prefs;
            // The balance written again unchanged (an object worth nothing fell out) makes no new text.
            Span<char> digits = stackalloc char[32];
            if (value.TryFormat(digits, out var length, default, CultureInfo.InvariantCulture)
                && store.HasKey(ScoresKey)
                && digits[..length].SequenceEqual(store.GetString(ScoresKey, ""))) return;
            store.SetString(ScoresKey, value.ToString(CultureInfo.InvariantCulture));
        }
    }

    /// <summary>The price of a kind of thing; 0 for none and for unknown numbers.</summary>
    public static double GetPrceForType(coastType type_) => type_ switch
    {
        coastType.drink => DrinkCoast,
        coastType.fruit => fruitCoast,
        coastType.fruitMedium => fruitCoastMedium,
        coastType.fruitHard => fruitCoastHard,
        coastType.glass_s_c => glass_s_coast,
        coastType.glass_m_c => glass_m_cost,
        coastType.glass_h_c => glass_h_coast,
        _ => 0,
    };
}
