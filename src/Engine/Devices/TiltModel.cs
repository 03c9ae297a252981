using System.Numerics;

namespace Vessoria.Engine.Devices;

/// <summary>
/// A pretend device the player turns with keys, a mouse drag, the wheel or a stick, and shakes. It yields the
/// gravity reading a real phone would give: (sin θ, −cos θ, 0) g for an orientation θ clockwise.
/// </summary>
public sealed class TiltModel : IScriptedDevice
{
    /// <summary>The turn a key gives the moment it goes down, degrees: a tap pours a little.</summary>
    public const float NudgeDegrees = 4f;
    /// <summary>Turning speed with a key just pressed, degrees per second.</summary>
    public const float SlowTurnRate = 25f;
    /// <summary>Turning speed with a key held long, degrees per second.</summary>
    public const float TurnRate = 120f;
    /// <summary>Seconds a key is held before it turns at full speed.</summary>
    public const float RampSeconds = 1.2f;
    /// <summary>Time constant of the return to upright, seconds.</summary>
    public const float ReturnTimeConstant = 0.45f;
    /// <summary>Fastest return to upright, degrees per second: the glass is set down, not dropped.</summary>
    public const float MaxReturnRate = 140f;
    /// <summary>Right-drag turning, degrees per pixel of horizontal pointer travel.</summary>
    public const float DragDegreesPerPixel = 0.5f;
    /// <summary>Turn per wheel notch, degrees.</summary>
    public const float WheelStepDegrees = 5f;
    /// <summary>How long a wheel-set angle holds before easing back, seconds.</summary>
    public const float WheelHoldSeconds = 1.5f;
    /// <summary>Pointer closer than this to the window's centre turns nothing (its angle is unsteady there), pixels.</summary>
    public const float GrabDeadRadius = 12f;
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
    bool wasGrabbing, grabAngleKnown;
    float grabAngle;
    int lastTurn;
    float heldSeconds;
    float wheelHold;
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
        var grabbing = controls.Grabbing && !controls.Dragging;
        if (grabbing && !wasGrabbing) grabAngleKnown = false;
        wasGrabbing = grabbing;

        var turn = (controls.TurnRight ? 1 : 0) - (controls.TurnLeft ? 1 : 0);
        var nudge = turn != 0 && turn != lastTurn;
        heldSeconds = turn != 0 && !nudge ? heldSeconds + dt : 0;
        lastTurn = turn;
        wheelHold = controls.Wheel != 0 ? WheelHoldSeconds : MathF.Max(0, wheelHold - dt);

        if (TiltOverride is { } fixedTilt)
        {
            Tilt = fixedTilt;
        }
        else if (controls.Dragging)
        {
            Tilt = dragStartTilt + (controls.MouseX - dragStartX) * DragDegreesPerPixel;
        }
        else if (grabbing)
        {
            Tilt += GrabTurn(controls.GrabPoint);
        }
        else if (turn != 0)
        {
            var ramp = Math.Clamp(heldSeconds / RampSeconds, 0f, 1f);
            var rate = SlowTurnRate + (TurnRate - SlowTurnRate) * ramp * ramp;
            Tilt += turn * (nudge ? NudgeDegrees : rate * dt);
        }
        else if (controls.Wheel != 0)
        {
            // Wheel up turns the top of the glass to the left, as a wheel scrolls a page up.
            Tilt -= controls.Wheel * WheelStepDegrees;
        }
        else if (controls.StickX is { } stick && MathF.Abs(stick) > StickDeadZone)
        {
            Tilt = Math.Clamp(stick, -1f, 1f) * StickRange;
        }
        else if (!controls.Hold && wheelHold <= 0)
        {
            var eased = Tilt * MathF.Exp(-dt / ReturnTimeConstant);
            var step = Math.Clamp(eased - Tilt, -MaxReturnRate * dt, MaxReturnRate * dt);
            Tilt += step;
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

    /// <summary>The clockwise turn of the pointer about the window's centre since the last step, degrees.</summary>
    float GrabTurn(Vector2 point)
    {
        if (point.LengthSquared() < GrabDeadRadius * GrabDeadRadius)
        {
            grabAngleKnown = false;
            return 0;
        }
        var angle = AngleOf(point);
        if (!grabAngleKnown)
        {
            grabAngleKnown = true;
            grabAngle = angle;
            return 0;
        }
        var delta = angle - grabAngle;
        grabAngle = angle;
        if (delta > 180f) delta -= 360f;
        else if (delta < -180f) delta += 360f;
        // y is up, so a clockwise turn lowers the pointer's angle.
        return -delta;
    }

    static float AngleOf(Vector2 point) => MathF.Atan2(point.Y, point.X) * (180f / MathF.PI);
}
