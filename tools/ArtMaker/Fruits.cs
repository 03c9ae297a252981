/*
 * Paints the fruit sprites and saves them under Sprites/Fruits, where DrinkPictures looks them up
 * by name, so they must be written before it runs. Write sends each entry of Wheels through
 * DrawWheel, which gets its pulp shapes from Segment, and draws the strawberry and the cherry from
 * fixed curves, with Sepal adding the strawberry's leaves. Each picture is built from back to
 * front, so the order of drawing steps decides what covers what. Only the wheels use random
 * numbers, and these come from a seeded generator.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>Fruit that floats in the drinks: citrus wheels seen face-on, a strawberry, a cherry.
/// Bold shapes with a clear edge and a glossy highlight so they read at about one world unit.</summary>
internal static class Fruits
{
    /// <summary>
    /// Segments is the number of pulp wedges and Seeds the number of pips drawn, while Seed starts
    /// the random generator and changes only where the random details fall.
    /// </summary>
    private sealed record Citrus(string Name, SKColor RindLight, SKColor RindDark, SKColor Pith, SKColor PulpLight, SKColor PulpDark, int Segments, int Seeds, int Seed);

    private static readonly Citrus[] Wheels =
    [
        new("lemon_slice", Paint.Rgb(255, 230, 70), Paint.Rgb(214, 164, 8), Paint.Rgb(255, 252, 226), Paint.Rgb(255, 246, 150), Paint.Rgb(244, 206, 40), 10, 2, 1),
        new("orange_slice", Paint.Rgb(255, 166, 36), Paint.Rgb(214, 96, 0), Paint.Rgb(255, 240, 212), Paint.Rgb(255, 196, 80), Paint.Rgb(238, 118, 10), 11, 0, 2),
        new("lime_wheel", Paint.Rgb(128, 196, 48), Paint.Rgb(44, 116, 18), Paint.Rgb(236, 250, 204), Paint.Rgb(206, 238, 120), Paint.Rgb(126, 192, 40), 9, 1, 3),
    ];

    public static void Write(Output output)
    {
        foreach (Citrus wheel in Wheels)
        {
            using SKSurface s = Paint.NewSurface(128, 128);
            DrawWheel(s.Canvas, wheel);
            output.Save(s, $"Sprites/Fruits/{wheel.Name}.png");
        }
        using (SKSurface s = Paint.NewSurface(112, 128))
        {
            DrawStrawberry(s.Canvas);
            output.Save(s, "Sprites/Fruits/strawberry.png");
        }
        using (SKSurface s = Paint.NewSurface(96, 128))
        {
            DrawCherry(s.Canvas);
            output.Save(s, "Sprites/Fruits/cherry.png");
        }
    }

    private static void DrawWheel(SKCanvas c, Citrus k)
    {
        // Radii from the centre outwards: pulp ends at 49.5, pith at 54 and rind at 60, which
        // leaves 4 px of the 128 px picture free on each side.
        const float cx = 64, cy = 64, rind = 60, pith = 54, pulp = 49.5f;
        // Each wheel has its own generator, so editing one fruit leaves the others as they were.
        // Within a wheel the numbers are used in drawing order, so adding or removing a random
        // call changes the details drawn after it.
        var rng = new Rng((ulong)k.Seed * 977);

        using (var rindPaint = new SKPaint { IsAntialias = true, Shader = Paint.Radial(Paint.P(cx, cy), rind,
                   [k.RindLight, k.RindLight, k.RindDark], [0f, 0.86f, 1f]) })
            c.DrawCircle(cx, cy, rind, rindPaint);
        // Oil glands dimple the peel.
        for (int i = 0; i < 140; i++)
        {
            // Centres run from 55.5 to 58.8 and dots are at most 1.1 in radius, so each dot stays
            // between the pith at 54 and the rim at 60.
            float a = rng.Range(0, MathF.Tau), r = rng.Range(pith + 1.5f, rind - 1.2f);
            using var dot = Paint.Fill((rng.Chance(0.5f) ? SKColors.White : k.RindDark).WithAlpha(rng.Range(0.12f, 0.3f)));
            c.DrawCircle(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a), rng.Range(0.5f, 1.1f), dot);
        }
        using (var outline = Paint.Stroke(Paint.Scale(k.RindDark, 0.7f), 1.6f))
            c.DrawCircle(cx, cy, rind - 0.8f, outline);

        using (var pithPaint = new SKPaint { IsAntialias = true, Shader = Paint.Radial(Paint.P(cx, cy), pith,
                   [k.Pith, k.Pith, Paint.Mix(k.Pith, k.RindLight, 0.35f)], [0f, 0.85f, 1f]) })
            c.DrawCircle(cx, cy, pith, pithPaint);

        float step = MathF.Tau / k.Segments;
        // Turns the wheel by a random part of one segment; a larger turn would only repeat the
        // same pattern.
        float start = rng.Range(0, step);
        for (int i = 0; i < k.Segments; i++)
        {
            float a0 = start + i * step, a1 = a0 + step;
            using SKPath seg = Segment(cx, cy, 5.5f, pulp, a0, a1, 1.5f);
            // Slightly see-through, so the pith painted underneath tints the pulp.
            using (var fill = new SKPaint { IsAntialias = true, Shader = Paint.Radial(Paint.P(cx, cy), pulp,
                       [k.PulpLight.WithAlpha(0.9f), k.PulpLight.WithAlpha(0.9f), k.PulpDark.WithAlpha(0.94f)], [0f, 0.3f, 1f]) })
                c.DrawPath(seg, fill);

            c.Save();
            // Trims the sacs and the soft inner line to this segment, keeping the pith gaps
            // between segments clean.
            c.ClipPath(seg, SKClipOperation.Intersect, true);
            // Juice sacs: little teardrops pointing out from the centre.
            for (int v = 0; v < 26; v++)
            {
                float a = rng.Range(a0, a1), r = rng.Range(10, pulp - 3);
                c.Save();
                c.Translate(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
                // After this turn the x axis points away from the wheel's centre, so an oval that
                // is longer in x lies along the radius.
                c.RotateRadians(a);
                using var sac = Paint.Soft((rng.Chance(0.6f) ? Paint.Mix(k.PulpLight, SKColors.White, 0.45f) : k.PulpDark).WithAlpha(rng.Range(0.25f, 0.5f)), 0.6f);
                c.DrawOval(0, 0, rng.Range(3, 6), rng.Range(1.1f, 1.8f), sac);
                c.Restore();
            }
            // The line is centred on the segment's edge and the clip hides its outer half, leaving
            // a soft dark border inside.
            using (var inner = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3f, Color = k.PulpDark.WithAlpha(0.45f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f) })
                c.DrawPath(seg, inner);
            c.Restore();

            // A wet glint on some segments.
            if (rng.Chance(0.6f))
            {
                // Drawn after the clip is lifted, so the position has to keep it inside: near the
                // middle angle, and with a half-length of 5 it reaches from radius 17 to 43 at
                // most.
                float a = (a0 + a1) / 2 + rng.Range(-0.1f, 0.1f), r = rng.Range(22, 38);
                c.Save();
                c.Translate(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
                c.RotateRadians(a);
                using var glint = Paint.Soft(SKColors.White.WithAlpha(0.55f), 0.8f);
                c.DrawOval(0, 0, 5, 1.6f, glint);
                c.Restore();
            }
        }

        for (int i = 0; i < k.Seeds; i++)
        {
            // The 1.5 puts the first pip in the middle of the second segment, and each further pip
            // sits three segments on. The lemon's two pips therefore lie in segments 1 and 4,
            // counting from 0.
            float a = start + (i * 3 + 1.5f) * step, r = 20;
            c.Save();
            c.Translate(cx + r * MathF.Cos(a), cy + r * MathF.Sin(a));
            c.RotateRadians(a);
            using var shade = Paint.Soft(SKColors.Black.WithAlpha(0.18f), 1.2f);
            c.DrawOval(1, 1, 6, 3.4f, shade);
            using var seed = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, -3), Paint.P(0, 3), [Paint.Rgb(255, 250, 224), Paint.Rgb(226, 208, 150)]) };
            using SKPath drop = new();
            // The pointed end is at x = -6, so the pip points towards the wheel's centre.
            drop.MoveTo(-6, 0); drop.QuadTo(-2, -3.6f, 5, -1.2f); drop.QuadTo(7, 0, 5, 1.2f); drop.QuadTo(-2, 3.6f, -6, 0); drop.Close();
            c.DrawPath(drop, seed);
            c.Restore();
        }

        using (var core = Paint.Fill(k.Pith))
            c.DrawCircle(cx, cy, 4.5f, core);

        // Overall gloss of a wet slice: a broad soft sheen upper left.
        using var sheen = new SKPath();
        sheen.AddOval(SKRect.Create(18, 14, 58, 36));
        c.Save();
        // The pivot (47, 32) is the oval's own centre, so the sheen tilts in place. Moving the
        // oval means moving the pivot and the gradient's rows as well.
        c.RotateDegrees(-35, 47, 32);
        Paint.FillPath(c, sheen, Paint.Linear(Paint.P(0, 14), Paint.P(0, 50), [SKColors.White.WithAlpha(0.35f), SKColors.White.WithAlpha(0f)]), 3f);
        c.Restore();
    }

    /// <summary>A wedge between two angles with a gap either side and rounded corners.</summary>
    private static SKPath Segment(float cx, float cy, float inner, float outer, float a0, float a1, float gap)
    {
        var raw = new SKPath();
        // Turns the gap into angles, because the same angle covers less distance near the centre.
        // With inner 5.5, outer 49.5 and gap 1.5, each side gives up 1.5 px at the rim and 0.9 px
        // at the centre. The inner angle is about 0.164 radians per side, so with more than 19
        // segments the two inner corners would cross.
        float ga = gap / outer, gi = gap / inner * 0.6f;
        raw.MoveTo(cx + inner * MathF.Cos(a0 + gi), cy + inner * MathF.Sin(a0 + gi));
        raw.LineTo(cx + outer * MathF.Cos(a0 + ga), cy + outer * MathF.Sin(a0 + ga));
        // ArcTo takes degrees, while the angles here are radians. One of the lemon's ten segments
        // sweeps about 32.5 of its 36 degrees.
        float deg0 = (a0 + ga) * 180f / MathF.PI, sweep = (a1 - a0 - 2 * ga) * 180f / MathF.PI;
        raw.ArcTo(SKRect.Create(cx - outer, cy - outer, outer * 2, outer * 2), deg0, sweep, false);
        raw.LineTo(cx + inner * MathF.Cos(a1 - gi), cy + inner * MathF.Sin(a1 - gi));
        raw.Close();
        using SKPathEffect corner = SKPathEffect.CreateCorner(5f);
        using var paint = new SKPaint { PathEffect = corner, Style = SKPaintStyle.Fill };
        var rounded = new SKPath();
        // Bakes the corner rounding into the outline itself, so the caller can clip with the
        // result as well as fill it. The caller owns the returned path and must dispose of it.
        paint.GetFillPath(raw, rounded);
        raw.Dispose();
        return rounded;
    }

    private static void DrawStrawberry(SKCanvas c)
    {
        using var body = new SKPath();
        // The outline runs from the tip round both sides and mirrors about x = 56: each pair of
        // matching x values adds up to 112. Change both halves together to keep it even.
        body.MoveTo(56, 125);
        body.CubicTo(32, 120, 5, 84, 7, 52);
        body.CubicTo(8, 32, 34, 26, 56, 33);
        body.CubicTo(78, 26, 104, 32, 105, 52);
        body.CubicTo(107, 84, 80, 120, 56, 125);
        body.Close();

        using (var fill = new SKPaint { IsAntialias = true, Shader = Paint.Radial(Paint.P(40, 56), 86,
                   [Paint.Rgb(255, 96, 84), Paint.Rgb(230, 32, 46), Paint.Rgb(160, 10, 30)], [0f, 0.45f, 1f]) })
            c.DrawPath(body, fill);

        c.Save();
        c.ClipPath(body, SKClipOperation.Intersect, true);
        using (var edge = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 6, Color = Paint.Rgb(110, 0, 20, 0.5f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3f) })
            c.DrawPath(body, edge);

        // Seeds sit in little dimples, in staggered rows, squeezed near the sides.
        int row = 0;
        for (float y = 44; y < 122; y += 8.5f, row++)
        {
            // Odd rows start 6 px further right, half the 12 px spacing, which gives the stagger.
            for (float x = 8 + (row % 2) * 6; x < 106; x += 12)
            {
                // Skips a seed unless points 4 px to the left, right and below are also inside the
                // fruit, so none is cut by the sides or the tip.
                if (!body.Contains(x, y) || !body.Contains(x - 4, y) || !body.Contains(x + 4, y) || !body.Contains(x, y + 4)) continue;
                float side = (x - 56) / 50f;
                // Narrows seeds towards the sides as if the surface curved away, leaving their
                // height alone. At x = 20, side is -0.72 and squeeze about 0.71, so the dimple's
                // half-width drops from 3.2 to about 2.3.
                float squeeze = 1f - 0.55f * side * side;
                using var dimple = Paint.Soft(Paint.Rgb(120, 0, 20, 0.45f), 0.8f);
                c.DrawOval(x, y + 0.6f, 3.2f * squeeze, 4.2f, dimple);
                using var seed = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(x, y - 2.4f), Paint.P(x, y + 2.4f), [Paint.Rgb(255, 236, 140), Paint.Rgb(214, 170, 60)]) };
                c.DrawOval(x, y, 1.6f * squeeze, 2.5f, seed);
                using var glint = Paint.Fill(SKColors.White.WithAlpha(0.7f));
                c.DrawCircle(x - 0.5f * squeeze, y - 1.2f, 0.6f, glint);
            }
        }
        c.Restore();

        using (var sheen = new SKPath())
        {
            sheen.AddOval(SKRect.Create(18, 44, 26, 42));
            c.Save();
            c.RotateDegrees(18, 31, 65);
            Paint.FillPath(c, sheen, Paint.Radial(Paint.P(31, 60), 24, [SKColors.White.WithAlpha(0.45f), SKColors.White.WithAlpha(0f)]), 2f);
            c.Restore();
        }

        // Leafy cap: pointed sepals fanning out over the shoulders, and a short stalk.
        float[] angles = [-170, -140, -112, -68, -40, -10, 155, 25];
        // Matched to angles by index, so both arrays must grow together. Angles are in degrees
        // with negative ones pointing up; the last two point down over the shoulders and are
        // painted over the others. Left and right leaves of a pair share a length.
        float[] lengths = [30, 28, 24, 24, 28, 30, 20, 20];
        for (int i = 0; i < angles.Length; i++)
            Sepal(c, 56, 33, angles[i], lengths[i]);
        using (var stalk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 5, StrokeCap = SKStrokeCap.Round,
                   Shader = Paint.Linear(Paint.P(54, 30), Paint.P(62, 6), [Paint.Rgb(60, 130, 40), Paint.Rgb(130, 180, 70)]) })
        {
            using var path = new SKPath();
            path.MoveTo(56, 32); path.QuadTo(56, 16, 63, 7);
            c.DrawPath(path, stalk);
        }
    }

    private static void Sepal(SKCanvas c, float x, float y, float angleDeg, float length)
    {
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angleDeg);
        using var leaf = new SKPath();
        leaf.MoveTo(0, -4);
        // The curve does not reach its control point: the leaf is widest a little over a quarter
        // of the way along, about 4.7 px from the rib.
        leaf.QuadTo(length * 0.5f, -6.5f, length, 0);
        leaf.QuadTo(length * 0.5f, 6.5f, 0, 4);
        leaf.Close();
        using (var shadow = Paint.Soft(SKColors.Black.WithAlpha(0.3f), 1.5f))
        {
            c.Save(); c.Translate(0, 1.5f); c.DrawPath(leaf, shadow); c.Restore();
        }
        using var fill = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, 0), Paint.P(length, 0), [Paint.Rgb(40, 110, 36), Paint.Rgb(96, 170, 60)]) };
        c.DrawPath(leaf, fill);
        using var rib = Paint.Stroke(Paint.Rgb(170, 220, 120, 0.6f), 1f);
        c.DrawLine(2, 0, length * 0.8f, 0, rib);
        c.Restore();
    }

    private static void DrawCherry(SKCanvas c)
    {
        // Stalk first so the fruit overlaps its end.
        using (var stalk = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, StrokeCap = SKStrokeCap.Round,
                   Shader = Paint.Linear(Paint.P(48, 64), Paint.P(76, 6), [Paint.Rgb(96, 120, 36), Paint.Rgb(120, 150, 50), Paint.Rgb(92, 70, 30)], [0f, 0.6f, 1f]) })
        {
            // The stalk ends at row 64, 2 px below the dip in the fruit's top edge, so the fruit
            // painted later hides the join.
            using var path = new SKPath();
            path.MoveTo(48, 64);
            path.CubicTo(50, 40, 62, 20, 77, 7);
            c.DrawPath(path, stalk);
        }
        using (var tip = Paint.Fill(Paint.Rgb(80, 56, 26)))
            c.DrawCircle(77, 7, 2.6f, tip);

        using var fruit = new SKPath();
        // Mirrors about x = 48, with matching x values adding up to 96, so both halves need the
        // same edits.
        fruit.MoveTo(48, 62);
        fruit.CubicTo(58, 54, 84, 58, 84, 88);
        fruit.CubicTo(84, 112, 66, 125, 48, 125);
        fruit.CubicTo(30, 125, 12, 112, 12, 88);
        fruit.CubicTo(12, 58, 38, 54, 48, 62);
        fruit.Close();
        Paint.Shadow(c, fruit, 2, 2.5f, 0.3f);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Paint.Radial(Paint.P(36, 80), 54,
                   [Paint.Rgb(255, 84, 96), Paint.Rgb(206, 12, 44), Paint.Rgb(112, 0, 22)], [0f, 0.45f, 1f]) })
            c.DrawPath(fruit, fill);
        c.Save();
        // Keeps the reflected light and the dimple inside the fruit; the dimple's oval starts at
        // row 60, above the dip at 62, and would otherwise spill over the edge.
        c.ClipPath(fruit, SKClipOperation.Intersect, true);
        // Reflected light along the lower right edge, and the shadowed dimple round the stalk.
        using (var bounce = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 4, Color = Paint.Rgb(255, 120, 140, 0.35f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2f) })
            c.DrawArc(SKRect.Create(16, 60, 64, 62), 10, 90, false, bounce);
        using (var dimple = Paint.Soft(Paint.Rgb(80, 0, 16, 0.55f), 3f))
            c.DrawOval(48, 64, 10, 4, dimple);
        c.Restore();
        using (var sheen = Paint.Soft(SKColors.White.WithAlpha(0.55f), 3f))
        {
            // Turns the sheen about its own centre, so the tilt does not move it.
            c.Save(); c.RotateDegrees(-35, 32, 78); c.DrawOval(32, 78, 11, 6.5f, sheen); c.Restore();
        }
        using (var glint = Paint.Fill(SKColors.White.WithAlpha(0.95f)))
            c.DrawCircle(29, 76, 2.8f, glint);
    }
}
