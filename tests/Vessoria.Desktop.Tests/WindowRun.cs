using Raylib_cs;
using Vessoria.Desktop.SystemServices;
using Vessoria.Desktop.Window;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Desktop.Tests;

/// <summary>
/// How window tests run the game and open bare windows: a run that fails says the game's own reason in the
/// assertion, nothing calls Raylib on a window that did not open, and every window test has a time limit.
/// </summary>
static class WindowRun
{
    /// <summary>The most a window test may take, milliseconds: minutes under the slowest load seen, far under the CI budget.</summary>
    public const int Limit = 180_000;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>Runs <paramref name="host"/> to its end and asserts its exit code, with what the run said if it differs.</summary>
    public static void Expect(int code, GameHost host)
    {
        var errors = new StringWriter();
        var actual = host.Run(errors);
        Assert.True(actual == code, "exit code " + actual + " (expected " + code + "): " + errors);
    }

    /// <summary>Runs <paramref name="host"/> and asserts it ended well.</summary>
    public static void Ok(GameHost host) => Expect(GameHost.ExitOk, host);

    /// <summary>A hidden window of its own for a test that drives Raylib itself; the test fails with the reason when none opens.</summary>
    public static BareWindow OpenHidden(int width, int height, string title)
    {
        if (DisplayProbe.Problem() is { } problem)
        {
            DisplayProbe.Release();
            Assert.Fail("no window: " + problem);
        }
        NativeLogs.Install(new GameLog());
        NativeLogs.TakeWindowError();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        DisplayProbe.Release();
        if (!Raylib.IsWindowReady()) Assert.Fail("no window: " + (NativeLogs.TakeWindowError() ?? "the window system refused to create one"));
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        return new BareWindow();
    }

    /// <summary>Closes the bare window when the test ends.</summary>
    public sealed class BareWindow : IDisposable
    {
        /// <remarks>
        /// Raylib keeps the configuration flags of one window for the next in the same process: shown before it
        /// closes, this one leaves no "hidden" behind for the game's windows of later tests.
        /// </remarks>
        public void Dispose()
        {
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            Raylib.CloseWindow();
        }
    }
}
