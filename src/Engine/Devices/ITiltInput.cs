using System.Numerics;

namespace Vessoria.Engine.Devices;

/// <summary>
/// The real devices that turn the pretend device: a platform with a keyboard, mouse or sensor sets one in the
/// runtime's services (<c>runtime.Services.Set&lt;ITiltInput&gt;</c>) when it opens. Without one the device
/// answers only to the engine's own input and scripts.
/// </summary>
public interface ITiltInput
{
    /// <summary>What the player does to the pretend device this frame, read from the real devices.</summary>
    TiltControls ReadControls();

    /// <summary>A real accelerometer's reading in g, or null where there is none.</summary>
    Vector3? ReadSensor();
}
