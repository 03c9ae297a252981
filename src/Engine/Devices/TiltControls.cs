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
}
