/*
 * Paints two café scenes and saves them as sprites. Both go through Render, which draws a sharp
 * room, blurs it onto a second surface, and then adds light discs, a vignette, optional dimming
 * and grain. A Look holds everything that differs between the scenes. One seeded Rng passes
 * through the room, its bottles and the discs in turn, so adding, removing or reordering a random
 * draw changes everything drawn after it.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>Out-of-focus café scenes: one for behind the glass on every screen, one for what is
/// seen through the glass (darker and softer, so the drink stands out in front of it).</summary>
internal static class Scenery
{
    /// <summary>
    /// CounterY is the counter's top edge as a fraction of the height. Brightness below 1 adds a
    /// dark layer, BokehScale multiplies the disc radii, and Seed feeds both the random sequence
    /// and the grain.
    /// </summary>
    internal sealed record Look(int Width, int Height, int Seed, float CounterY, float Blur, float Brightness, float BokehScale, int BokehCount);

    /// <summary>
    /// The counter lies at 0.74 * 1000 = 740 px, and a brightness of 1 means no dimming.
    /// </summary>
    public static void WriteBackground(Output output)
    {
        using SKSurface s = Render(new Look(600, 1000, 11, 0.74f, 10f, 1.0f, 1.0f, 70));
        output.Save(s, "Sprites/background.png");
    }

    /// <summary>
    /// At 683 x 1120 the picture has the proportions of the 6.83 x 11.2 unit rectangle the preview
    /// draws it into, so it is not distorted there.
    /// </summary>
    public static void WriteBackdrop(Output output)
    {
        using SKSurface s = Render(new Look(683, 1120, 23, 0.60f, 13f, 0.68f, 1.5f, 55));
        output.Save(s, "Sprites/backdrop.png");
    }

    /// <summary>
    /// The caller owns the returned surface and must dispose of it, as the two methods above do.
    /// </summary>
    internal static SKSurface Render(Look look)
    {
        int w = look.Width, h = look.Height;
        var rng = new Rng((ulong)look.Seed);

        using SKSurface sharp = Paint.NewSurface(w, h);
        DrawRoom(sharp.Canvas, look, rng);
        using SKImage room = sharp.Snapshot();

        SKSurface result = Paint.NewSurface(w, h);
        SKCanvas c = result.Canvas;
        // An opaque base, so edges that the blur might thin out end up dark instead of
        // see-through.
        c.Clear(SKColors.Black);
        Paint.DrawBlurred(c, room, look.Blur);
        // Drawn after the blur, since blurring would wash out the discs' rims.
        DrawBokeh(c, look, rng);

        // Darken towards the corners, and overall for the view through the glass.
        using (var vignette = new SKPaint { Shader = Paint.Radial(Paint.P(w * 0.5f, h * 0.42f), MathF.Max(w, h) * 0.75f,
                   [SKColors.Transparent, SKColors.Transparent, SKColors.Black.WithAlpha(0.6f)], [0f, 0.45f, 1f]) })
            c.DrawRect(0, 0, w, h, vignette);
        // A brightness of 0.68 lays a near-black brown over the whole picture at 0.32 opacity.
        if (look.Brightness < 1f)
        {
            using var dim = Paint.Fill(Paint.Rgb(8, 4, 2, 1f - look.Brightness));
            c.DrawRect(0, 0, w, h, dim);
        }
        // Grain goes on last, so neither the blur nor the dark layers soften it.
        Paint.Grain(c, w, h, 0.035f, look.Seed);
        return result;
    }

    private static void DrawRoom(SKCanvas c, Look look, Rng rng)
    {
        int w = look.Width, h = look.Height;
        // Wall, shelves and lights are placed from this line, so changing CounterY moves them
        // together.
        float counter = look.CounterY * h;

        using (var wall = new SKPaint { Shader = Paint.Linear(Paint.P(0, 0), Paint.P(0, counter),
                   [Paint.Rgb(28, 18, 14), Paint.Rgb(70, 42, 26), Paint.Rgb(52, 31, 20)], [0f, 0.5f, 1f]) })
            c.DrawRect(0, 0, w, counter, wall);

        // Warm pools of light on the back wall.
        for (int i = 0; i < 5; i++)
        {
            float x = rng.Range(0.05f, 0.95f) * w, y = rng.Range(0.1f, 0.65f) * counter, r = rng.Range(0.25f, 0.5f) * w;
            using var glow = new SKPaint { Shader = Paint.Radial(Paint.P(x, y), r, [Paint.Rgb(255, 168, 80, 0.35f), Paint.Rgb(255, 140, 60, 0f)]) };
            c.DrawCircle(x, y, r, glow);
        }

        // Back-bar shelves lined with bottles, lit from behind by a warm strip.
        float[] shelves = [counter * 0.36f, counter * 0.66f];
        foreach (float shelfY in shelves)
        {
            using (var strip = new SKPaint { Shader = Paint.Linear(Paint.P(0, shelfY - 90), Paint.P(0, shelfY),
                       [Paint.Rgb(255, 190, 110, 0f), Paint.Rgb(255, 196, 120, 0.55f)]) })
                c.DrawRect(0, shelfY - 90, w, 90, strip);
            // Starts up to 20 px left of the picture, so the row seems to run on past the edge
            // instead of beginning at it.
            float x = rng.Range(-20, 10);
            // Each pass moves on by at least 16 + 4 = 20 px, so the loop ends. The last bottle may
            // stick out past the right edge.
            while (x < w)
            {
                float bw = rng.Range(16, 34), bh = rng.Range(55, 110);
                DrawBottle(c, x + bw / 2, shelfY, bw, bh, rng);
                x += bw + rng.Range(4, 18);
            }
            using var plank = Paint.Fill(Paint.Rgb(120, 74, 40));
            c.DrawRect(0, shelfY, w, 9, plank);
            using var lip = Paint.Fill(Paint.Rgb(255, 214, 160, 0.6f));
            c.DrawRect(0, shelfY, w, 2, lip);
        }

        // Pendant lamps hanging above the counter.
        int lamps = 3;
        for (int i = 0; i < lamps; i++)
        {
            // Lamps sit in the middle of equal thirds, shifted by up to 30 px: at width 600 that
            // is around 100, 300 and 500.
            float x = (i + 0.5f) / lamps * w + rng.Range(-30, 30), y = rng.Range(0.08f, 0.16f) * h;
            using var cord = Paint.Stroke(Paint.Rgb(20, 12, 8), 3);
            c.DrawLine(x, 0, x, y, cord);
            // The halo comes before the shade, so the dark shade stands out against its own light;
            // the bulb then covers the shade's lower edge.
            using var halo = new SKPaint { Shader = Paint.Radial(Paint.P(x, y + 20), 170, [Paint.Rgb(255, 214, 150, 0.75f), Paint.Rgb(255, 160, 70, 0.2f), Paint.Rgb(255, 140, 60, 0f)], [0f, 0.35f, 1f]) };
            c.DrawCircle(x, y + 20, 170, halo);
            using var shade = new SKPath();
            shade.MoveTo(x - 12, y); shade.LineTo(x + 12, y); shade.LineTo(x + 42, y + 34); shade.LineTo(x - 42, y + 34); shade.Close();
            using var shadePaint = Paint.Fill(Paint.Rgb(34, 22, 14));
            c.DrawPath(shade, shadePaint);
            using var bulb = Paint.Fill(Paint.Rgb(255, 238, 200));
            c.DrawOval(x, y + 34, 38, 8, bulb);
        }

        // The counter top: polished wood catching the lamps.
        using (var wood = new SKPaint { Shader = Paint.Linear(Paint.P(0, counter), Paint.P(0, h),
                   [Paint.Rgb(150, 88, 46), Paint.Rgb(92, 52, 28), Paint.Rgb(40, 22, 14)], [0f, 0.25f, 1f]) })
            c.DrawRect(0, counter, w, h - counter, wood);
        // Four pixels straddling the line where wall and counter meet, which hides the seam.
        using (var edge = Paint.Fill(Paint.Rgb(255, 220, 170, 0.7f)))
            c.DrawRect(0, counter - 2, w, 4, edge);
        // The reflections have random positions of their own and are not aligned with the lamps.
        // Each fades out at 80 percent of the counter's depth.
        for (int i = 0; i < lamps + 2; i++)
        {
            float x = rng.Range(0.05f, 0.95f) * w, rw = rng.Range(20, 55);
            using var reflection = new SKPaint { Shader = Paint.Linear(Paint.P(0, counter), Paint.P(0, counter + (h - counter) * 0.8f),
                [Paint.Rgb(255, 200, 130, 0.45f), Paint.Rgb(255, 180, 100, 0f)]) };
            c.DrawRect(x - rw / 2, counter, rw, (h - counter) * 0.8f, reflection);
        }
    }

    /// <summary>
    /// cx is the bottle's middle and bottom the y of its base, so heights are subtracted. Each
    /// bottle takes three random draws: colour, neck width and shoulder height.
    /// </summary>
    private static void DrawBottle(SKCanvas c, float cx, float bottom, float bw, float bh, Rng rng)
    {
        SKColor[] glass = [Paint.Rgb(120, 70, 20), Paint.Rgb(40, 90, 50), Paint.Rgb(170, 150, 110), Paint.Rgb(110, 30, 30), Paint.Rgb(60, 70, 90), Paint.Rgb(190, 120, 40)];
        SKColor col = glass[rng.Int(0, glass.Length)];
        // For a bottle 20 wide and 100 tall with a shoulder factor of 0.6, the sides rise 60 px,
        // the curve ends at 60 + 0.55 * 20 = 71 px, and the neck fills the remaining 29.
        float neckW = bw * rng.Range(0.28f, 0.4f), shoulder = bh * rng.Range(0.55f, 0.7f);
        using var path = new SKPath();
        path.MoveTo(cx - bw / 2, bottom);
        path.LineTo(cx - bw / 2, bottom - shoulder);
        path.QuadTo(cx - bw / 2, bottom - shoulder - bw * 0.4f, cx - neckW / 2, bottom - shoulder - bw * 0.55f);
        path.LineTo(cx - neckW / 2, bottom - bh);
        path.LineTo(cx + neckW / 2, bottom - bh);
        path.LineTo(cx + neckW / 2, bottom - shoulder - bw * 0.55f);
        path.QuadTo(cx + bw / 2, bottom - shoulder - bw * 0.4f, cx + bw / 2, bottom - shoulder);
        path.LineTo(cx + bw / 2, bottom);
        path.Close();
        // The gradient runs only from side to side, brightest at 30 percent, which makes the flat
        // outline look round.
        using var body = new SKPaint { IsAntialias = true, Shader = Paint.Linear(Paint.P(cx - bw / 2, 0), Paint.P(cx + bw / 2, 0),
            [Paint.Scale(col, 0.55f), Paint.Scale(col, 1.35f), Paint.Scale(col, 0.8f), Paint.Scale(col, 0.45f)], [0f, 0.3f, 0.7f, 1f]) };
        c.DrawPath(path, body);
        using var shine = Paint.Fill(Paint.Rgb(255, 240, 220, 0.45f));
        // The streak begins 4 px below the shoulder and stops 6 px above the base.
        c.DrawRect(cx - bw * 0.28f, bottom - shoulder + 4, bw * 0.1f, shoulder - 10, shine);
    }

    /// <summary>Out-of-focus points of light: soft discs with a slightly brighter rim, added on top.</summary>
    private static void DrawBokeh(SKCanvas c, Look look, Rng rng)
    {
        int w = look.Width, h = look.Height;
        SKColor[] palette =
        [
            Paint.Rgb(255, 196, 110), Paint.Rgb(255, 170, 80), Paint.Rgb(255, 226, 170), Paint.Rgb(255, 140, 70),
            Paint.Rgb(255, 210, 140), Paint.Rgb(120, 200, 220), Paint.Rgb(255, 120, 110),
        ];
        for (int i = 0; i < look.BokehCount; i++)
        {
            // The power above 1 pulls the discs upwards. With CounterY 0.74 and height 1000 the
            // limit is 840 px, and a draw of 0.5 lands near 341 instead of 420.
            float y = MathF.Pow(rng.Next(), 1.3f) * h * (look.CounterY + 0.1f);
            float x = rng.Range(-0.05f, 1.05f) * w;
            // Favours small discs: a draw of 0.5 gives a radius of about 16.6 px before scaling,
            // in a range of 8 to 38.
            float r = look.BokehScale * (8f + 30f * MathF.Pow(rng.Next(), 1.8f));
            // The palette's order matters: 85 percent of the discs pick from the first five
            // colours, the rest from the last two.
            SKColor col = palette[rng.Chance(0.85f) ? rng.Int(0, 5) : rng.Int(5, palette.Length)];
            float a = rng.Range(0.12f, 0.42f);
            // Screen blending can only lighten, so overlapping discs build up like light. Opacity
            // peaks at 90 percent of the radius and falls to zero at the edge, which forms the
            // rim, and the edge blur grows with the disc.
            using var disc = new SKPaint
            {
                IsAntialias = true,
                BlendMode = SKBlendMode.Screen,
                Shader = Paint.Radial(Paint.P(x, y), r, [col.WithAlpha(a * 0.75f), col.WithAlpha(a * 0.85f), col.WithAlpha(a), col.WithAlpha(0f)], [0f, 0.7f, 0.9f, 1f]),
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.6f + r * 0.05f),
            };
            c.DrawCircle(x, y, r, disc);
        }
    }
}
