using Vessoria.Content;
using Vessoria.Desktop.SystemServices;
using Vessoria.Desktop.Window;
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Services.Ads;

namespace Vessoria.WindowBench;

/// <summary>
/// The real game in a window (540 × 960 unless asked for another size) with frames uncapped, run frame by frame so each frame's work and
/// allocations can be read: the work is the game's own frame time (from the end of its wait to its sound).
/// </summary>
sealed class WindowGame : IDisposable
{
    public const int Width = 540, Height = 960;
    public readonly int WindowWidth, WindowHeight;
    const int Seed = 7;

    public readonly GameRuntime Runtime;
    public readonly GameHost Host;
    readonly DesktopPlatform platform;

    public WindowGame(string scene, InputScript? script, int drink, int width = Width, int height = Height)
    {
        (WindowWidth, WindowHeight) = (width, height);
        // As the game does, so the tour measures the frames a player sees from the second run on.
        JitProfile.Start(Path.Combine(AppContext.BaseDirectory, "cache"));
        Runtime = GameBoot.Boot(new BootSettings { Seed = Seed, Ads = AdFill.Offline, Drink = drink }, scene);
        platform = new DesktopPlatform(new DesktopOptions { Width = width, Height = height, FrameCap = 0, Title = "Vessoria.WindowBench" });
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

    public void Dispose()
    {
        platform.Close(Runtime);
        platform.Dispose();
        Runtime.Dispose();
    }
}
