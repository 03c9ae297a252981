/*
 * Runs a real DesktopPlatform under GameHost for a frame or two and checks what reached the
 * runtime's log. xUnit makes a new instance for each test, so the constructor gives each one a
 * fresh runtime, a sink that copies messages into a list, and an empty scene to run. Parts that
 * open a window are skipped when DISPLAY is unset.
 */
using Vessoria.Desktop.Input;
using Vessoria.Desktop.Window;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Desktop.Tests;

/// <summary>What the window says goes through the game's log, and letting go of the platform is safe at any point.</summary>
[Collection(nameof(WindowCollection))]
public sealed class DesktopPlatformLogTests : IDisposable
{
    readonly GameRuntime runtime = new(randomSeed: 12345);
    readonly List<(LogLevel Level, string Message)> logged = new();

    public DesktopPlatformLogTests()
    {
        runtime.Log.AddSink((level, message) =>
        {
            // A List cannot take adds from several threads at once, so the sink locks it in case
            // messages come from more than one.
            lock (logged) logged.Add((level, message));
        });
        runtime.Scenes.Register("Test", _ => { });
        runtime.LoadFirstScene("Test");
    }

    public void Dispose() => runtime.Dispose();

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static HostOptions Frames(int frames) => new() { MaxFrames = frames, FixedDelta = 1 / 60.0 };

    [Fact]
    public void A_screenshot_that_cannot_be_written_is_an_error_in_the_games_log()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        // Folders cannot be created under /proc, even by root, so the write fails on any Linux
        // machine.
        using var platform = new DesktopPlatform(new DesktopOptions { ScreenshotPath = "/proc/nope/shot.png", AccelerometerMode = AccelerometerMode.None });

        // A lost screenshot does not fail the run: the exit code stays ok, and only the flag and
        // the log tell of it.
        Assert.Equal(GameHost.ExitOk, new GameHost(runtime, platform, Frames(2)).Run());

        Assert.False(platform.ScreenshotWritten);
        Assert.Contains(logged, l => l.Level == LogLevel.Error && l.Message.StartsWith("cannot write the screenshot /proc/nope/shot.png", StringComparison.Ordinal));
    }

    [Fact]
    public void Disposing_is_safe_before_opening_after_closing_and_twice()
    {
        // Needs no window, so it stands before the skip and runs without a display too.
        new DesktopPlatform(new DesktopOptions()).Dispose();

        Assert.SkipUnless(HasDisplay, "no display");
        var platform = new DesktopPlatform(new DesktopOptions { AccelerometerMode = AccelerometerMode.None });
        Assert.Equal(GameHost.ExitOk, new GameHost(runtime, platform, Frames(1)).Run());
        platform.Dispose();
        platform.Dispose();
        Assert.DoesNotContain(logged, l => l.Level == LogLevel.Error);
    }
}
