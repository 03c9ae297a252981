/*
 * Paints five small PNG sprites and saves each under Sprites/ through the Output passed in. Every
 * writer makes its own surface and layers shapes from back to front, so the order of the draw
 * calls within a writer decides what covers what. Bubble, droplet, ring and block are pure white
 * and carry their shape in alpha alone, while the coin has its own colours and takes its star from
 * the path builder at the end. Coordinates are plain pixels of each surface, so changing a
 * surface's size means rescaling the numbers drawn on it.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>Small shared sprites: the carbonation bubble, a droplet, a ripple ring, a white texel block, the coin.</summary>
internal static class Basics
{
    public static void Write(Output output)
    {
        WriteBubble(output);
        WriteDroplet(output);
        WriteRing(output);
        WriteWhite(output);
        WriteCoin(output);
    }

    /// <summary>White so the game can tint it: clear middle, thin bright rim, a glint.</summary>
    private static void WriteBubble(Output output)
    {
        using SKSurface s = Paint.NewSurface(64, 64);
        SKCanvas c = s.Canvas;
        var centre = Paint.P(32, 32);
        // Alpha climbs from 0.04 in the middle to 0.95 at 0.96 of the radius, about 27.8 px out,
        // then drops to 0.5 at the edge. The disc ends 3 px short of the picture's border.
        using (var body = new SKPaint { IsAntialias = true, Shader = Paint.Radial(centre, 29,
                   [SKColors.White.WithAlpha(0.04f), SKColors.White.WithAlpha(0.10f), SKColors.White.WithAlpha(0.45f), SKColors.White.WithAlpha(0.95f), SKColors.White.WithAlpha(0.5f)],
                   [0f, 0.6f, 0.86f, 0.96f, 1f]) })
            c.DrawCircle(32, 32, 29, body);
        // Light refracted through the bubble collects on the side away from the glint.
        using (var back = new SKPaint { IsAntialias = true, Shader = Paint.Radial(Paint.P(40, 42), 14,
                   [SKColors.White.WithAlpha(0.28f), SKColors.White.WithAlpha(0f)]) })
            c.DrawCircle(40, 42, 14, back);
        using (var glint = Paint.Soft(SKColors.White.WithAlpha(0.95f), 1.2f))
            c.DrawOval(22, 21, 6.5f, 4.5f, glint);
        using (var dot = Paint.Fill(SKColors.White))
            c.DrawCircle(21, 20, 2.2f, dot);
        output.Save(s, "Sprites/bubble.png");
    }

    /// <summary>White so the game can tint it with the drink: a full round drop, lit at the upper left.</summary>
    private static void WriteDroplet(Output output)
    {
        using SKSurface s = Paint.NewSurface(64, 64);
        SKCanvas c = s.Canvas;
        // The gradient's centre lies 4 px up and left of the disc's, so alpha falls off sooner
        // towards the lower right: the upper left edge is about 22 px from it, the lower right
        // about 34.
        using (var body = new SKPaint { IsAntialias = true, Shader = Paint.Radial(Paint.P(28, 28), 30,
                   [SKColors.White, SKColors.White.WithAlpha(0.92f), SKColors.White.WithAlpha(0.75f)], [0f, 0.7f, 1f]) })
            c.DrawCircle(32, 32, 28, body);
        using (var glint = Paint.Soft(SKColors.White, 1.5f))
            c.DrawOval(23, 21, 6f, 4f, glint);
        output.Save(s, "Sprites/droplet.png");
    }

    /// <summary>A ripple where something lands: a soft white ring, drawn squashed as it spreads over the surface.</summary>
    private static void WriteRing(Output output)
    {
        using SKSurface s = Paint.NewSurface(128, 128);
        SKCanvas c = s.Canvas;
        // Clear out to 0.72 of the radius (about 45 px), strongest at 0.88 (about 55 px) and clear
        // again at 62, so the band fades on both sides and the circle's own edge never shows.
        using (var ring = new SKPaint { IsAntialias = true, Shader = Paint.Radial(Paint.P(64, 64), 62,
                   [SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(0.85f), SKColors.White.WithAlpha(0f)],
                   [0f, 0.72f, 0.88f, 1f]) })
            c.DrawCircle(64, 64, 62, ring);
        output.Save(s, "Sprites/ring.png");
    }

    private static void WriteWhite(Output output)
    {
        using SKSurface s = Paint.NewSurface(4, 4);
        s.Canvas.Clear(SKColors.White);
        output.Save(s, "Sprites/white.png");
    }

    private static void WriteCoin(Output output)
    {
        using SKSurface s = Paint.NewSurface(128, 128);
        SKCanvas c = s.Canvas;
        using (var disc = new SKPath())
        {
            // Same circle as the rim below, which must be painted after the shadow to cover all
            // but its spill.
            disc.AddCircle(64, 64, 58);
            Paint.Shadow(c, disc, 3, 3, 0.35f);
        }
        // Edge, then the face, then a raised inner ring and a star stamped in the middle.
        using (var rim = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(20, 10), Paint.P(108, 120),
                   [Paint.Rgb(255, 236, 140), Paint.Rgb(230, 168, 40), Paint.Rgb(150, 90, 10)]) })
            c.DrawCircle(64, 64, 58, rim);
        // Radius 50 over the rim's 58 leaves an 8 px band of the rim showing as the coin's edge.
        using (var face = new SKPaint { IsAntialias = true, Shader = Paint.Radial(Paint.P(50, 44), 70,
                   [Paint.Rgb(255, 232, 120), Paint.Rgb(246, 190, 50), Paint.Rgb(204, 136, 22)], [0f, 0.55f, 1f]) })
            c.DrawCircle(64, 64, 50, face);
        // Dark to light, against the rim's light to dark, which sets the ring off from the edge.
        using (var ring = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3,
                   Shader = Paint.Linear(Paint.P(30, 30), Paint.P(98, 98), [Paint.Rgb(170, 104, 14), Paint.Rgb(255, 240, 160)]) })
            c.DrawCircle(64, 64, 41, ring);

        using SKPath star = Star(64, 66, 26, 11, 5);
        using (var starShadow = Paint.Fill(Paint.Rgb(160, 96, 10, 0.8f)))
        {
            // The shift is undone before the star itself is filled, so only the shadow is
            // displaced.
            c.Save(); c.Translate(1.5f, 2f); c.DrawPath(star, starShadow); c.Restore();
        }
        using (var starFill = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(40, 40), Paint.P(88, 92),
                   [Paint.Rgb(255, 248, 190), Paint.Rgb(248, 200, 70)]) })
            c.DrawPath(star, starFill);

        // Gloss across the upper left.
        using (var gloss = new SKPath())
        {
            gloss.AddOval(SKRect.Create(22, 14, 62, 34));
            c.Save();
            // The pivot is the oval's own centre (22 + 62/2, 14 + 34/2), so it tilts in place,
            // right end up, and its top-to-bottom fade turns with it.
            c.RotateDegrees(-28, 53, 31);
            Paint.FillPath(c, gloss, Paint.Linear(Paint.P(0, 14), Paint.P(0, 48), [SKColors.White.WithAlpha(0.55f), SKColors.White.WithAlpha(0f)]), 2f);
            c.Restore();
        }
        output.Save(s, "Sprites/coin.png");
    }

    /// <summary>
    /// Builds a closed star by alternating outer and inner radii; the caller owns the path and must
    /// dispose of it.
    /// </summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int points)
    {
        var path = new SKPath();
        for (int i = 0; i < points * 2; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Starts straight up, as y grows downwards, and goes clockwise in half-point steps.
            // The coin's five points give ten corners 36° apart, from (64, 40) to about (70.5,
            // 57.1) and on.
            float a = -MathF.PI / 2 + i * MathF.PI / points;
            float x = cx + r * MathF.Cos(a), y = cy + r * MathF.Sin(a);
            if (i == 0) path.MoveTo(x, y); else path.LineTo(x, y);
        }
        path.Close();
        return path;
    }
}
