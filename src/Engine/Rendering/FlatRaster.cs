using System.Numerics;

namespace Vessoria.Engine.Rendering;

/// <summary>
/// A stand-in for a window's pixels where there is no window: every picture, rectangle and quad of a draw list's
/// scene filled flat (a picture with a colour of its own, from its name, times its tint, half see-through), text left out, inside one
/// rectangle of the screen. Enough to see shapes move, tilt and fill from frame to frame; nothing like the real look.
/// </summary>
public sealed class FlatRaster
{
    byte[] pixels = [];
    int width, height;

    public int Width => width;
    public int Height => height;
    /// <summary>The last drawing, RGBA, top row first.</summary>
    public ReadOnlySpan<byte> Pixels => pixels.AsSpan(0, width * height * 4);

    /// <summary>Draws <paramref name="list"/> as a screen would, keeping only the part inside the rectangle at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public void Draw(DrawList list, int x, int y, int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        if (pixels.Length < w * h * 4) pixels = new byte[w * h * 4];
        width = w;
        height = h;
        var view = pixels.AsSpan(0, w * h * 4);
        view.Clear();
        var offset = new Vector2(x, y);
        var commands = list.Commands;
        // The scene only, where the list marks where it ends: the interface goes over it.
        var end = list.SceneEnd >= 0 ? Math.Min(list.SceneEnd, commands.Length) : commands.Length;
        for (var i = 0; i < end; i++)
        {
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Clear:
                    Fill(c.Color);
                    break;
                case DrawKind.Rect:
                case DrawKind.RoundedRect:
                    Polygon(c.Position - offset, c.Position + new Vector2(c.Size.X, 0) - offset, c.Position + c.Size - offset, c.Position + new Vector2(0, c.Size.Y) - offset, c.Color);
                    break;
                case DrawKind.Sprite:
                    {
                        var (sin, cos) = MathF.SinCos(c.Rotation * MathF.PI / 180f);
                        var at = c.Position - offset;
                        Polygon(Turned(at, c.Origin, 0, 0, sin, cos), Turned(at, c.Origin, c.Size.X, 0, sin, cos),
                            Turned(at, c.Origin, c.Size.X, c.Size.Y, sin, cos), Turned(at, c.Origin, 0, c.Size.Y, sin, cos), Tint(c.Texture, c.Color));
                        break;
                    }
                case DrawKind.Quad:
                    Polygon(c.Position - offset, c.Corner1 - offset, c.Corner2 - offset, c.Corner3 - offset, Tint(c.Texture, c.Color));
                    break;
            }
        }
    }

    // A corner (px, py) of a picture placed with its origin at `at`, turned about it as a window draws it.
    static Vector2 Turned(Vector2 at, Vector2 origin, float px, float py, float sin, float cos)
    {
        var dx = px - origin.X;
        var dy = py - origin.Y;
        return new Vector2(at.X + dx * cos - dy * sin, at.Y + dx * sin + dy * cos);
    }

    /// <summary>A picture's stand-in colour: one of its own, from its name, times the tint, half see-through.</summary>
    static Color Tint(Texture2D? texture, Color tint)
    {
        if (texture == null) return tint;
        var hash = 2166136261u;
        foreach (var ch in texture.name) hash = (hash ^ ch) * 16777619u;
        float r = 0.25f + (hash & 0xFF) / 340f, g = 0.25f + ((hash >> 8) & 0xFF) / 340f, b = 0.25f + ((hash >> 16) & 0xFF) / 340f;
        // Pictures are mostly see-through somewhere (glass, highlights): half covered, what lies under shows.
        return new Color(r * tint.r, g * tint.g, b * tint.b, tint.a * 0.5f);
    }

    void Fill(Color color)
    {
        var (r, g, b) = ((byte)(Math.Clamp(color.r, 0, 1) * 255), (byte)(Math.Clamp(color.g, 0, 1) * 255), (byte)(Math.Clamp(color.b, 0, 1) * 255));
        for (var i = 0; i < width * height * 4; i += 4)
        {
            pixels[i] = r;
            pixels[i + 1] = g;
            pixels[i + 2] = b;
            pixels[i + 3] = 255;
        }
    }

    /// <summary>Fills the convex four-sided shape a, b, c, d (either way round), blended by the colour's alpha.</summary>
    void Polygon(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        var alpha = Math.Clamp(color.a, 0f, 1f);
        if (alpha <= 0) return;
        var x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X))));
        var x1 = Math.Min(width - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X))));
        var y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y))));
        var y1 = Math.Min(height - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y))));
        if (x0 > x1 || y0 > y1) return;
        float r = Math.Clamp(color.r, 0, 1) * 255 * alpha, g = Math.Clamp(color.g, 0, 1) * 255 * alpha, bl = Math.Clamp(color.b, 0, 1) * 255 * alpha;
        var keep = 1f - alpha;
        for (var y = y0; y <= y1; y++)
        {
            for (var x = x0; x <= x1; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float e0 = Cross(a, b, p), e1 = Cross(b, c, p), e2 = Cross(c, d, p), e3 = Cross(d, a, p);
                var inside = (e0 >= 0 && e1 >= 0 && e2 >= 0 && e3 >= 0) || (e0 <= 0 && e1 <= 0 && e2 <= 0 && e3 <= 0);
                if (!inside) continue;
                var i = (y * width + x) * 4;
                pixels[i] = (byte)(r + pixels[i] * keep);
                pixels[i + 1] = (byte)(g + pixels[i + 1] * keep);
                pixels[i + 2] = (byte)(bl + pixels[i + 2] * keep);
                pixels[i + 3] = 255;
            }
        }
    }

    static float Cross(Vector2 a, Vector2 b, Vector2 p) => (b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X);
}
