using SoundMaker.Audio;

namespace SoundMaker.Drinks;

/// <summary>
/// Carbonation settling after the glass is filled or shaken: a burst of crackle and rising
/// bubbles that thins out and fades away.
/// </summary>
static class FizzSound
{
    public const double Length = 2.5;

    public static float[] Make(Drink d)
    {
        var rng = Rng.For("fizz_" + d.Id);
        int n = Signal.Samples(Length);
        var mix = new float[n];
        double fade(double t) => 1 - Signal.Smooth(t, 1.6, Length);

        double Density(double t) =>
            d.Fizz * (1500 * Math.Exp(-t / 0.8) + 180 * Math.Exp(-t / 2.0)) * Signal.Smooth(t, 0, 0.04) * fade(t);
        Signal.AddAtRms(mix, Carbonation.Render(rng, d, Length, Density), -16);

        // Bigger bubbles streaming up from the bottom: their pitch sweeps clearly upward.
        var rising = new float[n];
        foreach (double t in Events.Poisson(rng, 0.02, Length, t => 30 * d.Fizz * Math.Exp(-t / 1.0) * fade(t)))
            Bubble.Add(rising, Signal.Samples(t), rng.Around((d.Foam ? 1300 : 1900) * d.BubblePitch, 0.4), Math.Pow(rng.Next(), 1.3), 0.45, 1.4);
        Signal.AddAtRms(mix, rising, -23);

        return Signal.FinishOneShot(mix, 0.01, 0.05, Drink.MaxCrestDb + 3);   // crackle should stay crisp
    }
}
