using SoundMaker.Audio;

namespace SoundMaker.Music;

/// <summary>The café band: each voice renders one note into its own short buffer.</summary>
static class Instruments
{
    /// <summary>
    /// Electric piano by phase modulation: a warm body whose brightness fades after the strike,
    /// plus a short bell-like tine at the attack.
    /// </summary>
    public static float[] ElectricPiano(double freq, double duration, double velocity)
    {
        double release = 0.35;
        var buf = Signal.Silence(duration + release);
        double w = 2 * Math.PI * freq / Signal.Rate;
        double decay = 1.6 * Math.Pow(220 / freq, 0.3);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double index = (0.4 + 1.6 * velocity) * Math.Exp(-t / 0.3) + 0.25;
            double body = Math.Sin(w * i + index * Math.Sin(w * i))
                        + 0.6 * Math.Sin(w * 1.0025 * i + index * 0.8 * Math.Sin(w * 1.0025 * i));
            double tine = 0.25 * velocity * Math.Sin(w * 7.0 * i) * Math.Exp(-t / 0.04);
            double env = Math.Min(1, t / 0.003) * Math.Exp(-t / decay);
            if (t > duration) env *= Math.Exp(-(t - duration) / (release / 5));
            buf[i] = (float)(velocity * env * (body + tine) * (1 + 0.06 * Math.Sin(2 * Math.PI * 4.2 * t)));
        }
        Signal.FadeOut(buf, 0.02);
        return buf;
    }

    /// <summary>Marimba: a woody fundamental, its tuned overtone near four times higher and a soft mallet knock.</summary>
    public static float[] Marimba(double freq, double velocity, Rng rng)
    {
        double decay = 0.55 * Math.Pow(440 / freq, 0.5);
        var buf = Signal.Silence(decay * 6);
        Modes.Strike(buf, 0,
        [
            new(freq, velocity, decay),
            new(freq * 3.93, velocity * 0.22, decay * 0.15),
            new(freq * 9.2, velocity * 0.05, 0.01),
        ], attack: 0.001);
        Modes.Tick(buf, 0, rng, velocity * 0.08, 0.002, 300, 3000);
        Signal.FadeOut(buf, 0.02);
        return buf;
    }

    /// <summary>Round plucked bass: sine body with a touch of upper harmonics that fade first.</summary>
    public static float[] Bass(double freq, double duration, double velocity)
    {
        var buf = Signal.Silence(duration + 0.12);
        double w = 2 * Math.PI * freq / Signal.Rate;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double bright = Math.Exp(-t / 0.25);
            double tone = Math.Sin(w * i) + 0.35 * bright * Math.Sin(2 * w * i) + 0.12 * bright * Math.Sin(3 * w * i);
            double env = Math.Min(1, t / 0.008) * Math.Exp(-t / 1.1);
            if (t > duration) env *= Math.Exp(-(t - duration) / 0.025);
            buf[i] = (float)(velocity * env * tone);
        }
        Signal.FadeOut(buf, 0.01);
        return buf;
    }

    /// <summary>Soft kick: a short sine thump whose pitch drops.</summary>
    public static float[] Kick(double velocity)
    {
        var buf = Signal.Silence(0.35);
        double phase = 0;
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            phase += 2 * Math.PI * (48 + 62 * Math.Exp(-t / 0.03)) / Signal.Rate;
            buf[i] = (float)(velocity * Math.Min(1, t / 0.002) * Math.Exp(-t / 0.12) * Math.Sin(phase));
        }
        Signal.FadeOut(buf, 0.02);
        return buf;
    }

    /// <summary>Shaker grain: bright noise with a quick swell and fall.</summary>
    public static float[] Shaker(double velocity, Rng rng)
    {
        var buf = Signal.Silence(0.09);
        var hp = new Svf(6000, 0.7);
        var lp = new Svf(12000, 0.7);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double env = Signal.Smooth(t, 0, 0.012) * Math.Exp(-Math.Max(0, t - 0.012) / 0.025);
            buf[i] = (float)(velocity * env * lp.Low(hp.High(rng.Noise())));
        }
        Signal.FadeOut(buf, 0.01);
        return buf;
    }

    /// <summary>Brushed snare: a soft swish of mid-band noise.</summary>
    public static float[] Brush(double velocity, Rng rng)
    {
        var buf = Signal.Silence(0.3);
        var band = new Svf(2800, 0.6);
        for (int i = 0; i < buf.Length; i++)
        {
            double t = (double)i / Signal.Rate;
            double env = Signal.Smooth(t, 0, 0.008) * Math.Exp(-t / 0.07);
            buf[i] = (float)(velocity * env * band.Band(rng.Noise()));
        }
        Signal.FadeOut(buf, 0.02);
        return buf;
    }
}
