using SoundMaker.Audio;

namespace SoundMaker.Drinks;

/// <summary>The glass itself: its air column and the ring of its walls.</summary>
static class Glass
{
    const double Height = 0.14;        // metres of glass above the bottom
    const double EndCorrection = 0.02; // the open mouth makes the column act a little longer
    const double SpeedOfSound = 343.0;

    /// <summary>
    /// Resonance of the air above the liquid, a tube closed by the liquid surface. As the glass
    /// fills the column shortens and the pitch climbs, the cue that tells the ear "nearly full".
    /// </summary>
    public static double CavityHz(double fill) =>
        SpeedOfSound / (4.0 * (Height * (1.0 - fill) + EndCorrection));

    /// <summary>
    /// Partials of a tumbler's wall. No real glass is perfectly round, so each partial is a pair
    /// a fraction of a percent apart, which gives the ring its slow shimmer.
    /// </summary>
    public static Mode[] Ring(double baseHz, double level, double decay)
    {
        (double Ratio, double Level, double Decay)[] partials =
        [
            (1.0, 1.0, 1.0),
            (2.32, 0.6, 0.6),
            (4.25, 0.35, 0.35),
            (6.63, 0.12, 0.2),
        ];
        var modes = new List<Mode>();
        foreach (var p in partials)
        {
            modes.Add(new(baseHz * p.Ratio * 0.9985, level * p.Level * 0.55, decay * p.Decay));
            modes.Add(new(baseHz * p.Ratio * 1.0015, level * p.Level * 0.45, decay * p.Decay * 0.9));
        }
        return [.. modes];
    }

    /// <summary>An ice cube knocking against the glass: hard contact tick, ice body, glass ring.</summary>
    public static void IceClink(float[] dst, int at, Rng rng, double level)
    {
        Modes.Tick(dst, at, rng, level * 0.9, 0.0015, 1800, 12000);
        Modes.Strike(dst, at, [new(rng.Around(950, 0.15), level * 0.35, 0.012)]);
        Modes.Strike(dst, at, Ring(rng.Around(2450, 0.05), level * 0.55, rng.Range(0.08, 0.14)));
    }
}
