using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using Vessoria.Services.Platform;

namespace Vessoria.Services.Tests;

/// <summary>A bare runtime with the toast overlay and the dialogs installed, driven frame by frame.</summary>
internal sealed class PlatformRun : IDisposable
{
    public const double Frame = 1.0 / 60;

    public PlatformRun()
    {
        Runtime = new GameRuntime(randomSeed: 12345) { RethrowComponentErrors = true };
        Runtime.Log.AddSink((level, message) => Log.Add((level, message)));
        Toasts = ToastOverlay.Install(Runtime);
        Dialogs = AlertDialogs.Install(Runtime);
    }

    public GameRuntime Runtime { get; }
    public ToastOverlay Toasts { get; }
    public AlertDialogs Dialogs { get; }
    public List<(LogLevel Level, string Message)> Log { get; } = new();

    public void Step(double dt = Frame) => Runtime.Step(dt);

    /// <summary>Runs frames of <paramref name="dt"/> until <paramref name="seconds"/> have passed.</summary>
    public void Run(double seconds, double dt = Frame)
    {
        for (var n = (int)Math.Round(seconds / dt); n > 0; n--) Runtime.Step(dt);
    }

    /// <summary>Moves the mouse to a point given in fractions of the window from the top-left.</summary>
    public void MoveTo(Vector2 fraction)
    {
        var screen = Runtime.Screen;
        Runtime.Input.SetMouse(new Vector2(fraction.X * screen.Width, (1 - fraction.Y) * screen.Height), fraction);
    }

    /// <summary>Presses the left button at <paramref name="down"/> and releases it at <paramref name="up"/>, a frame each.</summary>
    public void Click(Vector2 down, Vector2? up = null)
    {
        MoveTo(down);
        Runtime.Input.SetMouseButton(0, true);
        Step();
        MoveTo(up ?? down);
        Runtime.Input.SetMouseButton(0, false);
        Step();
    }

    /// <summary>Clicks the middle of a dialog button.</summary>
    public void Click(DialogButton button)
    {
        var r = Dialogs.ButtonFraction(button) ?? throw new InvalidOperationException("No " + button + " button on screen.");
        Click(Centre(r));
    }

    public static Vector2 Centre(Rect r) => new(r.x + r.width / 2, r.y + r.height / 2);

    public void Press(Key key)
    {
        Runtime.Input.SetKey(key, true);
        Step();
        Runtime.Input.SetKey(key, false);
        Step();
    }

    /// <summary>What <paramref name="overlay"/> draws this frame.</summary>
    public DrawList Draw(IOverlay overlay)
    {
        var list = new DrawList();
        overlay.Draw(list, Runtime.Screen);
        return list;
    }

    public void Dispose() => Runtime.Dispose();
}
