namespace Vessoria.Engine.Rendering;

/// <summary>A camera the platform offers: its name and whether it faces the player.</summary>
public readonly record struct CameraDevice(string name, bool isFrontFacing);
