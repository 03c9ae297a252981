/*
 * Draws each button pictogram as white shapes on a transparent 128 by 128 canvas and writes it as
 * a PNG under Sprites/Ui. Write pairs a file name with a drawing routine; Save runs that routine
 * on a surface of its own, then redraws the result with a shadow on a second surface. The routines
 * share one coordinate system centred on (64, 64). Some icons chain two routines on one canvas,
 * and their order matters where the later one erases pixels.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>White pictograms for buttons, each with a soft shadow so it stays legible on light buttons.</summary>
internal static class Icons
{
    public static void Write(Output output)
    {
        Save(output, "icon_back", Back);
        Save(output, "icon_play", Play);
        Save(output, "icon_sound_on", c => { Speaker(c); SoundWaves(c); });
        // The speaker ends at x = 58 and the cross spans 73 to 99 before its stroke width, so the
        // two never touch.
        Save(output, "icon_sound_off", c => { Speaker(c); Cross(c, 86, 64, 13); });
        Save(output, "icon_camera_on", Camera);
        // Slash has to come after Camera because it first clears a channel through whatever is
        // already drawn.
        Save(output, "icon_camera_off", c => { Camera(c); Slash(c); });
        Save(output, "icon_lock", Lock);
        Save(output, "icon_settings", Gear);
    }

    /// <summary>A cog of eight rounded teeth round a ring, the hole punched through.</summary>
    private static void Gear(SKCanvas c)
    {
        using var teeth = new SKPath();
        const int count = 8;
        // Radii are in pixels and half is in radians. A tooth is 0.4 wide at its tip and 0.54 at
        // its root (0.2 x 1.35 on each side); teeth start every 0.785, which leaves a valley of
        // about 0.245.
        const float outer = 50, inner = 38, half = 0.2f;
        for (var i = 0; i < count; i++)
        {
            var a = i * MathF.Tau / count;
            // Each tooth: up from the root circle, across its flat top, and back down.
            Point(teeth, i == 0, inner, a - half * 1.35f);
            Point(teeth, false, outer, a - half);
            Point(teeth, false, outer, a + half);
            Point(teeth, false, inner, a + half * 1.35f);
        }
        // Closing the path adds the last valley, from the eighth tooth back to the first.
        teeth.Close();
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, PathEffect = SKPathEffect.CreateCorner(4) };
        c.DrawPath(teeth, p);
        using SKPaint hole = Eraser();
        c.DrawCircle(64, 64, 17, hole);

        static void Point(SKPath path, bool first, float r, float a)
        {
            float x = 64 + r * MathF.Cos(a), y = 64 + r * MathF.Sin(a);
            if (first) path.MoveTo(x, y);
            else path.LineTo(x, y);
        }
    }

    private static void Save(Output output, string name, Action<SKCanvas> draw)
    {
        using SKSurface shape = Paint.NewSurface(128, 128);
        // The shape gets its own surface so that erasing affects only the pictogram. The shadow is
        // built from the finished alpha, so cut-outs show in it as well.
        draw(shape.Canvas);
        using SKImage image = shape.Snapshot();
        using SKSurface s = Paint.NewSurface(128, 128);
        // The filter draws the image together with its shadow, 3 pixels lower, so one call fills
        // the final surface.
        using (var shadow = new SKPaint { ImageFilter = SKImageFilter.CreateDropShadow(0, 3, 3, 3, SKColors.Black.WithAlpha(0.35f)) })
            s.Canvas.DrawImage(image, 0, 0, shadow);
        output.Save(s, $"Sprites/Ui/{name}.png");
    }

    private static SKPaint Line(float width) => new()
    {
        IsAntialias = true, Color = SKColors.White, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    private static SKPaint Solid() => Paint.Fill(SKColors.White);

    /// <summary>
    /// Clear makes covered pixels transparent whatever the paint's colour, so this cuts holes in
    /// what is already drawn on the canvas.
    /// </summary>
    private static SKPaint Eraser() => new() { IsAntialias = true, BlendMode = SKBlendMode.Clear };

    private static void Back(SKCanvas c)
    {
        using SKPaint p = Line(15);
        // The shaft stops at x = 38, just short of the tip at 36, so its round cap stays inside
        // the rounded corner of the head.
        c.DrawLine(94, 64, 38, 64, p);
        using var head = new SKPath();
        head.MoveTo(64, 36); head.LineTo(36, 64); head.LineTo(64, 92);
        c.DrawPath(head, p);
    }

    private static void Play(SKCanvas c)
    {
        using var tri = new SKPath();
        // The box around the triangle is centred on x = 72, but its centre of mass is near 62.7,
        // which makes it look centred on the canvas.
        tri.MoveTo(44, 30); tri.LineTo(100, 64); tri.LineTo(44, 98); tri.Close();
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, PathEffect = SKPathEffect.CreateCorner(9) };
        c.DrawPath(tri, p);
    }

    private static void Speaker(SKCanvas c)
    {
        using var body = new SKPath();
        body.MoveTo(16, 50); body.LineTo(35, 50); body.LineTo(58, 28); body.LineTo(58, 100); body.LineTo(35, 78); body.LineTo(16, 78); body.Close();
        using var p = new SKPaint { IsAntialias = true, Color = SKColors.White, PathEffect = SKPathEffect.CreateCorner(5) };
        c.DrawPath(body, p);
    }

    private static void SoundWaves(SKCanvas c)
    {
        using SKPaint p = Line(8);
        // Both arcs are centred on (60, 64), with radii 18 and 34, and sweep evenly above and
        // below the rightward axis. With a stroke of 8 they cover 74 to 82 and 90 to 98 on that
        // axis.
        c.DrawArc(SKRect.Create(42, 46, 36, 36), -50, 100, false, p);
        c.DrawArc(SKRect.Create(26, 30, 68, 68), -52, 104, false, p);
    }

    private static void Cross(SKCanvas c, float x, float y, float r)
    {
        using SKPaint p = Line(9);
        c.DrawLine(x - r, y - r, x + r, y + r, p);
        c.DrawLine(x - r, y + r, x + r, y - r, p);
    }

    private static void Camera(SKCanvas c)
    {
        using (SKPaint p = Solid())
        {
            c.DrawRoundRect(SKRect.Create(16, 40, 96, 62), 13, 13, p);
            // The hump reaches 8 pixels into the body, which hides its lower rounded corners.
            c.DrawRoundRect(SKRect.Create(42, 28, 44, 20), 6, 6, p);
        }
        using (SKPaint cut = Eraser())
        {
            // Clearing radius 21 and then filling radius 13 leaves a transparent ring 8 pixels
            // wide around the lens.
            c.DrawCircle(64, 71, 21, cut);
            c.DrawCircle(94, 53, 4.5f, cut);
        }
        using (SKPaint p = Solid())
            c.DrawCircle(64, 71, 13, p);
    }

    private static void Slash(SKCanvas c)
    {
        // The cleared channel is 20 wide and the line drawn in it 9, so 5.5 pixels stay
        // transparent on each side and part the slash from the camera.
        using (var gap = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear, Style = SKPaintStyle.Stroke, StrokeWidth = 20, StrokeCap = SKStrokeCap.Round })
            c.DrawLine(22, 18, 106, 110, gap);
        using SKPaint p = Line(9);
        c.DrawLine(22, 18, 106, 110, p);
    }

    private static void Lock(SKCanvas c)
    {
        using (SKPaint shackle = Line(11))
        {
            using var path = new SKPath();
            // The legs run down to y = 62 while the body starts at 58, so the body drawn next
            // covers their ends.
            path.MoveTo(44, 62); path.LineTo(44, 46);
            path.ArcTo(SKRect.Create(44, 26, 40, 40), 180, 180, false);
            path.LineTo(84, 62);
            c.DrawPath(path, shackle);
        }
        using (SKPaint p = Solid())
            c.DrawRoundRect(SKRect.Create(28, 58, 72, 52), 11, 11, p);
        using SKPaint cut = Eraser();
        c.DrawCircle(64, 80, 7.5f, cut);
        using var slot = new SKPath();
        // The slot starts inside the circle, which reaches down to y = 87.5, so the two cuts merge
        // into one keyhole.
        slot.MoveTo(60, 82); slot.LineTo(68, 82); slot.LineTo(70, 97); slot.LineTo(58, 97); slot.Close();
        c.DrawPath(slot, cut);
    }
}
