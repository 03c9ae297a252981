namespace SoundMaker.Audio;

/// <summary>One ringing partial of a struck object: frequency, level and decay time.</summary>
readonly record struct Mode(double Freq, double Amp, double Decay);

/// <summary>Struck objects (glass, coins, ice) rendered as sums of decaying partials.</summary>
static class Modes
{
    public static void Strike(float[] dst, int start, IEnumerable<Mode> modes, double gain = 1.0, double attack = 0.0008)
    {
        foreach (var m in modes)
        {
            if (m.Freq >= Signal.Rate * 0.45) continue;
            int length = (int)(m.Decay * 7.0 * Signal.Rate);
            double w = 2 * Math.PI * m.Freq / Signal.Rate;
            for (int i = 0; i < length; i++)
            {
                int at = start + i;
                if (at >= dst.Length) break;
                if (at < 0) continue;
                double t = (double)i / Signal.Rate;
                double env = Math.Exp(-t / m.Decay) * Math.Min(1.0, t / attack);
                dst[at] += (float)(gain * m.Amp * env * Math.Sin(w * i));
            }
        }
    }

    /// <summary>A burst of filtered noise: the contact "tick" that starts every impact.</summary>
    public static void Tick(float[] dst, int start, Rng rng, double amp, double decay, double lowCut, double highCut)
    {
        var hp = new Svf(lowCut, 0.7);
        var lp = new Svf(highCut, 0.7);
        int length = (int)(decay * 7.0 * Signal.Rate);
        for (int i = 0; i < length; i++)
        {
            int at = start + i;
            if (at >= dst.Length) break;
            double t = (double)i / Signal.Rate;
            double v = lp.Low(hp.High(rng.Noise()));
            if (at >= 0) dst[at] += (float)(amp * v * Math.Exp(-t / decay));
        }
    }
}
