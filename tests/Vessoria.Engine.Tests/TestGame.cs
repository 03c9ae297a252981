/*
 * Gives the engine tests a small runtime and a way to observe it. TestGame registers scene lambdas
 * and loads the first one inside its constructor; tests then drive frames with Step or Steps.
 * TraceComponent instances attached through Add or Traced append their callbacks to the game's one
 * Trace list, which TakeTrace reads and empties. VectorAssert holds the tolerant comparisons for
 * positions and angles.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Engine.Tests;

/// <summary>A runtime with scenes built from lambdas, started on the first one, failing loudly on component errors.</summary>
sealed class TestGame : IDisposable
{
    public readonly GameRuntime Runtime;
    public readonly List<string> Trace = new();
    public readonly List<string> Errors = new();

    public TestGame(params (string Name, Action<Scene, TestGame> Build)[] scenes)
    {
        Runtime = new GameRuntime(randomSeed: 12345) { RethrowComponentErrors = true };
        Runtime.Log.AddSink((level, message) =>
        {
            if (level == LogLevel.Error) Errors.Add(message);
        });
        // Builders receive this game as an argument because the first one runs before the
        // constructor returns, when the caller's own variable is not yet assigned. Runtime and the
        // lists are already set by then.
        foreach (var (name, build) in scenes) Runtime.Scenes.Register(name, scene => build(scene, this));
        if (scenes.Length > 0) Runtime.LoadFirstScene(scenes[0].Name);
    }

    /// <summary>A game with one scene.</summary>
    public static TestGame With(Action<Scene, TestGame> build) => new(("Main", build));

    /// <summary>
    /// The default frame of about 0.0167 s is shorter than the 0.02 s fixed step, so a single
    /// default step from the start reaches no FixedUpdate.
    /// </summary>
    public void Step(double delta = 1.0 / 60) => Runtime.Step(delta);

    public void Mark() => Trace.Add("|");

    public void Steps(int count, double delta = 1.0 / 60)
    {
        for (var i = 0; i < count; i++) Runtime.Step(delta);
    }

    public T Add<T>(GameObject go, string name) where T : TraceComponent, new()
    {
        Runtime.MakeCurrent();
        // Label and Sink are set before the component is attached, so an Awake at any later moment
        // already writes under the right name into this game's trace.
        var c = new T { Label = name, Sink = Trace };
        go.AddComponent(c);
        return c;
    }

    public TraceComponent Traced(GameObject go, string name) => Add<TraceComponent>(go, name);

    /// <summary>The trace since the last call, joined with spaces.</summary>
    public string TakeTrace()
    {
        var s = string.Join(" ", Trace);
        // Emptied in place, since the components hold a reference to this same list.
        Trace.Clear();
        return s;
    }

    public void Dispose() => Runtime.Dispose();
}

/// <summary>Writes "label:Callback" to a shared list for every lifecycle call, and runs optional hooks.</summary>
class TraceComponent : Component, ICloneAware
{
    public string Label = "?";
    // Copies write to the template's list, so a test sees what its instances do.
    [NonSerialized] public List<string> Sink = new();
    /// <summary>
    /// Silences only Update, FixedUpdate and LateUpdate entries. The OnUpdate hook still runs, and
    /// the other callbacks are still written.
    /// </summary>
    public bool TraceFrames = true;
    /// <summary>
    /// Hooks run after their callback's own entry is written. A hook may replace itself while
    /// running; the new one is first called at the next callback.
    /// </summary>
    public Action<TraceComponent>? OnUpdate, OnStart, OnEnabled;

    /// <summary>
    /// Sink is not serialized, so a copy needs it handed over here. The cast requires the template
    /// to be a TraceComponent too.
    /// </summary>
    public void OnCloned(Component template) => Sink = ((TraceComponent)template).Sink;

    void Write(string what) => Sink.Add(Label + ":" + what);

    protected internal override void Awake() => Write("Awake");
    protected internal override void OnEnable()
    {
        Write("OnEnable");
        OnEnabled?.Invoke(this);
    }
    protected internal override void Start()
    {
        Write("Start");
        OnStart?.Invoke(this);
    }

    protected internal override void Update()
    {
        if (TraceFrames) Write("Update");
        OnUpdate?.Invoke(this);
    }

    protected internal override void FixedUpdate()
    {
        if (TraceFrames) Write("FixedUpdate");
    }

    protected internal override void LateUpdate()
    {
        if (TraceFrames) Write("LateUpdate");
    }

    protected internal override void OnDisable() => Write("OnDisable");
    protected internal override void OnDestroy() => Write("OnDestroy");
}

static class VectorAssert
{
    public static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f)
    {
        // Compares the length of the whole difference, not each axis, so errors on several axes
        // add up.
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    public static void NearAngle(float expected, float actual, float tolerance = 1e-3f)
    {
        // Compares along the shorter arc, so angles a full turn apart count as equal: -225 and 135
        // pass.
        Assert.True(MathF.Abs(Transform.DeltaAngle(expected, actual)) <= tolerance, $"expected {expected}°, got {actual}°");
    }
}
