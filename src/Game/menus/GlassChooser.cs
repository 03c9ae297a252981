using System.Globalization;
using GlobalStatsLib;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The glass the drink is poured into, chosen on the glass panel and remembered in the preferences store. The
/// chosen picture dresses every drink the scene pours, at once when the choice changes. A stored glass that
/// no longer exists gives way to the first (plain) one, with a line in the log.
/// </summary>
/// <remarks>
/// The first glass is everyone's; any other is bought once for the coins its price shows (a dialog asks first,
/// or a toast says how many coins it takes when the balance falls short) and kept as bought under
/// "glass_bought." + its name; choosing a bought glass costs nothing. A glass chosen before glasses were paid
/// for is counted as bought. A bought glass's price is hidden.
/// </remarks>
public sealed class GlassChooser : Component
{
    /// <summary>The preferences key of the chosen glass's name.</summary>
    public const string PrefKey = "glass_style";
    /// <summary>The preferences key prefix of a bought glass (1 once bought).</summary>
    public const string BoughtPrefix = "glass_bought.";
    /// <summary>The scale the glass pictures are drawn at, pixels per unit.</summary>
    public const float PicturePixelsPerUnit = 100f;

    /// <summary>The glasses, the plain one first.</summary>
    public List<GlassStyle> styles = new();
    /// <summary>Marks beside the glasses' buttons, in the same order: the chosen glass's mark is shown.</summary>
    public List<GameObject> marks = new();
    /// <summary>The glasses' price tags, in the same order: hidden once a glass is the player's.</summary>
    public List<GameObject> priceTags = new();

    GlassStyle? current;
    Drink? dressed;

    /// <summary>The chosen glass; null while there are no glasses.</summary>
    public GlassStyle? Current => current;

    protected override void Awake()
    {
        if (styles.Count == 0) return;
        var prefs = Runtime.Prefs;
        var stored = prefs.GetString(PrefKey, "");
        current = Find(stored);
        if (current == null) current = styles[0];
        // Chosen when glasses cost nothing: it stays the player's.
        if (!IsOwned(current)) prefs.SetInt(KeyOf(current), CoinShop.Owned);
        ShowMark();
        if (current.id == stored || stored.Length == 0) return;
        Log.Warning("The stored glass '" + stored + "' no longer exists; pouring into the " + current.id + " glass.");
        prefs.SetString(PrefKey, current.id);
    }

    /// <summary>The preferences key that marks <paramref name="style"/> as bought.</summary>
    public static string KeyOf(GlassStyle style) => BoughtPrefix + style.id;

    /// <summary>Whether <paramref name="style"/> is the player's: the first glass, or one bought.</summary>
    public bool IsOwned(GlassStyle style) => (styles.Count > 0 && styles[0] == style) || CoinShop.IsOwned(Runtime, KeyOf(style));

    /// <summary>
    /// Chooses the glass named <paramref name="id"/>, stores it and redraws the glass; false when there is none
    /// by that name, or when it is not the player's yet: then the offer to buy it is made (or a toast says how
    /// many coins it takes), and buying it chooses it.
    /// </summary>
    public bool Choose(string id)
    {
        var style = Find(id);
        if (style == null)
        {
            Log.Warning("No glass named '" + id + "'.");
            return false;
        }
        SoundController.Instance?.Play("click", false);
        if (!IsOwned(style))
        {
            OfferToBuy(style);
            return false;
        }
        Take(style);
        return true;
    }

    bool Ru => LanguageNames.EnglishName(Runtime.Platform.Language) == LanguageNames.Russian;

    void OfferToBuy(GlassStyle style)
    {
        var price = GlobalStats.GetPrceForType(style.price);
        var ru = Ru;
        if (!CoinShop.CanAfford(price))
        {
            Runtime.Toasts.Show(TooFewCoinsText(price, GlobalStats.Scores, ru), ToastLength.Long);
            return;
        }
        var n = price.ToString(CultureInfo.InvariantCulture);
        var dialog = new AlertDialog(style.title, OfferText(price, GlobalStats.Scores, ru), (ru ? "Купить за " : "Buy for ") + n, ru ? "Отмена" : "Cancel");
        Runtime.Dialogs.Show(dialog, button =>
        {
            if (button != DialogButton.Positive || IsDestroyed) return;
            if (!CoinShop.TryBuy(Runtime, KeyOf(style), price))
            {
                Runtime.Toasts.Show(TooFewCoinsText(price, GlobalStats.Scores, Ru), ToastLength.Long);
                return;
            }
            SoundController.Instance?.Play("coins", false);
            Take(style);
        });
    }

    /// <summary>The offer's question: the glass's price, the balance, and what buying it does.</summary>
    public static string OfferText(double price, double balance, bool ru) => ru
        ? "Этот стакан стоит " + Coins(price, ru) + ", у вас " + Number(balance) + ". Купить его и наливать в него?"
        : "This glass costs " + Coins(price, ru) + "; you have " + Number(balance) + ". Buy it and pour into it from now on?";

    /// <summary>What the toast says when the balance does not cover a glass's price.</summary>
    public static string TooFewCoinsText(double price, double balance, bool ru) => ru
        ? "Этот стакан стоит " + Coins(price, ru) + ", а у вас " + Number(balance) + ". Монеты дают за каждый выпитый стакан"
        : "This glass costs " + Coins(price, ru) + "; you have " + Number(balance) + ". Every glass drunk empty earns coins";

    static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>"30 coins", or in Russian the accusative that agrees with the number: 1 монету, 2 монеты, 5 монет, 21 монету.</summary>
    static string Coins(double price, bool ru)
    {
        var n = Number(price);
        if (!ru) return n + (price == 1 ? " coin" : " coins");
        if (price != Math.Floor(price)) return n + " монеты";
        var whole = (long)Math.Abs(price);
        var noun = whole % 10 == 1 && whole % 100 != 11 ? " монету"
            : whole % 10 is >= 2 and <= 4 && whole % 100 is < 12 or > 14 ? " монеты" : " монет";
        return n + noun;
    }

    void Take(GlassStyle style)
    {
        current = style;
        Runtime.Prefs.SetString(PrefKey, style.id);
        dressed = null;
        ShowMark();
        Dress();
    }

    // The drink is poured a frame after the scene starts and again on every new game: dress each one once.
    protected override void Update()
    {
        var drink = Game.Instance?.drink;
        if (drink != dressed) Dress();
    }

    void Dress()
    {
        var drink = Game.Instance?.drink;
        if (drink == null || drink.IsDestroyed || current == null || PictureOf(current) is not { } picture) return;
        if (GlassLook.Dress(drink, picture)) dressed = drink;
    }

    /// <summary><paramref name="style"/>'s picture, loaded now if it was left for when it is needed.</summary>
    Sprite? PictureOf(GlassStyle style)
    {
        if (style.picture == null && style.picturePath != null) style.picture = Runtime.Resources.LoadSprite(style.picturePath, PicturePixelsPerUnit);
        return style.picture;
    }

    /// <summary>
    /// Asks for the glasses whose pictures are not loaded to be decoded in the background: the glass panel is open,
    /// and the one the player picks is then ready by the time it is tapped.
    /// </summary>
    public void PrepareGlasses()
    {
        foreach (var style in styles)
        {
            if (style.picture != null || style.picturePath is not { } path) continue;
            Runtime.Resources.Prepare(r => r.LoadSprite(path, PicturePixelsPerUnit));
        }
    }

    void ShowMark()
    {
        for (var i = 0; i < marks.Count; i++) marks[i].SetActive(i < styles.Count && styles[i] == current);
        for (var i = 0; i < priceTags.Count && i < styles.Count; i++) priceTags[i].SetActive(!IsOwned(styles[i]));
    }

    GlassStyle? Find(string id)
    {
        foreach (var style in styles)
        {
            if (string.Equals(style.id, id, StringComparison.Ordinal)) return style;
        }
        return null;
    }
}
