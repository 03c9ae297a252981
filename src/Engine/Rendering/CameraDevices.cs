namespace Vessoria.Engine.Rendering;

/// <summary>Where a runtime keeps its cameras; a runtime without any has none.</summary>
public static class CameraDevices
{
    /// <summary>Gives <paramref name="runtime"/> the cameras of <paramref name="backend"/>.</summary>
    public static void Install(GameRuntime runtime, ICameraBackend backend) => runtime.Services.Set(backend);

    /// <summary>The cameras of <paramref name="runtime"/>: the installed ones, or none.</summary>
    public static ICameraBackend Of(GameRuntime runtime) => runtime.Services.Get<ICameraBackend>() ?? NoCameras.Instance;
}
