using Vessoria.Content;
using Vessoria.Desktop.SystemServices;
using Vessoria.Desktop.Window;
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Services.Ads;

namespace Vessoria.WindowBench;

/// <summary>
/// The real game in a 540 × 960 window with frames uncapped, run frame by frame so each frame's work and
/// allocations can be read: the work is the game's own frame time (from the end of its wait to its sound).
/// </summary>
sealed class WindowGame : IDisposable
{
    /// <summary>The window's size: 540 × 960, or the <c>VESSORIA_BENCH_SIZE</c> variable's WxH to measure another shape.</summary>
    public static readonly int Width = Size().Width, Height = Size().Height;
    const int Seed = 7;

    public readonly GameRuntime Runtime;
    public readonly GameHost Host;
    readonly DesktopPlatform platform;

    public WindowGame(string scene, InputScript? script, int drink)
    {
        // As the game does, so the tour measures the frames a player sees from the second run on.
        JitProfile.Start(Path.Combine(AppContext.BaseDirectory, "cache"));
        Runtime = GameBoot.Boot(new BootSettings { Seed = Seed, Ads = AdFill.Offline, Drink = drink }, scene);
        platform = new DesktopPlatform(new DesktopOptions { Width = Width, Height = Height, FrameCap = 0, Title = "Vessoria.WindowBench" });
        Host = new GameHost(Runtime, platform, new HostOptions { Script = script });
        if (!platform.Open(Runtime, out var problem)) throw new BenchFailed("cannot open a window: " + problem);
    }

    /// <summary>Runs one frame; false once the game has quit.</summary>
    public bool Frame(out double milliseconds, out long allocated)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        var ran = Host.RunFrame();
        allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        milliseconds = Runtime.FrameMilliseconds;
        return ran;
    }

    static (int Width, int Height) Size()
    {
        var asked = Environment.GetEnvironmentVariable("VESSORIA_BENCH_SIZE")?.Split('x');
        if (asked is [var w, var h] && int.TryParse(w, out var width) && int.TryParse(h, out var height) && width >= 64 && height >= 64) return (width, height);
        return (540, 960);
    }

    public void Dispose()
    {
        platform.Close(Runtime);
        platform.Dispose();
        Runtime.Dispose();
    }
}
