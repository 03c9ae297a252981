using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Rendering;

/// <summary>An orthographic camera; a child camera turns with its parent.</summary>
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

    /// <summary>View width ÷ height, from the window.</summary>
    public float aspect => Runtime.Screen.Aspect;

    public static Camera? main => GameRuntime.Current.MainCamera;

    /// <summary>World point to window pixels from the top-left, for the current pose.</summary>
    public Vector2 WorldToScreenPoint(Vector3 world)
    {
        var screen = Runtime.Screen;
        var ppu = screen.Height / (2f * orthographicSize);
        var c = transform.Position;
        var r = Transform.Rotate(new Vector2(world.X - c.X, world.Y - c.Y), -transform.Rotation);
        return new Vector2(screen.Width / 2f + r.X * ppu, screen.Height / 2f - r.Y * ppu);
    }

    /// <summary>Window pixels from the top-left to a world point on the camera's plane.</summary>
    public Vector3 ScreenToWorldPoint(Vector2 pixels)
    {
        var screen = Runtime.Screen;
        var ppu = screen.Height / (2f * orthographicSize);
        var local = new Vector2((pixels.X - screen.Width / 2f) / ppu, (screen.Height / 2f - pixels.Y) / ppu);
        var w = Transform.Rotate(local, transform.Rotation);
        var c = transform.Position;
        return new Vector3(c.X + w.X, c.Y + w.Y, 0);
    }
}
