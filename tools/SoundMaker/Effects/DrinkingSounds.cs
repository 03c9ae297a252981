using SoundMaker.Audio;
using SoundMaker.Drinks;

namespace SoundMaker.Effects;

/// <summary>The small sounds of a drink being handled: ice knocking, a splash, a gulp and a burp.</summary>
static class DrinkingSounds
{
    /// <summary>Two cubes knocking together under the surface: short, dull, high.</summary>
    public static float[] IceOnIce()
    {
        var rng = Rng.For("ice_ice");
        var buf = Signal.Silence(0.22);
        Modes.Tick(buf, Signal.Samples(0.002), rng, 0.8, 0.004, 2200, 9000);
        Modes.Strike(buf, Signal.Samples(0.002), Glass.Ring(2650, 0.35, 0.05));
        Modes.Tick(buf, Signal.Samples(0.05), rng, 0.25, 0.003, 2500, 9000);
        return Signal.FinishOneShot(buf, 0.0005, 0.04);
    }

    /// <summary>A cube touching the glass wall: a clear, ringing tink.</summary>
    public static float[] IceOnGlass()
    {
        var rng = Rng.For("ice_glass");
        var buf = Signal.Silence(0.5);
        Glass.IceClink(buf, Signal.Samples(0.003), rng, 0.7);
        Modes.Strike(buf, Signal.Samples(0.003), Glass.Ring(1560, 0.2, 0.3));
        return Signal.FinishOneShot(buf, 0.0005, 0.08);
    }

    /// <summary>A small splash for a drop; played louder or softer with the size of what fell.</summary>
    public static float[] DropSplash()
    {
        var rng = Rng.For("drop_splash");
        var buf = Signal.Silence(0.35);
        Modes.Tick(buf, Signal.Samples(0.004), rng, 0.45, 0.004, 700, 8000);
        var band = new Svf(2400, 0.9);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double env = Signal.Smooth(t, 0.0, 0.015) * Math.Exp(-Math.Max(0, t - 0.015) / 0.05);
            buf[i] += (float)(0.5 * env * band.Band(rng.Noise()));
        }
        for (int k = 0; k < 6; k++)
        {
            double t = 0.05 + rng.Next() * 0.22;
            Bubble.Add(buf, Signal.Samples(t), rng.Around(2100, 0.5), 0.25 * rng.Range(0.4, 1), 0.12);
        }
        return Signal.FinishOneShot(buf, 0.001, 0.05);
    }

    /// <summary>One swallow: a throaty low bloop, a click of the throat and a soft breath after.</summary>
    public static float[] Gulp()
    {
        var rng = Rng.For("gulp");
        var buf = Signal.Silence(0.42);
        int at = Signal.Samples(0.01);
        double phase = 0;
        int length = Signal.Samples(0.2);
        for (int i = 0; i < length; i++)
        {
            double t = (double)i / Signal.Rate;
            double f = 170 + 120 * Signal.Smooth(t, 0.0, 0.12) - 60 * Signal.Smooth(t, 0.12, 0.2);
            phase += 2 * Math.PI * f / Signal.Rate;
            double env = Signal.Smooth(t, 0.0, 0.02) * Math.Exp(-Math.Max(0, t - 0.05) / 0.06);
            buf[at + i] += (float)(0.9 * env * (Math.Sin(phase) + 0.3 * Math.Sin(2 * phase)));
        }
        Modes.Tick(buf, Signal.Samples(0.16), rng, 0.3, 0.006, 300, 2500);
        var breath = new Svf(900, 0.6);
        for (int i = Signal.Samples(0.22); i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate - 0.22;
            double env = Signal.Smooth(t, 0.0, 0.05) * Math.Exp(-t / 0.07);
            buf[i] += (float)(0.12 * env * breath.Band(rng.Noise()));
        }
        return Signal.FinishOneShot(buf, 0.002, 0.05);
    }

    /// <summary>A short, friendly burp: a voiced, rough tone that falls, with a breathy tail.</summary>
    public static float[] Burp()
    {
        var rng = Rng.For("burp");
        var buf = Signal.Silence(0.75);
        var formant = new Svf(520, 1.6);
        var low = new Svf(240, 1.2);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double f = 95 - 25 * Signal.Smooth(t, 0.0, 0.55) + 8 * Math.Sin(2 * Math.PI * 23 * t);
            phase += 2 * Math.PI * f / Signal.Rate;
            // A buzzing glottal pulse train, roughened with noise.
            double pulse = Math.Pow(Math.Max(0, Math.Sin(phase)), 6) + 0.25 * rng.Noise();
            double env = Signal.Smooth(t, 0.0, 0.04) * (1 - Signal.Smooth(t, 0.35, 0.7));
            buf[i] += (float)(env * (0.9 * formant.Band(pulse) + 0.7 * low.Band(pulse)));
        }
        Signal.NormalisePeak(buf, -4.0);
        return Signal.FinishOneShot(buf, 0.003, 0.08);
    }
}
