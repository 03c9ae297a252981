using Vessoria.Engine.Rendering;

namespace Vessoria.Services.Platform;

/// <summary>A simulated camera, built in: it films a moving picture at 30 frames a second, for tests and machines without a webcam.</summary>
public sealed class SimulatedCameras(SimulatedCameraOptions options) : ICameraBackend
{
    /// <summary>The simulated camera's name in the device list, as players see it.</summary>
    public const string DeviceName = "Test camera";

    public SimulatedCameraOptions Options { get; } = options;

    public IReadOnlyList<CameraDevice> Devices { get; } = [new CameraDevice(DeviceName, options.FrontFacing)];

    /// <summary>Feeds opened so far.</summary>
    public int Opened { get; private set; }

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        if (deviceName.Length > 0 && deviceName != DeviceName) return new FailedFeed(CameraFailure.NotFound);
        if (Options.Busy) return new FailedFeed(CameraFailure.Busy);
        Opened++;
        return new SimulatedCameraFeed(Options);
    }
}
