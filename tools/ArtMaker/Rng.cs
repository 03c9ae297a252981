namespace ArtMaker;

/// <summary>Small seeded generator (xorshift64*) so every run draws the same pictures.</summary>
internal sealed class Rng(ulong seed)
{
    private ulong state = seed * 0x9E3779B97F4A7C15UL + 0x632BE59BD9B4E019UL;

    public ulong NextULong()
    {
        state ^= state >> 12;
        state ^= state << 25;
        state ^= state >> 27;
        return state * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextULong() >> 40) / (float)(1UL << 24);

    public float Range(float min, float max) => min + (max - min) * Next();

    public int Int(int minInclusive, int maxExclusive) => minInclusive + (int)(Next() * (maxExclusive - minInclusive));

    public bool Chance(float p) => Next() < p;

    /// <summary>Roughly bell-shaped value in [-1, 1].</summary>
    public float Bell() => (Next() + Next() + Next()) / 1.5f - 1f;
}
