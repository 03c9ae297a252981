using System.Collections;
using Vessoria.Engine.Core;
using Vessoria.Engine.Timing;
using Vessoria.Services;
using Vessoria.Services.Ads;

namespace Vessoria.Gameplay;

/// <summary>
/// The banner and interstitial adverts. One controller lives for the whole run; every second scene change
/// that the menus count shows the loaded interstitial, and closing one loads the next.
/// </summary>
public sealed class AdmobController : Component
{
    public static AdmobController? Instance;

    public string orvaneIdAndroid = "";
    public string bannerIdAndroid = "";
    public string interIdAndroid = "";
    public string orvaneIdiOS = "";
    public string bannerIdiOS = "";
    public string interIdiOS = "";
    /// <summary>The test devices every request names: the simulator's id first, then the devices.</summary>
    public List<string> testDevices = new();
    string orvaneId = "", bannerId = "", interId = "";
    public bool isEnabled = true;
    bool inited;
    BannerView? bannerView;
    InterstitialAd? interstitial;
    int loadingsCount;

    /// <summary>Scene changes counted so far in this run.</summary>
    public int LoadingsCount => loadingsCount;
    public bool BannerShown => bannerView is { Visible: true };
    /// <summary>The banner, once requested.</summary>
    public BannerView? Banner => bannerView;
    public InterstitialAd? Interstitial => interstitial;

    protected override void Start()
    {
        if (Instance != null && !Instance.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(gameObject);
        bannerId = bannerIdAndroid;
        interId = interIdAndroid;
        orvaneId = orvaneIdAndroid;
        Runtime.Ads.InitializeRewarded(orvaneIdAndroid, testMode: false);
        Init(true);
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public void Init(bool need)
    {
        if (need && !inited)
        {
            inited = true;
            Runtime.Ads.Initialize(static () => { });
            Runtime.Ads.InitializeMediation();
            RequestBanner();
            RequestInterstitial();
        }
        else
        {
            // Asked again, or asked for no adverts: adverts go off for the rest of the run.
            RemoveAds();
        }
    }

    void RequestBanner()
    {
        if (!isEnabled) return;
        bannerView = Runtime.Ads.CreateBanner(bannerId, AdPosition.Bottom);
        bannerView.LoadAd(GetAdRequest());
    }

    void RequestInterstitial()
    {
        if (!isEnabled) return;
        interstitial = Runtime.Ads.CreateInterstitial(interId);
        interstitial.LoadAd(GetAdRequest());
        interstitial.OnAdClosed += HandleAdClosed;
    }

    AdRequest GetAdRequest()
    {
        var builder = new AdRequest.Builder();
        foreach (var id in testDevices) builder.AddTestDevice(id);
        return builder.Build();
    }

    public void HandleAdClosed(object? sender, EventArgs args)
    {
        if (!isEnabled) return;
        if (interstitial != null) interstitial.OnAdClosed -= HandleAdClosed;
        RequestInterstitial();
    }

    /// <summary>Shows the interstitial if it has loaded: at once, or after <paramref name="time"/> seconds.</summary>
    public void Show(float time)
    {
        if (!isEnabled) return;
        if (time > 0)
        {
            StartCoroutine(WaitAndShowAd(time));
            return;
        }
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    IEnumerator WaitAndShowAd(float waitTime)
    {
        yield return new WaitForSeconds(waitTime);
        if (interstitial != null && interstitial.IsLoaded()) interstitial.Show();
    }

    /// <summary>Counts a menu scene change; every second one shows the interstitial.</summary>
    public void SceneLoading()
    {
        if (loadingsCount % 2 != 0) Show(0);
        loadingsCount++;
    }

    public bool IsLoaded() => !isEnabled || (interstitial != null && interstitial.IsLoaded());

    /// <summary>Switches adverts off for the rest of the run and hides the banner.</summary>
    public void RemoveAds()
    {
        isEnabled = false;
        bannerView?.Hide();
    }
}
