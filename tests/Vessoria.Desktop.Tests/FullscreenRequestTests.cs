/*
 * Drives a hidden-state question through a real window: a 24-frame run asks for fullscreen, asks
 * again, then asks to go back, while the state seen after each frame is kept in a list. The list
 * is then cut at the frames where the state must change.
 */
using Vessoria.Desktop.Input;
using Vessoria.Desktop.Window;
using Vessoria.Engine;

namespace Vessoria.Desktop.Tests;

/// <summary>The game's own fullscreen switch (its settings) reaches the window through the runtime, as F11 does.</summary>
[Collection(nameof(WindowCollection))]
public sealed class FullscreenRequestTests : IDisposable
{
    readonly GameRuntime runtime = new(randomSeed: 4321);

    public FullscreenRequestTests()
    {
        runtime.Scenes.Register("Test", _ => { });
        runtime.LoadFirstScene("Test");
    }

    public void Dispose() => runtime.Dispose();

    [Fact(Timeout = WindowRun.Limit)]
    public void A_request_for_fullscreen_and_back_switches_the_window_and_a_request_it_already_meets_changes_nothing()
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        var seen = new List<bool>();
        var options = new HostOptions
        {
            MaxFrames = 24,
            FixedDelta = 1 / 60.0,
            BeforeFrame = i =>
            {
                // Requests are made before frames 2, 10 and 16, and each shows one frame later:
                // windowed for 0 to 2, fullscreen for 3 to 16, windowed from 17. The one at 10
                // asks for what already holds, so no change may show around it.
                if (i == 2) runtime.Platform.RequestFullscreen(true);
                if (i == 10) runtime.Platform.RequestFullscreen(true);
                if (i == 16) runtime.Platform.RequestFullscreen(false);
            },
            AfterFrame = i => seen.Add(runtime.Screen.Fullscreen),
        };
        var platform = new DesktopPlatform(new DesktopOptions { Width = 320, Height = 480, AccelerometerMode = AccelerometerMode.None });

        WindowRun.Ok(new GameHost(runtime, platform, options));

        // A request made during a frame is taken when the next one samples the window.
        Assert.All(seen[..3], Assert.False);
        Assert.All(seen[3..17], Assert.True);
        Assert.All(seen[17..], Assert.False);
        // A request is cleared once it has been met; one left standing would show here.
        Assert.Null(runtime.Platform.FullscreenRequest);
        Assert.False(platform.LastWindow.Fullscreen);
    }
}
