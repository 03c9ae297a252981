namespace Vessoria.Engine.Rendering;

/// <summary>Why a camera feed stopped, or never started.</summary>
public enum CameraFailure
{
    None,
    /// <summary>The platform lists no camera at all.</summary>
    NoDevice,
    /// <summary>No camera of the name asked for.</summary>
    NotFound,
    /// <summary>The camera is there but would not open, or offers no picture format the game can show.</summary>
    CannotOpen,
    /// <summary>Another program holds the camera.</summary>
    Busy,
    /// <summary>The camera went away (unplugged) while it was running.</summary>
    Disconnected,
}
