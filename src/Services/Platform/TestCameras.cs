using Vessoria.Engine.Rendering;

namespace Vessoria.Services.Platform;

/// <summary>One built-in camera that films a moving test picture at 30 frames a second, for tests and machines without a webcam.</summary>
public sealed class TestCameras(TestCameraOptions options) : ICameraBackend
{
    /// <summary>The test camera's name in the device list.</summary>
    public const string DeviceName = "Test camera";

    public TestCameraOptions Options { get; } = options;

    public IReadOnlyList<CameraDevice> Devices { get; } = [new CameraDevice(DeviceName, options.FrontFacing)];

    /// <summary>Feeds opened so far.</summary>
    public int Opened { get; private set; }

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        if (deviceName.Length > 0 && deviceName != DeviceName) return new FailedFeed(CameraFailure.NotFound);
        if (Options.Busy) return new FailedFeed(CameraFailure.Busy);
        Opened++;
        return new TestCameraFeed(Options);
    }
}
