using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// The rectangle of a UI object, laid out in its parent's rectangle. Anchors are fractions of the parent
/// from its bottom-left corner; positions and sizes are in the canvas's reference units, y up. The
/// transform's local scale scales the rectangle (and everything below it) about the pivot; its position
/// and rotation play no part.
/// </summary>
public sealed class RectTransform : Component
{
    /// <summary>The parent point the lower-left corner is anchored to.</summary>
    public Vector2 anchorMin = new(0.5f, 0.5f);
    /// <summary>The parent point the upper-right corner is anchored to.</summary>
    public Vector2 anchorMax = new(0.5f, 0.5f);
    /// <summary>The point of this rectangle, as fractions of it, that the position places and scaling keeps still.</summary>
    public Vector2 pivot = new(0.5f, 0.5f);
    /// <summary>Where the pivot sits relative to the anchors' reference point.</summary>
    public Vector2 anchoredPosition;
    /// <summary>The size beyond the distance between the anchors; the whole size when both anchors coincide.</summary>
    public Vector2 sizeDelta = new(100, 100);

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var d = value - offsetMin;
            sizeDelta -= d;
            anchoredPosition += d * (Vector2.One - pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var d = value - offsetMax;
            sizeDelta += d;
            anchoredPosition += d * pivot;
        }
    }

    /// <summary>The rectangle in reference units relative to the pivot (before scaling).</summary>
    public Rect rect
    {
        get
        {
            var f = UiFrame.Of(gameObject, Runtime.Screen, out _);
            return new Rect(-pivot.X * f.Size.X, -pivot.Y * f.Size.Y, f.Size.X, f.Size.Y);
        }
    }

    /// <summary>The rectangle in window pixels, top-left origin, y down.</summary>
    public Rect GetWorldRect()
    {
        var screen = Runtime.Screen;
        var f = UiFrame.Of(gameObject, screen, out var canvas);
        return f.ToPixels(canvas?.GetScaleFactor(screen) ?? 1f, screen.Height);
    }

    /// <summary>The rectangle in window pixels, top-left origin, y down.</summary>
    public Rect ScreenRect => GetWorldRect();

    /// <summary>The rectangle as fractions 0..1 of the window, top-left origin.</summary>
    public Rect FractionRect
    {
        get
        {
            var screen = Runtime.Screen;
            return UiSystem.ToFraction(GetWorldRect(), screen);
        }
    }

    /// <summary>Fills the parent exactly.</summary>
    public void SetStretch() => SetStretch(0, 0, 0, 0);

    /// <summary>Fills the parent less the given margins, in reference units.</summary>
    public void SetStretch(float left, float bottom, float right, float top)
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        pivot = new Vector2(0.5f, 0.5f);
        anchoredPosition = Vector2.Zero;
        sizeDelta = Vector2.Zero;
        offsetMin = new Vector2(left, bottom);
        offsetMax = new Vector2(-right, -top);
    }

    /// <summary>Anchors the rectangle to one parent point (with the pivot there too), at a fixed size.</summary>
    public void SetAnchored(Vector2 anchor, Vector2 size, Vector2 position = default)
    {
        anchorMin = anchor;
        anchorMax = anchor;
        pivot = anchor;
        sizeDelta = size;
        anchoredPosition = position;
    }

    internal UiFrame Layout(in UiFrame parent)
    {
        var aMin = parent.Min + anchorMin * parent.Size;
        var aMax = parent.Min + anchorMax * parent.Size;
        var size = aMax - aMin + sizeDelta;
        var pivotPoint = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var min = pivotPoint - pivot * size;
        var s = transform.LocalScale;
        var k = new Vector2(s.X, s.Y);
        return new UiFrame(min, size, k * parent.MapScale, parent.MapOffset + pivotPoint * (Vector2.One - k) * parent.MapScale);
    }
}
