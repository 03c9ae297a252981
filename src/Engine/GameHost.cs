using System.Diagnostics;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;



namespace Vessoria.Engine;

/// <summary>
/// Owns the frame: every run of the game, in a window, headless, in a test or a benchmark, is this one loop
/// over a platform. <see cref="RunFrame"/> is the frame, step by step.
/// </summary>
public sealed class GameHost
{
    public const int ExitOk = 0;
    /// <summary>The game itself failed with an exception.</summary>
    public const int ExitGameFailed = 1;
    /// <summary>No window could be opened (no display, no graphics driver).</summary>
    public const int ExitNoDisplay = 3;

    readonly GameRuntime runtime;
    readonly IHostPlatform platform;
    readonly HostOptions options;
    readonly ScriptPlayer? script;
    readonly DrawList list = new();
    readonly Action render;
    readonly PretendDevice device = new();
    /// <summary>The frame time of the latest frame that ran: what the first frame after a pause counts.</summary>
    double lastDelta = 1.0 / 60;
    bool resuming;

    public GameHost(GameRuntime runtime, IHostPlatform platform, HostOptions? options = null)
    {
        this.runtime = runtime;
        this.platform = platform;
        this.options = options ?? new HostOptions();
        if (this.options.Script != null) script = new ScriptPlayer(this.options.Script, Device);
        if (this.options.FixedDelta != null) runtime.FixedFrameTime = true;
        // Made once: a lambda made per frame would allocate.
        render = () =>
        {
            runtime.Renderer.Build(list);
            platform.Draw(list);
        };
    }

    /// <summary>The device the player turns and shakes; scripts turn and shake it too.</summary>
    public TiltModel Device => device.Model;
    /// <summary>The index of the next frame to run (the count run so far).</summary>
    public int FrameIndex { get; private set; }
    /// <summary>The draw commands of the latest frame.</summary>
    public DrawList LastDrawList => list;

    /// <summary>Opens the platform, runs frames until the game quits, the window closes or the frame limit, and closes it; returns the exit code.</summary>
    /// <remarks>Failures go to <paramref name="errors"/> when given, else to the runtime's log (its file too).</remarks>
    public int Run(TextWriter? errors = null)
    {
        if (!platform.Open(runtime, out var problem))
        {
            Report(errors, "cannot open a window: " + problem);
            return ExitNoDisplay;
        }
        try
        {
            while (RunFrame())
            {
            }
            return ExitOk;
        }
        catch (Exception e)
        {
            Report(errors, "the game stopped: " + e);
            return ExitGameFailed;
        }
        finally
        {
            platform.Close(runtime);
        }
    }

    void Report(TextWriter? errors, string message)
    {
        if (errors != null) errors.WriteLine("error: " + message);
        else runtime.Log.Error(message);
    }

    /// <summary>Whether the run should end before another frame.</summary>
    bool Finished => (options.MaxFrames is { } max && FrameIndex >= max) || platform.CloseRequested || runtime.Platform.QuitRequested;

    /// <summary>
    /// Whether the game stands still: the app is in the background (its window minimised or out of focus) in a
    /// run that follows the clock. Scripted runs and runs with a fixed frame time play on, so they come out the
    /// same wherever and however they run.
    /// </summary>
    public bool Paused => script == null && options.FixedDelta == null && platform.InBackground;

    /// <summary>
    /// Runs one frame, or, while <see cref="Paused"/>, waits a while in the background without running one (no
    /// game time passes, nothing is fed to the game, the frame count stays); false once the run is over.
    /// </summary>
    public bool RunFrame()
    {
        if (Finished) return false;
        if (Paused)
        {
            platform.WaitInBackground(runtime, list);
            resuming = true;
            return true;
        }
        var real = platform.WaitForFrame();
        var started = Stopwatch.GetTimestamp();
        // The first frame after a pause counts as long as the one before it: the wall time spent in the
        // background is no part of the game's.
        if (resuming) real = lastDelta;
        resuming = false;
        lastDelta = real;
        var delta = options.FixedDelta ?? real;

        // 1. The real devices: window size, keyboard, pointer.
        platform.SampleDevices(runtime);

        // 2. The script, over the real devices, so it wins for the frames it scripts.
        script?.Apply(FrameIndex, runtime);
        if (runtime.Platform.QuitRequested) return false;

        // 3. The pretend device: the real controls and the keys a script holds turn it alike.
        device.Step(runtime, (float)delta, options.VirtualDevice);
        options.BeforeFrame?.Invoke(FrameIndex);

        // 4. The frame itself, drawn after the components and before the end of the frame.
        var last = options.MaxFrames is { } max && FrameIndex == max - 1;
        platform.BeginFrame();
        runtime.Step(delta, render);
        platform.EndFrame(runtime, last);

        // 5. Sound, 6. the trace, 7. saved data.
        platform.SyncAudio(runtime.Audio);
        runtime.FrameMilliseconds = Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        options.Trace?.Write(FrameIndex, runtime);
        if (options.Store is { IsDirty: true } store) store.Flush();

        options.AfterFrame?.Invoke(FrameIndex);
        FrameIndex++;
        return true;
    }
}
