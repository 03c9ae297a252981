using Vessoria.Engine.Audio;
using Vessoria.Engine.Rendering;



namespace Vessoria.Engine;

/// <summary>
/// The machine a <see cref="GameHost"/> runs the game on: its window, input devices, drawing and sound
/// output. The desktop's window is one; a headless one serves tests, benchmarks and runs without a display.
/// What turns the pretend device is not asked of it here: a platform that has such controls offers a
/// <see cref="Devices.ITiltInput"/> in the runtime's services.
/// </summary>
public interface IHostPlatform
{
    /// <summary>Opens the window and output devices; false with a one-line reason when it cannot.</summary>
    bool Open(GameRuntime runtime, out string problem);

    /// <summary>The player closed the window.</summary>
    bool CloseRequested { get; }

    /// <summary>
    /// Waits until the next frame is due (when the display does not pace frames itself) and returns the
    /// real seconds since the previous frame began.
    /// </summary>
    double WaitForFrame();

    /// <summary>
    /// The app is in the background: its window minimised or without the keyboard's focus. A platform without
    /// a window never is.
    /// </summary>
    bool InBackground { get; }

    /// <summary>
    /// Spends a while of a pause in the background: waits (a few times a second at most, returning early once the
    /// app is in front again), keeps the window painted with <paramref name="last"/>, silences the sound and lets
    /// go of the input that came meanwhile, so none of it reaches the game later.
    /// </summary>
    void WaitInBackground(GameRuntime runtime, DrawList last);

    /// <summary>Writes this frame's window size and the real keyboard and pointer into the runtime.</summary>
    void SampleDevices(GameRuntime runtime);

    /// <summary>Begins drawing a frame.</summary>
    void BeginFrame();

    /// <summary>Draws the frame's list of draw commands.</summary>
    void Draw(DrawList list);

    /// <summary>Ends the frame's drawing; <paramref name="last"/> marks the final frame of the run.</summary>
    void EndFrame(GameRuntime runtime, bool last);

    /// <summary>Brings the sound output in line with the engine's sources.</summary>
    void SyncAudio(AudioSystem audio);

    /// <summary>Closes the window and devices.</summary>
    void Close(GameRuntime runtime);
}
