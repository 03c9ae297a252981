using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>A UI component that draws into its object's rectangle and may catch the pointer.</summary>
public abstract class Graphic : Component
{
    public Color color = Color.white;
    /// <summary>Whether the pointer lands on this graphic (and stops there) rather than passing through.</summary>
    public bool raycastTarget = true;

    // Set by a button that uses this graphic, so the designer's colour is never overwritten.
    internal Color stateTint = Color.white;
    // Set by a hovered button: how far the drawing lightens toward white.
    internal float stateLift;

    public RectTransform? rectTransform => GetComponent<RectTransform>();

    /// <summary>The colour it is drawn in: its own, the button state's tint, and the groups' alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var c = color * stateTint;
        if (stateLift > 0)
        {
            var k = stateLift;
            c = new Color(c.r + (1 - c.r) * k, c.g + (1 - c.g) * k, c.b + (1 - c.b) * k, c.a + (1 - c.a) * k * 0.5f);
        }
        return c.WithAlpha(c.a * groupAlpha);
    }

    /// <summary>Adds this graphic's drawing for its rectangle in window pixels.</summary>
    internal abstract void Draw(DrawList list, Rect pixels, float groupAlpha, float scaleFactor);

    internal static Vector2 Position(Rect r) => new(r.x, r.y);
    internal static Vector2 Size(Rect r) => new(r.width, r.height);
}
