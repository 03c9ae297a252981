using System.Numerics;

namespace ArtMaker;

/// <summary>The head on a poured beer: a band of packed bubbles sitting on the waterline, with an
/// uneven, bubbly top edge, creamy at the top and tinted by the beer where it meets it.</summary>
internal static class Foam
{
    public static void Apply(PixelImage img, DrinkStyle style, float phase, bool lively)
    {
        int width = img.Width, height = img.Height;
        int seed = Liquid.StableSeed(style.Id) + 500;
        var creamTop = Paint.V(255, 253, 247);
        var creamMid = Paint.V(248, 240, 221);
        var creamLow = Paint.V(238, 216, 168);
        var beerSide = Vector3.Lerp(style.Top, style.Band, 0.5f);

        float[] top = TopEdge(width, seed, phase, lively);
        for (int x = 0; x < width; x++)
        {
            float xc = x + 0.5f;
            float topEdge = top[x];
            float bottomEdge = 100f + 2.5f * (Noise.Value(xc / 32f, 1.7f, width / 32, seed + 9) - 0.5f) * 2f;

            for (int y = 0; y < height; y++)
            {
                float yc = y + 0.5f;
                if (yc < topEdge - 2f || yc > bottomEdge + 6f)
                    continue;

                Noise.Cell small = Noise.Cellular(xc / 4f, yc / 4f, width / 4, seed + 1, 0.05f, phase);
                Noise.Cell medium = Noise.Cellular(xc / 8f, yc / 8f, width / 8, seed + 2, 0.06f, -phase);
                Noise.Cell large = Noise.Cellular(xc / 16f, yc / 16f, width / 16, seed + 3, 0.05f, 2 * phase);

                float e = yc - topEdge;
                float alphaTop = Paint.Smoothstep(-0.7f, 0.7f, e);
                float alphaBottom = 1f - Paint.Smoothstep(bottomEdge - 5f, bottomEdge + 4f, yc);
                float alpha = alphaTop * alphaBottom;
                if (alpha <= 0f)
                    continue;

                float v = Math.Clamp((yc - topEdge) / (bottomEdge - topEdge), 0f, 1f);
                Vector3 c = v < 0.5f
                    ? Vector3.Lerp(creamTop, creamMid, v * 2f)
                    : Vector3.Lerp(creamMid, creamLow, (v - 0.5f) * 2f);
                c = Vector3.Lerp(c, beerSide, Paint.Smoothstep(bottomEdge - 9f, bottomEdge + 3f, yc) * 0.55f);

                // Where the big bubbles show: patches, more of them near the top.
                float patches = Noise.Value(xc / 64f, yc / 24f, width / 64, seed + 4);
                float bigness = Math.Clamp(Paint.Smoothstep(0.3f, 0.7f, patches) * 0.8f + (1f - v) * 0.45f, 0f, 1f);

                float shade = 0.6f * Bubble(small, seed);
                shade += bigness * Bubble(medium, seed + 1);
                if (lively)
                    shade += bigness * Bubble(large, seed + 2);
                shade -= 0.05f * MathF.Exp(-(e - 1.0f) * (e - 1.0f) / 2f); // light catching the top rim
                shade += 0.10f * MathF.Exp(-(e - 3.2f) * (e - 3.2f) / 4f) * (1f - alphaTop * 0.3f); // soft shade under the lumps
                shade += 0.05f * (Noise.Value(xc / 32f, yc / 12f, width / 32, seed + 5) - 0.5f);

                Vector3 rgb = Vector3.Clamp(c * (1f - shade), Vector3.Zero, Vector3.One);
                img[x, y] = img[x, y].Over(rgb, alpha * 0.99f);
            }
        }
    }

    /// <summary>The outline of the head: a wavy line made lumpy by a row of bubbles bulging over it.
    /// Bubbles jiggle with the loop phase so the outline breathes without jumping between frames.</summary>
    private static float[] TopEdge(int width, int seed, float phase, bool lively)
    {
        var top = new float[width];
        for (int x = 0; x < width; x++)
        {
            float xc = x + 0.5f;
            top[x] = (lively ? 15f : 22f)
                + (lively ? 9f : 5f) * (Noise.Fbm(xc / 64f, 3.3f, width / 64, 3, seed) - 0.5f) * 2f
                + (lively ? 2.2f : 0.9f) * MathF.Sin((lively ? 2 : 1) * phase + MathF.Tau * 3f * xc / width);
        }
        var rng = new Rng((ulong)seed + (lively ? 11UL : 5UL));
        float[] baseline = (float[])top.Clone();
        int count = lively ? 260 : 300;
        for (int i = 0; i < count; i++)
        {
            float cx = rng.Range(0, width) + (lively ? 1.5f : 0.6f) * MathF.Sin(phase + rng.Range(0, MathF.Tau));
            float r = lively ? 2.5f + 8f * MathF.Pow(rng.Next(), 2f) : 2f + 4.5f * MathF.Pow(rng.Next(), 1.6f);
            float sink = rng.Range(0.25f, 0.75f) * r;
            for (int dx = -(int)r - 1; dx <= (int)r + 1; dx++)
            {
                int x = (((int)cx + dx) % width + width) % width;
                float ox = (int)cx + dx + 0.5f - cx;
                if (MathF.Abs(ox) >= r) continue;
                float cy = baseline[(int)Math.Clamp(cx, 0, width - 1)] + sink;
                top[x] = MathF.Min(top[x], cy - MathF.Sqrt(r * r - ox * ox));
            }
        }
        return top;
    }

    /// <summary>Shading of one round bubble in the cell: a dark thin outline, darker towards the edge
    /// inside, a glint at the upper left; between bubbles the foam stays plain cream.
    /// Positive values darken, negative lighten.</summary>
    private static float Bubble(Noise.Cell c, int seed)
    {
        float radius = 0.30f + 0.2f * Noise.Hash(c.Id, 3, seed);
        float ring = (c.F1 - radius) / 0.055f;
        float outline = MathF.Exp(-ring * ring);
        float inside = c.F1 < radius ? c.F1 / radius : 0f;
        float gx = c.Dx / radius + 0.42f, gy = c.Dy / radius + 0.45f;
        float glint = c.F1 < radius ? MathF.Exp(-(gx * gx + gy * gy) / 0.05f) : 0f;
        return 0.10f * outline + 0.07f * inside * inside * inside - 0.12f * glint;
    }
}
