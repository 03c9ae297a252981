using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;



namespace Vessoria.Services.Ads;

/// <summary>
/// The rewarded-video service of the local ad network. One video loads once the service is initialised (as
/// fast as the network's <see cref="AdNetwork.Mode"/> allows) and serves any placement; a show consumes it and
/// the next starts loading. While a video plays it covers the window, pauses the game's time and sound and
/// holds the input; when it ends (watched, skipped, or broken off) the show's callback gets its one result in
/// a frame update.
/// </summary>
public sealed class RewardedVideos : IFrameSystem, IOverlay, IModal
{
    /// <summary>The placement a show without one uses.</summary>
    public const string DefaultPlacement = "defaultVideo";
    /// <summary>Drawn above the interstitial card.</summary>
    public const int CardOverlayOrder = 1010;
    /// <summary>How far into the video a broken network stops it, as a share of its length.</summary>
    public const float BrokenAtFraction = 0.4f;

    readonly AdNetwork network;
    readonly GameRuntime runtime;
    // Results owed to shows that could not start; delivered in the next update, never inside the caller.
    List<Action<VideoResult>?> owed = new(), delivering = new();
    Action<VideoResult>? callback;
    float loadRemaining;
    float elapsed;
    bool breaks;
    bool endedThisFrame;
    float savedTimeScale = 1f;
    bool savedAudioPaused;
    readonly Engine.UI.ModalFocus focus = new();

    internal RewardedVideos(AdNetwork network, GameRuntime runtime)
    {
        this.network = network;
        this.runtime = runtime;
        runtime.FrameSystems.Add(FrameOrder.Modals, this);
        runtime.Overlays.Add(this);
        runtime.Input.AddModal(this);
    }

    /// <summary>Idle until initialised, then Loading, Loaded, Showing, and Loading again.</summary>
    public AdState State { get; private set; } = AdState.Idle;
    public string? GameId { get; private set; }
    public bool TestMode { get; private set; }
    /// <summary>The placement of the video on screen (or of the last one shown).</summary>
    public string? ShowingPlacement { get; private set; }
    /// <summary>Videos that started playing this run.</summary>
    public int VideosShown { get; private set; }
    /// <summary>How much of the video on screen has played, 0 to 1.</summary>
    public float Progress => network.VideoSeconds > 0 ? Math.Clamp(elapsed / network.VideoSeconds, 0f, 1f) : 1f;
    /// <summary>Seconds of the video on screen still to play.</summary>
    public float SecondsLeft => Math.Max(0f, network.VideoSeconds - elapsed);
    public int OverlayOrder => CardOverlayOrder;

    /// <summary>Starts the service with the game's id; the first video starts loading.</summary>
    public void Initialize(string gameId, bool testMode)
    {
        GameId = gameId;
        TestMode = testMode;
        if (State == AdState.Idle) StartLoad();
    }

    /// <summary>Whether a video is loaded and can be shown for <paramref name="placementId"/> (null: the default placement).</summary>
    public bool IsReady(string? placementId = null) => State == AdState.Loaded;

    /// <summary>Whether a video is on screen now.</summary>
    public bool IsShowing => State == AdState.Showing;

    /// <summary>
    /// Plays the loaded video for <paramref name="placementId"/> (null: the default placement). The options'
    /// callback receives exactly one result: when the video ends, or <see cref="VideoResult.Failed"/> in the
    /// next frame when no video is ready or another advert is on screen.
    /// </summary>
    public void Show(string? placementId, ShowOptions? options)
    {
        var placement = placementId ?? DefaultPlacement;
        var result = options?.ResultCallback;
        if (State != AdState.Loaded || network.Showing != null)
        {
            runtime.Log.Warning("Rewarded video for \"" + placement + "\" cannot be shown: " + (State == AdState.Showing || network.Showing != null ? "another advert is on screen." : "none is loaded."));
            owed.Add(result);
            return;
        }
        State = AdState.Showing;
        ShowingPlacement = placement;
        callback = result;
        elapsed = 0;
        focus.Reset();
        breaks = network.Mode == AdFill.Broken;
        VideosShown++;
        savedTimeScale = runtime.Time.timeScale;
        savedAudioPaused = runtime.Audio.Paused;
        runtime.Time.timeScale = 0;
        runtime.Audio.Paused = true;
        runtime.Log.Info("Rewarded video shown: " + placement);
    }

    /// <summary>The skip button's rectangle in window fractions from the top-left.</summary>
    public static Rect SkipButtonFraction => RewardedCard.SkipButton;

    /// <summary>Skips the video on screen, as its ✕ button does.</summary>
    public void Skip()
    {
        if (IsShowing) End(VideoResult.Skipped);
    }

    /// <summary>Whether the skip button shows the focus, so the keys would press it.</summary>
    public bool SkipFocused => IsShowing && runtime.Input.focusVisible && focus.Focused == 0;

    static Rect SkipPixels(ScreenInfo screen)
    {
        var s = SkipButtonFraction;
        return new Rect(s.x * screen.Width, s.y * screen.Height, s.width * screen.Width, s.height * screen.Height);
    }

    /// <summary>Whether this frame's input belongs to the video (on screen, or ended in this frame).</summary>
    public bool HoldsInput => IsShowing || endedThisFrame;

    public void Update(float unscaledDeltaTime)
    {
        endedThisFrame = false;
        if (State == AdState.Loading && network.Mode != AdFill.Offline)
        {
            loadRemaining -= unscaledDeltaTime;
            if (loadRemaining <= 0) State = AdState.Loaded;
        }
        if (IsShowing) Play(unscaledDeltaTime);
        PayOwed();
    }

    void Play(float dt)
    {
        var input = runtime.Input;
        // The skip button is the video's one control: the keys and the pad focus it and press it.
        var byKeys = focus.Update(input, [SkipPixels(runtime.Screen)], 0);
        if (byKeys >= 0 || input.RawKeyDown(Key.Escape) || (input.RawMouseButtonUp(0) && SkipButtonFraction.Contains(input.mouseFraction)))
        {
            End(VideoResult.Skipped);
            return;
        }
        elapsed += dt;
        var length = network.VideoSeconds;
        if (breaks && elapsed >= length * BrokenAtFraction) End(VideoResult.Failed);
        else if (elapsed >= length) End(VideoResult.Finished);
    }

    void End(VideoResult result)
    {
        var done = callback;
        callback = null;
        endedThisFrame = true;
        runtime.Time.timeScale = savedTimeScale;
        runtime.Audio.Paused = savedAudioPaused;
        StartLoad();
        runtime.Log.Info("Rewarded video " + ShowingPlacement + " ended: " + result);
        Deliver(done, result);
    }

    void PayOwed()
    {
        if (owed.Count == 0) return;
        // A callback may ask for another show, which owes into the fresh list, paid next frame.
        (owed, delivering) = (delivering, owed);
        try
        {
            for (var i = 0; i < delivering.Count; i++) Deliver(delivering[i], VideoResult.Failed);
        }
        finally
        {
            delivering.Clear();
        }
    }

    void Deliver(Action<VideoResult>? done, VideoResult result)
    {
        if (done == null) return;
        try
        {
            done(result);
        }
        catch (Exception e) when (!runtime.RethrowComponentErrors)
        {
            runtime.Log.Write(LogLevel.Error, "A rewarded video's result handler failed: " + e);
        }
    }

    void StartLoad()
    {
        State = AdState.Loading;
        loadRemaining = network.LoadDelay;
    }

    public void Draw(DrawList list, ScreenInfo screen)
    {
        if (!IsShowing) return;
        RewardedCard.Draw(list, screen, network.Font, RewardedTexts.For(runtime.Platform.Language), elapsed, Progress, SecondsLeft);
        focus.Draw(list, runtime.Input, [SkipPixels(screen)], screen.Height);
    }
}
