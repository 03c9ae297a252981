using SkiaSharp;

namespace ArtMaker;

/// <summary>A small round badge telling that progress cannot be saved: a white floppy disk struck through on a
/// glossy amber disc with a white ring, the muted badge's shape in another colour so the two are told apart.</summary>
internal static class SaveBadge
{
    private const int Size = 64;
    private const float C = 32f, R = 27f;
    private static readonly SKColor Mid = Paint.Rgb(226, 122, 12);

    public static void Write(Output output)
    {
        using SKSurface s = Paint.NewSurface(Size, Size);
        Draw(s.Canvas);
        output.Save(s, "Sprites/Ui/badge_unsaved.png");
    }

    private static void Draw(SKCanvas c)
    {
        using var disc = new SKPath();
        disc.AddCircle(C, C, R);
        Paint.Shadow(c, disc, 2f, 2f, 0.45f);
        using (var ring = Paint.Fill(Paint.Rgb(250, 250, 252)))
            c.DrawCircle(C, C, R, ring);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(0, C - R), Paint.P(0, C + R),
                   [Paint.Rgb(255, 184, 64), Mid, Paint.Rgb(178, 78, 0)], [0f, 0.5f, 1f])
        })
            c.DrawCircle(C, C, R - 3f, fill);
        c.Save();
        using var inner = new SKPath();
        inner.AddCircle(C, C, R - 3f);
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        using (var gloss = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, C - R), Paint.P(0, C), [SKColors.White.WithAlpha(0.5f), SKColors.White.WithAlpha(0.03f)]) })
            c.DrawOval(C, C - R * 0.42f, R * 0.72f, R * 0.5f, gloss);
        c.Restore();

        using SKSurface glyph = Paint.NewSurface(Size, Size);
        Glyph(glyph.Canvas);
        using SKImage image = glyph.Snapshot();
        using (var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 1.2f, 1f, 1f, Paint.Rgb(90, 40, 0, 0.5f)) })
            c.DrawImage(image, 0, 0, shadow);
    }

    private static void Glyph(SKCanvas c)
    {
        // The disk: a square with its top right corner cut, the shutter and the label let through.
        using var body = new SKPath();
        body.MoveTo(19, 18); body.LineTo(40, 18); body.LineTo(46, 24); body.LineTo(46, 46); body.LineTo(19, 46); body.Close();
        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White, PathEffect = SKPathEffect.CreateCorner(2.5f) })
            c.DrawPath(body, p);
        using (var hole = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
        {
            c.DrawRoundRect(SKRect.Create(24, 18, 14, 9), 1.5f, 1.5f, hole);
            c.DrawRoundRect(SKRect.Create(23, 33, 19, 10), 1.5f, 1.5f, hole);
        }
        using (var bar = Paint.Fill(SKColors.White))
            c.DrawRect(SKRect.Create(33, 20, 3, 5), bar);

        // Struck through, with a cleared edge so the stroke reads on the white disk.
        using (var gap = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 8f, StrokeCap = SKStrokeCap.Round })
            c.DrawLine(15, 49, 50, 14, gap);
        using var slash = Paint.Stroke(SKColors.White, 3.6f);
        slash.StrokeCap = SKStrokeCap.Round;
        c.DrawLine(15, 49, 50, 14, slash);
    }
}
