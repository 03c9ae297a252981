namespace SoundMaker.Audio;

/// <summary>
/// A single bubble "blip". A bubble freed under water rings like a tiny spring at a pitch set by
/// its size (about 3.3 kHz·mm / radius), the pitch creeps upward as it nears the surface, and
/// the ring is damped within a few dozen cycles. Thousands of these make gurgles and fizz.
/// </summary>
static class Bubble
{
    /// <param name="rise">How far the pitch glides up, relative to the damping rate.</param>
    /// <param name="ringScale">Above 1 rings longer than a real bubble (rounder, cartoonier gulps).</param>
    public static void Add(float[] dst, int start, double freq, double amp, double rise = 0.1, double ringScale = 1.0)
    {
        if (start >= dst.Length || amp == 0) return;
        double damping = (0.13 * freq + 0.0072 * Math.Pow(freq, 1.5)) / ringScale;
        double glide = rise * damping;
        int length = (int)(7.0 / damping * Signal.Rate);
        double phase = 0;
        for (int i = 0; i < length; i++)
        {
            int at = start + i;
            if (at >= dst.Length) break;
            if (at < 0) continue;
            double t = (double)i / Signal.Rate;
            double f = freq * (1 + glide * t);
            phase += 2 * Math.PI * Math.Min(f, Signal.Rate * 0.45) / Signal.Rate;
            dst[at] += (float)(amp * Math.Sin(phase) * Math.Exp(-damping * t));
        }
    }
}
