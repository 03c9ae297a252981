using Vessoria.Engine.Rendering;



namespace Vessoria.Engine.UI;

/// <summary>A text label drawn in its rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Null draws with the backend's bundled default font.</summary>
    public Font? font;
    /// <summary>Size in reference units; drawn at this times the canvas's scale factor and the player's <see cref="TextScale"/> in pixels.</summary>
    public float fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;
    /// <summary>
    /// Draws the text smaller where it does not fit its rectangle at <see cref="fontSize"/> (a word wider
    /// than the rectangle, or more lines than it holds), so it never reaches into its neighbours.
    /// </summary>
    public bool shrinkToFit;

    readonly FittedTextSize fit = new();

    public Text()
    {
        raycastTarget = false;
        color = new Color(0.196f, 0.196f, 0.196f);
    }

    internal override void Draw(DrawList list, Rect pixels, float groupAlpha, float scaleFactor)
    {
        if (string.IsNullOrEmpty(text) || fontSize <= 0) return;
        var c = DrawColor(groupAlpha);
        if (c.a <= 0) return;
        var a = (int)alignment;
        ref var cmd = ref list.Add(DrawKind.Text);
        cmd.Font = font;
        cmd.Text = text;
        cmd.Position = Position(pixels);
        cmd.Size = Size(pixels);
        cmd.FontSize = DrawnSize(pixels, fontSize * scaleFactor * TextScale.Current(Runtime));
        cmd.Color = c;
        cmd.Align = (TextAlign)(a % 3);
        cmd.VerticalAlign = (TextVerticalAlign)(a / 3);
        cmd.NoWrap = horizontalOverflow == HorizontalWrapMode.Overflow;
    }

    /// <summary>The size in pixels the text is drawn at in a rectangle of <paramref name="pixels"/>: <paramref name="size"/>, or less to fit it.</summary>
    internal float DrawnSize(Rect pixels, float size)
        => shrinkToFit ? fit.Get(text, font, size, pixels.width, pixels.height, horizontalOverflow == HorizontalWrapMode.Wrap, TextMeasure.Of(Runtime)) : size;

    /// <summary>The size in pixels the text is drawn at now, in its rectangle on the current screen.</summary>
    public float DrawnFontSize
    {
        get
        {
            var screen = Runtime.Screen;
            var frame = UiFrame.Of(gameObject, screen, out var canvas);
            var scale = canvas?.GetScaleFactor(screen) ?? 1f;
            return DrawnSize(frame.ToPixels(scale, screen.Height), fontSize * scale * TextScale.Current(Runtime));
        }
    }
}
