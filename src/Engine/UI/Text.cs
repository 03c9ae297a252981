using Vessoria.Engine.Rendering;



namespace Vessoria.Engine.UI;

/// <summary>A text label drawn in its rectangle.</summary>
public sealed class Text : Graphic
{
    public string text = "";
    /// <summary>Null draws with the backend's bundled default font.</summary>
    public Font? font;
    /// <summary>Size in reference units; drawn at this times the canvas's scale factor in pixels.</summary>
    public float fontSize = 14;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public HorizontalWrapMode horizontalOverflow = HorizontalWrapMode.Wrap;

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
        cmd.FontSize = fontSize * scaleFactor;
        cmd.Color = c;
        cmd.Align = (TextAlign)(a % 3);
        cmd.VerticalAlign = (TextVerticalAlign)(a / 3);
        cmd.NoWrap = horizontalOverflow == HorizontalWrapMode.Overflow;
    }
}
