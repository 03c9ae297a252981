using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// A label with markup: colour tags and link regions (see <see cref="RichTextMarkup"/>), wrapped at spaces
/// to its rectangle's width. Its layout is kept until the text, size, font, width or measurer changes, so
/// drawing an unchanged label measures and allocates nothing. <see cref="FindLink"/> tells which link lies
/// under a pointer position.
/// </summary>
public sealed class RichText : Graphic
{
    public string text = "";
    /// <summary>Null draws with the backend's bundled default font.</summary>
    public Font? font;
    /// <summary>Size in reference units; drawn at this times the canvas's scale factor and the player's <see cref="TextScale"/> in pixels.</summary>
    public float fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    /// <summary>
    /// Lays the text out smaller where it does not fit its rectangle at <see cref="fontSize"/> (a word wider
    /// than the rectangle, or more lines than it holds), so it never reaches into its neighbours.
    /// </summary>
    public bool shrinkToFit;

    readonly FittedTextSize fit = new();
    string? plainOf;
    string plain = "";
    RichTextLayout? layout;
    string? laidText;
    Font? laidFont;
    float laidSize, laidWidth;
    ITextMeasurer? laidMeasurer;

    public RichText()
    {
        raycastTarget = false;
        color = new Color(0.196f, 0.196f, 0.196f);
    }

    /// <summary>How many times the text has been laid out (for tests and the benchmarks).</summary>
    public int LayoutCount { get; private set; }

    /// <summary>The current layout for a box <paramref name="width"/> pixels wide at <paramref name="pixelSize"/>, made when something changed.</summary>
    public RichTextLayout GetLayout(float width, float pixelSize)
    {
        var measurer = TextMeasure.Of(Runtime);
        var wrapWidth = horizontalOverflow == HorizontalWrapMode.Overflow ? 0f : width;
        // Equal text set afresh is no change; the same string compares at once.
        if (layout != null && laidText == text && laidFont == font && laidSize == pixelSize && laidWidth == wrapWidth && laidMeasurer == measurer) return layout;
        layout = RichTextLayout.Build(text ?? "", font, pixelSize, wrapWidth, measurer);
        laidText = text;
        laidFont = font;
        laidSize = pixelSize;
        laidWidth = wrapWidth;
        laidMeasurer = measurer;
        LayoutCount++;
        return layout;
    }

    /// <summary>The size in pixels the text is laid out at in a rectangle of <paramref name="pixels"/>: <paramref name="size"/>, or less to fit it.</summary>
    float DrawnSize(Rect pixels, float size)
    {
        if (!shrinkToFit) return size;
        // The markup takes no room: what must fit is the text as drawn.
        if (plainOf != text)
        {
            plain = RichTextMarkup.Parse(text ?? "", new List<RichTextStyle>(), new List<int>());
            if (plain.Length > RichTextLayout.MaxCharacters) plain = plain[..RichTextLayout.MaxCharacters];
            plainOf = text;
        }
        return fit.Get(plain, font, size, pixels.width, pixels.height, horizontalOverflow == HorizontalWrapMode.Wrap, TextMeasure.Of(Runtime));
    }

    internal override void Draw(DrawList list, Rect pixels, float groupAlpha, float scaleFactor)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var baseColour = DrawColor(groupAlpha);
        if (baseColour.a <= 0) return;
        var size = DrawnSize(pixels, fontSize * scaleFactor * TextScale.Current(Runtime));
        var l = GetLayout(pixels.width, size);
        var a = (int)alignment;
        var align = (TextAlign)(a % 3);
        var top = pixels.y + Top(l, pixels.height, (TextVerticalAlign)(a / 3));
        var segments = l.Segments;
        var styles = l.Styles;
        for (var i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            if (s.Text.Length == 0) continue;
            var tag = styles[s.Style].Color;
            var c = tag is { } t ? (t * stateTint).WithAlpha(t.a * baseColour.a) : baseColour;
            if (c.a <= 0) continue;
            ref var cmd = ref list.Add(DrawKind.Text);
            cmd.Font = font;
            cmd.Text = s.Text;
            cmd.Position = new Vector2(pixels.x + RichTextLayout.AlignOffset(align, pixels.width, l.LineWidth(s.Line)) + s.X, top + s.Line * l.LinePitch);
            cmd.Size = new Vector2(s.Width, l.LinePitch);
            cmd.FontSize = size;
            cmd.Color = c;
            cmd.Align = TextAlign.Left;
            cmd.VerticalAlign = TextVerticalAlign.Top;
            cmd.NoWrap = true;
        }
    }

    static float Top(RichTextLayout l, float boxHeight, TextVerticalAlign vertical) => vertical switch
    {
        TextVerticalAlign.Middle => (boxHeight - l.Height) / 2,
        TextVerticalAlign.Bottom => boxHeight - l.Height,
        _ => 0,
    };

    /// <summary>
    /// The identifier of the link drawn under <paramref name="screenPosition"/> (window pixels from the
    /// bottom-left, as pointer events give it), or null where there is no link.
    /// </summary>
    public string? FindLink(Vector2 screenPosition)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0 || gameObject.Scene == null) return null;
        var screen = Runtime.Screen;
        var frame = UiFrame.Of(gameObject, screen, out var canvas);
        var scale = canvas?.GetScaleFactor(screen) ?? 1f;
        var pixels = frame.ToPixels(scale, screen.Height);
        var l = GetLayout(pixels.width, DrawnSize(pixels, fontSize * scale * TextScale.Current(Runtime)));
        var a = (int)alignment;
        var top = Top(l, pixels.height, (TextVerticalAlign)(a / 3));
        var i = l.SegmentAt(screenPosition.X - pixels.x, screen.Height - screenPosition.Y - pixels.y, top, pixels.width, (TextAlign)(a % 3));
        return i < 0 ? null : l.Styles[l.Segments[i].Style].Link;
    }
}
