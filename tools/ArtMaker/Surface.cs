/*
 * Builds a frame in stages on one image: a per-pixel loop shades the line and the liquid under it,
 * Foam.Apply then works on that result for styles with a foam head, and bubbles drawn on a
 * separate Skia layer go on last. Phase is an angle in radians and a full turn is one loop. The
 * left and right edges must also meet, which the wave, noise and bubble code each arrange against
 * the same Width. Frames of a loop match because the random seed depends on the style, not on the
 * phase.
 */
using System.Numerics;
using SkiaSharp;

namespace ArtMaker;

/// <summary>One frame of the waterline strip: transparent above the line, a bright meniscus on it,
/// and a lighter band of the drink below that fades out into the body texture drawn underneath.</summary>
internal static class Surface
{
    /// <summary>
    /// Keep this a multiple of 16: LoopNoise uses cells 16 pixels wide, and a part cell at the end
    /// would leave a seam where the strip repeats.
    /// </summary>
    public const int Width = 1024;

    public static PixelImage Render(DrinkStyle style, float phase, bool lively)
    {
        int h = style.SurfaceHeight, rest = style.Waterline;
        var img = new PixelImage(Width, h);
        Vector4 top = style.BodyAt(0f);
        var topRgb = new Vector3(top.X, top.Y, top.Z);
        var froth = Vector3.Lerp(style.Meniscus, style.Band, 0.3f);
        int seed = Liquid.StableSeed(style.Id);

        for (int x = 0; x < Width; x++)
        {
            float xc = x + 0.5f;
            float lineY = rest - Waves.Height(xc, Width, phase, lively);
            // Central difference over two pixels. Height grows upwards, so a positive slope climbs
            // to the right and faces the upper left: 0.5 gives a light of 1.045, while -1 would
            // give 0.37 and is held at 0.45.
            float slope = (Waves.Height(xc + 1f, Width, phase, lively) - Waves.Height(xc - 1f, Width, phase, lively)) * 0.5f;
            // Facets tilted towards the light (upper left) glint more.
            float light = Math.Clamp(0.82f + slope * 0.45f, 0.45f, 1.2f);
            float frothNoise = LoopNoise(xc / 16f, phase, seed);

            for (int y = 0; y < h; y++)
            {
                // Signed distance from the line to the pixel's centre, positive downwards. Cover
                // turns it into a one-pixel soft edge (d = -0.25 gives 0.25), and below stops at 0
                // so the exponentials never exceed 1 above the line.
                float d = y + 0.5f - lineY;
                float below = MathF.Max(d, 0f);
                float cover = Math.Clamp(d + 0.5f, 0f, 1f);
                // Full strength down to the row after rest, then falling to 0 on the last row, so
                // the band ends without a visible edge over the body texture.
                float fadeOut = 1f - Paint.Smoothstep(rest + 1f, h - 1f, y);
                fadeOut = MathF.Pow(fadeOut, 1.4f);

                // Carry the band colour even where fully transparent, for clean filtering.
                var p = new Vector4(style.Band, 0f);
                if (y < rest)
                    p = p.Over(topRgb, top.W * cover); // crest above the flat top of the body texture

                // At the line the colour is pure Band; deeper down it settles at 45% Band over the
                // body colour. The opacity falls more slowly, to about 59% of BandAlpha at 8
                // pixels before fadeOut.
                Vector3 bandRgb = Vector3.Lerp(topRgb, style.Band, 0.45f + 0.55f * MathF.Exp(-below / 6f));
                float bandA = style.BandAlpha * (0.35f + 0.65f * MathF.Exp(-below / 8f)) * fadeOut * cover;
                p = p.Over(bandRgb, bandA);

                // Silvery underside of the surface, seen from just below.
                p = p.Over(style.Meniscus, 0.32f * MathF.Exp(-below / 2.4f) * cover * light);

                if (style.Creamy && lively)
                {
                    // Five whole cycles across the strip and whole multiples of phase keep this
                    // tiling and looping. The minus sign moves the ripples downwards, and only
                    // their positive half darkens.
                    float ripple = MathF.Sin(below * 0.75f - 2f * phase + 3f * MathF.Sin(MathF.Tau * 5f * xc / Width + phase));
                    p = p.Over(style.Deep, MathF.Max(ripple, 0f) * 0.22f * MathF.Exp(-below / 9f) * cover * fadeOut);
                }

                // A soft dark line centred 3.2 pixels under the surface. It needs no cover factor,
                // since at d = 0 the curve has already dropped to about 0.01.
                float shadeD = (d - 3.2f) / 1.5f;
                p = p.Over(style.Deep, style.EdgeShade * MathF.Exp(-shadeD * shadeD) * fadeOut);

                // Pulp gives froth only while lively; a calm drink gets a quarter of its Fizz, so
                // one without fizz gets none.
                float frothAmount = lively ? MathF.Max(style.Fizz, style.Pulp ? 0.45f : 0f) : style.Fizz * 0.25f;
                if (frothAmount > 0f && !style.FoamHead)
                {
                    float fd = (d - 1.2f) / (lively ? 3.2f : 1.6f);
                    p = p.Over(froth, frothAmount * 0.45f * MathF.Exp(-fd * fd) * (0.45f + 0.55f * frothNoise));
                }

                // The meniscus itself: a thin bright line with a faint glow just above it.
                float lineW = style.Creamy ? 1.3f : 0.95f;
                // Peaks at 1 on the line and drops to about 0.37 at lineW pixels either side.
                // Light can reach 1.2 and the glow is added on top, hence the clamp on the sum.
                float m = MathF.Exp(-(d / lineW) * (d / lineW));
                float glow = d < 0 ? 0.16f * MathF.Exp(d / 1.7f) : 0f;
                p = p.Over(style.Meniscus, Math.Clamp(style.MeniscusAlpha * m * light + glow, 0f, 1f));

                img[x, y] = p;
            }
        }

        if (style.FoamHead)
            Foam.Apply(img, style, phase, lively);

        if (style.Fizz > 0f || (lively && style.Pulp))
        {
            using SKSurface layer = Paint.NewSurface(Width, h);
            Bubbles(layer.Canvas, style, phase, lively, seed);
            img.OverlayFrom(layer);
        }
        return img;
    }

    /// <summary>Noise that changes with the loop phase yet returns to itself after a full turn.</summary>
    public static float LoopNoise(float x, float phase, int seed)
    {
        const int period = Width / 16;
        // Cosine and sine move the two samples back and forth a quarter turn apart, so one is
        // moving fastest while the other pauses, and both are back at their start after a full
        // turn.
        float a = Noise.Value(x, 10f + 2.5f * MathF.Cos(phase), period, seed);
        float b = Noise.Value(x + 37f, 20f + 2.5f * MathF.Sin(phase), period, seed + 3);
        return (a + b) * 0.5f;
    }

    private static void Bubbles(SKCanvas canvas, DrinkStyle style, float phase, bool lively, int seed)
    {
        // Phase is left out of the seed, so each frame draws the same bubbles in the same order
        // and only their motion differs.
        var rng = new Rng((ulong)seed * 13 + (lively ? 7UL : 3UL));
        int rest = style.Waterline, h = style.SurfaceHeight;
        SKColor tint = style.Pulp ? Paint.Rgb(255, 232, 190) : SKColors.White;

        if (!style.FoamHead)
        {
            // Bubbles clinging to or riding on the line.
            int clinging = (int)((lively ? 700 : 80) * MathF.Max(style.Fizz, style.Pulp ? 0.3f : 0f));
            for (int i = 0; i < clinging; i++)
            {
                float x0 = rng.Range(0, Width), theta = rng.Range(0, MathF.Tau);
                // The power favours small bubbles: a draw of 0.5 gives a radius of about 1.27, not
                // the midpoint of 2.
                float r = lively ? 0.7f + 2.6f * MathF.Pow(rng.Next(), 2.2f) : rng.Range(0.8f, 2.0f);
                float depth = lively ? rng.Range(-0.9f, 1.2f) * r + MathF.Pow(rng.Next(), 2f) * 7f : rng.Range(0.5f, 3f);
                int speed = rng.Chance(0.5f) ? 1 : 2;
                float x = x0 + (lively ? 3f : 1.2f) * MathF.Sin(phase + theta);
                float life = lively ? Paint.Smoothstep(-0.3f, 0.5f, MathF.Sin(speed * phase + theta)) : 1f;
                float rr = r * (0.35f + 0.65f * life);
                // Whether a bubble is skipped depends on phase, so every random draw for it must
                // come before this line; otherwise the later bubbles would change from frame to
                // frame.
                if (rr < 0.45f) continue;
                float y = rest - Waves.Height(x, Width, phase, lively) + r + depth;
                DrawTiled(canvas, x, y, rr, tint, style.Fizz > 0 ? 0.75f : 0.5f);
            }
        }

        // Bubbles rising from deeper down and vanishing at the line; each rises once per loop.
        int rising = (int)((lively ? 140 : 40) * style.Fizz);
        int top = style.FoamHead ? rest + 5 : rest + 3;
        for (int i = 0; i < rising; i++)
        {
            float x0 = rng.Range(0, Width), theta = rng.Next();
            float r = rng.Range(0.6f, lively ? 1.8f : 1.3f);
            int speed = rng.Chance(0.6f) ? 1 : 2;
            // Fraction of the climb done, 0 at the bottom and 1 at top: theta 0.75 at speed 1 and
            // half a turn gives 0.25. Speed 2 climbs twice per loop.
            float t = (theta + speed * phase / MathF.Tau) % 1f;
            float y = h - 2 - t * (h - 2 - top);
            float x = x0 + 1.5f * MathF.Sin(t * 9f + theta * 20f);
            // Zero at both ends of the climb, which hides the jump from the top back to the
            // bottom.
            float fade = MathF.Sin(MathF.PI * t);
            DrawTiled(canvas, x, y, r, tint, 0.6f * fade);
        }
    }

    private static void DrawTiled(SKCanvas canvas, float x, float y, float r, SKColor tint, float alpha)
    {
        DrawBubble(canvas, x, y, r, tint, alpha);
        // A bubble crossing one edge is repeated a full Width away so its cut-off part shows at
        // the other: x = 1 with r = 2 is drawn again at 1025. The 2 extra pixels allow for soft
        // edges.
        if (x < r + 2) DrawBubble(canvas, x + Width, y, r, tint, alpha);
        if (x > Width - r - 2) DrawBubble(canvas, x - Width, y, r, tint, alpha);
    }

    /// <summary>A tiny bubble: faint body, bright rim, a glint.</summary>
    public static void DrawBubble(SKCanvas canvas, float x, float y, float r, SKColor tint, float alpha)
    {
        using var body = Paint.Fill(tint.WithAlpha(0.12f * alpha));
        canvas.DrawCircle(x, y, r, body);
        // The lower limits keep the rim and glint visible on tiny bubbles; the rim's applies below
        // a radius of about 1.7.
        using var rim = Paint.Stroke(tint.WithAlpha(0.7f * alpha), MathF.Max(0.55f, r * 0.32f));
        canvas.DrawCircle(x, y, r * 0.85f, rim);
        using var glint = Paint.Fill(SKColors.White.WithAlpha(0.9f * alpha));
        canvas.DrawCircle(x - r * 0.35f, y - r * 0.35f, MathF.Max(0.35f, r * 0.28f), glint);
    }
}
