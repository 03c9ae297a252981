using SoundMaker.Audio;

namespace SoundMaker.Drinks;

/// <summary>
/// Pouring from a bottle or jug into the glass, exactly three seconds: the game fills the glass
/// to 80% over this time, so the rising cavity pitch tracks what the player sees.
/// </summary>
static class PourSound
{
    public const double Length = 3.0;
    const double FinalFill = 0.8;

    public static float[] Make(Drink d)
    {
        var rng = Rng.For("pour_" + d.Id);
        int n = Signal.Samples(Length);
        double start = 0.03;
        double stop = 2.58 + rng.Range(-0.04, 0.04);

        // Stream strength: the bottle tips in, pours, then tips back.
        double Flow(double t) => Signal.Smooth(t, start, start + 0.12) * (1 - Signal.Smooth(t, stop - 0.14, stop));

        // Fill level follows the integrated flow so the pitch rise matches the liquid rise.
        var fill = new double[n];
        double acc = 0;
        for (int i = 0; i < n; i++) { acc += Flow((double)i / Signal.Rate); fill[i] = acc; }
        for (int i = 0; i < n; i++) fill[i] = fill[i] / acc * FinalFill;

        var mix = new float[n];

        // Bubbles dragged under by the stream; they also excite the air column above.
        var bubbles = new float[n];
        double ring = 1.0 - 0.5 * d.Thickness;
        foreach (double t in Events.Poisson(rng, start + 0.05, stop, t => 55 * d.BubbleRate * Flow(t)))
            Bubble.Add(bubbles, Signal.Samples(t), rng.Around(950 * d.BubblePitch, 0.6), Math.Pow(rng.Next(), 1.5), 0.12, ring);

        // Liquid stream: turbulent noise, strongest as it plunges; exciting the glass's air column.
        var cavity = new float[n];
        var overtone = new float[n];
        var splash = new float[n];
        var plunge = new float[n];
        var res1 = new Svf();
        var res2 = new Svf();
        var splashHp = new Svf(350, 0.7);
        var splashLp = new Svf(4200 * d.Brightness, 0.7);
        var plungeLp = new Svf(260 + 200 * d.Brightness, 0.8);
        var fast = new Wobble(rng, 23 * (1 - 0.5 * d.Thickness));
        var slow = new Wobble(rng, 7);
        for (int i = 0; i < n; i++)
        {
            double t = (double)i / Signal.Rate;
            double flow = Flow(t);
            double turbulence = 0.65 + 0.25 * fast.Next() + 0.1 * slow.Next();
            double noise = rng.Noise() * turbulence;
            double excite = noise + 2.5 * bubbles[i];

            double f = Glass.CavityHz(fill[i]) * (1 + 0.006 * slow.Next());
            res1.Set(f, d.CavityQ);
            res2.Set(f * 3.0, d.CavityQ * 0.8);   // a closed tube's next resonance is the third harmonic
            cavity[i] = (float)(flow * res1.Band(excite));
            overtone[i] = (float)(flow * res2.Band(excite));

            // Early on the stream rattles on the bare bottom; later it dives into liquid.
            double bare = 1 - Signal.Smooth(fill[i], 0.0, 0.15);
            splash[i] = (float)(flow * (0.5 + 0.5 * bare) * splashLp.Low(splashHp.High(noise)));
            plunge[i] = (float)(flow * (0.4 + fill[i]) * plungeLp.Low(noise));
        }

        Signal.AddAtRms(mix, cavity, -12 - 3 * d.Thickness);
        Signal.AddAtRms(mix, overtone, -22 - 4 * d.Thickness);
        Signal.AddAtRms(mix, splash, -21 - 5 * d.Thickness + 2 * (d.Brightness - 1));
        Signal.AddAtRms(mix, plunge, -19 + 2 * d.Thickness);
        Signal.AddAtRms(mix, bubbles, -22);

        // Gurgle of air getting back into the bottle: low, round, roughly regular gulps.
        if (d.GlugRate > 0)
        {
            var glugs = new float[n];
            for (double t = start + 0.18; t < stop - 0.15; t += rng.Around(1.0 / d.GlugRate, 0.25))
            {
                double f = rng.Around(230 * d.GlugPitch, 0.12);
                Bubble.Add(glugs, Signal.Samples(t), f, rng.Range(0.6, 1.0), 0.25, 3.0 * ring);
                if (rng.Chance(0.5))
                    Bubble.Add(glugs, Signal.Samples(t + 0.012), f * 1.5, rng.Range(0.2, 0.4), 0.2, 2.0 * ring);
            }
            Signal.AddAtRms(mix, glugs, -26);
        }

        // Sparkle on top for carbonated drinks: grows with the amount in the glass and
        // keeps crackling after the pour stops.
        if (d.Carbonated)
        {
            double FizzDensity(double t)
            {
                int i = Math.Min(n - 1, Signal.Samples(t));
                double amount = 0.15 + fill[i] / FinalFill;
                double settle = t > stop ? Math.Exp(-(t - stop) / 0.6) : 1;
                return 650 * d.Fizz * amount * settle;
            }
            Signal.AddAtRms(mix, Carbonation.Render(rng, d, Length, FizzDensity), -22 + 2 * (d.Fizz - 1));
        }

        // Tail: the last drips off the lip land in an almost-full glass.
        var tail = new float[n];
        for (int k = 0, count = 2 + (int)(rng.Next() * 3); k < count; k++)
        {
            double t = stop + 0.06 + k * rng.Range(0.07, 0.13);
            Bubble.Add(tail, Signal.Samples(t), rng.Around(1500 * d.BubblePitch, 0.2), 0.7 / (k + 1), 0.2, ring);
            Modes.Tick(tail, Signal.Samples(t), rng, 0.08 / (k + 1), 0.004, 800, 5000 * d.Brightness);
        }
        Signal.Add(mix, tail, 0, 0.07);

        if (d.Ice)
        {
            // A jug of cocktail carries ice: a few knocks against the glass as it pours.
            foreach (double t in new[] { 0.35, 0.9, 1.55, 2.2 })
                Glass.IceClink(mix, Signal.Samples(t + rng.Range(-0.08, 0.08)), rng, 0.05 * rng.Range(0.5, 1));
        }

        d.Colour(mix);
        return Signal.FinishOneShot(mix, 0.005, 0.25, Drink.MaxCrestDb);   // long fade: a soft tail
    }
}
