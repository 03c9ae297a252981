using System.Numerics;
using Vessoria.Desktop.Input;
using Vessoria.Desktop.Window;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using EngineCamera = Vessoria.Engine.Rendering.Camera;
using EngineColor = Vessoria.Engine.Rendering.Color;

namespace Vessoria.Desktop.Tests;

/// <summary>A settled frame in a real window allocates nothing: drawing labels, pictures and shapes included.</summary>
[Collection(nameof(WindowCollection))]
public sealed class WindowFrameAllocationTests : IDisposable
{
    readonly GameRuntime runtime = new(randomSeed: 3);

    public void Dispose() => runtime.Dispose();

    /// <summary>Two wrapped labels, a one-line label, a rounded panel and a clip: what a screen's interface draws.</summary>
    sealed class Labels : IOverlay
    {
        public int OverlayOrder => 10;

        public void Draw(DrawList list, ScreenInfo screen)
        {
            list.AddRoundedRect(new Vector2(10, 10), new Vector2(300, 120), 16, new EngineColor(0, 0, 0, 0.5f));
            list.AddText(null, "A label long enough to be wrapped over more than one line", new Vector2(20, 20), new Vector2(200, 100), 18, EngineColor.white, TextAlign.Center);
            list.AddText(null, "Вторая строка, тоже длинная", new Vector2(20, 140), new Vector2(150, 100), 16, EngineColor.white, TextAlign.Left);
            list.AddText(null, "42", new Vector2(250, 20), new Vector2(50, 30), 24, EngineColor.white, TextAlign.Right, TextVerticalAlign.Middle);
        }
    }

    /// <summary>Takes the frames a tap reads back, as a clip keeps them.</summary>
    sealed class Sink : IFrameSink
    {
        public int Frames;
        public long Sum;

        public void TakeFrame(ReadOnlySpan<byte> rgba, int width, int height, int stride, bool bottomUp)
        {
            Frames++;
            Sum += rgba[(height / 2) * stride + width / 2 * 4];
        }
    }

    [Theory(Timeout = WindowRun.Limit)]
    [InlineData(false)]
    [InlineData(true)]
    public void Settled_window_frames_allocate_nothing(bool readBack)
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        runtime.Scenes.Register("Test", _ =>
        {
            new GameObject("Camera") { tag = "MainCamera" }.AddComponent<EngineCamera>();
            var pixels = new byte[8 * 8 * 4];
            Array.Fill(pixels, (byte)200);
            var texture = new Texture2D("grey", 8, 8);
            texture.SetPixels(pixels, 8, 8);
            new GameObject("Square").AddComponent<SpriteRenderer>().sprite = new Sprite(texture, pixelsPerUnit: 4f);
        });
        runtime.LoadFirstScene("Test");
        runtime.Overlays.Add(new Labels());
        // Settled: ten frames on, and every size of text drawn has its own atlas (each is rasterised on a worker
        // the first time it is drawn, and taking it in lays the labels out anew once).
        const int settle = 10, counted = 30, most = 600;
        var platform = new DesktopPlatform(new DesktopOptions { AccelerometerMode = AccelerometerMode.None, FrameCap = 0 });
        var settled = new List<long>();
        long before = 0;
        var fontsIn = false;
        var sink = new Sink();
        var host = new GameHost(runtime, platform, new HostOptions
        {
            MaxFrames = most,
            FixedDelta = 1 / 60.0,
            BeforeFrame = _ =>
            {
                fontsIn = platform.FontsPending == 0;
                // Every frame read back, as a clip being recorded reads some.
                if (readBack) FrameTap.Of(runtime).Request(new Rect(20, 30, 200, 150), sink);
                before = GC.GetAllocatedBytesForCurrentThread();
            },
            AfterFrame = i =>
            {
                var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (i >= settle && fontsIn && platform.FontsPending == 0) settled.Add(bytes);
                if (settled.Count == counted) runtime.Platform.Quit();
            },
        });
        WindowRun.Ok(host);
        Assert.True(settled.Count >= counted, $"the fonts never settled: {settled.Count} settled frames of {most}");
        Assert.All(settled, b => Assert.Equal(0, b));
        Assert.Equal(readBack, sink.Frames >= counted);
        // The grey square is drawn in the read rectangle: the pixels are the scene's, not an empty buffer.
        if (readBack) Assert.True(sink.Sum > 0);
    }
}
