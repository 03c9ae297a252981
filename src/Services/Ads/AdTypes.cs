namespace Vessoria.Services.Ads;

/// <summary>How the local ad network answers requests.</summary>
public enum AdFill
{
    /// <summary>Every request loads after a short delay.</summary>
    Fill,
    /// <summary>No request ever loads.</summary>
    Offline,
    /// <summary>Requests load, but too slowly to be ready at the next scene change.</summary>
    Slow,
    /// <summary>Everything loads as with <see cref="Fill"/>, but rewarded videos break off partway and fail.</summary>
    Broken,
}

public enum AdState { Idle, Loading, Loaded, Failed, Showing, Closed }

public enum AdPosition { Bottom, Top }

/// <summary>An ad request: the test devices it names.</summary>
public sealed class AdRequest
{
    AdRequest(IReadOnlyList<string> testDevices) => TestDevices = testDevices;

    public IReadOnlyList<string> TestDevices { get; }

    public sealed class Builder
    {
        readonly List<string> devices = new();

        public Builder AddTestDevice(string id)
        {
            devices.Add(id);
            return this;
        }

        public AdRequest Build() => new(devices.ToArray());
    }
}

/// <summary>A strip at the bottom or top of the window that shows once it has loaded.</summary>
public sealed class BannerView
{
    internal BannerView(AdNetwork network, string adUnitId, AdPosition position)
    {
        Network = network;
        AdUnitId = adUnitId;
        Position = position;
    }

    internal AdNetwork Network { get; }
    public string AdUnitId { get; }
    public AdPosition Position { get; }
    public AdState State { get; internal set; }
    public bool Hidden { get; private set; }
    internal float remaining;
    public AdRequest? Request { get; private set; }

    public bool IsLoaded => State == AdState.Loaded;
    /// <summary>Shown on screen: loaded and not hidden.</summary>
    public bool Visible => IsLoaded && !Hidden;

    public void LoadAd(AdRequest request)
    {
        Request = request;
        Network.StartLoad(this);
    }

    public void Hide() => Hidden = true;
    public void Show() => Hidden = false;
}

/// <summary>A full-window advert that is loaded ahead of time, shown on demand and closed by the player.</summary>
public sealed class InterstitialAd
{
    internal InterstitialAd(AdNetwork network, string adUnitId)
    {
        Network = network;
        AdUnitId = adUnitId;
    }

    internal AdNetwork Network { get; }
    public string AdUnitId { get; }
    public AdState State { get; internal set; }
    internal float remaining;
    public AdRequest? Request { get; private set; }

    /// <summary>Raised on the main thread when the player closes the advert.</summary>
    public event EventHandler<EventArgs>? OnAdClosed;

    public bool IsLoaded() => State == AdState.Loaded;
    public bool IsShowing => State == AdState.Showing;

    public void LoadAd(AdRequest request)
    {
        Request = request;
        Network.StartLoad(this);
    }

    /// <summary>Shows the advert if it has loaded; otherwise nothing happens.</summary>
    public void Show()
    {
        if (State != AdState.Loaded) return;
        Network.Present(this);
    }

    internal void RaiseClosed() => OnAdClosed?.Invoke(this, EventArgs.Empty);
}
