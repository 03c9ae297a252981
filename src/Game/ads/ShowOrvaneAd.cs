using GlobalStatsLib;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// Rewarded videos for buttons the designers bind: <see cref="ShowAd"/> pays coins for a video watched to the
/// end; <see cref="ShowAdUnlock"/> plays one for a numbered element. One controller lives for the whole run; a
/// copy in a later scene removes itself.
/// </summary>
public sealed class ShowOrvaneAd : Component
{
    public static ShowOrvaneAd? inst;

    /// <summary>The service placement; empty means the service's default placement.</summary>
    public string? ZoneID = "rewardedVideo";
    /// <summary>A caption for the designers.</summary>
    public string description = "Параметры для OrvaneAdS";
    /// <summary>Kept for the designers; the service is started without test mode.</summary>
    public bool OrvaneTestMode = false;
    int indexElement = 0;
    public static bool isInternetConnected = false;

    /// <summary>The element number of the last <see cref="ShowAdUnlock"/>.</summary>
    public int IndexElement => indexElement;

    protected override void Awake()
    {
        if (inst != null && !inst.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        inst = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    /// <summary>Plays a video; watched to the end, it pays the video's coins.</summary>
    public void ShowAd() => Show(AdCallbackhandler);

    /// <summary>Plays a video for element <paramref name="index"/>.</summary>
    public void ShowAdUnlock(int index)
    {
        indexElement = index;
        Show(AdCallbackhandlerIndex);
    }

    void Show(Action<VideoResult> handler)
    {
        if (ZoneID == "") ZoneID = null;
        var options = new ShowOptions { ResultCallback = handler };
        var videos = Runtime.Ads.Rewarded;
        if (videos.IsReady(ZoneID)) videos.Show(ZoneID, options);
        else ShowLongToast(Localization.inst.GetString("ErrAds"));
    }

    void AdCallbackhandler(VideoResult result)
    {
        switch (result)
        {
            case VideoResult.Failed:
                ShowLongToast(Localization.inst.GetString("ErrAds"));
                break;
            case VideoResult.Skipped:
                Log.Info("Ad skipped. Son, I am dissapointed in you");
                break;
            case VideoResult.Finished:
                ADSSetParams();
                break;
        }
    }

    // What a finished unlock video grants is not settled: the element number is kept and nothing is given.
    void AdCallbackhandlerIndex(VideoResult result)
    {
        if (result != VideoResult.Finished) AdCallbackhandler(result);
    }

    void ADSSetParams()
    {
        GlobalStats.Scores = GlobalStats.Scores + GlobalStats.popMoneyCoins;
        SoundController.Instance?.Play("coins", false);
    }

    /// <summary>Through the native features where they run; without them the toast is still shown.</summary>
    static void ShowLongToast(string text)
    {
        if (NativeFeatues.inst != null && NativeFeatues.nativeJavaClass != null) NativeFeatues.inst.ShowLongToast(text);
        else GameRuntime.Current.Toasts.Show(text, ToastLength.Long);
    }
}
