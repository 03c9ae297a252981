namespace Vessoria.Desktop;

/// <summary>
/// Tells from the first frames whether the display's vertical sync paces the loop; when it does not
/// (a virtual display, a driver that ignores the hint) the host caps the frame rate instead.
/// </summary>
sealed class VsyncProbe
{
    /// <summary>Frames skipped while the window and assets settle.</summary>
    const int WarmUpFrames = 5;
    /// <summary>Frames averaged for the verdict.</summary>
    const int SampleFrames = 20;
    /// <summary>Frames shorter than this on average mean nothing waits for the display, seconds.</summary>
    const double UnpacedFrameTime = 1.0 / 240.0;

    int frames;
    double total;

    /// <summary>Null while still measuring; then whether frames are paced by the display.</summary>
    public bool? Paced { get; private set; }

    public void Add(double frameSeconds)
    {
        if (Paced != null) return;
        frames++;
        if (frames <= WarmUpFrames) return;
        total += frameSeconds;
        if (frames - WarmUpFrames < SampleFrames) return;
        Paced = total / SampleFrames >= UnpacedFrameTime;
    }
}
