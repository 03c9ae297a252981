using BenchmarkDotNet.Attributes;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;

namespace Vessoria.Bench;

/// <summary>
/// One frame of the glass kept by the clip: the column a 1920 × 1080 window reads back (607 × 950 pixels, in the
/// window's BGRA order, bottom row first) shrunk to the clip's 360 pixels wide and added to the ring. The window's
/// worker does this fifteen times a second beside the renderer's threads.
/// </summary>
[MemoryDiagnoser]
public class ClipShrinkBenchmark
{
    const int Width = 607, Height = 950;
    BenchGame game = null!;
    GlassClip clip = null!;
    byte[] frame = [];
    int n;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(drink: 0);
        game.Frames(5);
        clip = Component.FindFirstObjectByType<GlassClip>()!;
        clip.enabled = false;
        frame = new byte[Width * Height * 4];
        new Random(3).NextBytes(frame);
        for (var i = 0; i < GlassClip.Capacity; i++) Keep();
    }

    [Benchmark]
    public void Keep()
    {
        // A little of the picture changes from frame to frame, as a glass at rest fizzes.
        frame[(n++ * 4099) % frame.Length]++;
        clip.TakeBgraFrame(frame, Width, Height, Width * 4, bottomUp: true);
    }
}
