using SoundMaker.Audio;

namespace SoundMaker.Drinks;

/// <summary>
/// The sparkle of a carbonated drink: countless tiny bubbles bursting at the surface (very high,
/// very short blips) over a faint hiss. Beer's foam bursts softer, lower and denser.
/// </summary>
static class Carbonation
{
    /// <param name="density">Pops per second at time t.</param>
    public static float[] Render(Rng rng, Drink drink, double seconds, Func<double, double> density)
    {
        var buf = Signal.Silence(seconds);
        double bright = drink.Foam ? 0.65 : drink.Brightness;
        double popScale = drink.Foam ? 1.6 : 1.0;

        foreach (double t in Events.Poisson(rng, 0, seconds, x => density(x) * popScale))
        {
            double f = rng.Around(4200 * bright, 0.7);
            double a = Math.Pow(rng.Next(), 2.5) * (drink.Foam ? 0.6 : 1.0);
            Bubble.Add(buf, Signal.Samples(t), f, a, rise: 0.05);
        }

        // Occasional sharper crackles: a bubble skin snapping rather than ringing.
        foreach (double t in Events.Poisson(rng, 0, seconds, x => density(x) * 0.08))
            Modes.Tick(buf, Signal.Samples(t), rng, rng.Range(0.2, 0.6), 0.0006, 2500 * bright, 11000);

        // The hiss under the pops follows the same density curve.
        var hp = new Svf(5500 * bright, 0.6);
        var lp = new Svf(drink.Foam ? 8000 : 13000, 0.6);
        double peakDensity = 1e-9;
        for (double t = 0; t < seconds; t += 0.01) peakDensity = Math.Max(peakDensity, density(t));
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double level = density(t) / peakDensity;
            buf[i] += (float)(0.05 * level * lp.Low(hp.High(rng.Noise())));
        }
        return buf;
    }
}
