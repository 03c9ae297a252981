using BenchmarkDotNet.Attributes;
using Vessoria.Gameplay;

namespace Vessoria.Bench;

/// <summary>
/// The clip ring keeping a frame of the glass's column at the size a 540 × 960 window gives it, while the drink
/// moves: a still café behind, the drink's shading below a surface that sways, bubbles rising through it. One
/// frame in four of the game's is such a frame. With VESSORIA_CLIP_FOOTAGE naming a folder of clips the game saved,
/// the frames are those instead, and the setup says what the ring held while it took them one after another.
/// </summary>
[MemoryDiagnoser]
public class ClipRingBenchmark
{
    const int W = 360, H = 590, Kinds = 8;
    byte[][] frames = new byte[Kinds][];
    ClipRing ring = null!;
    int next;

    [GlobalSetup]
    public void Setup()
    {
        if (ClipFootage.Load() is { } clips)
        {
            Measure(clips);
            return;
        }
        var random = new Random(3);
        var bubbles = new (int X, int Y, int R)[40];
        for (var i = 0; i < bubbles.Length; i++) bubbles[i] = (random.Next(W), random.Next(H / 3, H), random.Next(2, 7));
        for (var f = 0; f < Kinds; f++)
        {
            var rgb = frames[f] = new byte[W * H * 3];
            for (var y = 0; y < H; y++)
            {
                for (var x = 0; x < W; x++)
                {
                    var i = (y * W + x) * 3;
                    var surface = H / 3 + (int)(12 * Math.Sin(x / 40.0 + f * 0.7));
                    if (y < surface)
                    {
                        // The café: a soft picture with a little grain.
                        (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)(90 + x / 8 + (x * 7 + y * 13) % 5), (byte)(70 + y / 10), (byte)(60 + (x ^ y) % 7));
                    }
                    else
                    {
                        var depth = y - surface;
                        (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)(230 - depth / 4), (byte)(140 - depth / 6 + (x + f) % 3), (byte)(30 + x / 24));
                    }
                }
            }
            foreach (var (bx, by0, r) in bubbles)
            {
                var by = by0 - f * 9;
                for (var y = Math.Max(0, by - r); y < Math.Min(H, by + r); y++)
                {
                    for (var x = Math.Max(0, bx - r); x < Math.Min(W, bx + r); x++)
                    {
                        if ((x - bx) * (x - bx) + (y - by) * (y - by) > r * r) continue;
                        var i = (y * W + x) * 3;
                        (rgb[i], rgb[i + 1], rgb[i + 2]) = (250, 240, 200);
                    }
                }
            }
        }
        ring = new ClipRing(GlassClip.Capacity, W, H);
        for (var i = 0; i < GlassClip.Capacity * 2; i++) Add();
        Console.WriteLine("// ring holds " + ring.ReservedBytes / 1024 + " KB of blocks for " + ring.Count + " frames of " + W * H * 3 / 1024 + " KB");
    }

    // The clips' frames one after another into one ring, as a run that saved them would have kept them; the
    // benchmark then goes round them again.
    void Measure(List<(int Width, int Height, List<byte[]> Frames)> clips)
    {
        var (w, h) = (clips[0].Width, clips[0].Height);
        frames = [.. clips.SelectMany(c => c.Frames)];
        whole = new byte[w * h * 3];
        ring = new ClipRing(GlassClip.Capacity, w, h);
        long peak = 0, sum = 0;
        foreach (var frame in frames)
        {
            ring.Add(frame);
            peak = Math.Max(peak, ring.ReservedBytes);
            sum += ring.ReservedBytes;
        }
        Console.WriteLine("// footage: " + clips.Count + " clips, " + frames.Length + " frames of " + w + " × " + h + "; the ring held at most " + peak / 1024 + " KB, "
            + sum / frames.Length / 1024 + " KB on average, " + ring.ReservedBytes / 1024 + " KB at the end (" + ring.BlocksInUse + " blocks)");
    }

    [Benchmark]
    public void Add() => ring.Add(frames[next++ % frames.Length]);

    /// <summary>One kept frame made whole again, as a save does for each of them before the writer starts.</summary>
    [Benchmark]
    public void CopyFrame() => ring.CopyFrame(next++ % ring.Count, whole);

    byte[] whole = new byte[W * H * 3];

    [GlobalCleanup]
    public void Cleanup() => ring.Dispose();
}
