using R3;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The selection screen's offer of a rewarded video for a locked item. Watching plays the video; cancelling
/// declines. Every outcome, in order, goes out on <see cref="Result"/>, which the locked items listen to.
/// </summary>
public sealed class AdPopup : Component
{
    const string zone = "rewardedVideo";

    /// <summary>Every outcome of the offer: declined (Skipped), no video (Failed), or how the video ended. It never ends.</summary>
    public static readonly Subject<VideoResult> Result = new();

    /// <summary>The popup that <see cref="Show"/> and <see cref="Close"/> act on: the selection screen's own.</summary>
    public static AdPopup? instance;

    /// <summary>Opens the popup.</summary>
    public static void Show() => SetOpen(true);

    /// <summary>Closes the popup.</summary>
    public static void Close() => SetOpen(false);

    // A popup left behind with its screen is gone; there is then nothing to open or close.
    static void SetOpen(bool open)
    {
        if (instance == null || instance.IsDestroyed) return;
        instance.gameObject.SetActive(open);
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
            var options = new ShowOptions { ResultCallback = static result => Result.OnNext(result) };
            videos.Show(zone, options);
            Close();
            return;
        }
        Result.OnNext(VideoResult.Failed);
        Close();
        ShowLongToast(LanguageController.GetString("orvane_failed"));
    }

    /// <summary>Through the extras on the popup's own object; without them the toast is still shown.</summary>
    void ShowLongToast(string text)
    {
        var extras = GetComponent<AndroidExtras>();
        if (extras != null) extras.showToast(text);
        else Runtime.Toasts.Show(text, ToastLength.Long);
    }
}
