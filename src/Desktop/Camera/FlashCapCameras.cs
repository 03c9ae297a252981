using FlashCap;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Desktop.Camera;

/// <summary>
/// The computer's webcams through FlashCap (V4L2 on Linux, DirectShow on Windows). The list is read once, on a
/// worker: started by <see cref="StartListing"/> (the window does once its first frame is shown, so loading the
/// capture library costs the start nothing), or by the first question about it, which waits for it. Opening runs
/// on a worker thread, frames arrive on FlashCap's.
/// </summary>
public sealed class FlashCapCameras : ICameraBackend
{
    readonly GameLog log;
    readonly Func<IReadOnlyList<CaptureDeviceDescriptor>> enumerate;
    readonly Lock gate = new();
    Task<IReadOnlyList<CameraDevice>>? listing;

    /// <summary>The computer's cameras; <paramref name="enumerate"/> replaces FlashCap's own listing (tests).</summary>
    public FlashCapCameras(GameLog log, Func<IReadOnlyList<CaptureDeviceDescriptor>>? enumerate = null)
    {
        this.log = log;
        this.enumerate = enumerate ?? ListDescriptors;
    }

    /// <summary>The cameras, listed once; the first question waits for the listing.</summary>
    public IReadOnlyList<CameraDevice> Devices => StartListing().GetAwaiter().GetResult();

    /// <summary>Starts listing the cameras on a worker, once; later calls return the same listing.</summary>
    public Task<IReadOnlyList<CameraDevice>> StartListing()
    {
        lock (gate) return listing ??= Task.Run(List);
    }

    IReadOnlyList<CameraDevice> List()
    {
        var devices = ToDevices(Enumerate());
        log.Info(devices.Count == 0 ? "Cameras: none found." : "Cameras: " + string.Join(", ", devices.Select(d => d.name)) + ".");
        return devices;
    }

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
        => FlashCapFeed.Start(this, deviceName, requestedWidth, requestedHeight, requestedFps, log);

    /// <summary>The capture devices FlashCap finds now; none when listing fails.</summary>
    internal IReadOnlyList<CaptureDeviceDescriptor> Enumerate()
    {
        try
        {
            return enumerate();
        }
        catch (Exception e)
        {
            log.Warning("Cannot list the cameras: " + e.Message);
            return [];
        }
    }

    static IReadOnlyList<CaptureDeviceDescriptor> ListDescriptors()
        => new CaptureDevices().EnumerateDescriptors().Where(d => d.Characteristics.Length > 0).ToArray();

    // Desktop webcams face the player; the platform says nothing else about them.
    static IReadOnlyList<CameraDevice> ToDevices(IReadOnlyList<CaptureDeviceDescriptor> found)
        => found.Select(d => new CameraDevice(d.Name, isFrontFacing: true)).ToArray();
}
