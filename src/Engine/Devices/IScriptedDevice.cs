using System.Numerics;

namespace Vessoria.Engine.Devices;

/// <summary>What a script does to the device's reading: an explicit reading, a tilt, a one-frame shake.</summary>
public interface IScriptedDevice
{
    void SetReading(Vector3? reading);
    void SetTilt(float? degrees);
    void ShakeThisFrame();
}
