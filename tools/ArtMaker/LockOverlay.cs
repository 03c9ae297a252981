/*
 * Paints a translucent rounded veil with a padlock on it and saves the result as one PNG. Draw
 * lays the layers from back to front: tinted fill, frost, warm halo, inner shading, edge line,
 * then the padlock. The veil and its decoration take their positions from Window, while Padlock
 * works from the centre point it is given. Later layers hide the rough ends of earlier ones, so
 * the drawing order is part of the design.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>Laid over a locked drink's picture: a frosted, dimmed veil the size of the drink card's
/// window with a padlock in the middle. Same size as the drink pictures so it sits straight on top.</summary>
internal static class LockOverlay
{
    /// <summary>The drink card's window (see <see cref="Ui"/>): the veil covers exactly that.</summary>
    private static readonly SKRect Window = SKRect.Create(21, 19, 214, 278);
    private const float Corner = 20f;

    /// <summary>
    /// The canvas takes its size from DrinkPictures, and whatever lies outside the veil and the
    /// lock's soft shadow stays transparent.
    /// </summary>
    public static void Write(Output output)
    {
        using SKSurface s = Paint.NewSurface(DrinkPictures.Width, DrinkPictures.Height);
        Draw(s.Canvas);
        output.Save(s, "Sprites/Ui/lock_overlay.png");
    }

    private static void Draw(SKCanvas c)
    {
        // One path serves as fill, clip and inner outline, so these layers share exactly the same
        // border.
        using var veil = new SKPath();
        veil.AddRoundRect(Window, Corner, Corner);

        // Dim, cool and milky: darker at the foot so the padlock stands out, lighter at the top like frost.
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(0, Window.Top), Paint.P(0, Window.Bottom),
                   [Paint.Rgb(150, 164, 186, 0.62f), Paint.Rgb(60, 66, 84, 0.62f), Paint.Rgb(24, 26, 36, 0.72f)], [0f, 0.5f, 1f])
        })
            c.DrawPath(veil, fill);

        c.Save();
        // The clip holds frost, halo and shading inside the rounded corners; without it the halo's
        // rectangle and stray speckles could spill past them.
        c.ClipPath(veil, SKClipOperation.Intersect, true);
        Frost(c);
        using (var halo = new SKPaint
        {
            Shader = Paint.Radial(Paint.P(Window.MidX, Window.MidY), 92,
                   [Paint.Rgb(255, 240, 210, 0.24f), Paint.Rgb(255, 240, 210, 0f)])
        })
            c.DrawRect(Window, halo);
        // The stroke is centred on the border and the clip drops its outer half, so only a soft
        // dark band inside the edge remains.
        using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 10, Color = Paint.Rgb(10, 12, 20, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 6f) })
            c.DrawPath(veil, inner);
        c.Restore();
        // Insetting by 0.6, half the stroke width, puts the line's outer side on the veil's
        // border. The corner radius shrinks by the same amount to stay concentric.
        using (var edge = Paint.Stroke(SKColors.White.WithAlpha(0.28f), 1.2f))
            c.DrawRoundRect(SKRect.Inflate(Window, -0.6f, -0.6f), Corner - 0.6f, Corner - 0.6f, edge);

        // The lock reaches 62 above its centre point but only 42 below, so it is moved down 6 to
        // sit less high in the window.
        Padlock(c, Window.MidX, Window.MidY + 6);
    }

    /// <summary>Fine frosting: speckles of light, denser towards the top corners, and a few crystals.</summary>
    private static void Frost(SKCanvas c)
    {
        // Relies on the caller's clip, since points are picked over the whole rectangle, corners
        // included. The seed is constant, and adding or reordering draws from rng changes the
        // speckles that follow.
        var rng = new Rng(2024);
        for (int i = 0; i < 1400; i++)
        {
            float x = rng.Range(Window.Left, Window.Right), y = rng.Range(Window.Top, Window.Bottom);
            float toCorner = MathF.Min(Distance(x, y, Window.Left, Window.Top), Distance(x, y, Window.Right, Window.Top));
            // Runs from 1 at a top corner towards 0.25 far away; 70 pixels from the corner it is
            // about 0.53.
            float density = 0.25f + 0.75f * MathF.Exp(-toCorner / 70f);
            if (!rng.Chance(density)) continue;
            // Density sets both the chance of a speckle and its opacity, so frost thins out and
            // fades together.
            using var dot = Paint.Soft(SKColors.White.WithAlpha(rng.Range(0.05f, 0.22f) * density), 0.5f);
            c.DrawCircle(x, y, rng.Range(0.5f, 1.6f), dot);
        }
        using var frost = Paint.Stroke(SKColors.White.WithAlpha(0.22f), 0.9f);
        foreach ((float x, float y, float r) in new[] { (Window.Left + 18f, Window.Top + 20f, 11f), (Window.Right - 26f, Window.Top + 30f, 8f), (Window.Right - 16f, Window.Top + 64f, 5f), (Window.Left + 40f, Window.Top + 54f, 5f) })
        {
            for (int k = 0; k < 3; k++)
            {
                // Three lines through the centre, 60 degrees apart, make a six-armed crystal; the
                // extra 0.2 radians tilts it off the axes.
                float a = k * MathF.PI / 3 + 0.2f;
                c.DrawLine(x - r * MathF.Cos(a), y - r * MathF.Sin(a), x + r * MathF.Cos(a), y + r * MathF.Sin(a), frost);
            }
        }
    }

    private static float Distance(float x0, float y0, float x1, float y1) => MathF.Sqrt((x1 - x0) * (x1 - x0) + (y1 - y0) * (y1 - y0));

    /// <summary>A brass padlock with a steel shackle, lit from the upper left, with a soft shadow.</summary>
    private static void Padlock(SKCanvas c, float cx, float cy)
    {
        var body = SKRect.Create(cx - 38, cy - 20, 76, 62);
        using var bodyPath = new SKPath();
        bodyPath.AddRoundRect(body, 14, 14);

        using var shackle = new SKPath();
        // The legs end 4 pixels inside the body, where the opaque brass drawn later hides their
        // flat ends.
        shackle.MoveTo(cx - 24, body.Top + 4);
        shackle.LineTo(cx - 24, cy - 38);
        // The half circle is centred on (cx, cy - 38) with radius 24, so it starts exactly where
        // the left leg ends and finishes above the right one.
        shackle.ArcTo(SKRect.Create(cx - 24, cy - 62, 48, 48), 180, 180, false);
        shackle.LineTo(cx + 24, body.Top + 4);

        // Shadow of the whole lock on the veil.
        using (var shadow = new SKPaint { IsAntialias = true, Color = SKColors.Black.WithAlpha(0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 5f) })
        {
            c.Save();
            // Shifting the shadow right and down agrees with light from the upper left.
            c.Translate(2, 6);
            c.DrawPath(bodyPath, shadow);
            using var s = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 11, Color = SKColors.Black.WithAlpha(0.4f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4f) };
            c.DrawPath(shackle, s);
            c.Restore();
        }

        // The gradient runs across the shackle from cx - 30 to cx + 30, just past the stroke's
        // outer sides at 29.5, so each leg shows its own part of the steel colours.
        using (var steel = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 11,
            StrokeCap = SKStrokeCap.Butt,
            Shader = Paint.Linear(Paint.P(cx - 30, 0), Paint.P(cx + 30, 0),
                       [Paint.Rgb(140, 146, 158), Paint.Rgb(246, 248, 252), Paint.Rgb(170, 176, 188), Paint.Rgb(226, 230, 238), Paint.Rgb(110, 116, 128)], [0f, 0.2f, 0.5f, 0.75f, 1f])
        })
            c.DrawPath(shackle, steel);
        // This arc has radius 26 against the shackle's 24, which puts the highlight on the outer
        // half of the tube; 200 to 260 degrees is its upper left.
        using (var shine = Paint.Stroke(SKColors.White.WithAlpha(0.7f), 2f))
            c.DrawArc(SKRect.Create(cx - 26, cy - 64, 52, 52), 200, 60, false, shine);

        using (var brass = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(0, body.Top), Paint.P(0, body.Bottom),
                   [Paint.Rgb(255, 226, 120), Paint.Rgb(240, 180, 50), Paint.Rgb(196, 128, 20), Paint.Rgb(150, 90, 12)], [0f, 0.35f, 0.75f, 1f])
        })
            c.DrawPath(bodyPath, brass);
        c.Save();
        // Keeps the gloss and the blurred lower shading from spreading beyond the brass.
        c.ClipPath(bodyPath, SKClipOperation.Intersect, true);
        // The white fades out at body.Top + 26, one pixel above the bottom of the gloss shape, so
        // no hard lower edge shows.
        using (var gloss = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(0, body.Top), Paint.P(0, body.Top + 26),
                   [SKColors.White.WithAlpha(0.6f), SKColors.White.WithAlpha(0f)])
        })
            c.DrawRoundRect(SKRect.Create(body.Left + 5, body.Top + 3, body.Width - 10, 24), 10, 10, gloss);
        using (var lowEdge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Paint.Rgb(110, 60, 0, 0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f) })
            c.DrawPath(bodyPath, lowEdge);
        c.Restore();
        // Drawn after the clip is lifted, so the full width of the thin outline is visible.
        using (var rim = Paint.Stroke(Paint.Rgb(120, 70, 6), 1.4f))
            c.DrawPath(bodyPath, rim);

        // Keyhole, sunk into the brass: dark, with a lit lower lip.
        using var hole = new SKPath();
        hole.AddCircle(cx, cy + 6, 7.5f);
        // The slot runs clockwise like the circle, so with the default winding fill their overlap
        // from cy + 9 to cy + 13.5 stays solid. Reversing one of them would cut a gap there.
        hole.MoveTo(cx - 4, cy + 9); hole.LineTo(cx + 4, cy + 9); hole.LineTo(cx + 5.5f, cy + 26); hole.LineTo(cx - 5.5f, cy + 26); hole.Close();
        using (var lip = Paint.Fill(Paint.Rgb(255, 236, 160, 0.8f)))
        {
            // The light copy sits 1.5 lower and the dark hole then covers all but a thin sliver
            // along its lower edges.
            c.Save(); c.Translate(0, 1.5f); c.DrawPath(hole, lip); c.Restore();
        }
        using (var dark = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, cy - 2), Paint.P(0, cy + 26), [Paint.Rgb(40, 22, 4), Paint.Rgb(90, 52, 8)]) })
            c.DrawPath(hole, dark);
    }
}
