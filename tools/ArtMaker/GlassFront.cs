using SkiaSharp;

namespace ArtMaker;

/// <summary>The glass itself, drawn over the drink: glossy vertical reflections, a faint rim band,
/// and darker, slightly bright-edged walls where the curved glass bends the light. Only the middle
/// 5.625 x 10 units (pixels ~60..623 by ~60..1060) are ever on screen, so the detail lives there.</summary>
internal static class GlassFront
{
    private const int W = 683, H = 1120;
    private const float Left = 60, Right = 623, Top = 60, Bottom = 1060;

    public static void Write(Output output)
    {
        using SKSurface surface = Paint.NewSurface(W, H);
        SKCanvas c = surface.Canvas;

        WallShade(c);

        // Reflections of a bright window: wide soft streaks on the left, a thin one on the right.
        Streak(c, Left + 34, 50, 0.22f, 0.02f, 0.88f, 12f);
        Streak(c, Left + 80, 14, 0.30f, 0.05f, 0.80f, 3.5f);
        Streak(c, Left + 112, 28, 0.12f, 0.09f, 0.72f, 8f);
        Streak(c, Right - 52, 10, 0.24f, 0.06f, 0.82f, 3f);
        Streak(c, Right - 34, 26, 0.10f, 0.10f, 0.75f, 8f);

        // The rim: a faint bright band across the top, as light catches the glass lip.
        using (var rim = new SKPaint { Shader = Paint.Linear(Paint.P(0, Top + 6), Paint.P(0, Top + 34),
                   [SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(0.16f), SKColors.White.WithAlpha(0.05f), SKColors.White.WithAlpha(0f)], [0f, 0.3f, 0.6f, 1f]) })
        {
            c.Save();
            using var fade = FadeAcross();
            c.SaveLayer();
            c.DrawRect(Left, Top, Right - Left, 40, rim);
            using var mask = new SKPaint { Shader = fade, BlendMode = SKBlendMode.DstIn };
            c.DrawRect(Left, Top, Right - Left, 40, mask);
            c.Restore();
            c.Restore();
        }

        // A soft bloom low on the glass where the table light comes through the base.
        using (var bloom = new SKPaint { Shader = Paint.Radial(Paint.P(W * 0.5f, Bottom + 40), 300,
                   [SKColors.White.WithAlpha(0.07f), SKColors.White.WithAlpha(0f)]) })
            c.DrawRect(Left, Bottom - 300, Right - Left, 300, bloom);

        output.Save(surface, "Sprites/glass_front.png");
    }

    /// <summary>Edges of a round glass look darker and more tinted, with a thin bright line where the
    /// wall is seen edge-on.</summary>
    private static void WallShade(SKCanvas c)
    {
        SKColor dark = Paint.Rgb(10, 14, 20);
        using (var left = new SKPaint { Shader = Paint.Linear(Paint.P(0, 0), Paint.P(Left + 70, 0),
                   [dark.WithAlpha(0.55f), dark.WithAlpha(0.42f), dark.WithAlpha(0.12f), dark.WithAlpha(0f)], [0f, Left / (Left + 70), (Left + 28) / (Left + 70), 1f]) })
            c.DrawRect(0, 0, Left + 70, H, left);
        using (var right = new SKPaint { Shader = Paint.Linear(Paint.P(W, 0), Paint.P(Right - 70, 0),
                   [dark.WithAlpha(0.55f), dark.WithAlpha(0.42f), dark.WithAlpha(0.12f), dark.WithAlpha(0f)], [0f, (W - Right) / (W - Right + 70), (W - Right + 28) / (W - Right + 70), 1f]) })
            c.DrawRect(Right - 70, 0, W - Right + 70, H, right);

        foreach (float x in new[] { Left + 7f, Right - 7f })
        {
            using var line = new SKPaint { Shader = VerticalFade(0.14f, 0.02f, 0.98f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f) };
            c.DrawRect(x - 1.5f, Top, 3f, Bottom - Top, line);
        }
    }

    private static void Streak(SKCanvas c, float x, float width, float alpha, float from, float to, float blur)
    {
        c.SaveLayer();
        using var across = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(x - width / 2, 0), Paint.P(x + width / 2, 0),
                [SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(alpha * 0.8f), SKColors.White.WithAlpha(alpha), SKColors.White.WithAlpha(alpha * 0.5f), SKColors.White.WithAlpha(0f)],
                [0f, 0.3f, 0.45f, 0.75f, 1f]),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur),
        };
        c.DrawRect(x - width / 2, Top, width, Bottom - Top, across);
        using var along = new SKPaint { Shader = VerticalFade(1f, from, to), BlendMode = SKBlendMode.DstIn };
        c.DrawRect(0, 0, W, H, along);
        c.Restore();
    }

    /// <summary>Alpha that rises in from the top of the visible glass and dies away towards the bottom.</summary>
    private static SKShader VerticalFade(float alpha, float from, float to)
    {
        float span = Bottom - Top;
        return Paint.Linear(Paint.P(0, Top), Paint.P(0, Bottom),
            [SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(alpha), SKColors.White.WithAlpha(alpha * 0.85f), SKColors.White.WithAlpha(0f)],
            [from, from + 80 / span, to - 0.15f, to]);
    }

    private static SKShader FadeAcross() => Paint.Linear(Paint.P(Left, 0), Paint.P(Right, 0),
        [SKColors.White.WithAlpha(0f), SKColors.White, SKColors.White, SKColors.White.WithAlpha(0f)], [0f, 0.12f, 0.88f, 1f]);
}
