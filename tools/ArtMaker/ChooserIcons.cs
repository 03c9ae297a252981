/*
 * Paints HUD sprites in code and saves them under Sprites/Ui. Write is the entry point: it has Tab
 * draw each tab state, handing it Lemon or Tumbler as the drawing to put on the disc, runs
 * Snapshot and Clip on 128 px surfaces it makes itself, and has Thumb draw each glass. Tab and
 * Thumb create and save their own surface, while the icon methods only draw on the canvas they are
 * given. Those icon methods lay themselves out in a 128-unit box, so Tab has to shift its larger
 * canvas before calling one.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>The game HUD's tabs (fruit, glass) in their idle and open pictures, the snapshot button's
/// icon, and the small pictures of the three glasses on the glass panel.</summary>
internal static class ChooserIcons
{
    /// <summary>
    /// Side of the square tab pictures only; the icon coordinates assume a 128 box and do not scale
    /// with it.
    /// </summary>
    private const int Size = 160;
    private static readonly SKColor Idle = Paint.Rgb(22, 16, 20, 0.62f);
    private static readonly SKColor Open = Paint.Rgb(250, 140, 64);

    public static void Write(Output output)
    {
        Tab(output, "tab_fruit_idle", Idle, false, Lemon);
        Tab(output, "tab_fruit_open", Open, true, Lemon);
        Tab(output, "tab_glass_idle", Idle, false, Tumbler);
        Tab(output, "tab_glass_open", Open, true, Tumbler);
        using (SKSurface s = Paint.NewSurface(128, 128))
        {
            Snapshot(s.Canvas);
            output.Save(s, "Sprites/Ui/icon_snapshot.png");
        }
        using (SKSurface s = Paint.NewSurface(128, 128))
        {
            Clip(s.Canvas);
            output.Save(s, "Sprites/Ui/icon_clip.png");
        }
        Thumb(output, "glass_thumb_plain", GlassKind.Plain);
        Thumb(output, "glass_thumb_faceted", GlassKind.Faceted);
        Thumb(output, "glass_thumb_frosted", GlassKind.Frosted);
    }

    private enum GlassKind { Plain, Faceted, Frosted }

    private static void Tab(Output output, string name, SKColor face, bool open, Action<SKCanvas> icon)
    {
        using SKSurface s = Paint.NewSurface(Size, Size);
        SKCanvas c = s.Canvas;
        // The disc's centre is (80, 78), so it spans rows 12 to 144 and leaves more room below
        // than above for the shadow.
        const float cx = Size / 2f, cy = Size / 2f - 2, r = 66;
        using var disc = new SKPath();
        disc.AddCircle(cx, cy, r);
        Paint.Shadow(c, disc, 4, 5, 0.35f);
        using (SKPaint p = Paint.Fill(face))
            c.DrawPath(disc, p);
        // The gloss fades to nothing at the disc's centre row, close to where the oval ends, so
        // its lower edge does not show as a line.
        using (var gloss = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, cy - r), Paint.P(0, cy), [SKColors.White.WithAlpha(0.28f), SKColors.White.WithAlpha(0f)]) })
            c.DrawOval(cx, cy - r * 0.45f, r * 0.78f, r * 0.48f, gloss);
        // At radius 63 the 6 px open ring covers 60 to 66 and ends flush with the disc; the 3 px
        // idle ring stays just inside it.
        using (SKPaint ring = Paint.Stroke(SKColors.White.WithAlpha(open ? 0.95f : 0.35f), open ? 6 : 3))
            c.DrawCircle(cx, cy, r - 3, ring);
        c.Save();
        // Moves the middle of the icon's 128 box, (64, 64), onto the disc's centre: a shift of
        // (16, 14). The surrounding Save and Restore keep the shift local to the icon.
        c.Translate(cx - 64, cy - 64);
        icon(c);
        c.Restore();
        output.Save(s, $"Sprites/Ui/{name}.png");
    }

    private static void Lemon(SKCanvas c)
    {
        using (SKPaint rind = Paint.Fill(SKColors.White))
            c.DrawCircle(64, 66, 38, rind);
        using (var cut = new SKPaint { IsAntialias = true, BlendMode = SKBlendMode.Clear })
            c.DrawCircle(64, 66, 30, cut);
        using SKPaint seg = Paint.Fill(SKColors.White.WithAlpha(0.9f));
        for (int i = 0; i < 8; i++)
        {
            // Wedges start every 45 degrees and sweep 37, so wedge 0 runs from 4 to 41 and wedge 1
            // starts at 49, leaving 8 degrees between neighbours. Their radius of 26 also leaves 4
            // px to the rind's inner edge at 30.
            float a0 = i * 45f + 4f;
            using var wedge = new SKPath();
            wedge.MoveTo(64, 66);
            wedge.ArcTo(SKRect.Create(38, 40, 52, 52), a0, 37f, false);
            wedge.Close();
            c.DrawPath(wedge, seg);
        }
    }

    private static void Tumbler(SKCanvas c)
    {
        using var body = new SKPath();
        body.MoveTo(36, 28); body.LineTo(92, 28); body.LineTo(86, 104); body.LineTo(42, 104); body.Close();
        using (SKPaint line = Paint.Stroke(SKColors.White, 8))
        {
            line.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(body, line);
        }
        using var drink = new SKPath();
        // The drink's sides run slightly under the 8 px wall line and its base meets the line's
        // inner edge at row 100, so no gap opens between drink and glass.
        drink.MoveTo(40, 58); drink.LineTo(88, 58); drink.LineTo(84, 100); drink.LineTo(44, 100); drink.Close();
        using SKPaint fill = Paint.Fill(SKColors.White.WithAlpha(0.75f));
        c.DrawPath(drink, fill);
    }

    private static void Snapshot(SKCanvas c)
    {
        // A photo with a mountain and a sun: the picture the button saves.
        using (SKPaint frame = Paint.Stroke(SKColors.White, 9))
            c.DrawRoundRect(SKRect.Create(18, 26, 92, 76), 12, 12, frame);
        using SKPaint p = Paint.Fill(SKColors.White);
        c.DrawCircle(86, 48, 9, p);
        using var hill = new SKPath();
        // The frame's inner edge lies 4.5 px inside its rectangle, so the hill keeps an even 3.5
        // px gap at the left, right and bottom.
        hill.MoveTo(26, 94); hill.LineTo(52, 60); hill.LineTo(70, 80); hill.LineTo(80, 70); hill.LineTo(102, 94); hill.Close();
        c.DrawPath(hill, p);
    }

    private static void Clip(SKCanvas c)
    {
        // A strip of film with a play mark: the moving picture the button saves.
        using (SKPaint frame = Paint.Stroke(SKColors.White, 9))
            c.DrawRoundRect(SKRect.Create(18, 26, 92, 76), 12, 12, frame);
        using SKPaint p = Paint.Fill(SKColors.White);
        // Four holes per row, starting at x = 30, 49, 68 and 87. Both rows sit 4.5 px from the
        // frame's inner edge and 7 px from the play mark.
        for (int i = 0; i < 4; i++)
        {
            c.DrawRoundRect(SKRect.Create(30 + i * 19, 35, 10, 8), 2, 2, p);
            c.DrawRoundRect(SKRect.Create(30 + i * 19, 85, 10, 8), 2, 2, p);
        }
        using var play = new SKPath();
        play.MoveTo(54, 50); play.LineTo(80, 64); play.LineTo(54, 78); play.Close();
        c.DrawPath(play, p);
    }

    private static void Thumb(Output output, string name, GlassKind kind)
    {
        const int w = 140, h = 180;
        using SKSurface s = Paint.NewSurface(w, h);
        SKCanvas c = s.Canvas;
        using var body = new SKPath();
        body.MoveTo(24, 18); body.LineTo(116, 18); body.LineTo(106, 166); body.LineTo(34, 166); body.Close();
        using (var liquid = new SKPath())
        {
            // The top corners lie on the glass walls at row 62: the left wall moves from 24 to 34
            // over 148 rows, which gives about 27 there. Changing the body's slope means
            // recomputing these points.
            liquid.MoveTo(27, 62); liquid.LineTo(113, 62); liquid.LineTo(106, 162); liquid.LineTo(34, 162); liquid.Close();
            using var drink = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(0, 62), Paint.P(0, 166), [Paint.Rgb(250, 178, 70), Paint.Rgb(212, 104, 30)]) };
            c.DrawPath(liquid, drink);
        }
        c.Save();
        // Lets the cases below draw past the glass and be trimmed to it. The clip is lifted before
        // the outline, which would otherwise lose the outer half of its stroke.
        c.ClipPath(body, SKClipOperation.Intersect, true);
        switch (kind)
        {
            case GlassKind.Faceted:
                for (int i = 1; i < 6; i++)
                {
                    using SKPaint edge = Paint.Stroke(SKColors.White.WithAlpha(0.55f), 2.5f);
                    // Five lines cut the glass into six equal panels: the top is 92 wide (15.3
                    // each) and the base 72 (12 each), so the lines lean with the walls.
                    c.DrawLine(24 + i * 15.3f, 18, 34 + i * 12f, 166, edge);
                }
                using (SKPaint band = Paint.Stroke(SKColors.White.WithAlpha(0.6f), 3))
                    c.DrawLine(20, 140, 120, 140, band);
                break;
            case GlassKind.Frosted:
                using (SKPaint frost = Paint.Fill(SKColors.White.WithAlpha(0.42f)))
                    c.DrawRect(0, 0, w, h, frost);
                Paint.Grain(c, w, h, 0.25f, 7);
                break;
            // Plain lands here, and so would a new kind that has no case of its own.
            default:
                using (var streak = new SKPaint { IsAntialias = true, Color = SKColors.White.WithAlpha(0.5f), MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3) })
                    c.DrawRect(40, 26, 10, 130, streak);
                break;
        }
        c.Restore();
        using (SKPaint outline = Paint.Stroke(SKColors.White, 5))
        {
            outline.StrokeJoin = SKStrokeJoin.Round;
            c.DrawPath(body, outline);
        }
        output.Save(s, $"Sprites/Ui/{name}.png");
    }
}
