using System.Numerics;

namespace Vessoria.Desktop.Sound;

/// <summary>
/// The loudness of the final mix: RMS over the most recent samples. The audio thread writes, the game
/// thread reads, so every access takes the lock.
/// </summary>
public sealed class MixLevelMeter(int windowSamples)
{
    /// <summary>About 100 ms of interleaved stereo at 48 kHz.</summary>
    public const int DefaultWindowSamples = 48000 * 2 / 10;
    /// <summary>Sample magnitude (full scale 1) above which a sample counts as sound, about −80 dB.</summary>
    const float AudibleThreshold = 1e-4f;

    readonly object gate = new();
    readonly Queue<(double SumSquares, int Count)> chunks = new();
    double sumSquares;
    int count;
    long total, sounding;

    public MixLevelMeter() : this(DefaultWindowSamples) { }

    /// <summary>RMS of the last window, 0..1 for a normal mix.</summary>
    public float Level
    {
        get
        {
            lock (gate) return count == 0 ? 0f : (float)Math.Sqrt(Math.Max(0, sumSquares) / count);
        }
    }

    /// <summary>Samples seen since the start (each channel counts).</summary>
    public long SamplesMixed
    {
        get
        {
            lock (gate) return total;
        }
    }

    /// <summary>
    /// Samples that carried sound (above a faint threshold). Unlike the level this does not depend on
    /// the device keeping real time, so it proves playback even on a silent device that drains instantly.
    /// </summary>
    public long SoundingSamples
    {
        get
        {
            lock (gate) return sounding;
        }
    }

    /// <summary>Adds a block of samples; called from the audio thread.</summary>
    public void Add(ReadOnlySpan<float> samples)
    {
        if (samples.IsEmpty) return;
        var (s, loud) = Measure(samples);
        lock (gate)
        {
            chunks.Enqueue((s, samples.Length));
            sumSquares += s;
            count += samples.Length;
            total += samples.Length;
            sounding += loud;
            // Keep at least one window's worth; drop whole blocks that fall out of it.
            while (chunks.Count > 1 && count - chunks.Peek().Count >= windowSamples)
            {
                var old = chunks.Dequeue();
                sumSquares -= old.SumSquares;
                count -= old.Count;
            }
        }
    }

    /// <summary>
    /// The block's sum of squares and how many of its samples are audible, a vector's width at a time: on a
    /// device that drains at once the audio thread mixes without pause, and this runs on every block it mixes.
    /// A block's squares add up in single precision lane by lane (a block is a few thousand samples at most),
    /// the window's running sum in double.
    /// </summary>
    internal static (double SumSquares, int Loud) Measure(ReadOnlySpan<float> samples)
    {
        var i = 0;
        var squares = Vector<float>.Zero;
        var loudLanes = Vector<int>.Zero;
        if (Vector.IsHardwareAccelerated && samples.Length >= Vector<float>.Count)
        {
            var threshold = new Vector<float>(AudibleThreshold);
            for (; i <= samples.Length - Vector<float>.Count; i += Vector<float>.Count)
            {
                var v = new Vector<float>(samples[i..]);
                squares += v * v;
                // A lane that passes is all ones, −1 as an integer.
                loudLanes -= Vector.GreaterThan(Vector.Abs(v), threshold);
            }
        }
        double s = Vector.Sum(squares);
        var loud = Vector.Sum(loudLanes);
        for (; i < samples.Length; i++)
        {
            var v = samples[i];
            s += (double)v * v;
            if (MathF.Abs(v) > AudibleThreshold) loud++;
        }
        return (s, loud);
    }
}
