namespace ArtMaker;

/// <summary>Value noise and cellular noise; both can repeat horizontally so strips tile seamlessly.</summary>
internal static class Noise
{
    public static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 1442695041);
            h = (h ^ (h >> 13)) * 1274126177u;
            h ^= h >> 16;
            return (h & 0xFFFFFF) / 16777216f;
        }
    }

    private static int Wrap(int i, int period) => period <= 0 ? i : ((i % period) + period) % period;

    private static float Smooth(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>Value noise in [0, 1]. Lattice coordinates; periodX lattice cells per repeat (0 = no repeat).</summary>
    public static float Value(float x, float y, int periodX, int seed)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = Smooth(x - xi), fy = Smooth(y - yi);
        int x0 = Wrap(xi, periodX), x1 = Wrap(xi + 1, periodX);
        float a = Hash(x0, yi, seed), b = Hash(x1, yi, seed);
        float c = Hash(x0, yi + 1, seed), d = Hash(x1, yi + 1, seed);
        return Lerp(Lerp(a, b, fx), Lerp(c, d, fx), fy);
    }

    /// <summary>Fractal value noise in [0, 1]; each octave doubles the frequency and the repeat count.</summary>
    public static float Fbm(float x, float y, int periodX, int octaves, int seed)
    {
        float sum = 0, amp = 1, norm = 0;
        for (int o = 0; o < octaves; o++)
        {
            sum += Value(x, y, periodX, seed + o * 7919) * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2; y *= 2;
            periodX *= 2;
        }
        return sum / norm;
    }

    /// <summary>Cellular noise: distances (in cells) to the nearest and second nearest feature points,
    /// plus the nearest point's offset and id. Feature points can wobble with a loop phase.</summary>
    public static Cell Cellular(float x, float y, int periodX, int seed, float wobble = 0f, float phase = 0f)
    {
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float best = float.MaxValue, second = float.MaxValue;
        float bdx = 0, bdy = 0;
        int bestId = 0;
        for (int j = -1; j <= 1; j++)
        {
            for (int i = -1; i <= 1; i++)
            {
                int cx = xi + i, cy = yi + j;
                int wx = Wrap(cx, periodX);
                float h1 = Hash(wx, cy, seed), h2 = Hash(wx, cy, seed + 101), h3 = Hash(wx, cy, seed + 202);
                float px = cx + 0.15f + 0.7f * h1 + wobble * MathF.Sin(phase + h3 * MathF.Tau);
                float py = cy + 0.15f + 0.7f * h2 + wobble * MathF.Cos(phase * (h3 < 0.5f ? 1 : -1) + h1 * MathF.Tau);
                float dx = x - px, dy = y - py;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d < best)
                {
                    second = best;
                    best = d; bdx = dx; bdy = dy;
                    bestId = wx * 7349 + cy * 31337;
                }
                else if (d < second)
                {
                    second = d;
                }
            }
        }
        return new Cell(best, second, bdx, bdy, bestId);
    }

    public readonly record struct Cell(float F1, float F2, float Dx, float Dy, int Id);

    public static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
