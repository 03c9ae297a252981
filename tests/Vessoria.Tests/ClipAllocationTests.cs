using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;

namespace Vessoria.Tests;

[Collection(GameRuns.Name)]
public class ClipAllocationTests
{
    /// <summary>Bytes the game scene's settled headless frames allocate, with the clip recording or switched off.</summary>
    static (long Bytes, int Read, int Kept) Allocated(bool recording)
    {
        using var runtime = GameBoot.Boot(new BootSettings { Seed = 9, Drink = 0 }, GameScene.Name);
        var host = new GameHost(runtime, new HeadlessPlatform { Paced = false, ServesFrames = true }, new HostOptions { FixedDelta = 1.0 / 60 });
        for (var i = 0; i < 5; i++) host.RunFrame();
        var clip = Component.FindFirstObjectByType<GlassClip>()!;
        clip.enabled = recording;
        // Poured and settled, and the ring gone round once.
        for (var i = 0; i < 400; i++) host.RunFrame();
        // Sipped meanwhile: the straw's gulps and dip are every-frame work too.
        runtime.Input.SetScriptedKey(Engine.Devices.Key.S, true);
        host.RunFrame();
        Assert.True(Component.FindFirstObjectByType<Drink>()!.sipping);
        var tap = Engine.Rendering.FrameTap.Of(runtime);
        var served = tap.Served;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++) host.RunFrame();
        return (GC.GetAllocatedBytesForCurrentThread() - before, tap.Served - served, clip.FrameCount);
    }

    [Fact]
    public void Recording_the_clip_and_sipping_allocate_nothing_a_frame_and_switched_off_the_clip_reads_nothing_back()
    {
        var (off, readOff, _) = Allocated(recording: false);
        var (on, readOn, keptOn) = Allocated(recording: true);
        Assert.Equal(0, readOff);
        // Fifteen frames a second of the two seconds counted.
        Assert.InRange(readOn, 29, 31);
        Assert.Equal(GlassClip.Capacity, keptOn);
        Assert.Equal(off, on);
    }
}
