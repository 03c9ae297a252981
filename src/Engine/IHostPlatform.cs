using Vessoria.Engine.Audio;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;



namespace Vessoria.Engine;

/// <summary>
/// The machine a <see cref="GameHost"/> runs the game on: its window, input devices, drawing and sound
/// output. The desktop's window is one; a headless one serves tests, benchmarks and runs without a display.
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

    /// <summary>Writes this frame's window size and the real keyboard and pointer into the runtime.</summary>
    void SampleDevices(GameRuntime runtime);

    /// <summary>What the player does to the pretend device this frame, read from the real devices.</summary>
    TiltControls ReadTiltControls();

    /// <summary>A real accelerometer's reading in g, or null where there is none.</summary>
    System.Numerics.Vector3? ReadSensor();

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
