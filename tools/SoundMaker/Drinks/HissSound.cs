using SoundMaker.Audio;

namespace SoundMaker.Drinks;

/// <summary>
/// The soft hiss of a fizzy drink standing in its glass, looped for as long as it fizzes: a steady fine
/// crackle of surface bubbles over a faint airy hiss, with the odd larger bubble. The game plays it quietly
/// at rest and louder for a while after a shake. Rendered past the loop end and crossfaded back, so it has no
/// seam and no fade inside.
/// </summary>
static class HissSound
{
    public const double Length = 3.0;
    const double Crossfade = 0.4;

    public static float[] Make()
    {
        var d = Drink.All.First(x => x.Id == "cola");
        var rng = Rng.For("fizz_hiss");
        double seconds = Length + Crossfade;
        int n = Signal.Samples(seconds);
        var mix = new float[n];

        // A steady sparkle that breathes a little, never a burst.
        var breath = new Wobble(rng, 0.7);
        var level = new double[n];
        for (int i = 0; i < n; i++) level[i] = 1 + 0.25 * breath.Next();
        double Density(double t) => 260 * level[Math.Min(n - 1, Signal.Samples(t))];
        Signal.AddAtRms(mix, Carbonation.Render(rng, d, seconds, Density), -20);

        // The airy hiss itself: high, soft, band-limited noise.
        var air = new float[n];
        var hp = new Svf(6500, 0.6);
        var lp = new Svf(12000, 0.6);
        var drift = new Wobble(rng, 2.1);
        for (int i = 0; i < n; i++) air[i] = (float)((0.85 + 0.15 * drift.Next()) * lp.Low(hp.High(rng.Noise())));
        Signal.AddAtRms(mix, air, -24);

        // Now and then a larger bubble reaching the surface.
        var rising = new float[n];
        foreach (double t in Events.Poisson(rng, 0, seconds, _ => 4))
            Bubble.Add(rising, Signal.Samples(t), rng.Around(2100, 0.35), 0.3 + 0.4 * rng.Next(), 0.4, 1.3);
        Signal.AddAtRms(mix, rising, -30);

        return Signal.FinishLoop(mix, Signal.Samples(Length), Signal.Samples(Crossfade), Drink.MaxCrestDb + 3);
    }
}
