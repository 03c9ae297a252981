using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// The root of a screen-space UI drawn over the cameras. Its rectangle is the whole window measured in
/// reference units, scaled so a layout made for <see cref="referenceResolution"/> fits any window (how,
/// <see cref="scaleMode"/> says). Children with <see cref="RectTransform"/>s lay out inside it.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The window size the layout is designed for, in reference units.</summary>
    public Vector2 referenceResolution = new(1080, 1920);
    /// <summary>How the reference resolution is scaled to the window.</summary>
    public CanvasScaleMode scaleMode = CanvasScaleMode.MatchWidthOrHeight;
    /// <summary>With <see cref="CanvasScaleMode.MatchWidthOrHeight"/>: 0 scales with the window's width, 1 with its height; between them blends the two logarithmically.</summary>
    public float matchWidthOrHeight = 0.5f;
    /// <summary>Canvases draw in increasing order; a higher one is drawn over, and gets the pointer before, a lower one.</summary>
    public int sortingOrder;
    /// <summary>
    /// When set, the canvas is drawn with this camera, right after the camera's sprites and before any later
    /// camera, instead of over every camera: a picture behind a scene that a later camera draws over.
    /// </summary>
    public Rendering.Camera? worldCamera;
    /// <summary>
    /// The arrow keys, the pad's stick, Space and the pad's A belong to the scene under this canvas (they tilt
    /// and shake the glass): the arrows and the stick move the focus only while a <see cref="FocusScope"/> is
    /// open, Space and A press only a control that already shows the focus. Tab, Return and the D-pad still
    /// move and press it.
    /// </summary>
    public bool leavesKeysToScene;

    internal int registration;
    int cachedWidth = -1, cachedHeight = -1;
    Vector2 cachedReference;
    float cachedMatch, cachedScale = 1f;
    CanvasScaleMode cachedMode;

    /// <summary>Window pixels per reference unit for the current window.</summary>
    public float scaleFactor => GetScaleFactor(Runtime.Screen);

    /// <summary>The canvas's size in reference units: the window divided by <see cref="scaleFactor"/>.</summary>
    public Vector2 size => GetReferenceSize(Runtime.Screen);

    internal float GetScaleFactor(ScreenInfo screen)
    {
        if (screen.Width != cachedWidth || screen.Height != cachedHeight || referenceResolution != cachedReference || matchWidthOrHeight != cachedMatch || scaleMode != cachedMode)
        {
            cachedMode = scaleMode;
            cachedWidth = screen.Width;
            cachedHeight = screen.Height;
            cachedReference = referenceResolution;
            cachedMatch = matchWidthOrHeight;
            cachedScale = ComputeScale(screen.Width, screen.Height, referenceResolution, scaleMode, matchWidthOrHeight);
        }
        return cachedScale;
    }

    internal Vector2 GetReferenceSize(ScreenInfo screen)
    {
        var s = GetScaleFactor(screen);
        return new Vector2(screen.Width / s, screen.Height / s);
    }

    /// <summary>Window pixels per reference unit for a window of the given size.</summary>
    public static float ComputeScale(int width, int height, Vector2 reference, CanvasScaleMode mode, float match = 0.5f)
    {
        if (width <= 0 || height <= 0 || reference.X <= 0 || reference.Y <= 0) return 1f;
        if (mode == CanvasScaleMode.Fit) return MathF.Min(width / reference.X, height / reference.Y);
        var m = Math.Clamp(match, 0f, 1f);
        var logW = MathF.Log2(width / reference.X);
        var logH = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, logW + (logH - logW) * m);
    }

    protected internal override void OnEnable() => UiSystem.Of(Runtime).Add(this);

    protected internal override void OnDisable() => UiSystem.Of(Runtime).Remove(this);
}
