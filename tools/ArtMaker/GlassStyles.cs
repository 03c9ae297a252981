using SkiaSharp;

namespace ArtMaker;

/// <summary>The other glasses the player can pour into, drawn over the drink like the plain one and the
/// same size, so the glass's outline on screen never changes: a faceted tumbler (vertical cut facets, each
/// with a bright edge and a shaded face) and a frosted glass (a faint pale veil and an icy grain gathered at
/// the walls, the rim and the base, leaving the drink's colour clear in the middle).</summary>
internal static class GlassStyles
{
    private const int W = 683, H = 1120;
    private const float Left = 60, Right = 623, Top = 60, Bottom = 1060;
    private const int Facets = 9;

    public static void Write(Output output)
    {
        using (SKSurface s = Paint.NewSurface(W, H))
        {
            Faceted(s.Canvas);
            output.Save(s, "Sprites/glass_faceted.png");
        }
        using (SKSurface s = Paint.NewSurface(W, H))
        {
            Frosted(s.Canvas);
            output.Save(s, "Sprites/glass_frosted.png");
        }
    }

    private static void Faceted(SKCanvas c)
    {
        Walls(c, 0.5f);
        float width = (Right - Left) / Facets;
        for (int i = 0; i < Facets; i++)
        {
            float x = Left + i * width;
            // Facets turn away from the light across the glass: bright on the left, shaded on the right.
            float turn = i / (Facets - 1f);
            using (var face = new SKPaint { Shader = Paint.Linear(Paint.P(x, 0), Paint.P(x + width, 0),
                       [SKColors.White.WithAlpha(0.10f - 0.07f * turn), SKColors.White.WithAlpha(0.02f), Paint.Rgb(10, 14, 20, 0.06f + 0.08f * turn)]) })
                c.DrawRect(x, Top, width, Bottom - Top, face);
            using var edge = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(0.34f - 0.16f * turn), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.2f) };
            c.DrawRect(x - 1.5f, Top, 3f, Bottom - Top, edge);
        }
        // A heavy cut base and a rim band: the lines that read as cut glass at a glance.
        using (var basePaint = new SKPaint { Shader = Paint.Linear(Paint.P(0, Bottom - 140), Paint.P(0, Bottom),
                   [SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(0.16f), Paint.Rgb(10, 14, 20, 0.25f)], [0f, 0.6f, 1f]) })
            c.DrawRect(Left, Bottom - 140, Right - Left, 140, basePaint);
        using (var ring = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(0.3f), Style = SKPaintStyle.Stroke, StrokeWidth = 3, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1f) })
        {
            c.DrawLine(Left, Bottom - 138, Right, Bottom - 138, ring);
            c.DrawLine(Left, Top + 30, Right, Top + 30, ring);
        }
        using var rim = new SKPaint { Shader = Paint.Linear(Paint.P(0, Top), Paint.P(0, Top + 30), [SKColors.White.WithAlpha(0.22f), SKColors.White.WithAlpha(0.04f)]) };
        c.DrawRect(Left, Top, Right - Left, 30, rim);
    }

    private static void Frosted(SKCanvas c)
    {
        // Frost lies on the glass, not in the drink: a pale veil so light that the drink keeps its colour, and
        // a fine icy grain that gathers thick towards the walls, the rim and the base, thin in the middle.
        var haze = new PixelImage(W, H);
        for (int y = 0; y < H; y++)
        {
            float down = Math.Clamp((y - Top) / (Bottom - Top), 0f, 1f);
            float nearRim = MathF.Exp(-MathF.Max(0, y - Top) / 38f);
            float nearBase = MathF.Exp(-MathF.Max(0, Bottom - y) / 60f);
            for (int x = 0; x < W; x++)
            {
                float fromWall = MathF.Min(MathF.Max(0, x - Left), MathF.Max(0, Right - x));
                float nearWall = MathF.Exp(-fromWall / 42f);
                float edge = MathF.Min(1f, nearWall + nearRim + 0.8f * nearBase);
                // Grain in two sizes: fine sparkle and larger flakes, so the frost reads as ice.
                float fine = Noise.Hash(x, y, 41);
                float flake = Noise.Hash(x / 3, y / 3, 43);
                float grain = 0.55f * fine + 0.45f * flake;
                float frost = edge * (0.08f + 0.32f * grain * grain);
                float veil = 0.018f + 0.012f * down;
                haze[x, y] = new System.Numerics.Vector4(0.94f, 0.97f, 1f, Math.Clamp(veil + frost, 0f, 0.45f));
            }
        }
        using (SKImage image = haze.ToImage())
        using (var soft = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(0.7f, 0.7f) })
            c.DrawImage(image, 0, 0, soft);
        Walls(c, 0.35f);
        // A frosted rim: a bright icy band with a sharp upper lip.
        using (var rim = new SKPaint { Shader = Paint.Linear(Paint.P(0, Top), Paint.P(0, Top + 40), [SKColors.White.WithAlpha(0.42f), SKColors.White.WithAlpha(0.12f), SKColors.White.WithAlpha(0f)], [0f, 0.35f, 1f]) })
            c.DrawRect(Left, Top, Right - Left, 40, rim);
        using (var lip = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(0.5f), Style = SKPaintStyle.Stroke, StrokeWidth = 2.5f, MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.8f) })
            c.DrawLine(Left + 4, Top + 2, Right - 4, Top + 2, lip);
    }

    /// <summary>The dark, tinted walls where the glass is seen edge-on, as on the plain glass.</summary>
    private static void Walls(SKCanvas c, float alpha)
    {
        SKColor dark = Paint.Rgb(10, 14, 20);
        using (var left = new SKPaint { Shader = Paint.Linear(Paint.P(0, 0), Paint.P(Left + 60, 0), [dark.WithAlpha(alpha), dark.WithAlpha(alpha * 0.7f), dark.WithAlpha(0f)], [0f, Left / (Left + 60), 1f]) })
            c.DrawRect(0, 0, Left + 60, H, left);
        using var right = new SKPaint { Shader = Paint.Linear(Paint.P(W, 0), Paint.P(Right - 60, 0), [dark.WithAlpha(alpha), dark.WithAlpha(alpha * 0.7f), dark.WithAlpha(0f)], [0f, (W - Right) / (W - Right + 60), 1f]) };
        c.DrawRect(Right - 60, 0, W - Right + 60, H, right);
    }
}
