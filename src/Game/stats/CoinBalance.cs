using System.Globalization;
using System.Numerics;
using GlobalStatsLib;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// The player's coins on a small pill: the balance as it is when the pill appears, and, when it grows while
/// shown, a quick count up to the new balance with the "coins" sound.
/// </summary>
public sealed class CoinBalance : Component
{
    /// <summary>How long the number takes to count up to a new balance, seconds.</summary>
    public const float CountUpSeconds = 0.6f;
    const string CoinsSound = "coins";
    const float CoinSwell = 0.22f;

    /// <summary>The label that shows the number.</summary>
    public Text? label;
    /// <summary>The pill behind the coin and the number; widened to fit the number when set.</summary>
    public RectTransform? pill;
    /// <summary>The pill's width without the number, reference units.</summary>
    public float pillBaseWidth;
    /// <summary>The width one character of the number adds to the pill, reference units.</summary>
    public float pillCharWidth;
    /// <summary>The coin's picture; it swells a little while the number counts up.</summary>
    public RectTransform? coin;

    NumberFormatInfo format = NumberFormatInfo.InvariantInfo;
    bool synced, wholeSteps;
    double from, target, shown = double.NaN;
    float shownScale = 1f;
    string shownText = "";
    float elapsed = CountUpSeconds;

    /// <summary>The number on the label now (it trails the balance while counting up).</summary>
    public double Shown => shown;
    /// <summary>True while the number counts up to a new balance.</summary>
    public bool Counting => elapsed < CountUpSeconds;

    protected override void Start() => format = NumberForm.For(Runtime.Platform.Language);

    // Shown afresh, the pill tells the balance at once; only changes seen while it shows count up.
    protected override void OnEnable() => synced = false;

    protected override void Update()
    {
        var balance = GlobalStats.Scores;
        if (!synced)
        {
            synced = true;
            target = from = balance;
            elapsed = CountUpSeconds;
            SwellCoin();
            Show(balance);
            return;
        }
        if (balance != target)
        {
            if (balance > target)
            {
                wholeSteps = IsWhole(balance) && IsWhole(target);
                from = CurrentValue();
                elapsed = 0;
                SoundController.Instance?.Play(CoinsSound, false);
            }
            else
            {
                // Coins paid for a drink or a glass (or a save reset) are gone at once: no count down.
                from = balance;
                elapsed = CountUpSeconds;
                SwellCoin();
            }
            target = balance;
        }
        if (elapsed < CountUpSeconds)
        {
            elapsed = MathF.Min(CountUpSeconds, elapsed + Time.unscaledDeltaTime);
            SwellCoin();
        }
        Show(Quantise(CurrentValue()));
    }

    void SwellCoin()
    {
        if (coin == null) return;
        var k = elapsed >= CountUpSeconds ? 1f : 1 + CoinSwell * MathF.Sin(MathF.PI * elapsed / CountUpSeconds);
        coin.transform.LocalScale = new Vector3(k, k, 1);
    }

    /// <summary>Where the count stands: eased out, so it runs fast and settles on the new balance.</summary>
    double CurrentValue()
    {
        if (elapsed >= CountUpSeconds) return target;
        var t = elapsed / CountUpSeconds;
        var eased = 1 - (1 - t) * (1 - t) * (1 - t);
        return from + (target - from) * eased;
    }

    // Whole balances count in whole coins; anything else in hundredths, the finest the label shows.
    double Quantise(double value)
    {
        if (value == target) return value;
        return Math.Min(target, wholeSteps ? Math.Round(value, MidpointRounding.AwayFromZero) : Math.Round(value, 2, MidpointRounding.AwayFromZero));
    }

    static bool IsWhole(double value) => value == Math.Floor(value);

    void Show(double value)
    {
        // The player's text size widens the number, and so the pill.
        var scale = TextScale.Current(Runtime);
        if (value.Equals(shown) && scale == shownScale) return;
        if (!value.Equals(shown)) shownText = NumberForm.Plain(value, format);
        shown = value;
        shownScale = scale;
        if (label != null) label.text = shownText;
        if (pill != null && pillCharWidth > 0) pill.sizeDelta = new Vector2(pillBaseWidth + shownText.Length * pillCharWidth * scale, pill.sizeDelta.Y);
    }
}
