using System.Numerics;

namespace Vessoria.Engine.Devices;

/// <summary>
/// A pretend device the player turns with keys, a mouse drag or a stick, and shakes. It yields the
/// gravity reading a real phone would give: (sin θ, −cos θ, 0) g for an orientation θ clockwise.
/// </summary>
public sealed class TiltModel : IScriptedDevice
{
    /// <summary>Turning speed with the keys, degrees per second.</summary>
    public const float TurnRate = 120f;
    /// <summary>Time constant of the return to upright, seconds (about 95 % back after 0.35 s).</summary>
    public const float ReturnTimeConstant = 0.35f / 3f;
    /// <summary>Drag turning, degrees per pixel of horizontal pointer travel.</summary>
    public const float DragDegreesPerPixel = 0.5f;
    /// <summary>Orientation at full stick, degrees.</summary>
    public const float StickRange = 150f;
    /// <summary>Stick travel ignored around the centre.</summary>
    public const float StickDeadZone = 0.15f;
    /// <summary>Largest orientation either way, degrees.</summary>
    public const float MaxTilt = 180f;
    /// <summary>Added to the reading for the one frame of a shake, in g.</summary>
    public static readonly Vector3 Jolt = new(0, -2.6f, 0);

    bool wasDragging;
    float dragStartX, dragStartTilt;
    bool shakePending;

    /// <summary>Orientation in degrees, clockwise positive.</summary>
    public float Tilt { get; private set; }

    /// <summary>When set, replaces the whole reading (scripted input).</summary>
    public Vector3? Override { get; set; }
    /// <summary>When set, fixes the orientation in degrees (scripted input).</summary>
    public float? TiltOverride { get; set; }

    /// <summary>True during the frame whose reading carries a shake.</summary>
    public bool ShakingThisFrame { get; private set; }

    /// <summary>The reading of the last step, in g.</summary>
    public Vector3 Reading { get; private set; } = new(0, -1, 0);

    /// <summary>Makes the next step's reading carry a shake.</summary>
    public void ShakeNextFrame() => shakePending = true;

    void IScriptedDevice.SetReading(Vector3? reading) => Override = reading;

    void IScriptedDevice.SetTilt(float? degrees)
    {
        Override = null;
        TiltOverride = degrees;
    }

    void IScriptedDevice.ShakeThisFrame() => ShakeNextFrame();

    /// <summary>Gravity in device axes for an orientation in degrees.</summary>
    public static Vector3 GravityFor(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), -MathF.Cos(r), 0);
    }

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds and returns the reading in g: a scripted reading or tilt
    /// first, else a real sensor's <paramref name="sensor"/> reading, else the pretend device's.
    /// </summary>
    public Vector3 Step(float dt, in TiltControls controls, Vector3? sensor = null)
    {
        dt = MathF.Max(0, dt);
        if (controls.Dragging && !wasDragging)
        {
            dragStartX = controls.MouseX;
            dragStartTilt = Tilt;
        }
        wasDragging = controls.Dragging;

        var turn = (controls.TurnRight ? 1 : 0) - (controls.TurnLeft ? 1 : 0);
        if (TiltOverride is { } fixedTilt)
        {
            Tilt = fixedTilt;
        }
        else if (controls.Dragging)
        {
            Tilt = dragStartTilt + (controls.MouseX - dragStartX) * DragDegreesPerPixel;
        }
        else if (turn != 0)
        {
            Tilt += turn * TurnRate * dt;
        }
        else if (controls.StickX is { } stick && MathF.Abs(stick) > StickDeadZone)
        {
            Tilt = Math.Clamp(stick, -1f, 1f) * StickRange;
        }
        else
        {
            Tilt *= MathF.Exp(-dt / ReturnTimeConstant);
            if (MathF.Abs(Tilt) < 0.01f) Tilt = 0;
        }
        Tilt = Math.Clamp(Tilt, -MaxTilt, MaxTilt);

        ShakingThisFrame = shakePending || controls.Shake;
        shakePending = false;
        var reading = Override ?? (TiltOverride == null ? sensor : null) ?? GravityFor(Tilt);
        if (ShakingThisFrame) reading += Jolt;
        Reading = reading;
        return reading;
    }
}
