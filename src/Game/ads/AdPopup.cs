using System.Globalization;
using R3;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The selection screen's offer for a locked item: the item's name beside the question, a rewarded video (the
/// free way) and, when the balance covers the price, "Unlock for N" that pays the coins instead. Cancelling
/// declines. Every outcome of the video, in order, goes out on <see cref="Result"/>, and every purchase on
/// <see cref="Bought"/>; the locked items listen to both. A toast says how the video ended: which item opened,
/// that a skipped video opened nothing, or that the video broke off.
/// </summary>
public sealed class AdPopup : Component
{
    const string zone = "rewardedVideo";

    static readonly (string En, string Ru) Skipped = ("The video was skipped: nothing was unlocked", "Видео пропущено: ничего не открыто");
    static readonly (string En, string Ru) BrokeOff = ("The video stopped before its end: nothing was unlocked. Try again", "Видео прервалось, не дойдя до конца: ничего не открыто. Попробуйте ещё раз");
    static readonly (string En, string Ru) UnlockFor = ("Unlock for ", "Открыть за ");

    /// <summary>Every outcome of the offer: declined (Skipped), no video (Failed), or how the video ended. It never ends.</summary>
    public static readonly Subject<VideoResult> Result = new();

    /// <summary>The key of every item bought with coins through the offer, once its coins are paid and it is stored as open. It never ends.</summary>
    public static readonly Subject<string> Bought = new();

    /// <summary>The popup that <see cref="Show()"/> and <see cref="Close"/> act on: the selection screen's own.</summary>
    public static AdPopup? instance;

    /// <summary>The label that names the item the offer is about.</summary>
    public Text? itemName;
    /// <summary>The button that pays the price in coins; shown only when the balance covers it.</summary>
    public Button? buyButton;
    /// <summary>The buy button's caption: "Unlock for" and the price.</summary>
    public Text? buyCaption;

    string? aboutKey;
    string? aboutName;
    double aboutPrice = double.NaN;
    Action<VideoResult>? onVideoEnded;

    /// <summary>The name of the item the offer is about; null when it names none.</summary>
    public string? AboutName => aboutName;

    /// <summary>Opens the popup without naming an item: only the video is offered.</summary>
    public static void Show() => Show(null, null, double.NaN);

    /// <summary>
    /// Opens the popup about the item stored under <paramref name="key"/>, named <paramref name="name"/>, priced
    /// <paramref name="price"/> coins: its name shows beside the question and, when the balance covers the
    /// price, the offer to pay it.
    /// </summary>
    public static void Show(string? key, string? name, double price)
    {
        if (instance == null || instance.IsDestroyed) return;
        instance.About(key, name, price);
        SetOpen(true);
    }

    /// <summary>Closes the popup.</summary>
    public static void Close() => SetOpen(false);

    // A popup left behind with its screen is gone; there is then nothing to open or close.
    static void SetOpen(bool open)
    {
        if (instance == null || instance.IsDestroyed) return;
        instance.gameObject.SetActive(open);
    }

    bool Ru => LanguageNames.EnglishName(Runtime.Platform.Language) == LanguageNames.Russian;

    string Pick((string En, string Ru) text) => Ru ? text.Ru : text.En;

    void About(string? key, string? name, double price)
    {
        aboutKey = key;
        aboutName = string.IsNullOrWhiteSpace(name) ? null : name;
        aboutPrice = price;
        if (itemName != null)
        {
            itemName.text = aboutName ?? "";
            itemName.gameObject.SetActive(aboutName != null);
        }
        var affordable = key != null && CoinShop.CanAfford(price);
        if (buyCaption != null && affordable) buyCaption.text = Pick(UnlockFor) + price.ToString(CultureInfo.InvariantCulture);
        if (buyButton != null) buyButton.gameObject.SetActive(affordable);
    }

    /// <summary>The cancel button (and Escape on the selection screen): the offer is declined.</summary>
    public void Cancel()
    {
        SoundController.Instance?.Play("click", false);
        Result.OnNext(VideoResult.Skipped);
        Close();
    }

    /// <summary>The watch button: plays a video if one is ready; otherwise reports the failure and says why.</summary>
    public void ShowRewardedVideo()
    {
        SoundController.Instance?.Play("click", false);
        var videos = Runtime.Ads.Rewarded;
        if (videos.IsReady(zone))
        {
            onVideoEnded ??= VideoEnded;
            var options = new ShowOptions { ResultCallback = onVideoEnded };
            videos.Show(zone, options);
            Close();
            return;
        }
        Result.OnNext(VideoResult.Failed);
        Close();
        ShowLongToast(LanguageController.GetString("orvane_failed"));
    }

    /// <summary>
    /// The buy button: pays the price shown and opens the item for good, the coins and the item stored together;
    /// a balance that no longer covers it buys nothing.
    /// </summary>
    public void BuyWithCoins()
    {
        SoundController.Instance?.Play("click", false);
        if (aboutKey is not { } key || !CoinShop.TryBuy(Runtime, key, aboutPrice))
        {
            About(aboutKey, aboutName, aboutPrice);
            return;
        }
        SoundController.Instance?.Play("coins", false);
        Close();
        Bought.OnNext(key);
        ShowLongToast(UnlockedText(aboutName, Ru));
    }

    void VideoEnded(VideoResult result)
    {
        switch (result)
        {
            case VideoResult.Finished:
                ShowLongToast(UnlockedText(aboutName, Ru));
                break;
            case VideoResult.Skipped:
                ShowLongToast(Pick(Skipped));
                break;
            default:
                ShowLongToast(Pick(BrokeOff));
                break;
        }
        Result.OnNext(result);
    }

    /// <summary>What the toast says once an item opened: its name when the offer named it.</summary>
    public static string UnlockedText(string? name, bool ru) => name == null
        ? ru ? "Напиток открыт" : "The drink is unlocked"
        : ru ? "Напиток «" + name + "» открыт" : name + " is unlocked";

    /// <summary>Through the extras on the popup's own object; without them the toast is still shown.</summary>
    void ShowLongToast(string text)
    {
        var extras = IsDestroyed ? null : GetComponent<AndroidExtras>();
        if (extras != null) extras.showToast(text);
        else GameRuntime.Current.Toasts.Show(text, ToastLength.Long);
    }
}
