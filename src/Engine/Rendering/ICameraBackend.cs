namespace Vessoria.Engine.Rendering;

/// <summary>The cameras of the platform the game runs on; a host installs one with <see cref="CameraDevices.Install"/>.</summary>
public interface ICameraBackend
{
    /// <summary>The cameras, in the order the platform lists them. Quick: read on the main thread.</summary>
    IReadOnlyList<CameraDevice> Devices { get; }

    /// <summary>
    /// Starts opening the camera named <paramref name="deviceName"/> (empty: the first one) and returns at
    /// once; the feed says when it runs or why it failed. Requested sizes and rate of 0 leave them to the device.
    /// </summary>
    ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps);
}
