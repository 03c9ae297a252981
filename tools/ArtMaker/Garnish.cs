/*
 * Paints four small sprites for a drink in code and writes each as a PNG under Sprites/Fruits.
 * Write pairs a canvas size and file name with a drawing method, and Save gives that method a new
 * surface, then stores the result. The drawing methods share no state, so their order is free, but
 * inside each one the order of calls is the stacking order: later shapes cover earlier ones.
 * Coordinates are fixed pixels chosen for the canvas size given in Write, so a size and its
 * drawing must change together.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>Everything else that goes in a glass: mint, ice, a straw, a paper umbrella.</summary>
internal static class Garnish
{
    public static void Write(Output output)
    {
        Save(output, 128, 96, "mint", DrawMint);
        Save(output, 128, 128, "ice_cube", DrawIce);
        Save(output, 48, 768, "straw", DrawStraw);
        Save(output, 192, 192, "umbrella", DrawUmbrella);
    }

    /// <summary>
    /// The surface lives for just this call, so a drawing method must not keep the canvas it
    /// receives. The name becomes the file name, so two sprites with the same name would land on
    /// the same path.
    /// </summary>
    private static void Save(Output output, int w, int h, string name, Action<SKCanvas> draw)
    {
        using SKSurface s = Paint.NewSurface(w, h);
        draw(s.Canvas);
        output.Save(s, $"Sprites/Fruits/{name}.png");
    }

    private static void DrawMint(SKCanvas c)
    {
        // The stem goes down first so that the leaf bases, at y 84 to 86, cover its upper end at y
        // 78.
        using (var stem = Paint.Stroke(Paint.Rgb(70, 130, 50), 4))
            c.DrawLine(64, 94, 64, 78, stem);
        MintLeaf(c, 62, 84, -64, 56, 32, 7);
        MintLeaf(c, 66, 84, 60, 58, 33, 8);
        // The longest leaf is drawn last and lies over the two side leaves. Its tip reaches about
        // y 10 (86 - 76), which leaves little room at the top of the 96 pixel canvas.
        MintLeaf(c, 64, 86, -4, 76, 40, 9);
    }

    /// <summary>An ovate, serrated leaf with veins, its base at (x, y), rotated from pointing up.</summary>
    private static void MintLeaf(SKCanvas c, float x, float y, float angleDeg, float length, float width, int seed)
    {
        const int steps = 60;
        const float teeth = 9;
        var rng = new Rng((ulong)seed);
        using var leaf = new SKPath();
        var right = new List<SKPoint>();
        for (int i = 0; i <= steps; i++)
        {
            float t = i / (float)steps;
            // Raising t to 0.8 moves the widest point towards the base: the sine peaks where t^0.8
            // is 0.5, at t of about 0.42. The inner Max matters at the tip, where rounding can
            // make the sine slightly negative and a fractional power of that would be NaN.
            float hw = width / 2 * MathF.Pow(MathF.Max(0f, MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f))), 0.85f);
            float saw = (t * teeth) % 1f;
            // Each tooth ramps the half-width from -0.8 to +0.8 pixels and then drops back. The
            // base and tip are left smooth, since a tooth there would be large against the narrow
            // leaf.
            hw += (t > 0.12f && t < 0.93f) ? 1.6f * saw - 0.8f : 0f;
            right.Add(new SKPoint(MathF.Max(hw, 0), -t * length));
        }
        leaf.MoveTo(0, 0);
        foreach (SKPoint p in right) leaf.LineTo(p.X, p.Y);
        // Walks back from tip to base so the outline stays one continuous loop. The seeded random
        // factor varies the mirrored half-widths, so the two halves do not match exactly.
        for (int i = right.Count - 1; i >= 0; i--) leaf.LineTo(-right[i].X * (0.92f + 0.08f * rng.Next()), right[i].Y);
        leaf.Close();

        c.Save();
        // Translating before rotating makes the leaf turn about its own base. From here on the
        // base is (0, 0) and the tip is at (0, -length).
        c.Translate(x, y);
        c.RotateDegrees(angleDeg);
        Paint.Shadow(c, leaf, 2, 2.5f, 0.3f);
        using (var fill = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, 0), Paint.P(width * 0.3f, -length),
                   [Paint.Rgb(34, 116, 46), Paint.Rgb(72, 168, 66), Paint.Rgb(112, 196, 86)], [0f, 0.55f, 1f]) })
            c.DrawPath(leaf, fill);
        // A second save level lets the clip be dropped later while the leaf's position and
        // rotation stay in force for the midrib and outline.
        c.Save();
        c.ClipPath(leaf, SKClipOperation.Intersect, true);
        // One half a touch darker, as if the leaf folds slightly along its midrib.
        using (var fold = Paint.Fill(Paint.Rgb(10, 60, 20, 0.22f)))
            c.DrawRect(-width, -length, width, length, fold);
        using (var veins = Paint.Stroke(Paint.Rgb(170, 226, 140, 0.55f), 1f))
        {
            for (float t = 0.16f; t < 0.85f; t += 0.13f)
            {
                float yy = -t * length;
                // Follows the same curve as the outline, but a vein ends 10 pixels nearer the tip,
                // where the leaf is narrower. For the 76 by 40 leaf at t = 0.81 the reach is about
                // 7.9 against a half-width of 3.9, so the clip has to trim it.
                float reach = width * 0.42f * MathF.Sin(MathF.PI * MathF.Pow(t, 0.8f));
                using var v = new SKPath();
                v.MoveTo(0, yy); v.QuadTo(reach * 0.5f, yy - 4, reach, yy - 10);
                v.MoveTo(0, yy); v.QuadTo(-reach * 0.5f, yy - 4, -reach, yy - 10);
                c.DrawPath(v, veins);
            }
        }
        using (var sheen = Paint.Soft(SKColors.White.WithAlpha(0.22f), 4f))
            c.DrawOval(width * 0.18f, -length * 0.55f, width * 0.16f, length * 0.25f, sheen);
        c.Restore();
        using (var rib = Paint.Stroke(Paint.Rgb(190, 236, 160, 0.8f), 1.6f))
            c.DrawLine(0, -2, 0, -length * 0.9f, rib);
        using (var edge = Paint.Stroke(Paint.Rgb(20, 80, 30, 0.7f), 1f))
            c.DrawPath(leaf, edge);
        c.Restore();
    }

    private static void DrawIce(SKCanvas c)
    {
        var outer = SKRect.Create(7, 7, 114, 114);
        var inner = SKRect.Create(22, 21, 84, 84);
        using var outerPath = new SKPath();
        outerPath.AddRoundRect(outer, 24, 24);
        using var innerPath = new SKPath();
        innerPath.AddRoundRect(inner, 16, 16);

        using (var body = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(7, 7), Paint.P(121, 121),
                   [Paint.Rgb(240, 250, 255, 0.80f), Paint.Rgb(196, 226, 248, 0.62f), Paint.Rgb(150, 196, 236, 0.74f)], [0f, 0.5f, 1f]) })
            c.DrawPath(outerPath, body);
        using (var face = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(22, 21), Paint.P(106, 105),
                   [Paint.Rgb(176, 214, 244, 0.45f), Paint.Rgb(222, 240, 255, 0.30f), Paint.Rgb(236, 248, 255, 0.50f)], [0f, 0.5f, 1f]) })
            c.DrawPath(innerPath, face);

        c.Save();
        c.ClipPath(outerPath, SKClipOperation.Intersect, true);
        // Frozen air clouds the middle.
        using (var cloud = Paint.Soft(SKColors.White.WithAlpha(0.30f), 10f))
            c.DrawOval(66, 62, 26, 20, cloud);
        // One generator feeds the cracks and then the bubbles, so changing how many values the
        // cracks draw also moves every bubble.
        var rng = new Rng(404);
        using (var crack = Paint.Stroke(SKColors.White.WithAlpha(0.7f), 1.1f))
        using (var crackShade = Paint.Stroke(Paint.Rgb(90, 140, 190, 0.35f), 1.1f))
        {
            for (int i = 0; i < 4; i++)
            {
                using var path = new SKPath();
                float x = rng.Range(50, 80), y = rng.Range(48, 78), a = rng.Range(0, MathF.Tau);
                path.MoveTo(x, y);
                for (int j = 0; j < 5; j++)
                {
                    // The heading accumulates, turning by up to 0.7 radians a step, so a crack
                    // wanders instead of jumping about. Five steps of up to 12 pixels can carry it
                    // 60 from its start, past the cube's edge, where the clip cuts it.
                    a += rng.Range(-0.7f, 0.7f);
                    float len = rng.Range(5, 12);
                    x += len * MathF.Cos(a); y += len * MathF.Sin(a);
                    path.LineTo(x, y);
                }
                // The bluish copy is shifted by 0.8 pixels and drawn first, leaving a thin shadow
                // beside the white line.
                c.Save(); c.Translate(0.8f, 0.8f); c.DrawPath(path, crackShade); c.Restore();
                c.DrawPath(path, crack);
            }
        }
        for (int i = 0; i < 9; i++)
        {
            float x = rng.Range(30, 98), y = rng.Range(30, 98), r = rng.Range(0.8f, 2.2f);
            using var ring = Paint.Stroke(SKColors.White.WithAlpha(0.6f), 0.7f);
            c.DrawCircle(x, y, r, ring);
        }
        c.Restore();

        // Bevels: the upper left edges catch the light, the lower right ones go blue.
        using (var lit = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 3.5f,
                   Shader = Paint.Linear(Paint.P(10, 10), Paint.P(90, 90), [SKColors.White.WithAlpha(0.95f), SKColors.White.WithAlpha(0f)]),
                   MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.7f) })
            c.DrawRoundRect(SKRect.Inflate(outer, -2.5f, -2.5f), 21, 21, lit);
        // Runs the opposite way to the outer bevel, from clear at the upper left to bright at the
        // lower right.
        using (var innerLit = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Stroke, StrokeWidth = 2f,
                   Shader = Paint.Linear(Paint.P(40, 40), Paint.P(106, 106), [SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(0.8f)]) })
            c.DrawPath(innerPath, innerLit);
        using (var outline = Paint.Stroke(Paint.Rgb(120, 170, 214, 0.7f), 1.4f))
            c.DrawPath(outerPath, outline);
        using (var glint = Paint.Soft(SKColors.White.WithAlpha(0.95f), 1.5f))
        {
            // The pivot is the oval's own centre, so the glint turns in place and lies across the
            // rounded corner.
            c.Save(); c.RotateDegrees(-45, 26, 26); c.DrawOval(26, 26, 10, 3.5f, glint); c.Restore();
        }
        using (var spark = Paint.Fill(SKColors.White))
            c.DrawCircle(22, 24, 2.2f, spark);
    }

    private static void DrawStraw(SKCanvas c)
    {
        const float left = 6, right = 42, top = 10, bottom = 764;
        var tube = SKRect.Create(left, top, right - left, bottom - top);
        using var tubePath = new SKPath();
        tubePath.AddRoundRect(tube, 5, 5);
        Paint.Shadow(c, tubePath, 0, 2f, 0.35f);

        c.Save();
        c.ClipPath(tubePath, SKClipOperation.Intersect, true);
        // Clear obeys the clip, so it paints only the tube. Without the clip it would wipe out the
        // shadow just drawn.
        c.Clear(Paint.Rgb(252, 250, 246));
        // Spiral stripes read as slanted bands on a round tube.
        using (var stripe = Paint.Fill(Paint.Rgb(228, 36, 62)))
        {
            const float period = 56, slant = 26;
            // Starts above the canvas and runs past the bottom so slanted bands cover both ends.
            // The first, at y = -26, meets the left wall from 0 to 25.2 and so still shows below
            // the tube's top at 10.
            for (float y = -slant; y < bottom + period; y += period)
            {
                using var band = new SKPath();
                band.MoveTo(left, y + slant); band.LineTo(right, y); band.LineTo(right, y + period * 0.45f); band.LineTo(left, y + slant + period * 0.45f);
                band.Close();
                c.DrawPath(band, stripe);
            }
        }
        // Laid over the stripes so that they darken and brighten with the tube. The highlight at
        // 0.32 falls near x = 17.5, left of centre.
        using (var shade = new SKPaint { Shader = Paint.Linear(Paint.P(left, 0), Paint.P(right, 0),
                   [SKColors.Black.WithAlpha(0.35f), SKColors.Black.WithAlpha(0.05f), SKColors.White.WithAlpha(0.55f), SKColors.Black.WithAlpha(0f), SKColors.Black.WithAlpha(0.12f), SKColors.Black.WithAlpha(0.42f)],
                   [0f, 0.2f, 0.32f, 0.45f, 0.75f, 1f]) })
            c.DrawRect(tube, shade);
        // The clip must end here, because the lip's oval rises to about y 9.4, just above the
        // tube's top edge at 10.
        c.Restore();

        // The open end, seen slightly from above.
        using (var mouth = Paint.Fill(Paint.Rgb(120, 30, 40)))
            c.DrawOval((left + right) / 2, top + 3, (right - left) / 2 - 2.5f, 3.2f, mouth);
        using (var lip = Paint.Stroke(SKColors.White.WithAlpha(0.8f), 1.2f))
            c.DrawOval((left + right) / 2, top + 3, (right - left) / 2 - 2f, 3.6f, lip);
    }

    private static void DrawUmbrella(SKCanvas c)
    {
        const int panels = 6;
        var apex = Paint.P(96, 36);
        // One more point than panels, as panel i spans ends[i] to ends[i + 1]. The points are 28
        // pixels apart, from (12, 98) through the lowest at (96, 110) to (180, 98).
        var ends = new SKPoint[panels + 1];
        for (int i = 0; i <= panels; i++)
        {
            float t = i / (float)panels;
            ends[i] = new SKPoint(12 + 168 * t, 98 + 12 * MathF.Sin(MathF.PI * t));
        }

        // Underside seen just below the rim, with its ribs meeting on the stick.
        var hub = Paint.P(96, 116);
        using (var under = new SKPath())
        {
            under.MoveTo(ends[0]);
            // Uses the same scallops as the canopy, so the underside's upper edge meets the rim
            // without a gap.
            for (int i = 0; i < panels; i++) Scallop(under, ends[i], ends[i + 1]);
            under.LineTo(hub);
            under.Close();
            using var fill = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, 96), Paint.P(0, 118), [Paint.Rgb(150, 30, 74), Paint.Rgb(100, 16, 50)]) };
            c.DrawPath(under, fill);
        }
        using (var rib = Paint.Stroke(Paint.Rgb(236, 210, 160, 0.85f), 1.2f))
            for (int i = 1; i < panels; i++)
                c.DrawLine(hub, ends[i], rib);

        // Stick, with a pointed end.
        using (var stick = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(92, 0), Paint.P(100, 0),
                   [Paint.Rgb(170, 126, 76), Paint.Rgb(240, 212, 164), Paint.Rgb(160, 116, 70)]) })
        {
            using var path = new SKPath();
            path.MoveTo(93.5f, 30); path.LineTo(98.5f, 30); path.LineTo(98.5f, 178); path.LineTo(96, 188); path.LineTo(93.5f, 178); path.Close();
            c.DrawPath(path, stick);
        }
        // Covers the point at (96, 116) where the ribs converge on the stick.
        using (var runner = Paint.Fill(Paint.Rgb(120, 84, 50)))
            c.DrawRoundRect(SKRect.Create(91.5f, 114, 9, 6), 2, 2, runner);

        // Canopy panels in alternating shades, lit from the upper left.
        SKColor[] paper = [Paint.Rgb(246, 76, 128), Paint.Rgb(255, 122, 160)];
        for (int i = 0; i < panels; i++)
        {
            using var panel = new SKPath();
            panel.MoveTo(apex);
            // The bow runs from -10 at the left edge through about 0 in the middle to 9.8 at the
            // right, so the ribs curve away from the centre on both sides. A panel's right edge
            // uses the same formula as the next one's left edge, which keeps the seams closed.
            panel.QuadTo(Mid(apex, ends[i], -10 + i * 3.3f), ends[i]);
            Scallop(panel, ends[i], ends[i + 1]);
            panel.QuadTo(Mid(apex, ends[i + 1], -10 + (i + 1) * 3.3f), apex);
            panel.Close();
            // Falls from 1.12 on the first panel to 0.77 on the last.
            float light = 1.12f - 0.07f * i;
            using var fill = new SKPaint { IsAntialias = true, Shader = Paint.Linear(apex, Paint.P(96, 110),
                [Paint.Scale(paper[i % 2], light * 1.05f), Paint.Scale(paper[i % 2], light * 0.88f)]) };
            c.DrawPath(panel, fill);

            c.Save();
            c.ClipPath(panel, SKClipOperation.Intersect, true);
            // A printed border of dots near the rim.
            using var dots = Paint.Fill(Paint.Rgb(255, 240, 200, 0.9f));
            for (int d = 1; d < 4; d++)
            {
                float t = d / 4f;
                // The dots sit 9 pixels above the straight line between rib tips, while the
                // scallop rises 4.5 at its middle. The centre dot, of radius 2.3, therefore clears
                // the rim by about 2.2.
                var p = Lerp(ends[i], ends[i + 1], t);
                c.DrawCircle(p.X, p.Y - 9, 2.3f, dots);
            }
            using var band = Paint.Stroke(Paint.Rgb(255, 230, 120, 0.9f), 2.2f);
            using var rim = new SKPath();
            // Raised 2 pixels so the 2.2 wide stroke falls inside the panel's clip.
            rim.MoveTo(ends[i].X, ends[i].Y - 2);
            Scallop(rim, new SKPoint(ends[i].X, ends[i].Y - 2), new SKPoint(ends[i + 1].X, ends[i + 1].Y - 2));
            c.DrawPath(rim, band);
            c.Restore();
        }
        // Creases wait until all panels are filled, or the next panel would cover half of each
        // line. Their curve must stay identical to the panel edges above.
        using (var crease = Paint.Stroke(Paint.Rgb(150, 20, 70, 0.55f), 1.1f))
            for (int i = 1; i < panels; i++)
            {
                using var path = new SKPath();
                path.MoveTo(apex);
                path.QuadTo(Mid(apex, ends[i], -10 + i * 3.3f), ends[i]);
                c.DrawPath(path, crease);
            }
        using (var sheen = Paint.Soft(SKColors.White.WithAlpha(0.35f), 6f))
        {
            c.Save(); c.RotateDegrees(-28, 62, 58); c.DrawOval(62, 58, 30, 9, sheen); c.Restore();
        }
        // Drawn last to hide the apex at y 36, where the panels meet, and the top of the stick.
        using (var knob = new SKPaint { IsAntialias = true, Shader = Paint.Radial(Paint.P(94, 30), 6, [Paint.Rgb(255, 240, 200), Paint.Rgb(190, 140, 80)]) })
            c.DrawCircle(96, 32, 5, knob);
    }

    /// <summary>The paper between two rib tips sags upwards into a shallow arc.</summary>
    private static void Scallop(SKPath path, SKPoint from, SKPoint to)
    {
        // The path must already stand at from, which serves only to find the midpoint. A quadratic
        // curve rises half as far as its control point, so 9 gives an arc of 4.5 pixels.
        var mid = Lerp(from, to, 0.5f);
        path.QuadTo(mid.X, mid.Y - 9, to.X, to.Y);
    }

    private static SKPoint Lerp(SKPoint a, SKPoint b, float t) => new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>Control point for a rib bowed outwards, making the canopy domed.</summary>
    private static SKPoint Mid(SKPoint apex, SKPoint end, float bow)
    {
        var m = Lerp(apex, end, 0.5f);
        float dx = end.X - apex.X, dy = end.Y - apex.Y, len = MathF.Sqrt(dx * dx + dy * dy);
        // Shifts the midpoint at right angles to the rib, with the vertical part cut to a fifth,
        // then lifts it by 8. For the leftmost rib, from (96, 36) to (12, 98) with bow -10, the
        // midpoint (54, 67) becomes about (48.1, 57.4). The two points must differ, since a zero
        // length would give NaN.
        return new SKPoint(m.X + dy / len * bow, m.Y - dx / len * bow * 0.2f - 8);
    }
}
