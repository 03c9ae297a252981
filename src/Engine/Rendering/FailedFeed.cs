/*
 * Answers as a camera feed with a fixed failure reason and a 0 × 0 picture.
 */
namespace Vessoria.Engine.Rendering;

/// <summary>A feed that failed before it started.</summary>
public sealed class FailedFeed(CameraFailure failure) : ICameraFeed
{
    public CameraFeedState State => CameraFeedState.Failed;
    public CameraFailure Failure { get; } = failure;
    public int Width => 0;
    public int Height => 0;
    public int RotationAngle => 0;
    public bool VerticallyMirrored => false;

    public bool TryTakeFrame(double time, out byte[] rgba)
    {
        // Callers get an empty array, not null, along with false.
        rgba = [];
        return false;
    }

    /// <summary>
    /// Holds nothing to release; State stays Failed afterwards.
    /// </summary>
    public void Dispose() { }
}
