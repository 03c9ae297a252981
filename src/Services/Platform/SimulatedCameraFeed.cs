using Vessoria.Engine.Rendering;

namespace Vessoria.Services.Platform;

/// <summary>
/// The simulated camera's feed: its picture, turned and flipped the way the options say the frames need
/// undoing, with a ball that circles the ring. Frames are drawn on the main thread when they are due, so a
/// run with a fixed frame time sees the same frames every time.
/// </summary>
public sealed class SimulatedCameraFeed : ICameraFeed
{
    /// <summary>Frames per second.</summary>
    public const int Rate = 30;
    /// <summary>The sensor's size: landscape, as webcams are.</summary>
    public const int SensorWidth = 640, SensorHeight = 480;
    /// <summary>Seconds per turn of the ball round the ring.</summary>
    const double OrbitSeconds = 4.0;

    readonly SimulatedCameraOptions options;
    readonly SimulatedPicture picture;
    readonly CameraFrameExchange exchange = new(SensorWidth, SensorHeight);
    long lastFrame = -1;
    double openedAt = double.NaN;

    public SimulatedCameraFeed(SimulatedCameraOptions options)
    {
        this.options = options;
        picture = new SimulatedPicture(SensorWidth, SensorHeight, options.Rotation, options.Mirrored);
    }

    public CameraFeedState State { get; private set; } = CameraFeedState.Opening;
    public CameraFailure Failure { get; private set; }
    public int Width => State == CameraFeedState.Opening ? 0 : SensorWidth;
    public int Height => State == CameraFeedState.Opening ? 0 : SensorHeight;
    public int RotationAngle => options.Rotation;
    public bool VerticallyMirrored => options.Mirrored;

    public bool TryTakeFrame(double time, out byte[] rgba)
    {
        rgba = [];
        if (State is CameraFeedState.Failed or CameraFeedState.Closed) return false;
        if (double.IsNaN(openedAt)) openedAt = time;
        if (options.UnplugAfter is { } after && time - openedAt >= after)
        {
            State = CameraFeedState.Failed;
            Failure = CameraFailure.Disconnected;
            return false;
        }
        State = CameraFeedState.Running;
        var frame = (long)Math.Floor((time - openedAt) * Rate);
        if (frame != lastFrame)
        {
            lastFrame = frame;
            var target = exchange.BeginWrite();
            picture.Draw(target, frame / (double)Rate / OrbitSeconds);
            exchange.EndWrite();
        }
        return exchange.TryTake(out rgba);
    }

    public void Dispose()
    {
        if (State != CameraFeedState.Failed) State = CameraFeedState.Closed;
    }
}
