using SoundMaker.Audio;

namespace SoundMaker.Drinks;

/// <summary>
/// A second of liquid sloshing in a shaken glass: each swell runs up the wall (a rising band of
/// noise with a low surge beneath) and breaks into droplets against the glass.
/// </summary>
static class ShakeSound
{
    public const double Length = 1.0;

    public static float[] Make(Drink d)
    {
        var rng = Rng.For("shake_" + d.Id);
        int n = Signal.Samples(Length);
        var slosh = new float[n];
        var surge = new float[n];
        var droplets = new float[n];
        double ring = 1.0 - 0.5 * d.Thickness;

        int swells = d.ShakeSwells;
        double span = 0.9 / swells;
        var band = new Svf();
        var low = new Svf(200 * (0.8 + 0.2 * d.Brightness), 0.9);
        var wobble = new Wobble(rng, 30);
        var starts = new double[swells];
        var levels = new double[swells];
        for (int s = 0; s < swells; s++)
        {
            starts[s] = 0.02 + s * span + rng.Range(-0.02, 0.02);
            levels[s] = Math.Pow(0.82, s) * rng.Range(0.85, 1.0);
        }

        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Signal.Rate;
            double env = 0, sweep = 0;
            for (int s = 0; s < swells; s++)
            {
                double u = (t - starts[s]) / (span * 1.1);
                if (u < 0 || u > 1) continue;
                // Builds while the wave climbs, breaks at 40%, then drains away.
                double e = u < 0.4 ? Signal.Smooth(u, 0, 0.4) : Math.Exp(-(u - 0.4) * 6);
                env += e * levels[s];
                sweep = Math.Max(sweep, u < 0.4 ? u / 0.4 : 1 - (u - 0.4) / 0.6 * 0.7);
            }
            double noise = rng.Noise() * (0.75 + 0.25 * wobble.Next());
            band.Set((330 + 850 * sweep) * d.Brightness, 1.6);
            slosh[i] = (float)(env * band.Band(noise));
            surge[i] = (float)(env * low.Low(noise));
        }

        // At each break the wave throws droplets at the wall and traps a few gulps of air.
        for (int s = 0; s < swells; s++)
        {
            double peak = starts[s] + 0.4 * span * 1.1;
            int count = (int)((14 + rng.Next() * 8) * (1 - 0.5 * d.Thickness));
            for (int k = 0; k < count; k++)
            {
                double t = peak + Math.Abs(rng.Range(-1, 1) * rng.Range(0, 1)) * 0.15;
                Bubble.Add(droplets, Signal.Samples(t), rng.Around(1800 * d.BubblePitch, 0.6), levels[s] * Math.Pow(rng.Next(), 1.4), 0.15, ring);
            }
            for (int k = 0; k < 2; k++)
                Bubble.Add(droplets, Signal.Samples(peak + rng.Range(0, 0.08)), rng.Around(420 * d.BubblePitch, 0.2), levels[s] * 0.9, 0.2, 2.0 * ring);
            Modes.Tick(droplets, Signal.Samples(peak), rng, levels[s] * 0.5, 0.02, 1500, 6000 * d.Brightness);
        }

        var mix = new float[n];
        Signal.AddAtRms(mix, slosh, -14 - 2 * d.Thickness);
        Signal.AddAtRms(mix, surge, -17 + 2 * d.Thickness);
        Signal.AddAtRms(mix, droplets, -19);

        // Shaking knocks gas out of solution: the sparkle builds through the shake.
        if (d.Fizz > 0)
            Signal.AddAtRms(mix, Carbonation.Render(rng, d, Length, t => 1300 * d.Fizz * Signal.Smooth(t, 0.0, 0.8)), -25 + 2 * d.Fizz);

        d.Colour(mix);
        return Signal.FinishOneShot(mix, 0.004, 0.08, Drink.MaxCrestDb);
    }
}
