/*
 * Simulates a camera backend in memory, so that tests decide what each camera delivers and when it
 * fails. Open hands out a FakeFeed that reads its size, rotation and mirroring from the shared
 * FakeCameras, so a change there shows in feeds that are already open. The requested size and
 * frame rate are ignored.
 */
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay.Tests;

/// <summary>Cameras whose every feed the test steers: its size, turn, mirroring, frames and failure.</summary>
internal sealed class FakeCameras : ICameraBackend
{
    public List<CameraDevice> List { get; } = [new("Back", false)];
    public IReadOnlyList<CameraDevice> Devices => List;
    public List<FakeFeed> Feeds { get; } = new();
    public List<string> OpenedNames { get; } = new();
    /// <summary>When set, the next feeds fail at once with this.</summary>
    public CameraFailure FailOnOpen { get; set; }
    public int Width { get; set; } = 640;
    public int Height { get; set; } = 480;
    public int Rotation { get; set; }
    public bool Mirrored { get; set; }

    public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps)
    {
        // The name is recorded before the failure check, so OpenedNames also lists failed
        // attempts, which Feeds leaves out.
        OpenedNames.Add(deviceName);
        if (FailOnOpen != CameraFailure.None) return new FailedFeed(FailOnOpen);
        var feed = new FakeFeed(this);
        Feeds.Add(feed);
        return feed;
    }

    internal sealed class FakeFeed(FakeCameras owner) : ICameraFeed
    {
        /// <summary>
        /// Allocated once, at four bytes a pixel: 640 by 480 needs 1,228,800 bytes. Set the size
        /// before opening a feed, as the buffer does not follow later changes.
        /// </summary>
        readonly byte[] frame = new byte[owner.Width * owner.Height * 4];
        public bool Disposed;
        public CameraFeedState State { get; set; } = CameraFeedState.Running;
        public CameraFailure Failure { get; set; }
        public int Width => owner.Width;
        public int Height => owner.Height;
        public int RotationAngle => owner.Rotation;
        public bool VerticallyMirrored => owner.Mirrored;

        public bool TryTakeFrame(double time, out byte[] rgba)
        {
            // Every call gives the same array, and a feed that is not running still sets it but
            // returns false.
            rgba = frame;
            return State == CameraFeedState.Running;
        }

        /// <summary>Goes away as an unplugged camera does.</summary>
        public void Unplug()
        {
            State = CameraFeedState.Failed;
            Failure = CameraFailure.Disconnected;
        }

        public void Dispose()
        {
            Disposed = true;
            // A failed feed stays Failed after disposal, so a test can still tell an unplugged
            // camera from a closed one.
            if (State != CameraFeedState.Failed) State = CameraFeedState.Closed;
        }
    }
}
