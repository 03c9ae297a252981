namespace Vessoria.Engine.Rendering;

/// <summary>A platform without cameras: the list is empty and every feed fails at once with <see cref="CameraFailure.NoDevice"/>.</summary>
public sealed class NoCameras : ICameraBackend
{
    public static readonly NoCameras Instance = new();

    public IReadOnlyList<CameraDevice> Devices { get; } = [];

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps) => new FailedFeed(CameraFailure.NoDevice);
}
