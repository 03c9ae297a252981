using SoundMaker.Audio;
using SoundMaker.Drinks;

namespace SoundMaker.Effects;

/// <summary>Things dropped into the glass: fruit into liquid, fruit or ice onto bare glass.</summary>
static class DropSounds
{
    /// <summary>Fruit dropping into the drink: the plop of the air cavity it drags under, then a splash.</summary>
    public static float[] FruitSplash()
    {
        var rng = Rng.For("coktail_splash");
        var buf = Signal.Silence(0.6);
        int hit = Signal.Samples(0.01);

        // Impact: the slap of fruit meeting the surface.
        Modes.Tick(buf, hit, rng, 0.5, 0.006, 500, 7000);

        // The collapsing air cavity behind it: a quick upward "bloop".
        int plopLength = Signal.Samples(0.14);
        double phase = 0;
        for (int i = 0; i < plopLength; i++)
        {
            double t = (double)i / Signal.Rate;
            double f = 260 + 700 * Signal.Smooth(t, 0.0, 0.07);
            phase += 2 * Math.PI * f / Signal.Rate;
            double env = Math.Min(1, t / 0.004) * Math.Exp(-t / 0.035);
            buf[hit + Signal.Samples(0.012) + i] += (float)(0.9 * env * Math.Sin(phase));
        }

        // Crown splash: bright noise swelling over a few tens of milliseconds.
        var band = new Svf(3000, 0.8);
        for (int i = 0; i < buf.Length - hit; i++)
        {
            double t = (double)i / Signal.Rate;
            double env = Signal.Smooth(t, 0.0, 0.03) * Math.Exp(-Math.Max(0, t - 0.03) / 0.07);
            buf[hit + i] += (float)(0.55 * env * band.Band(rng.Noise()));
        }

        // Droplets falling back, then a couple of bubbles escaping from the fruit.
        for (int k = 0; k < 12; k++)
        {
            double t = 0.08 + Math.Pow(rng.Next(), 1.6) * 0.38;
            Bubble.Add(buf, Signal.Samples(t), rng.Around(1800, 0.6), 0.35 * (1 - t / 0.6) * rng.Range(0.4, 1), 0.15);
        }
        Bubble.Add(buf, Signal.Samples(0.2), 620, 0.3, 0.3, 1.5);
        Bubble.Add(buf, Signal.Samples(0.31), 780, 0.2, 0.3, 1.5);
        return Signal.FinishOneShot(buf, 0.002, 0.06);
    }

    /// <summary>Fruit landing in an empty glass: a soft, damped thud and a faint glass ring.</summary>
    public static float[] FruitOnGlass()
    {
        var rng = Rng.For("coktail_empty");
        var buf = Signal.Silence(0.5);
        Thud(buf, Signal.Samples(0.005), rng, 1.0);
        Modes.Strike(buf, Signal.Samples(0.005), Glass.Ring(1180, 0.12, 0.28));
        // It rolls and settles with a smaller second bump.
        Thud(buf, Signal.Samples(0.13), rng, 0.35);
        Modes.Strike(buf, Signal.Samples(0.13), Glass.Ring(1180, 0.04, 0.2));
        return Signal.FinishOneShot(buf, 0.001, 0.08);
    }

    static void Thud(float[] buf, int at, Rng rng, double level)
    {
        int length = Signal.Samples(0.12);
        double phase = 0;
        for (int i = 0; i < length && at + i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double f = 90 + 80 * Math.Exp(-t / 0.015);
            phase += 2 * Math.PI * f / Signal.Rate;
            double env = Math.Min(1, t / 0.002) * Math.Exp(-t / 0.03);
            buf[at + i] += (float)(level * env * Math.Sin(phase));
        }
        Modes.Tick(buf, at, rng, level * 0.6, 0.008, 80, 900);
    }

    /// <summary>An ice cube dropped into an empty glass: a hard clink and two smaller bounces.</summary>
    public static float[] IceInGlass()
    {
        var rng = Rng.For("empty_ice");
        var buf = Signal.Silence(0.6);
        Glass.IceClink(buf, Signal.Samples(0.004), rng, 1.0);
        Glass.IceClink(buf, Signal.Samples(0.165), rng, 0.55);
        Glass.IceClink(buf, Signal.Samples(0.265), rng, 0.28);
        // The cube skitters to rest against the bottom.
        Modes.Tick(buf, Signal.Samples(0.31), rng, 0.12, 0.004, 1500, 9000);
        Modes.Tick(buf, Signal.Samples(0.335), rng, 0.07, 0.003, 1500, 9000);
        return Signal.FinishOneShot(buf, 0.0005, 0.06);
    }
}
