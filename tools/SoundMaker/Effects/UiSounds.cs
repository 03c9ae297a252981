/*
 * Builds the button click, the "back" blip and the coin reward as mono sample buffers. Each public
 * method starts from silence, adds its layers into one buffer and passes it to
 * Signal.FinishOneShot last, once everything has been mixed. The private helpers add into the
 * caller's buffer and return nothing, so notes and coins can overlap.
 */
using SoundMaker.Audio;

namespace SoundMaker.Effects;

/// <summary>Menu and reward sounds.</summary>
static class UiSounds
{
    /// <summary>A soft wooden-ish tick for buttons: short, rounded, not piercing.</summary>
    public static float[] Click()
    {
        var rng = Rng.For("click");
        var buf = Signal.Silence(0.06);
        Modes.Strike(buf, 0,
        [
            new(1750, 1.0, 0.007),
            new(3900, 0.3, 0.003),
            new(620, 0.35, 0.012),
        ], attack: 0.0004);
        Modes.Tick(buf, 0, rng, 0.25, 0.0012, 1500, 7000);
        var lp = new OnePole(7000);
        // The filter carries state from sample to sample, so this in-place pass must run once, in
        // order, after both layers are in.
        for (int i = 0; i < buf.Length; i++) buf[i] = (float)lp.Low(buf[i]);
        return Signal.FinishOneShot(buf, 0.0005, 0.015);
    }

    /// <summary>"Back": a falling two-note blip over a soft downward whoosh.</summary>
    public static float[] Back()
    {
        var rng = Rng.For("back");
        var buf = Signal.Silence(0.25);
        Blip(buf, 0.0, 0.11, Signal.MidiToHz(79), 1.0);    // G5
        Blip(buf, 0.1, 0.15, Signal.MidiToHz(72), 0.85);   // C5

        var band = new Svf();
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            // The band centre falls exponentially by two octaves: 3200 Hz at the start, 1600 Hz at
            // 0.125 s, 800 Hz at 0.25 s.
            band.Set(3200 * Math.Pow(0.25, t / 0.25), 1.2);
            double env = Signal.Smooth(t, 0, 0.04) * (1 - Signal.Smooth(t, 0.08, 0.25));
            buf[i] += (float)(0.18 * env * band.Band(rng.Noise()));
        }
        return Signal.FinishOneShot(buf, 0.002, 0.03);
    }

    static void Blip(float[] buf, double start, double length, double freq, double level)
    {
        int from = Signal.Samples(start);
        int count = Signal.Samples(length);
        for (int i = 0; i < count && from + i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            // A 4 ms attack avoids a click at the onset, and the last factor closes the note over
            // its final fifth, because the exponential alone would still be near 0.11 at the
            // cut-off.
            double env = Math.Min(1, t / 0.004) * Math.Exp(-t / (length * 0.45)) * (1 - Signal.Smooth(t, length * 0.8, length));
            double ph = 2 * Math.PI * freq * t;
            buf[from + i] += (float)(level * env * (Math.Sin(ph) + 0.18 * Math.Sin(2 * ph) + 0.05 * Math.Sin(3 * ph)));
        }
    }

    /// <summary>Reward jingle: a little cascade of coins clinking, climbing in pitch.</summary>
    public static float[] Coins()
    {
        var rng = Rng.For("coins");
        var buf = Signal.Silence(0.7);
        double[] times = [0.0, 0.075, 0.16, 0.255, 0.34];
        double[] bases = [2350, 2650, 2500, 2950, 3300];
        for (int k = 0; k < times.Length; k++)
        {
            int at = Signal.Samples(times[k] + rng.Range(0, 0.01));
            // Levels run 0.75, 0.85, 0.95, 1.05, then 1.0 for the last, where the formula would
            // give 1.15.
            double level = k == times.Length - 1 ? 1.0 : 0.75 + 0.1 * k;
            // Two coins meeting: each rings its own inharmonic set of disc modes.
            Coin(buf, at, rng.Around(bases[k], 0.03), level, rng);
            Coin(buf, at + Signal.Samples(0.004), rng.Around(bases[k] * 1.19, 0.03), level * 0.6, rng);
            Modes.Tick(buf, at, rng, level * 0.5, 0.0008, 4000, 16000);
        }
        return Signal.FinishOneShot(buf, 0.0005, 0.08);
    }

    static void Coin(float[] buf, int at, double baseHz, double level, Rng rng)
    {
        double[] ratios = [1.0, 1.59, 2.14, 2.65, 3.16, 3.64];
        var modes = new Mode[ratios.Length];
        // Higher modes are weaker and die sooner: the sixth has its level divided by 3.5 and its
        // decay by 2.25.
        for (int m = 0; m < ratios.Length; m++)
            modes[m] = new(baseHz * ratios[m], level * rng.Range(0.5, 1.0) / (1 + 0.5 * m), rng.Range(0.12, 0.3) / (1 + 0.25 * m));
        Modes.Strike(buf, at, modes);
    }
}
