namespace SoundMaker.Audio;

/// <summary>Random event times (bubbles, droplets, pops) whose density can change over time.</summary>
static class Events
{
    /// <summary>Poisson process from start to end seconds; rate(t) is events per second.</summary>
    public static IEnumerable<double> Poisson(Rng rng, double start, double end, Func<double, double> rate)
    {
        const double step = 1.0 / 2000.0;   // fine enough for thousands of pops per second
        for (double t = start; t < end; t += step)
        {
            double expected = rate(t) * step;
            // Several events may land in one step when the rate is very high.
            while (expected > 0)
            {
                if (rng.Next() < Math.Min(expected, 1.0)) yield return t + rng.Next() * step;
                expected -= 1.0;
            }
        }
    }
}
