namespace SoundMaker.Audio;

/// <summary>
/// Small seeded generator (SplitMix64) so every run renders bit-identical files,
/// independent of the runtime's own Random implementation.
/// </summary>
sealed class Rng
{
    ulong _state;

    public Rng(ulong seed) => _state = seed;

    /// <summary>A generator seeded from a name, so each sound has its own stable stream.</summary>
    public static Rng For(string name)
    {
        ulong h = 14695981039346656037UL;          // FNV-1a: stable across processes
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return new Rng(h);
    }

    public ulong NextU64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>Uniform in [0, 1).</summary>
    public double Next() => (NextU64() >> 11) * (1.0 / (1UL << 53));

    public double Range(double lo, double hi) => lo + (hi - lo) * Next();

    /// <summary>White noise sample in [-1, 1).</summary>
    public double Noise() => Next() * 2.0 - 1.0;

    public bool Chance(double p) => Next() < p;

    /// <summary>Multiplies a centre value by a random factor spread over ±octaves.</summary>
    public double Around(double centre, double octaves) => centre * Math.Pow(2.0, Range(-octaves, octaves));
}
