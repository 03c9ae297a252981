using System.Numerics;

namespace Vessoria.Engine.Devices;

/// <summary>What the player does to the pretend device in one frame.</summary>
public struct TiltControls
{
    /// <summary>Turning counter-clockwise (Left or A held).</summary>
    public bool TurnLeft;
    /// <summary>Turning clockwise (Right or D held).</summary>
    public bool TurnRight;
    /// <summary>The right mouse button is held.</summary>
    public bool Dragging;
    /// <summary>Pointer x in pixels.</summary>
    public float MouseX;
    /// <summary>A gamepad's left stick x (−1..1), or null with no gamepad.</summary>
    public float? StickX;
    /// <summary>A shake was asked for this frame (Space, a face button, a mouse shake).</summary>
    public bool Shake;
    /// <summary>Shift is held: the device stays at the angle it has instead of easing back upright.</summary>
    public bool Hold;
    /// <summary>The left button is held on the glass (a press that began on a control does not count).</summary>
    public bool Grabbing;
    /// <summary>Pointer position in pixels from the window's centre, y up; read while <see cref="Grabbing"/>.</summary>
    public Vector2 GrabPoint;
    /// <summary>Mouse wheel notches this frame; up (positive) turns counter-clockwise.</summary>
    public float Wheel;
}
