using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Gameplay;

/// <summary>The turned glass of a drink, read once a frame: its corners, its spill corner and what lies inside it.</summary>
public struct GlassFrame
{
    public Vector2 Centre;
    /// <summary>The glass's own x and y axes in the world.</summary>
    public Vector2 AxisX, AxisY;
    public float HalfWidth, HalfHeight;
    public float MinX, MaxX, MinY;
    /// <summary>The level surface's height in the world.</summary>
    public float SurfaceY;

    /// <summary>Reads the glass of <paramref name="drink"/>; false while it has no corners yet.</summary>
    public static bool Read(Drink drink, out GlassFrame frame)
    {
        frame = default;
        if (drink.points.Length != 4) return false;
        var lb = Flat(drink.points[0].point);
        var rb = Flat(drink.points[1].point);
        var rt = Flat(drink.points[2].point);
        var lt = Flat(drink.points[3].point);
        frame.Centre = (lb + rt) * 0.5f;
        var across = rb - lb;
        var up = lt - lb;
        frame.HalfWidth = across.Length() * 0.5f;
        frame.HalfHeight = up.Length() * 0.5f;
        if (frame.HalfWidth <= 0 || frame.HalfHeight <= 0) return false;
        frame.AxisX = across / (2 * frame.HalfWidth);
        frame.AxisY = up / (2 * frame.HalfHeight);
        frame.MinX = MathF.Min(MathF.Min(lb.X, rb.X), MathF.Min(rt.X, lt.X));
        frame.MaxX = MathF.Max(MathF.Max(lb.X, rb.X), MathF.Max(rt.X, lt.X));
        frame.MinY = MathF.Min(MathF.Min(lb.Y, rb.Y), MathF.Min(rt.Y, lt.Y));
        frame.SurfaceY = drink.waterline.Position.Y;
        return true;
    }

    /// <summary>
    /// Where the level surface meets the glass's sides: the leftmost and rightmost x of the glass at the
    /// surface's height; false when the surface is outside the glass.
    /// </summary>
    public readonly bool SurfaceSpan(out float left, out float right)
    {
        left = float.MaxValue;
        right = float.MinValue;
        Span<Vector2> corners = [At(-1, -1), At(1, -1), At(1, 1), At(-1, 1)];
        for (var i = 0; i < 4; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % 4];
            if ((a.Y - SurfaceY) * (b.Y - SurfaceY) > 0 || a.Y == b.Y) continue;
            var x = a.X + (b.X - a.X) * (SurfaceY - a.Y) / (b.Y - a.Y);
            left = MathF.Min(left, x);
            right = MathF.Max(right, x);
        }
        return right > left;
    }

    /// <summary>Whether <paramref name="p"/> lies inside the glass, at least <paramref name="inset"/> from its sides.</summary>
    public readonly bool Contains(Vector2 p, float inset = 0)
    {
        var d = p - Centre;
        return MathF.Abs(Vector2.Dot(d, AxisX)) <= HalfWidth - inset && MathF.Abs(Vector2.Dot(d, AxisY)) <= HalfHeight - inset;
    }

    /// <summary>A point of the glass from its own coordinates (−1..1 across and up).</summary>
    public readonly Vector2 At(float across, float up) => Centre + AxisX * (across * HalfWidth) + AxisY * (up * HalfHeight);

    static Vector2 Flat(Transform t)
    {
        var p = t.Position;
        return new Vector2(p.X, p.Y);
    }
}
