using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services.Ads;

namespace Vessoria.Services.Platform;

/// <summary>
/// Toasts drawn over the game: a rounded card near the bottom, above the advert banner and clear of every
/// control on the screen (an open panel's items included), that fades in, stays for its length and fades out. Toasts queue and show one at a time in the order they came. They
/// never take the player's input, and they run on real time, so they expire while the game is paused.
/// </summary>
public sealed class ToastOverlay : IToasts, IFrameSystem, IOverlay
{
    /// <summary>How long a short toast is up, seconds of real time (fades included).</summary>
    public const float ShortSeconds = 2f;
    /// <summary>How long a long toast is up, seconds of real time (fades included).</summary>
    public const float LongSeconds = 3.5f;
    /// <summary>Fade in and fade out, seconds each.</summary>
    public const float FadeSeconds = 0.2f;
    /// <summary>Above adverts and dialogs: a toast is always readable.</summary>
    public const int Order = 1100;
    /// <summary>Toasts waiting beyond this many are dropped (oldest kept), so a runaway caller cannot pile up minutes of them.</summary>
    public const int MaxQueued = 16;

    /// <summary>The card's largest width, as a share of the window's width.</summary>
    const float MaxWidthFraction = 0.84f;
    /// <summary>Text size, as a share of the window's height.</summary>
    const float TextFraction = 0.024f;
    /// <summary>Gap between the card and the banner (or the window's bottom edge), as a share of the window's height.</summary>
    const float BottomGapFraction = 0.05f;
    /// <summary>Padding around the text, multiples of the text size.</summary>
    const float PadX = 1.1f, PadY = 0.7f;

    static readonly Color CardColor = new(0.16f, 0.16f, 0.18f, 0.92f);
    static readonly Color TextColor = new(1f, 1f, 1f);

    readonly GameRuntime runtime;
    readonly Queue<(string Text, ToastLength Length)> waiting = new();
    Toast? current;
    // The wrapped lines of the current toast for the window size they were laid out for.
    List<string>? lines;
    int laidOutWidth, laidOutHeight;
    float laidOutSize;

    sealed class Toast(string text, float duration)
    {
        public readonly string Text = text;
        public readonly float Duration = duration;
        public float Age;
    }

    /// <summary>A toast overlay of <paramref name="runtime"/>; it draws nothing until <see cref="Install"/> registers it.</summary>
    public ToastOverlay(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>Makes a toast overlay the runtime's toasts, draws it and runs it every frame.</summary>
    public static ToastOverlay Install(GameRuntime runtime)
    {
        if (runtime.Services.Get<IToasts>() is ToastOverlay installed) return installed;
        var overlay = new ToastOverlay(runtime);
        runtime.Toasts = overlay;
        runtime.Overlays.Add(overlay);
        runtime.FrameSystems.Add(FrameOrder.Modals, overlay);
        return overlay;
    }

    public int OverlayOrder => Order;
    /// <summary>The font the text is drawn with; null for the default font.</summary>
    public Font? Font { get; set; }
    /// <summary>The text on screen now, if any.</summary>
    public string? CurrentText => current?.Text;
    /// <summary>How long the toast on screen has been up, seconds.</summary>
    public float CurrentAge => current?.Age ?? 0f;
    /// <summary>Toasts waiting behind the current one.</summary>
    public int QueuedCount => waiting.Count;
    /// <summary>While true the toasts are not drawn (they keep their time, so one runs out as it would shown).</summary>
    public bool Hidden { get; set; }

    /// <summary>The card's opacity now: rising over the fade-in, 1 while it stays, falling over the fade-out.</summary>
    public float Opacity
    {
        get
        {
            if (current == null) return 0f;
            var fromEnd = current.Duration - current.Age;
            return Math.Clamp(MathF.Min(current.Age, fromEnd) / FadeSeconds, 0f, 1f);
        }
    }

    /// <summary>How long a toast of <paramref name="length"/> is up, seconds.</summary>
    public static float Seconds(ToastLength length) => length == ToastLength.Long ? LongSeconds : ShortSeconds;

    public void Show(string text, ToastLength length)
    {
        if (string.IsNullOrWhiteSpace(text)) return;
        runtime.Log.Info("Toast: " + text);
        if (current == null)
        {
            Begin(text, length);
            return;
        }
        if (waiting.Count >= MaxQueued)
        {
            runtime.Log.Warning("Too many toasts waiting; dropped: " + text);
            return;
        }
        waiting.Enqueue((text, length));
    }

    void Begin(string text, ToastLength length)
    {
        current = new Toast(text, Seconds(length));
        lines = null;
    }

    public void Update(float unscaledDeltaTime)
    {
        if (current == null) return;
        current.Age += unscaledDeltaTime;
        if (current.Age < current.Duration) return;
        current = null;
        lines = null;
        if (waiting.TryDequeue(out var next)) Begin(next.Text, next.Length);
    }

    public void Draw(DrawList list, ScreenInfo screen)
    {
        if (current == null || Hidden) return;
        float w = screen.Width, h = screen.Height;
        var size = MathF.Max(12f, h * TextFraction) * TextScale.Current(runtime);
        var maxText = w * MaxWidthFraction - 2 * PadX * size;
        if (lines == null || laidOutWidth != screen.Width || laidOutHeight != screen.Height || laidOutSize != size)
        {
            lines = CardText.Wrap(current.Text, maxText, size);
            laidOutWidth = screen.Width;
            laidOutHeight = screen.Height;
            laidOutSize = size;
        }
        var textWidth = 0f;
        foreach (var line in lines) textWidth = MathF.Max(textWidth, CardText.Width(line, size));
        var lineAdvance = size * CardText.LineHeight;
        var card = new Vector2(MathF.Min(textWidth, maxText) + 2 * PadX * size, lines.Count * lineAdvance + 2 * PadY * size);
        var bottom = h - h * BottomGapFraction - (BannerShown() ? AdNetwork.BannerHeight(w, h) : 0f);
        var topLeft = new Vector2((w - card.X) / 2f, bottom - card.Y);
        // Up past any control it would hide: a message never covers the tabs, a panel's prices or a button.
        var clear = UiSystem.Of(runtime).KeepClearOfButtons(new Rect(topLeft.X, topLeft.Y, card.X, card.Y), upward: true, gap: size * 0.5f);
        topLeft = new Vector2(clear.x, clear.y);
        var alpha = Opacity;
        // One line reads as a pill; a taller card keeps the same corners rather than a lozenge.
        var radius = MathF.Min(card.Y * 0.5f, size * 0.9f);
        list.AddRoundedRect(topLeft, card, radius, CardColor.WithAlpha(CardColor.a * alpha));
        var y = topLeft.Y + PadY * size;
        var textColor = TextColor.WithAlpha(alpha);
        foreach (var line in lines)
        {
            ref var c = ref list.Add(DrawKind.Text);
            c.Font = Font;
            c.Text = line;
            c.Position = new Vector2(topLeft.X + PadX * size, y);
            c.Size = new Vector2(card.X - 2 * PadX * size, lineAdvance);
            c.FontSize = size;
            c.Color = textColor;
            c.Align = TextAlign.Center;
            c.NoWrap = true;
            y += lineAdvance;
        }
    }

    bool BannerShown() => runtime.Services.Get<AdNetwork>() is { BannerVisible: true };
}
