using R3;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Physics;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.Timing;

namespace Vessoria.Engine;

/// <summary>
/// One running game: its scenes, clocks, input, audio and services, and the frame loop that drives them.
/// Game code that is static by design reaches the store and the log through <see cref="Current"/>.
/// </summary>
public sealed class GameRuntime : IDisposable
{
    [ThreadStatic] static GameRuntime? current;

    /// <summary>A runtime whose shared random generator starts from <paramref name="randomSeed"/>, so a run can be replayed.</summary>
    public GameRuntime(int randomSeed)
    {
        Seed = randomSeed;
        Services = new ServiceRegistry(this);
        current = this;
        Log = new GameLog();
        Time = new GameTime();
        Clock = new GameClock();
        Frames = new GameFrameProvider();
        Input = new Input();
        Audio = new AudioSystem();
        Screen = new ScreenInfo();
        World = new World(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceStore(this);
        Renderer = new SceneRenderer(this);
        Random = new Random(randomSeed);
        ObservableSystem.DefaultTimeProvider = Clock;
        ObservableSystem.DefaultFrameProvider = Frames;
    }

    /// <summary>The runtime of this thread; set by the newest runtime created on it.</summary>
    public static GameRuntime Current => current ?? throw new InvalidOperationException("No game runtime is running.");
    internal static GameRuntime? CurrentOrNull => current;

    public GameLog Log { get; }
    public GameTime Time { get; }
    public GameClock Clock { get; }
    public GameFrameProvider Frames { get; }
    public Input Input { get; }
    public AudioSystem Audio { get; }
    public ScreenInfo Screen { get; }
    public World World { get; }
    public SceneManager Scenes { get; }
    public ResourceStore Resources { get; }
    public SceneRenderer Renderer { get; }
    public Random Random { get; }
    /// <summary>The seed <see cref="Random"/> started from.</summary>
    public int Seed { get; }
    /// <summary>Wall time of the current frame's work so far, milliseconds: from the end of its wait to its sound.</summary>
    public double FrameMilliseconds { get; internal set; }
    public Platform Platform { get; } = new();
    /// <summary>Services outside the engine (adverts, the preferences store, …), one of each type.</summary>
    public ServiceRegistry Services { get; }
    PhysicsWorld? physics;
    /// <summary>The 2D physics simulation, created (and added to <see cref="FixedSystems"/>) on first use.</summary>
    public PhysicsWorld Physics => physics ??= new PhysicsWorld(this);
    public List<IOverlay> Overlays { get; } = new();
    /// <summary>Services updated every frame right after input sampling, before any component, in <see cref="FrameOrder"/>.</summary>
    public FrameSystemList FrameSystems { get; } = new();
    /// <summary>Physics and other systems stepped before the components' fixed steps.</summary>
    public List<IFixedStepSystem> FixedSystems { get; } = new();
    /// <summary>
    /// Work run at the very end of <see cref="Step"/>, after queued destroys and scene loads. The preferences store
    /// is not flushed here but by the host once the frame is drawn and traced (<see cref="GameHost"/>).
    /// </summary>
    public List<Action> EndOfFrame { get; } = new();
    /// <summary>Tests set this so a component's failure fails the test instead of being logged.</summary>
    public bool RethrowComponentErrors { get; set; }
    /// <summary>
    /// Whether every frame lasts a fixed time whatever the clock says (a run with a fixed frame time, as
    /// scripted test runs and benchmarks use): such a run should come out the same however fast the machine
    /// is, so what a worker answers (a camera being opened) is waited for rather than taken when it comes.
    /// </summary>
    public bool FixedFrameTime { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public Camera? MainCamera
    {
        get
        {
            foreach (var c in World.Cameras)
            {
                if (c.gameObject.CompareTag("MainCamera")) return c;
            }
            return null;
        }
    }

    /// <summary>Makes this runtime the current one of the calling thread.</summary>
    public void MakeCurrent()
    {
        current = this;
        ObservableSystem.DefaultTimeProvider = Clock;
        ObservableSystem.DefaultFrameProvider = Frames;
    }

    /// <summary>Loads a scene by name right away (used to start the game).</summary>
    public void LoadFirstScene(string name)
    {
        var i = Scenes.IndexOf(name);
        if (i < 0) throw new ArgumentException("Unknown scene '" + name + "'.", nameof(name));
        Scenes.LoadNow(i);
    }

    /// <summary>
    /// One frame: input → fixed steps → game clock → updates → routines → late updates and particles →
    /// reactive frame → audio clock; then <paramref name="render"/>, then the end of the frame (queued
    /// destroys, a queued scene load, end-of-frame work).
    /// </summary>
    public void Step(double realDelta, Action? render = null)
    {
        MakeCurrent();
        Time.BeginFrame(realDelta);
        // Timers started before the clock catches up (in Start, in the frame systems) count from this frame's time.
        Clock.BeginFrame(Time.timeAsDouble);
        Input.Sample(Time.unscaledDeltaTime);
        FrameSystems.UpdateAll(Time.unscaledDeltaTime);
        World.RunPendingStarts();
        var steps = Time.TakeFixedSteps();
        for (var i = 0; i < steps; i++)
        {
            Time.InFixedStep = true;
            try
            {
                World.SavePoses();
                foreach (var system in FixedSystems) system.Step(GameTime.FixedStep);
                World.RunFixedUpdates();
            }
            finally
            {
                Time.InFixedStep = false;
            }
        }
        Clock.AdvanceTo(Time.timeAsDouble);
        World.RunPendingStarts();
        World.RunUpdates();
        World.Coroutines.StepAll();
        World.RunLateUpdates();
        Frames.Advance(Log);
        Audio.Advance(Time.deltaTime);
        render?.Invoke();
        EndFrame();
    }

    void EndFrame()
    {
        World.ApplyDestroys();
        Scenes.ApplyPendingLoad();
        foreach (var work in EndOfFrame) work();
    }

    /// <summary>
    /// Ends the run: every object is torn down (disabled, then destroyed), so subscriptions to statics that
    /// outlive the run are disposed and a later run in the same process starts clean.
    /// </summary>
    public void Dispose()
    {
        MakeCurrent();
        World.DestroyAll(Scenes.ActiveScene);
        World.DestroyAll(Scenes.Kept);
        if (current == this) current = null;
    }
}
