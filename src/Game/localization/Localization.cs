using System.Globalization;
using GlobalStatsLib;
using Vessoria.Engine;

namespace Vessoria.Gameplay;

/// <summary>
/// Sixteen fixed interface texts in English and Russian, some with a price or reward built in. Russian is
/// shown to Russian- and Ukrainian-speaking players; an unknown key gives "parse error".
/// </summary>
public sealed class Localization
{
    /// <summary>What a look-up of a key that is not in the table returns.</summary>
    public const string ParseError = "parse error";

    /// <summary>Which of a text's two bodies a look-up takes.</summary>
    public enum stringFormatLang { Russian = 0, English = 1 }

    /// <summary>One keyed text in both languages.</summary>
    public sealed record StrFormat(string EngBody, string RuBody);

    /// <summary>The one table, built the first time the class is used.</summary>
    public static readonly Localization inst;

    readonly OrderedDictionary<string, StrFormat> dict = new(StringComparer.Ordinal);

    // An explicit static constructor keeps the table from being built before its first use, so the
    // prices it embeds are the ones in force when a text is first asked for.
    static Localization() => inst = new Localization();

    /// <summary>Builds the table from the prices as they stand now; the texts never follow later changes.</summary>
    internal Localization()
    {
        var coins = Price(GlobalStats.popMoneyCoins);
        var drink = Price(GlobalStats.DrinkCoast);
        var fruit = Price(GlobalStats.fruitCoast);
        var fruitMedium = Price(GlobalStats.fruitCoastMedium);
        var fruitHard = Price(GlobalStats.fruitCoastHard);
        var glassS = Price(GlobalStats.glass_s_coast);
        var glassM = Price(GlobalStats.glass_m_cost);
        var glassH = Price(GlobalStats.glass_h_coast);

        Add("ShowAdDesc", "Open new element for viewing ads?", "Открыть новый элемент после просмотра рекламы?");
        Add("do", "Yes", "Да");
        Add("ErrAds", "Failed to load the video. Check internet connection", "Ошибка при загрузке видео. Проверьте интернет соединение");
        Add("PrivPolice", "Privacy Policy", "Политика Конфеденциальности");
        Add("share", "Share", "Поделиться");
        Add("appName", "Vessoria ", "Vessoria ");
        Add("shake", "Shake!!!", "Потряси!!!");
        Add("main_add", "Viewing ads for " + coins + " coins?", "Посмотреть рекламу за " + coins + " монет?");
        Add("main_need", "You don't have enough coins. Viewing ads for " + coins + " coins?", "Не хватает монет. Посмотреть рекламу за " + coins + " монет?");
        Add("selector_buy", "The drink cost " + drink + " coins. Buy?", "Напиток стоит " + drink + " монет. Купить?");
        Add("game_bay", "The additive cost " + fruit + " coins. Buy?", "Добавка стоит " + fruit + " монет. Купить?");
        Add("game_bay_m", "The additive cost " + fruitMedium + " coins. Buy?", "Добавка стоит " + fruitMedium + " монет. Купить?");
        Add("game_bay_h", "The additive cost " + fruitHard + " coins. Buy?", "Добавка стоит " + fruitHard + " монет. Купить?");
        Add("glass_s", "The glass cost " + glassS + " coins. Buy?", "Бокал стоит " + glassS + " монет. Купить?");
        Add("glass_m", "The glass cost " + glassM + " coins. Buy?", "Бокал стоит " + glassM + " монет. Купить?");
        Add("glass_h", "The glass cost " + glassH + " coins. Buy?", "Бокал стоит " + glassH + " монет. Купить?");
    }

    /// <summary>The texts by key (ordinal, case-sensitive), in the order they were added.</summary>
    public IReadOnlyDictionary<string, StrFormat> LocalizationDict => dict;

    /// <summary>Which body the player's language reads; writes the language's name to the log.</summary>
    public stringFormatLang GetLanguage()
    {
        var runtime = GameRuntime.Current;
        var name = LanguageNames.EnglishName(runtime.Platform.Language);
        runtime.Log.Info("System language: " + name);
        return name is LanguageNames.Russian or LanguageNames.Ukrainian ? stringFormatLang.Russian : stringFormatLang.English;
    }

    /// <summary>The text for <paramref name="key"/> in the player's language, or "parse error" when the table has no such key.</summary>
    public string GetString(string key)
    {
        if (key == null || !dict.TryGetValue(key, out var text)) return ParseError;
        return GetLanguage() == stringFormatLang.English ? text.EngBody : text.RuBody;
    }

    void Add(string key, string english, string russian) => dict.Add(key, new StrFormat(english, russian));

    /// <summary>A price in its shortest plain form, the same in every culture: 50 → "50", 12.5 → "12.5".</summary>
    static string Price(double value) => value.ToString(CultureInfo.InvariantCulture);
}
