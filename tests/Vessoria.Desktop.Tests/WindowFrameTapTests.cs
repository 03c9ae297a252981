using Vessoria.Desktop.Input;
using Vessoria.Desktop.Window;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using EngineCamera = Vessoria.Engine.Rendering.Camera;
using EngineColor = Vessoria.Engine.Rendering.Color;

namespace Vessoria.Desktop.Tests;

/// <summary>The window's read-back of the frames a game asks for: every one handed over, in order, with the right colours.</summary>
[Collection(nameof(WindowCollection))]
public sealed class WindowFrameTapTests : IDisposable
{
    readonly GameRuntime runtime = new(randomSeed: 5);

    public void Dispose() => runtime.Dispose();

    /// <summary>Writes down the colour in the middle of every frame it is given, as red, green and blue.</summary>
    class Sink : IFrameSink
    {
        public readonly List<(int R, int G, int B)> Seen = new();
        public int OtherThread;
        public int MainThread;

        public void TakeFrame(ReadOnlySpan<byte> rgba, int width, int height, int stride, bool bottomUp) => Note(rgba, width, height, stride, 0);

        protected void Note(ReadOnlySpan<byte> pixels, int width, int height, int stride, int red)
        {
            var i = height / 2 * stride + width / 2 * 4;
            lock (Seen) Seen.Add((pixels[i + red], pixels[i + 1], pixels[i + 2 - red]));
            if (Environment.CurrentManagedThreadId == MainThread) return;
            Interlocked.Increment(ref OtherThread);
        }
    }

    sealed class BgraSink : Sink, IBgraFrameSink
    {
        public void TakeBgraFrame(ReadOnlySpan<byte> bgra, int width, int height, int stride, bool bottomUp) => Note(bgra, width, height, stride, 2);
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void Every_frame_asked_for_reaches_its_sink_in_order_in_the_sink_s_own_colour_order_off_the_main_thread()
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        EngineCamera camera = null!;
        runtime.Scenes.Register("Test", _ => camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<EngineCamera>());
        runtime.LoadFirstScene("Test");
        const int first = 5, frames = 45;
        var main = Environment.CurrentManagedThreadId;
        var rgba = new Sink { MainThread = main };
        var bgra = new BgraSink { MainThread = main };
        int askedRgba = 0, askedBgra = 0;
        var platform = new DesktopPlatform(new DesktopOptions { AccelerometerMode = AccelerometerMode.None, FrameCap = 0, Width = 320, Height = 240 });
        var host = new GameHost(runtime, platform, new HostOptions
        {
            MaxFrames = frames,
            FixedDelta = 1 / 60.0,
            BeforeFrame = i =>
            {
                // Each frame its own red, the frame's number: which frame reached a sink, and in what order, shows.
                camera.backgroundColor = new EngineColor(i / 255f, 0.5f, 0.25f);
                if (i < first) return;
                // Two sinks by turns, one taking the window's own order and one the usual.
                if (i % 2 == 0) askedRgba++;
                else askedBgra++;
                FrameTap.Of(runtime).Request(new Rect(40, 30, 200, 150), i % 2 == 0 ? rgba : bgra);
            },
        });
        WindowRun.Ok(host);

        // Nothing left out, not even the frames still being read when the window closed.
        Assert.Equal(askedRgba, rgba.Seen.Count);
        Assert.Equal(askedBgra, bgra.Seen.Count);
        Assert.Equal(Enumerable.Range(first, frames - first).Where(i => i % 2 == 0), rgba.Seen.Select(c => c.R));
        Assert.Equal(Enumerable.Range(first, frames - first).Where(i => i % 2 == 1), bgra.Seen.Select(c => c.R));
        Assert.All(rgba.Seen.Concat(bgra.Seen), c =>
        {
            Assert.InRange(c.G, 127, 128);
            Assert.InRange(c.B, 63, 64);
        });
        // The sinks' work is done beside the frames, not in them.
        Assert.Equal(rgba.Seen.Count, rgba.OtherThread);
        Assert.Equal(bgra.Seen.Count, bgra.OtherThread);
    }
}
