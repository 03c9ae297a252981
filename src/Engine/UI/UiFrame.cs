using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// A laid-out UI rectangle: <see cref="Min"/> and <see cref="Size"/> in its own layout space, and the
/// mapping of that space onto the canvas (reference units, bottom-left origin), which carries the
/// transforms' scales down the hierarchy.
/// </summary>
internal readonly struct UiFrame(Vector2 min, Vector2 size, Vector2 mapScale, Vector2 mapOffset)
{
    public readonly Vector2 Min = min, Size = size, MapScale = mapScale, MapOffset = mapOffset;

    public static UiFrame Root(Vector2 size) => new(Vector2.Zero, size, Vector2.One, Vector2.Zero);

    /// <summary>The rectangle in window pixels, top-left origin, for a canvas of this scale on a window this tall.</summary>
    public Rect ToPixels(float scaleFactor, float screenHeight)
    {
        var a = Min * MapScale + MapOffset;
        var b = (Min + Size) * MapScale + MapOffset;
        var lo = Vector2.Min(a, b) * scaleFactor;
        var hi = Vector2.Max(a, b) * scaleFactor;
        return new Rect(lo.X, screenHeight - hi.Y, hi.X - lo.X, hi.Y - lo.Y);
    }

    /// <summary>
    /// The frame of an object: a canvas is the whole window, a <see cref="RectTransform"/> lays out inside
    /// its parent's frame, and any other object shares its parent's. Without a canvas above, the window
    /// itself at scale 1 is the root.
    /// </summary>
    public static UiFrame Of(GameObject go, ScreenInfo screen, out Canvas? canvas)
    {
        var own = go.GetComponent<Canvas>();
        if (own != null)
        {
            canvas = own;
            return Root(own.GetReferenceSize(screen));
        }
        var parent = go.transform.parent;
        UiFrame parentFrame;
        if (parent == null)
        {
            canvas = null;
            parentFrame = Root(new Vector2(screen.Width, screen.Height));
        }
        else
        {
            parentFrame = Of(parent.gameObject, screen, out canvas);
        }
        var rt = go.GetComponent<RectTransform>();
        return rt == null ? parentFrame : rt.Layout(parentFrame);
    }
}
