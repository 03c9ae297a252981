using Vessoria.Engine;
using Vessoria.Engine.Rendering;


namespace Vessoria.Services.Platform;

/// <summary>The permissions the game asks the player for.</summary>
public static class PermissionNames
{
    /// <summary>The camera, for the live backdrop behind the glass.</summary>
    public const string Camera = "CAMERA";
    /// <summary>Writing files to the device's shared storage (saved pictures).</summary>
    public const string WriteExternalStorage = "WRITE_EXTERNAL_STORAGE";
}
