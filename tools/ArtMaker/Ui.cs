/*
 * Draws three pictures, each on its own surface that is saved once its drawing method returns and
 * disposed before the next begins. The drawing methods share no state and work from fixed pixel
 * coordinates, so a change to a surface's size in Write needs matching changes in the method that
 * fills it. Each one paints from back to front: shadow, body, then highlights and edge lines, with
 * clips undone before anything that should not be cut.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>Interface pieces in near-white so the game can tint them: a glossy round button,
/// a panel meant to be stretched, and the frame of a drink card on the selection screen.</summary>
internal static class Ui
{
    public static void Write(Output output)
    {
        using (SKSurface s = Paint.NewSurface(192, 192))
        {
            DrawButton(s.Canvas);
            output.Save(s, "Sprites/Ui/button_round.png");
        }
        using (SKSurface s = Paint.NewSurface(256, 256))
        {
            DrawPanel(s.Canvas);
            output.Save(s, "Sprites/Ui/panel.png");
        }
        using (SKSurface s = Paint.NewSurface(256, 320))
        {
            DrawCard(s.Canvas);
            output.Save(s, "Sprites/Ui/drink_card.png");
        }
    }

    private static void DrawButton(SKCanvas c)
    {
        // The disc spans rows 12 to 172 of 192, leaving more room below it than above for the
        // shadow.
        const float cx = 96, cy = 92, r = 80;
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        Paint.Shadow(c, disc, 6, 6, 0.4f);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, cy - r), Paint.P(0, cy + r),
                   [SKColors.White, Paint.Rgb(236, 236, 240), Paint.Rgb(204, 204, 212)], [0f, 0.5f, 1f]) })
            c.DrawPath(disc, fill);
        c.Save();
        // The glow and the shade below both reach past the disc, the glow down to row 184, and
        // this clip cuts them at its edge.
        c.ClipPath(disc, SKClipOperation.Intersect, true);
        using (var bottomGlow = Paint.Soft(SKColors.White.WithAlpha(0.5f), 8f))
            c.DrawOval(cx, cy + r * 0.9f, r * 0.6f, r * 0.25f, bottomGlow);
        // Centred on the disc's edge, so the clip removes the outer half and leaves a blurred
        // darkening of about 4 pixels inside.
        using (var innerShade = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 8, Color = Paint.Rgb(150, 150, 162, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f) })
            c.DrawCircle(cx, cy, r, innerShade);
        using var gloss = new SKPath();
        gloss.AddOval(SKRect.Create(cx - r * 0.78f, cy - r * 0.94f, r * 1.56f, r * 0.98f));
        Paint.FillPath(c, gloss, Paint.Linear(Paint.P(0, cy - r), Paint.P(0, cy), [SKColors.White.WithAlpha(0.85f), SKColors.White.WithAlpha(0.08f)]));
        c.Restore();
        // Two pixels wide at r - 1, so its outer side lies exactly on the disc's edge.
        using (var rim = Paint.Stroke(Paint.Rgb(176, 176, 186), 2f))
            c.DrawCircle(cx, cy, r - 1, rim);
    }

    private static void DrawPanel(SKCanvas c)
    {
        // With the corner radius of 36, the rounded parts end 50 pixels in from the left and
        // right, 48 from the top and 52 from the bottom. Stretching must leave at least those
        // margins fixed or the corners distort.
        var rect = SKRect.Create(14, 12, 228, 228);
        using var path = new SKPath();
        path.AddRoundRect(rect, 36, 36);
        Paint.Shadow(c, path, 4, 6, 0.35f);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, rect.Top), Paint.P(0, rect.Bottom),
                   [SKColors.White, Paint.Rgb(246, 246, 248), Paint.Rgb(236, 236, 240)], [0f, 0.2f, 1f]) })
            c.DrawPath(path, fill);
        // Inset by half the stroke width, which keeps the whole line inside the panel's outline.
        using (var edge = Paint.Stroke(Paint.Rgb(210, 210, 218), 1.5f))
            c.DrawRoundRect(SKRect.Inflate(rect, -0.75f, -0.75f), 35, 35, edge);
        // Covers 2 to 4 pixels in from the outline, just clear of the 1.5-pixel edge line, and
        // fades out 40 pixels below the top.
        using (var lip = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2,
                   Shader = Paint.Linear(Paint.P(0, rect.Top), Paint.P(0, rect.Top + 40), [SKColors.White, SKColors.White.WithAlpha(0f)]) })
            c.DrawRoundRect(SKRect.Inflate(rect, -3, -3), 33, 33, lip);
    }

    private static void DrawCard(SKCanvas c)
    {
        var rect = SKRect.Create(12, 10, 232, 296);
        using var outer = new SKPath();
        outer.AddRoundRect(rect, 28, 28);
        // The 9-pixel inset sets the frame's thickness, and the window, the frame's hole, the
        // inner edge line and the sheen all follow from it.
        var innerRect = SKRect.Inflate(rect, -9, -9);
        using var inner = new SKPath();
        inner.AddRoundRect(innerRect, 20, 20);
        Paint.Shadow(c, outer, 5, 6, 0.4f);

        // See-through middle so the drink drawn on it shows; the frame itself is solid.
        using (var window = Paint.Fill(SKColors.White.WithAlpha(0.16f)))
            c.DrawPath(inner, window);
        using var frame = new SKPath();
        frame.AddPath(outer);
        frame.AddPath(inner);
        // Even-odd counts the area inside both outlines as outside, so only the ring is filled.
        // Under the default winding rule the two outlines would add up and the window would be
        // painted solid.
        frame.FillType = SKPathFillType.EvenOdd;
        using (var fill = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, rect.Top), Paint.P(0, rect.Bottom),
                   [SKColors.White, Paint.Rgb(238, 238, 244), Paint.Rgb(212, 212, 222)], [0f, 0.5f, 1f]) })
            c.DrawPath(frame, fill);
        using (var innerEdge = Paint.Stroke(Paint.Rgb(160, 160, 176, 0.8f), 1.5f))
            c.DrawPath(inner, innerEdge);
        using (var outerEdge = Paint.Stroke(Paint.Rgb(196, 196, 208), 1.2f))
            c.DrawRoundRect(SKRect.Inflate(rect, -0.6f, -0.6f), 27.5f, 27.5f, outerEdge);

        // A diagonal sheen across the upper part of the window, like a glossy sleeve.
        c.Save();
        // The sheen starts at the window's square corners, so the clip is what rounds it to fit.
        c.ClipPath(inner, SKClipOperation.Intersect, true);
        using var sheen = new SKPath();
        sheen.MoveTo(innerRect.Left, innerRect.Top);
        sheen.LineTo(innerRect.Right, innerRect.Top);
        sheen.LineTo(innerRect.Right, innerRect.Top + 40);
        // The lower edge runs from 130 pixels deep on the left to 40 on the right. The gradient
        // also ends at 130, so the sheen has almost faded out at the left but still has an alpha
        // of about 0.28 at the right, which makes the diagonal visible.
        sheen.LineTo(innerRect.Left, innerRect.Top + 130);
        sheen.Close();
        Paint.FillPath(c, sheen, Paint.Linear(Paint.P(0, innerRect.Top), Paint.P(0, innerRect.Top + 130), [SKColors.White.WithAlpha(0.38f), SKColors.White.WithAlpha(0.04f)]));
        c.Restore();
    }
}
