using SkiaSharp;

namespace ArtMaker;

/// <summary>A small round badge telling that all sound is muted: a white speaker with a cross on a
/// glossy red disc with a white ring, so it stands out on the dark café and on light panels alike.</summary>
internal static class MuteBadge
{
    private const int Size = 64;
    private const float C = 32f, R = 27f;

    public static void Write(Output output)
    {
        using SKSurface s = Paint.NewSurface(Size, Size);
        Draw(s.Canvas);
        output.Save(s, "Sprites/Ui/badge_muted.png");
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
                   [Paint.Rgb(246, 96, 84), Paint.Rgb(214, 44, 48), Paint.Rgb(160, 20, 34)], [0f, 0.5f, 1f])
        })
            c.DrawCircle(C, C, R - 3f, fill);
        c.Save();
        using var inner = new SKPath();
        inner.AddCircle(C, C, R - 3f);
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        using (var gloss = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, C - R), Paint.P(0, C), [SKColors.White.WithAlpha(0.5f), SKColors.White.WithAlpha(0.03f)]) })
            c.DrawOval(C, C - R * 0.42f, R * 0.72f, R * 0.5f, gloss);
        c.Restore();

        // The pictogram, with a faint shadow so it lifts off the red.
        using SKSurface glyph = Paint.NewSurface(Size, Size);
        Glyph(glyph.Canvas);
        using SKImage image = glyph.Snapshot();
        using (var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 1.2f, 1f, 1f, Paint.Rgb(90, 0, 10, 0.5f)) })
            c.DrawImage(image, 0, 0, shadow);
    }

    private static void Glyph(SKCanvas c)
    {
        using var body = new SKPath();
        body.MoveTo(15, 27); body.LineTo(21, 27); body.LineTo(30, 19); body.LineTo(30, 45); body.LineTo(21, 37); body.LineTo(15, 37); body.Close();
        using (var p = new SKPaint { IsAntialias = true, Color = SKColors.White, PathEffect = SKPathEffect.CreateCorner(2f) })
            c.DrawPath(body, p);
        using var cross = Paint.Stroke(SKColors.White, 3.6f);
        c.DrawLine(36, 26, 47, 38, cross);
        c.DrawLine(36, 38, 47, 26, cross);
    }
}
