using System.Numerics;
using Vessoria.Engine.UI;

namespace Vessoria.Engine.Rendering;

public enum DrawKind { Clear, Sprite, Rect, Text, ClipBegin, ClipEnd, RoundedRect, Quad, RoundedOutline }

public enum TextAlign { Left, Center, Right }

/// <summary>Where the lines of a text sit inside its box, top to bottom.</summary>
public enum TextVerticalAlign { Top, Middle, Bottom }

/// <summary>One drawing operation in window pixels (top-left origin, y down).</summary>
public struct DrawCommand
{
    public DrawKind Kind;
    public Texture2D? Texture;
    /// <summary>Texture rectangle in pixels; a negative width or height flips.</summary>
    public Rect Source;
    /// <summary>Where the origin lands on screen.</summary>
    public Vector2 Position;
    public Vector2 Size;
    /// <summary>The rotation centre, in pixels from the destination's top-left.</summary>
    public Vector2 Origin;
    /// <summary>Degrees, clockwise on screen.</summary>
    public float Rotation;
    public Color Color;
    public BlendMode Blend;
    public string? Text;
    public Font? Font;
    public float FontSize;
    public TextAlign Align;
    /// <summary>Vertical placement of the text's lines in the box; Top keeps the lines at the box's top edge.</summary>
    public TextVerticalAlign VerticalAlign;
    /// <summary>Lines run past the box's width instead of wrapping at it.</summary>
    public bool NoWrap;
    /// <summary>Corner radius of a rounded rectangle, pixels.</summary>
    public float Radius;
    /// <summary>The width of a rounded outline's line, pixels, drawn inward from its rectangle's edge.</summary>
    public float LineWidth;
    /// <summary>
    /// A quad's other corners, clockwise on screen after <see cref="Position"/> (its top-left): top-right,
    /// bottom-right, bottom-left. The texture's <see cref="Source"/> is stretched over the four.
    /// </summary>
    public Vector2 Corner1, Corner2, Corner3;
}

/// <summary>The frame's drawing, built by the engine, executed by the backend, recorded by tests.</summary>
public sealed class DrawList
{
    DrawCommand[] commands = new DrawCommand[256];

    public int Count { get; private set; }
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, Count);

    /// <summary>
    /// Where the scene's drawing (the cameras, and canvases drawn with them) ends and the interface over it begins:
    /// the index of the first command after the scene; -1 for a list that marks none.
    /// </summary>
    public int SceneEnd { get; set; } = -1;

    public void Clear()
    {
        Count = 0;
        SceneEnd = -1;
    }

    public ref DrawCommand Add(DrawKind kind)
    {
        if (Count == commands.Length) Array.Resize(ref commands, commands.Length * 2);
        ref var c = ref commands[Count++];
        c = default;
        c.Kind = kind;
        c.Color = Color.white;
        return ref c;
    }

    public void AddClear(Color color) => Add(DrawKind.Clear).Color = color;

    public void AddRect(Vector2 topLeft, Vector2 size, Color color)
    {
        ref var c = ref Add(DrawKind.Rect);
        c.Position = topLeft;
        c.Size = size;
        c.Color = color;
    }

    /// <summary>A filled rectangle with round corners of <paramref name="radius"/> pixels (cut to half the shorter side).</summary>
    public void AddRoundedRect(Vector2 topLeft, Vector2 size, float radius, Color color)
    {
        ref var c = ref Add(DrawKind.RoundedRect);
        c.Position = topLeft;
        c.Size = size;
        c.Radius = radius;
        c.Color = color;
    }

    /// <summary>
    /// The outline of a rounded rectangle: a line <paramref name="lineWidth"/> pixels wide inside the
    /// rectangle's edge, its corners of <paramref name="radius"/> pixels.
    /// </summary>
    public void AddRoundedOutline(Vector2 topLeft, Vector2 size, float radius, float lineWidth, Color color)
    {
        ref var c = ref Add(DrawKind.RoundedOutline);
        c.Position = topLeft;
        c.Size = size;
        c.Radius = radius;
        c.LineWidth = lineWidth;
        c.Color = color;
    }

    public void AddImage(Texture2D texture, Rect source, Vector2 topLeft, Vector2 size, Color color)
    {
        ref var c = ref Add(DrawKind.Sprite);
        c.Texture = texture;
        c.Source = source;
        c.Position = topLeft;
        c.Size = size;
        c.Color = color;
    }

    /// <summary>A text in a box, broken at spaces to the box's width unless <paramref name="noWrap"/>.</summary>
    public void AddText(Font? font, string text, Vector2 topLeft, Vector2 box, float size, Color color, TextAlign align, TextVerticalAlign vertical = TextVerticalAlign.Top, bool noWrap = false)
    {
        ref var c = ref Add(DrawKind.Text);
        c.Font = font;
        c.Text = text;
        c.Position = topLeft;
        c.Size = box;
        c.FontSize = size;
        c.Color = color;
        c.Align = align;
        c.VerticalAlign = vertical;
        c.NoWrap = noWrap;
    }
}
