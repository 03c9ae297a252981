using SkiaSharp;

namespace ArtMaker;

/// <summary>The card of the ad offer popup: warm cream, lit from the top, with a thin brass line set
/// inside its edge to match the coin and the padlock. Same outer geometry as panel.png (rounded
/// rectangle 14,12 228x228, corner 36) so it stretches with the same nine-slice borders; every shade
/// runs only up and down, so stretching never smears it.</summary>
internal static class PopupPanel
{
    private static readonly SKRect Card = SKRect.Create(14, 12, 228, 228);
    private const float Corner = 36f, Inset = 9f;

    public static void Write(Output output)
    {
        using SKSurface s = Paint.NewSurface(256, 256);
        Draw(s.Canvas);
        output.Save(s, "Sprites/Ui/popup_panel.png");
    }

    private static void Draw(SKCanvas c)
    {
        using var card = new SKPath();
        card.AddRoundRect(Card, Corner, Corner);
        Paint.Shadow(c, card, 5, 7, 0.45f);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(0, Card.Top), Paint.P(0, Card.Bottom),
                   [Paint.Rgb(255, 252, 244), Paint.Rgb(250, 242, 226), Paint.Rgb(236, 222, 198)], [0f, 0.35f, 1f])
        })
            c.DrawPath(card, fill);

        var line = SKRect.Inflate(Card, -Inset, -Inset);
        using (var brassShade = Paint.Stroke(Paint.Rgb(255, 255, 255, 0.8f), 1.2f))
        {
            c.Save(); c.Translate(0, 1.2f);
            c.DrawRoundRect(line, Corner - Inset, Corner - Inset, brassShade);
            c.Restore();
        }
        using (var brass = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 2f,
            Shader = Paint.Linear(Paint.P(0, line.Top), Paint.P(0, line.Bottom), [Paint.Rgb(232, 178, 60), Paint.Rgb(196, 132, 34), Paint.Rgb(164, 102, 24)])
        })
            c.DrawRoundRect(line, Corner - Inset, Corner - Inset, brass);

        using (var edge = Paint.Stroke(Paint.Rgb(170, 140, 100, 0.7f), 1.4f))
            c.DrawRoundRect(SKRect.Inflate(Card, -0.7f, -0.7f), Corner - 0.7f, Corner - 0.7f, edge);
        using (var lip = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 2,
            Shader = Paint.Linear(Paint.P(0, Card.Top), Paint.P(0, Card.Top + 40), [SKColors.White, SKColors.White.WithAlpha(0f)])
        })
            c.DrawRoundRect(SKRect.Inflate(Card, -3, -3), Corner - 3, Corner - 3, lip);
    }
}
