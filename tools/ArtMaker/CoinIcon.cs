using SkiaSharp;

namespace ArtMaker;

/// <summary>The coin redrawn for 64 px (the balance and the price labels): the same gold and star as
/// the big coin, with a bolder rim and star and fewer fine rings so it stays crisp when small.</summary>
internal static class CoinIcon
{
    private const int Size = 64;
    private const float C = 32f, R = 28f;

    public static void Write(Output output)
    {
        using SKSurface s = Paint.NewSurface(Size, Size);
        Draw(s.Canvas);
        output.Save(s, "Sprites/Ui/coin_icon.png");
    }

    private static void Draw(SKCanvas c)
    {
        using (var disc = new SKPath())
        {
            disc.AddCircle(C, C, R);
            Paint.Shadow(c, disc, 1.5f, 1.5f, 0.4f);
        }
        // The coin's edge shows as a darker band below the face: it is seen a touch from above.
        using (var edge = Paint.Fill(Paint.Rgb(150, 88, 10)))
            c.DrawCircle(C, C + 1.2f, R, edge);
        using (var rim = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(10, 4), Paint.P(54, 60),
                   [Paint.Rgb(255, 240, 150), Paint.Rgb(232, 170, 40), Paint.Rgb(164, 100, 12)])
        })
            c.DrawCircle(C, C, R, rim);
        using (var face = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Radial(Paint.P(25, 22), 36,
                   [Paint.Rgb(255, 234, 124), Paint.Rgb(247, 192, 52), Paint.Rgb(206, 138, 22)], [0f, 0.55f, 1f])
        })
            c.DrawCircle(C, C, R - 4.5f, face);
        using (var ring = Paint.Stroke(Paint.Rgb(178, 112, 16, 0.9f), 1.3f))
            c.DrawCircle(C, C, R - 4.5f, ring);

        using SKPath star = Basics.Star(C, C + 1, 13.5f, 6f, 5);
        using (var starShadow = Paint.Fill(Paint.Rgb(150, 88, 8, 0.85f)))
        {
            c.Save(); c.Translate(0.8f, 1.2f); c.DrawPath(star, starShadow); c.Restore();
        }
        using (var starFill = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(20, 18), Paint.P(44, 46),
                   [Paint.Rgb(255, 252, 210), Paint.Rgb(250, 206, 80)])
        })
            c.DrawPath(star, starFill);

        using var gloss = new SKPath();
        gloss.AddOval(SKRect.Create(11, 7, 31, 17));
        c.Save();
        c.RotateDegrees(-28, 26, 15);
        Paint.FillPath(c, gloss, Paint.Linear(Paint.P(0, 7), Paint.P(0, 24), [SKColors.White.WithAlpha(0.6f), SKColors.White.WithAlpha(0f)]), 1f);
        c.Restore();
        using (var spark = Paint.Soft(SKColors.White.WithAlpha(0.95f), 0.6f))
            c.DrawCircle(17, 15, 1.6f, spark);
    }
}
