namespace ArtMaker;

/// <summary>The height of the waterline above its rest row, as sums of sines with a whole number of
/// cycles across the strip (so it tiles) and whole-number speeds (so 8 frames loop).</summary>
internal static class Waves
{
    private readonly record struct Component(int Cycles, float Amplitude, int Speed, float Offset);

    private static readonly Component[] Calm =
    [
        new(3, 1.00f, 1, 0.3f),
        new(7, 0.55f, -1, 1.9f),
        new(12, 0.30f, 2, 4.1f),
        new(21, 0.16f, -2, 2.6f),
    ];

    private static readonly Component[] Lively =
    [
        new(4, 1.00f, 1, 0.7f),
        new(9, 0.80f, -2, 2.2f),
        new(15, 0.55f, 2, 5.0f),
        new(26, 0.35f, -3, 1.1f),
        new(41, 0.22f, 3, 3.7f),
        new(67, 0.12f, -4, 0.4f),
    ];

    /// <summary>Height in pixels (always ≥ 0): troughs touch the rest row, crests rise above it.
    /// Keeping the whole wave above the rest row matters because the body texture below starts there flat.</summary>
    public static float Height(float x, int width, float phase, bool lively)
    {
        Component[] set = lively ? Lively : Calm;
        float sum = 0, norm = 0;
        foreach (Component c in set)
        {
            sum += c.Amplitude * MathF.Sin(MathF.Tau * c.Cycles * x / width + c.Speed * phase + c.Offset);
            norm += c.Amplitude;
        }
        float u = 0.5f + 0.5f * sum / norm;
        // Lively water has sharp crests and broad troughs.
        return lively ? 17f * MathF.Pow(u, 1.7f) : 6.5f * u;
    }
}
