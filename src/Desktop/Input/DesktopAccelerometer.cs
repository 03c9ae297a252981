using System.Numerics;
using Raylib_cs;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Desktop.Input;

/// <summary>
/// What turns and shakes the pretend device on the desktop, read from Raylib itself: the arrow keys or A/D,
/// a right-button drag, a gamepad's stick or a quick shake of the mouse; and a real sensor where one is asked
/// for and present. Space and the pad's face buttons reach the device through the engine's input, which knows
/// when they press a focused control instead.
/// </summary>
public sealed class DesktopAccelerometer
{
    /// <summary>The gamepad polled for the stick.</summary>
    const int Gamepad = 0;

    readonly ShakeGestureDetector mouseShake = new();
    readonly IioAccelerometer? sensor;
    readonly GameLog log;
    bool reportedReadFailure;

    /// <summary>A sensor asked for and missing, or one that stops answering, is told to <paramref name="log"/>.</summary>
    public DesktopAccelerometer(AccelerometerMode mode, GameLog log, string iioRoot = IioAccelerometer.DefaultRoot)
    {
        Mode = mode;
        this.log = log;
        if (mode != AccelerometerMode.Iio) return;
        var found = new IioAccelerometer(iioRoot);
        if (found.IsAvailable)
        {
            sensor = found;
        }
        else
        {
            log.Error(found.Problem + "; using the virtual one");
            Mode = AccelerometerMode.Virtual;
        }
    }

    /// <summary>The mode in effect (Iio falls back to Virtual without a sensor).</summary>
    public AccelerometerMode Mode { get; }

    /// <summary>The player's controls of this frame.</summary>
    public TiltControls ReadControls(double clock)
    {
        var mouse = Raylib.GetMousePosition();
        var controls = new TiltControls
        {
            MouseX = mouse.X,
            Shake = mouseShake.Add(clock, mouse.X),
        };
        if (Mode != AccelerometerMode.Virtual) return controls;
        controls.TurnLeft = Raylib.IsKeyDown(KeyboardKey.Left) || Raylib.IsKeyDown(KeyboardKey.A);
        controls.TurnRight = Raylib.IsKeyDown(KeyboardKey.Right) || Raylib.IsKeyDown(KeyboardKey.D);
        controls.Dragging = Raylib.IsMouseButtonDown(MouseButton.Right);
        if (Raylib.IsGamepadAvailable(Gamepad)) controls.StickX = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX);
        return controls;
    }

    /// <summary>The real sensor's reading in g, or null without one (or when it cannot be read; said once).</summary>
    public Vector3? ReadSensor()
    {
        if (sensor == null) return null;
        var real = sensor.Read();
        if (real == null && sensor.Problem != null && !reportedReadFailure)
        {
            reportedReadFailure = true;
            log.Error(sensor.Problem + "; the device stays upright");
        }
        return real;
    }
}
