namespace SoundMaker.Audio;

/// <summary>Buffer-level helpers: mixing, levels, fades and loop seams.</summary>
static class Signal
{
    public const int Rate = 44100;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    public static float[] Silence(double seconds) => new float[Samples(seconds)];

    public static double Db(double db) => Math.Pow(10.0, db / 20.0);

    public static double ToDb(double gain) => 20.0 * Math.Log10(Math.Max(gain, 1e-12));

    public static double Peak(float[] x)
    {
        double p = 0;
        foreach (float s in x) p = Math.Max(p, Math.Abs(s));
        return p;
    }

    public static double Rms(float[] x)
    {
        double sum = 0;
        foreach (float s in x) sum += (double)s * s;
        return Math.Sqrt(sum / Math.Max(1, x.Length));
    }

    public static void Scale(float[] x, double gain)
    {
        for (int i = 0; i < x.Length; i++) x[i] = (float)(x[i] * gain);
    }

    /// <summary>Adds src into dst at a sample offset; whatever falls outside dst is dropped.</summary>
    public static void Add(float[] dst, float[] src, int offset = 0, double gain = 1.0)
    {
        int from = Math.Max(0, -offset);
        int to = Math.Min(src.Length, dst.Length - offset);
        for (int i = from; i < to; i++) dst[offset + i] += (float)(src[i] * gain);
    }

    /// <summary>Adds src into a looping dst, wrapping past the end back to the start.</summary>
    public static void AddWrapped(float[] dst, float[] src, int offset, double gain = 1.0)
    {
        int n = dst.Length;
        int start = ((offset % n) + n) % n;
        for (int i = 0; i < src.Length; i++) dst[(start + i) % n] += (float)(src[i] * gain);
    }

    /// <summary>
    /// Mixes a layer in at a chosen RMS level. Balancing layers by loudness rather than raw
    /// gain keeps the recipes readable: every layer says how loud it should sit in dB.
    /// </summary>
    public static void AddAtRms(float[] dst, float[] layer, double rmsDb)
    {
        double rms = Rms(layer);
        if (rms < 1e-9) return;
        Add(dst, layer, 0, Db(rmsDb) / rms);
    }

    public static void NormalisePeak(float[] x, double dbfs = -3.0)
    {
        double p = Peak(x);
        if (p > 0) Scale(x, Db(dbfs) / p);
    }

    public static void NormaliseRms(float[] x, double dbfs)
    {
        double r = Rms(x);
        if (r > 0) Scale(x, Db(dbfs) / r);
    }

    /// <summary>Raised-cosine fade so a sound never starts with a step.</summary>
    public static void FadeIn(float[] x, double seconds)
    {
        int n = Math.Min(x.Length, Samples(seconds));
        for (int i = 0; i < n; i++) x[i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * i / n));
    }

    /// <summary>Raised-cosine fade that reaches exactly zero on the last sample.</summary>
    public static void FadeOut(float[] x, double seconds)
    {
        int n = Math.Min(x.Length, Samples(seconds));
        for (int i = 0; i < n; i++)
        {
            double k = (double)i / Math.Max(1, n - 1);
            x[x.Length - 1 - i] *= (float)(0.5 - 0.5 * Math.Cos(Math.PI * k));
        }
    }

    /// <summary>Gentle high-pass that removes any DC offset the layers built up.</summary>
    public static void RemoveDc(float[] x, double cutoffHz = 20.0)
    {
        double a = Math.Exp(-2.0 * Math.PI * cutoffHz / Rate);
        double prevIn = 0, prevOut = 0;
        for (int i = 0; i < x.Length; i++)
        {
            double y = a * (prevOut + x[i] - prevIn);
            prevIn = x[i];
            prevOut = y;
            x[i] = (float)y;
        }
    }

    /// <summary>
    /// Rounds off the few bubble and splash spikes that stick far out of a liquid sound, so that
    /// peak normalising does not leave the body of the sound quiet. Below the knee it barely acts.
    /// </summary>
    public static void TamePeaks(float[] x, double maxCrestDb)
    {
        double rms = Rms(x);
        if (rms <= 0 || ToDb(Peak(x) / rms) <= maxCrestDb) return;
        double ceiling = rms * Db(maxCrestDb);
        for (int i = 0; i < x.Length; i++) x[i] = (float)(ceiling * Math.Tanh(x[i] / ceiling));
    }

    /// <summary>Final polish for a one-shot: no DC, peak at about -3 dBFS, click-free edges.</summary>
    public static float[] FinishOneShot(float[] x, double fadeIn = 0.003, double fadeOut = 0.02, double maxCrestDb = double.PositiveInfinity)
    {
        RemoveDc(x);
        TamePeaks(x, maxCrestDb);
        NormalisePeak(x);
        FadeIn(x, fadeIn);
        FadeOut(x, fadeOut);
        return x;
    }

    /// <summary>
    /// Turns a rendering that runs on past the loop length into a seamless loop: the overrun is
    /// crossfaded (equal power, since the material is noise-like) over the first samples, so the
    /// last sample of the loop flows straight into the first.
    /// </summary>
    public static float[] FinishLoop(float[] x, int length, int crossfade, double maxCrestDb = double.PositiveInfinity)
    {
        if (x.Length < length + crossfade) throw new ArgumentException("Rendering is too short for the crossfade.");
        RemoveDc(x);
        var loop = new float[length];
        Array.Copy(x, loop, length);
        for (int i = 0; i < crossfade; i++)
        {
            double w = (i + 0.5) / crossfade * Math.PI / 2.0;
            loop[i] = (float)(x[i] * Math.Sin(w) + x[length + i] * Math.Cos(w));
        }
        TamePeaks(loop, maxCrestDb);   // sample by sample, so the seam stays seamless
        NormalisePeak(loop);
        return loop;
    }

    /// <summary>0 before a, 1 after b, smooth in between.</summary>
    public static double Smooth(double t, double a, double b)
    {
        if (t <= a) return 0;
        if (t >= b) return 1;
        double u = (t - a) / (b - a);
        return u * u * (3 - 2 * u);
    }

    public static double MidiToHz(double midi) => 440.0 * Math.Pow(2.0, (midi - 69.0) / 12.0);
}
