using System.Diagnostics;
using System.Numerics;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine;

/// <summary>
/// A platform without a window or sound device: the screen has a fixed size, only scripts give input,
/// draw lists are built but not shown. Without a fixed frame time it paces frames like a 60 Hz display.
/// </summary>
public sealed class HeadlessPlatform : IHostPlatform
{
    /// <summary>The pace of a run without a fixed frame time, frames per second.</summary>
    const double Rate = 60;

    readonly Stopwatch clock = new();
    double last;
    bool first = true;

    /// <summary>The pretend screen's size in pixels.</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>When false, frames follow each other at once (tests, benchmarks, runs with a fixed frame time).</summary>
    public bool Paced { get; init; } = true;
    /// <summary>Draw lists the platform was given, for tests that look at what would be drawn.</summary>
    public int FramesDrawn { get; private set; }
    /// <summary>
    /// Whether frames the game asks for (<see cref="FrameTap"/>) are served, filled flat from the draw list; off,
    /// as on the command line, a run pays nothing for them and the game hears of no frame.
    /// </summary>
    public bool ServesFrames { get; init; }
    DrawList? lastList;
    readonly FlatRaster raster = new();

    public bool CloseRequested => false;

    public bool InBackground => false;

    public void WaitInBackground(GameRuntime runtime, DrawList last)
    {
    }

    public bool Open(GameRuntime runtime, out string problem)
    {
        problem = "";
        clock.Start();
        return true;
    }

    public double WaitForFrame()
    {
        if (first)
        {
            first = false;
            last = clock.Elapsed.TotalSeconds;
            return 1 / Rate;
        }
        if (Paced)
        {
            var wait = last + 1 / Rate - clock.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        var now = clock.Elapsed.TotalSeconds;
        var delta = now - last;
        last = now;
        return delta;
    }

    public void SampleDevices(GameRuntime runtime)
    {
        runtime.Screen.Width = Width;
        runtime.Screen.Height = Height;
    }

    public void BeginFrame()
    {
    }

    public void Draw(DrawList list)
    {
        FramesDrawn++;
        lastList = list;
    }

    /// <summary>Serves a frame the game asked for (<see cref="FrameTap"/>) with the draw list's scene filled flat: no window, no real look.</summary>
    public void EndFrame(GameRuntime runtime, bool last)
    {
        if (!ServesFrames) return;
        var tap = runtime.Services.Get<FrameTap>();
        if (tap is not { Wanted: true } || lastList == null) return;
        if (!tap.Clip(Width, Height, out var x, out var y, out var w, out var h))
        {
            tap.Cancel();
            return;
        }
        raster.Draw(lastList, x, y, w, h);
        tap.Serve(raster.Pixels, w, h, w * 4, bottomUp: false);
    }

    public void SyncAudio(AudioSystem audio)
    {
    }

    public void Close(GameRuntime runtime)
    {
    }
}
