namespace Vessoria.Engine.Rendering;

/// <summary>
/// One opened camera, delivering RGBA frames (top row first). Its state, size and orientation may change
/// from another thread; <see cref="TryTakeFrame"/> is called on the main thread only and never waits for
/// the device.
/// </summary>
public interface ICameraFeed : IDisposable
{
    CameraFeedState State { get; }
    /// <summary>Why the feed failed; <see cref="CameraFailure.None"/> unless <see cref="State"/> is Failed.</summary>
    CameraFailure Failure { get; }
    /// <summary>Frame size in pixels; 0 until the device has agreed on a format.</summary>
    int Width { get; }
    int Height { get; }
    /// <summary>Degrees clockwise that the picture must be turned to stand upright.</summary>
    int RotationAngle { get; }
    /// <summary>Whether the frames arrive upside down (bottom row first).</summary>
    bool VerticallyMirrored { get; }

    /// <summary>
    /// The newest frame, when one came since the last call: a buffer of Width × Height × 4 bytes that stays
    /// untouched until the next call. <paramref name="time"/> is the run's time in seconds.
    /// </summary>
    bool TryTakeFrame(double time, out byte[] rgba);

    /// <summary>
    /// Waits, up to <paramref name="timeoutMs"/>, while a worker is still opening the device (or finding there
    /// is none); a feed that opens as it is first read returns at once.
    /// </summary>
    void WaitWhileOpening(int timeoutMs) { }
}
