using System.Numerics;
using Raylib_cs;
using Vessoria.Engine.Devices;

namespace Vessoria.Desktop;

/// <summary>
/// Feeds the engine's accelerometer each frame: from a real sensor when asked for and present, otherwise
/// from the pretend device turned with the keyboard, mouse or gamepad.
/// </summary>
public sealed class DesktopAccelerometer
{
    /// <summary>The gamepad polled for the stick and face buttons.</summary>
    const int Gamepad = 0;

    readonly TiltModel model = new();
    readonly ShakeGestureDetector mouseShake = new();
    readonly IioAccelerometer? sensor;
    double clock;
    bool reportedReadFailure;

    public DesktopAccelerometer(AccelerometerMode mode, string iioRoot = IioAccelerometer.DefaultRoot)
    {
        Mode = mode;
        if (mode != AccelerometerMode.Iio) return;
        var found = new IioAccelerometer(iioRoot);
        if (found.IsAvailable)
        {
            sensor = found;
        }
        else
        {
            Console.Error.WriteLine("error: " + found.Problem + "; using the virtual one");
            Mode = AccelerometerMode.Virtual;
        }
    }

    /// <summary>The mode in effect (Iio falls back to Virtual without a sensor).</summary>
    public AccelerometerMode Mode { get; }

    /// <summary>The pretend device's orientation in degrees, clockwise positive.</summary>
    public float Tilt => model.Tilt;
    /// <summary>The last reading written to the engine, in g.</summary>
    public Vector3 Reading => model.Reading;

    /// <summary>When set, replaces the device reading (scripted input).</summary>
    public Vector3? Override { get => model.Override; set => model.Override = value; }
    /// <summary>When set, fixes the orientation in degrees (scripted input).</summary>
    public float? TiltOverride { get => model.TiltOverride; set => model.TiltOverride = value; }

    /// <summary>Makes the next frame's reading carry a shake.</summary>
    public void ShakeNextFrame() => model.ShakeNextFrame();

    /// <summary>Polls the devices for this frame and writes the reading into <paramref name="input"/>.</summary>
    public void Update(float dt, Input input)
    {
        clock += dt;
        var mouse = Raylib.GetMousePosition();
        var controls = new TiltControls
        {
            MouseX = mouse.X,
            Shake = (input.WillBeHeld(Key.Space) && !input.GetKey(Key.Space)) || mouseShake.Add(clock, mouse.X) || FaceButtonPressed(),
        };
        if (Mode == AccelerometerMode.Virtual)
        {
            controls.TurnLeft = input.WillBeHeld(Key.Left) || input.WillBeHeld(Key.A);
            controls.TurnRight = input.WillBeHeld(Key.Right) || input.WillBeHeld(Key.D);
            controls.Dragging = Raylib.IsMouseButtonDown(MouseButton.Right);
            if (Raylib.IsGamepadAvailable(Gamepad)) controls.StickX = Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX);
        }
        var real = sensor != null && model.Override == null && model.TiltOverride == null ? sensor.Read() : null;
        if (sensor != null && real == null && sensor.Problem != null && !reportedReadFailure)
        {
            reportedReadFailure = true;
            Console.Error.WriteLine("error: " + sensor.Problem + "; the device stays upright");
        }
        if (real != null)
        {
            model.Override = real;
            input.SetAcceleration(model.Step(dt, controls));
            model.Override = null;
            return;
        }
        input.SetAcceleration(model.Step(dt, controls));
    }

    static bool FaceButtonPressed()
    {
        if (!Raylib.IsGamepadAvailable(Gamepad)) return false;
        return Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceDown)
            || Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceRight)
            || Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceLeft)
            || Raylib.IsGamepadButtonPressed(Gamepad, GamepadButton.RightFaceUp);
    }
}
