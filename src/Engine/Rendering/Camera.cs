using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Rendering;

/// <summary>
/// An orthographic camera; a child camera turns with its parent. It draws into the whole window, or, with
/// <see cref="maxAspect"/> set and a window wider than that, into a centred column of the window's height.
/// </summary>
public sealed class Camera : Component
{
    protected internal override void OnEnable() => Runtime.World.Cameras.Add(this);

    protected internal override void OnDisable() => Runtime.World.Cameras.Remove(this);

    /// <summary>Half the view height in world units.</summary>
    public float orthographicSize = 5f;
    /// <summary>Cameras draw in increasing depth order; a later one draws over an earlier one.</summary>
    public float depth;
    public bool clearWithColor = true;
    public Color backgroundColor = new(0.1f, 0.1f, 0.12f);
    /// <summary>Layers this camera draws (bit per layer).</summary>
    public int cullingMask = -1;

    /// <summary>
    /// The widest view the camera shows, width ÷ height; in a wider window it draws into a column of this
    /// shape, the window's full height, centred, and leaves the sides to the cameras below it. 0: no limit.
    /// </summary>
    public float maxAspect;

    /// <summary>
    /// The part of its column the camera draws into, as fractions of the column from its bottom-left corner;
    /// the whole column by default. Outside it the camera neither clears nor draws.
    /// </summary>
    public Rect rect = new(0, 0, 1, 1);

    /// <summary>View width ÷ height: that of <see cref="pixelRect"/>.</summary>
    public float aspect => GetAspect(Runtime.Screen);

    /// <summary>Where the camera draws, in window pixels from the top-left.</summary>
    public Rect pixelRect => GetPixelRect(Runtime.Screen);

    internal float GetAspect(ScreenInfo screen)
    {
        var view = GetPixelRect(screen);
        return view.height > 0 ? view.width / view.height : screen.Aspect;
    }

    /// <summary>The column the camera stands in, before <see cref="rect"/>: the window, or its centred portrait part.</summary>
    public Rect GetColumn(ScreenInfo screen)
    {
        var window = screen.Aspect;
        if (!(maxAspect > 0) || window <= maxAspect) return new Rect(0, 0, screen.Width, screen.Height);
        var width = screen.Height * maxAspect;
        return new Rect((screen.Width - width) / 2f, 0, width, screen.Height);
    }

    internal Rect GetPixelRect(ScreenInfo screen)
    {
        var column = GetColumn(screen);
        if (rect.x == 0 && rect.y == 0 && rect.width == 1 && rect.height == 1) return column;
        var w = column.width * rect.width;
        var h = column.height * rect.height;
        return new Rect(column.x + column.width * rect.x, column.y + column.height * (1 - rect.y) - h, w, h);
    }

    public static Camera? main => GameRuntime.Current.MainCamera;

    /// <summary>World point to window pixels from the top-left, for the current pose.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var view = pixelRect;
        var ppu = view.height / (2f * orthographicSize);
        var c = transform.Position;
        var r = Transform.Rotate(new Vector2(world.X - c.X, world.Y - c.Y), -transform.Rotation);
        return new Vector2(view.x + view.width / 2f + r.X * ppu, view.y + view.height / 2f - r.Y * ppu);
    }

    /// <summary>Window pixels from the top-left to a world point on the camera's plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 pixels)
    {
        var view = pixelRect;
        var ppu = view.height / (2f * orthographicSize);
        var local = new Vector2((pixels.X - view.x - view.width / 2f) / ppu, (view.y + view.height / 2f - pixels.Y) / ppu);
        var w = Transform.Rotate(local, transform.Rotation);
        var c = transform.Position;
        return new Vector3(c.X + w.X, c.Y + w.Y, 0);
    }
}
