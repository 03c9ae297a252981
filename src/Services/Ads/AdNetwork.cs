using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Services.Ads;

/// <summary>
/// The desktop's stand-in for an advertising service: banners and interstitials that load after a delay
/// (or never, or slowly, as <see cref="Mode"/> says), a banner strip at the bottom of the window that the
/// game's layout leaves room for, an interstitial card that covers the window, pauses the game and
/// holds its input until the player closes it, and rewarded videos (<see cref="Rewarded"/>).
/// </summary>
public sealed class AdNetwork : IFrameSystem, IOverlay, IModal
{
    /// <summary>Load time of a request when ads fill, seconds of real time.</summary>
    public const float FillDelay = 1.0f;
    /// <summary>Load time in the slow mode: longer than any quick pair of scene changes.</summary>
    public const float SlowDelay = 20f;
    /// <summary>Default length of a rewarded video, seconds of real time.</summary>
    public const float DefaultVideoSeconds = 5f;

    readonly GameRuntime runtime;
    readonly List<BannerView> banners = new();
    readonly List<InterstitialAd> interstitials = new();
    InterstitialAd? showing;
    float previousTimeScale = 1f;
    bool closedThisFrame;
    readonly Engine.UI.ModalFocus focus = new();

    public AdNetwork(GameRuntime runtime)
    {
        this.runtime = runtime;
        runtime.FrameSystems.Add(FrameOrder.Modals, this);
        runtime.Overlays.Add(this);
        runtime.Input.AddModal(this);
        Rewarded = new RewardedVideos(this, runtime);
    }

    public AdFill Mode { get; set; } = AdFill.Fill;
    /// <summary>The rewarded-video service.</summary>
    public RewardedVideos Rewarded { get; }
    /// <summary>How long a rewarded video plays, seconds of real time.</summary>
    public float VideoSeconds { get; set; } = DefaultVideoSeconds;
    public bool Initialized { get; private set; }
    public int OverlayOrder => 1000;
    /// <summary>The interstitial on screen now, if any.</summary>
    public InterstitialAd? Showing => showing;
    public bool BannerVisible
    {
        get
        {
            foreach (var b in banners)
            {
                if (b.Visible) return true;
            }
            return false;
        }
    }
    /// <summary>While true a visible banner is not drawn; it still counts as visible, so nothing moves into its strip.</summary>
    public bool BannerHidden { get; set; }
    /// <summary>How many interstitials the player has been shown this run.</summary>
    public int InterstitialsShown { get; private set; }
    public Font? Font { get; set; }

    /// <summary>Initialises the service; the callback runs once it is ready (on the main thread).</summary>
    public void Initialize(Action? onComplete)
    {
        Initialized = true;
        onComplete?.Invoke();
    }

    /// <summary>The mediation adapter of a second network: nothing to set up in the stand-in.</summary>
    public bool MediationInitialized { get; private set; }
    public void InitializeMediation() => MediationInitialized = true;

    /// <summary>The rewarded-video service's game id, once initialised.</summary>
    public string? RewardedGameId => Rewarded.GameId;
    public bool RewardedTestMode => Rewarded.TestMode;

    /// <summary>Initialises the rewarded-video service; its first video starts loading.</summary>
    public void InitializeRewarded(string gameId, bool testMode) => Rewarded.Initialize(gameId, testMode);

    public BannerView CreateBanner(string adUnitId, AdPosition position)
    {
        var b = new BannerView(this, adUnitId, position);
        banners.Add(b);
        return b;
    }

    public InterstitialAd CreateInterstitial(string adUnitId)
    {
        var i = new InterstitialAd(this, adUnitId);
        interstitials.Add(i);
        return i;
    }

    /// <summary>How long a request started now takes to load, seconds of real time.</summary>
    internal float LoadDelay => Mode switch { AdFill.Slow => SlowDelay, _ => FillDelay };

    internal void StartLoad(BannerView b)
    {
        b.State = AdState.Loading;
        b.remaining = LoadDelay;
    }

    internal void StartLoad(InterstitialAd i)
    {
        i.State = AdState.Loading;
        i.remaining = LoadDelay;
    }

    internal void Present(InterstitialAd ad)
    {
        // One advert at a time: an interstitial asked for while a video plays stays loaded for later.
        if (showing != null || Rewarded.IsShowing) return;
        ad.State = AdState.Showing;
        showing = ad;
        focus.Reset();
        InterstitialsShown++;
        previousTimeScale = runtime.Time.timeScale;
        runtime.Time.timeScale = 0;
        runtime.Audio.Paused = true;
        runtime.Log.Info("Advert shown: " + ad.AdUnitId);
    }

    /// <summary>Closes the interstitial on screen, as the player's close button does.</summary>
    public void CloseShowing()
    {
        var ad = showing;
        if (ad == null) return;
        showing = null;
        ad.State = AdState.Closed;
        interstitials.Remove(ad);
        runtime.Time.timeScale = previousTimeScale;
        runtime.Audio.Paused = false;
        closedThisFrame = true;
        ad.RaiseClosed();
    }

    public void Update(float unscaledDeltaTime)
    {
        closedThisFrame = false;
        if (Mode != AdFill.Offline)
        {
            for (var i = 0; i < banners.Count; i++)
            {
                var b = banners[i];
                if (b.State != AdState.Loading) continue;
                b.remaining -= unscaledDeltaTime;
                if (b.remaining <= 0) b.State = AdState.Loaded;
            }
            for (var i = 0; i < interstitials.Count; i++)
            {
                var ad = interstitials[i];
                if (ad.State != AdState.Loading) continue;
                ad.remaining -= unscaledDeltaTime;
                if (ad.remaining <= 0) ad.State = AdState.Loaded;
            }
        }
        if (showing == null) return;
        var input = runtime.Input;
        // The close button is the card's one control: the keys and the pad focus it and press it.
        var byKeys = focus.Update(input, [ClosePixels(runtime.Screen.Width, runtime.Screen.Height)], 0);
        if (byKeys >= 0 || input.RawKeyDown(Key.Escape) || (input.RawMouseButtonUp(0) && CloseButtonContains(input.mouseFraction)))
        {
            CloseShowing();
        }
    }

    /// <summary>Whether the close button shows the focus, so the keys would press it.</summary>
    public bool CloseFocused => showing != null && runtime.Input.focusVisible && focus.Focused == 0;

    static Rect ClosePixels(float w, float h)
    {
        var c = CloseButtonFraction;
        return new Rect(c.x * w, c.y * h, c.width * w, c.height * h);
    }

    /// <summary>Whether the input of this frame belongs to the advert (shown, or just closed).</summary>
    public bool HoldsInput => showing != null || closedThisFrame;

    // Card and close button, as fractions of the window from the top-left.
    static readonly Vector2 CardMin = new(0.08f, 0.14f), CardMax = new(0.92f, 0.82f);
    const float CloseSize = 0.11f;

    /// <summary>The close button's rectangle in window fractions from the top-left.</summary>
    public static Rect CloseButtonFraction => new(CardMax.X - CloseSize - 0.015f, CardMin.Y + 0.012f, CloseSize, CloseSize * 9f / 16f);

    static bool CloseButtonContains(Vector2 f) => CloseButtonFraction.Contains(f);

    public void Draw(DrawList list, ScreenInfo screen)
    {
        float w = screen.Width, h = screen.Height;
        if (BannerVisible && !BannerHidden) DrawBanner(list, w, h);
        if (showing != null) DrawCard(list, w, h);
    }

    /// <summary>
    /// The banner's height in pixels in a window <paramref name="width"/> by <paramref name="height"/>: the
    /// strip of 150 of the screens' 1080 × 1920 reference pixels, at the scale their layout has in that
    /// window, so what the screens keep above that strip is always above the banner.
    /// </summary>
    public static float BannerHeight(float width, float height) => BannerReferenceHeight * MathF.Min(width / ReferenceWidth, height / ReferenceHeight);

    /// <summary>The banner's top edge in pixels from the window's top.</summary>
    public static float BannerTop(float width, float height) => height - BannerHeight(width, height);

    const float BannerReferenceHeight = 150f, ReferenceWidth = 1080f, ReferenceHeight = 1920f;

    // Each text the adverts draw keeps its fitted size, so an unchanged frame measures nothing.
    readonly FittedTextSize badgeFit = new(), bannerTitleFit = new(), bannerCaptionFit = new();
    readonly FittedTextSize cardBadgeFit = new(), cardTitleFit = new(), cardCaptionFit = new(), closeHintFit = new();

    // A text drawn no larger than fits its box: on one line unless it may wrap.
    void FittedText(DrawList list, FittedTextSize fit, string text, Vector2 topLeft, Vector2 box, float size, Color colour, TextAlign align, TextVerticalAlign vertical, bool wrap)
    {
        // The player's text size, as far as the box holds it.
        var fitted = fit.Get(text, Font, size * TextScale.Current(runtime), box.X, box.Y, wrap, TextMeasure.Of(runtime));
        list.AddText(Font, text, topLeft, box, fitted, colour, align, vertical, noWrap: !wrap);
    }

    void DrawBanner(DrawList list, float w, float h)
    {
        var bh = BannerHeight(w, h);
        var top = h - bh;
        list.AddRect(new Vector2(0, top), new Vector2(w, bh), new Color(0.96f, 0.95f, 0.92f));
        list.AddRect(new Vector2(0, top), new Vector2(w, 2), new Color(0.8f, 0.78f, 0.74f));
        var texts = AdTexts.For(runtime.Platform.Language);
        // The badge is as wide as its word needs ("Ad", "Реклама"), the texts start after it.
        var badge = new Vector2(bh * (0.5f + 0.17f * texts.Badge.Length), bh * 0.38f);
        var textX = bh * 0.18f + badge.X + bh * 0.17f;
        var textWidth = w - textX - bh * 0.15f;
        list.AddRect(new Vector2(bh * 0.18f, top + bh * 0.12f), badge, new Color(0.98f, 0.76f, 0.2f));
        FittedText(list, badgeFit, texts.Badge, new Vector2(bh * 0.18f, top + bh * 0.12f), badge, bh * 0.28f, new Color(0.2f, 0.15f, 0.05f), TextAlign.Center, TextVerticalAlign.Middle, wrap: false);
        // Each line stays one line: a long title is drawn smaller rather than over the caption.
        FittedText(list, bannerTitleFit, texts.BannerTitle, new Vector2(textX, top + bh * 0.14f), new Vector2(textWidth, bh * 0.4f), bh * 0.3f, new Color(0.15f, 0.15f, 0.18f), TextAlign.Left, TextVerticalAlign.Top, wrap: false);
        FittedText(list, bannerCaptionFit, texts.BannerCaption, new Vector2(textX, top + bh * 0.54f), new Vector2(textWidth, bh * 0.36f), bh * 0.24f, new Color(0.35f, 0.35f, 0.4f), TextAlign.Left, TextVerticalAlign.Top, wrap: false);
    }

    /// <summary>The card's measure: a tenth of its width, or of its height in a card wider than tall, so a wide card's texts keep to their rows.</summary>
    static float CardUnit(Vector2 size) => MathF.Min(size.X, size.Y) / 10f;

    void DrawCard(DrawList list, float w, float h)
    {
        list.AddRect(Vector2.Zero, new Vector2(w, h), new Color(0, 0, 0, 0.72f));
        var min = new Vector2(CardMin.X * w, CardMin.Y * h);
        var size = new Vector2((CardMax.X - CardMin.X) * w, (CardMax.Y - CardMin.Y) * h);
        list.AddRect(min + new Vector2(6, 8), size, new Color(0, 0, 0, 0.35f));
        list.AddRect(min, size, new Color(0.99f, 0.98f, 0.96f));
        list.AddRect(min, new Vector2(size.X, size.Y * 0.42f), new Color(0.2f, 0.45f, 0.75f));
        var unit = CardUnit(size);
        var texts = AdTexts.For(runtime.Platform.Language);
        // Rows from the top, as shares of the height: the badge (to 0.105 at most), the title (0.16 to 0.28
        // at most), the caption (0.5 to 0.8), the close hint (0.86 to 0.93 at most); each text no larger
        // than its row holds.
        var badgeWidth = CloseButtonFraction.x * w - min.X - unit;
        FittedText(list, cardBadgeFit, texts.CardBadge, min + new Vector2(unit * 0.5f, unit * 0.45f), new Vector2(badgeWidth, unit * 0.6f), unit * 0.42f, new Color(1, 1, 1, 0.8f), TextAlign.Left, TextVerticalAlign.Top, wrap: false);
        FittedText(list, cardTitleFit, texts.CardTitle, min + new Vector2(unit * 0.5f, size.Y * 0.16f), new Vector2(size.X - unit, unit * 1.2f), unit * 0.9f, Color.white, TextAlign.Center, TextVerticalAlign.Top, wrap: false);
        FittedText(list, cardCaptionFit, texts.CardCaption, min + new Vector2(unit * 0.6f, size.Y * 0.5f), new Vector2(size.X - unit * 1.2f, size.Y * 0.3f), unit * 0.5f, new Color(0.2f, 0.2f, 0.25f), TextAlign.Center, TextVerticalAlign.Top, wrap: true);
        var close = CloseButtonFraction;
        var cPos = new Vector2(close.x * w, close.y * h);
        var cSize = new Vector2(close.width * w, close.height * h);
        list.AddRect(cPos, cSize, new Color(0, 0, 0, 0.35f));
        list.AddText(Font, "✕", cPos, cSize, cSize.Y * 0.7f, Color.white, TextAlign.Center, TextVerticalAlign.Middle);
        FittedText(list, closeHintFit, texts.CloseHint, min + new Vector2(unit * 0.5f, size.Y * 0.86f), new Vector2(size.X - unit, unit * 0.7f), unit * 0.42f, new Color(0.4f, 0.4f, 0.45f), TextAlign.Center, TextVerticalAlign.Top, wrap: false);
        focus.Draw(list, runtime.Input, [ClosePixels(w, h)], h);
    }
}
