using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Engine.UI;

/// <summary>
/// Keeps its object's rectangle at <see cref="aspectRatio"/> (width ÷ height), by the rule of
/// <see cref="aspectMode"/>. The fitting modes measure the parent in the rectangle's own turned frame, so a
/// rectangle turned a quarter (a camera picture stood upright) still fits or covers its parent.
/// </summary>
public sealed class RatioFitter : Component
{
    public enum AspectMode
    {
        /// <summary>The rectangle is left as it is.</summary>
        None,
        /// <summary>The height follows the width.</summary>
        WidthControlsHeight,
        /// <summary>The width follows the height.</summary>
        HeightControlsWidth,
        /// <summary>As large as fits inside the parent, centred.</summary>
        FitInParent,
        /// <summary>As small as covers the parent, centred; the overflow is cut by the window.</summary>
        EnvelopeParent,
    }

    public AspectMode aspectMode = AspectMode.None;
    /// <summary>Width ÷ height; values at or below zero, or not finite, leave the rectangle alone.</summary>
    public float aspectRatio = 1f;

    protected internal override void LateUpdate() => Fit();

    /// <summary>Sets the rectangle now (it is also set every frame after the updates).</summary>
    public void Fit()
    {
        if (aspectMode == AspectMode.None || !(aspectRatio > 0) || !float.IsFinite(aspectRatio)) return;
        var rt = GetComponent<RectTransform>();
        if (rt == null) return;
        var parent = ParentSize();
        switch (aspectMode)
        {
            case AspectMode.WidthControlsHeight:
                SetSize(rt, new Vector2(rt.rect.width, rt.rect.width / aspectRatio), parent, fill: false);
                break;
            case AspectMode.HeightControlsWidth:
                SetSize(rt, new Vector2(rt.rect.height * aspectRatio, rt.rect.height), parent, fill: false);
                break;
            default:
                // A rectangle turned a quarter (or three) lies across its parent: fit it to the parent's sides swapped.
                var quarter = MathF.Abs(Mathf.NormalizeAngle(transform.Rotation)) is > 45f and < 135f;
                var room = quarter ? new Vector2(parent.Y, parent.X) : parent;
                SetSize(rt, Fitted(room, aspectRatio, aspectMode == AspectMode.EnvelopeParent), parent, fill: true);
                break;
        }
    }

    /// <summary>The size at <paramref name="ratio"/> that fits inside (or covers) <paramref name="room"/>.</summary>
    public static Vector2 Fitted(Vector2 room, float ratio, bool cover)
    {
        if (room.X <= 0 || room.Y <= 0) return Vector2.Zero;
        var wider = room.X / room.Y > ratio;
        // Fitting a wider room, the height decides; covering it, the width does.
        return wider != cover ? new Vector2(room.Y * ratio, room.Y) : new Vector2(room.X, room.X / ratio);
    }

    Vector2 ParentSize()
    {
        var parent = transform.parent;
        if (parent == null) return new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
        var prt = parent.gameObject.GetComponent<RectTransform>();
        if (prt != null) return new Vector2(prt.rect.width, prt.rect.height);
        var canvas = parent.gameObject.GetComponent<Canvas>();
        return canvas != null ? canvas.size : new Vector2(Runtime.Screen.Width, Runtime.Screen.Height);
    }

    static void SetSize(RectTransform rt, Vector2 size, Vector2 parent, bool fill)
    {
        if (fill)
        {
            // Centred on the parent, whatever the anchors were.
            rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = Vector2.Zero;
            rt.sizeDelta = size;
            return;
        }
        // sizeDelta is the size beyond the anchors' span.
        var span = (rt.anchorMax - rt.anchorMin) * parent;
        rt.sizeDelta = size - span;
    }
}
