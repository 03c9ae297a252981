/*
 * Checks the frame loop and the clock that drives timers. FrameLoopTests feeds chosen frame
 * lengths to the runtime and looks at the fixed steps, the clamping of long frames, the time scale
 * and the order of phases within a frame. GameClockTests runs R3 intervals and timers on game time
 * through R3's process-wide default providers, which a runtime claims when it steps. Tests mostly
 * count calls or collect names in a log, then compare them after a known number of steps.
 */
using R3;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Reactive;

namespace Vessoria.Engine.Tests;

public class FrameLoopTests
{
    sealed class StepCounter : IFixedStepSystem
    {
        public int Steps;
        public void Step(float dt) => Steps++;
    }

    /// <summary>
    /// A fixed step is 0.02 s and the remainder carries over: two frames of 0.05 give 2 steps with
    /// 0.01 left, then 0.06 gives 3. A frame counts for at most 0.1 s, so 1.0 gives 5 and the
    /// excess is dropped, not carried into the next frame. Zero, negative and NaN lengths add
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("0.016,0.016,0.016", "0,1,1")]
    [InlineData("0.02", "1")]
    [InlineData("0.04", "2")]
    [InlineData("0.01,0.01,0.01,0.01", "0,1,0,1")]
    [InlineData("0.05,0.05", "2,3")]
    [InlineData("1.0", "5")]
    [InlineData("0.15,0.02", "5,1")]
    [InlineData("0.5,0.019,0.001", "5,0,1")]
    [InlineData("0,-1,NaN", "0,0,0")]
    public void Fixed_steps_per_frame(string deltas, string expected)
    {
        using var game = new TestGame();
        var counter = new StepCounter();
        game.Runtime.FixedSystems.Add(counter);
        var counts = new List<int>();
        foreach (var d in deltas.Split(','))
        {
            counter.Steps = 0;
            game.Step(double.Parse(d, System.Globalization.CultureInfo.InvariantCulture));
            counts.Add(counter.Steps);
        }
        Assert.Equal(expected, string.Join(",", counts));
    }

    [Fact]
    public void A_stall_counts_as_a_tenth_of_a_second()
    {
        using var game = new TestGame();
        game.Step(0.05);
        var before = game.Runtime.Time.timeAsDouble;
        var fixedBefore = game.Runtime.Time.fixedStepCount;
        game.Step(1.0);

        Assert.Equal(0.1, game.Runtime.Time.timeAsDouble - before, 12);
        Assert.Equal(5, game.Runtime.Time.fixedStepCount - fixedBefore);
        Assert.Equal(0.1f, game.Runtime.Time.deltaTime, 6);
        // Real time is not clamped: it takes the full 0.05 + 1.0 s, while game time moves by 0.1
        // for the long frame.
        Assert.Equal(1.05, game.Runtime.Time.realtimeSinceStartup, 12);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_and_fixed_steps()
    {
        using var game = new TestGame();
        var counter = new StepCounter();
        game.Runtime.FixedSystems.Add(counter);
        game.Runtime.Time.timeScale = 0;
        game.Steps(10, 0.05);

        Assert.Equal(0, counter.Steps);
        Assert.Equal(0, game.Runtime.Time.timeAsDouble);
        // The unscaled delta still reports the real 0.05 s of a frame while game time stands
        // still.
        Assert.Equal(0.5f, game.Runtime.Time.unscaledDeltaTime * 10, 5);
    }

    /// <summary>
    /// One object registered in three places, each logging its own word, so the trace shows where
    /// each kind of callback falls in the frame.
    /// </summary>
    sealed class Probe(List<string> log) : IFrameSystem, IFixedStepSystem, IFrameRunnerWorkItem
    {
        public void Update(float unscaledDeltaTime) => log.Add("frameSystem");
        public void Step(float dt) => log.Add("physics");
        public bool MoveNext(long frameCount)
        {
            log.Add("reactiveFrame");
            return true;
        }
    }

    sealed class Phases : TraceComponent
    {
        public Input? Keys;

        protected internal override void Start()
        {
            base.Start();
            StartCoroutine(Routine());
        }

        protected internal override void Update()
        {
            // Logging the key state here shows that input set before the step is already visible
            // in Update.
            Sink.Add(Label + ":Update space=" + Keys!.GetKey(Key.Space));
        }

        System.Collections.IEnumerator Routine()
        {
            while (true)
            {
                // Yields before its first entry, so the routine says nothing in the frame that
                // starts it.
                yield return null;
                Sink.Add("routine");
            }
        }
    }

    [Fact]
    public void One_frame_runs_its_phases_in_order()
    {
        using var game = TestGame.With((_, g) => g.Add<Phases>(new GameObject("X"), "x").Keys = g.Runtime.Input);
        var log = game.Trace;
        var probe = new Probe(log);
        game.Runtime.FrameSystems.Add(FrameOrder.Game, probe);
        game.Runtime.FixedSystems.Add(probe);
        game.Runtime.Frames.Register(probe);
        game.Runtime.EndOfFrame.Add(() => log.Add("endOfFrame"));
        // Due at 0.02 s: the warm-up frame of 0.001 s does not reach it and the traced frame,
        // ending at 0.021, does. The same lengths give exactly one fixed step in the traced frame.
        game.Runtime.Clock.CreateTimer(_ => log.Add("clock"), null, TimeSpan.FromSeconds(0.02), Timeout.InfiniteTimeSpan);
        game.Step(0.001);
        // Throws away the warm-up frame's entries, in which Start ran, so the comparison sees one
        // ordinary frame.
        game.TakeTrace();

        game.Runtime.Input.SetKey(Key.Space, true);
        game.Runtime.Step(0.02, () => log.Add("render"));

        Assert.Equal(
            "frameSystem physics x:FixedUpdate clock x:Update space=True routine x:LateUpdate reactiveFrame render endOfFrame",
            game.TakeTrace());
    }
}

/// <summary>
/// An empty class that carries the xUnit collection attribute. Turning parallel runs off keeps
/// other tests from stepping a runtime, and so replacing R3's defaults, in the middle of a clock
/// test.
/// </summary>
[CollectionDefinition(nameof(ReactiveDefaults), DisableParallelization = true)]
public sealed class ReactiveDefaults
{
}

/// <summary>R3's default providers are process-wide, so these run alone.</summary>
[Collection(nameof(ReactiveDefaults))]
public class GameClockTests
{
    sealed class Named(string name, List<string> log) : IFrameSystem
    {
        public void Update(float unscaledDeltaTime) => log.Add(name);
    }

    [Fact]
    public void Frame_systems_run_in_their_order_whatever_the_order_they_were_added_in()
    {
        using var game = new TestGame();
        var log = new List<string>();
        var systems = game.Runtime.FrameSystems;
        systems.Add(FrameOrder.Game, new Named("game", log));
        systems.Add(FrameOrder.Ui, new Named("ui", log));
        systems.Add(FrameOrder.Modals, new Named("modal", log));
        systems.Add(FrameOrder.Ui, new Named("ui2", log));
        var removed = new Named("gone", log);
        systems.Add(FrameOrder.Modals, removed);
        Assert.True(systems.Remove(removed));
        game.Step();
        // Modals come before Ui and Ui before Game, and the two Ui systems keep the order they
        // were added in.
        Assert.Equal(["modal", "ui", "ui2", "game"], log);
    }

    [Fact]
    public void Interval_ticks_on_game_time_without_drift()
    {
        using var game = new TestGame();
        var ticks = 0;
        using var sub = Observable.Interval(TimeSpan.FromMilliseconds(300), TestContext.Current.CancellationToken).Subscribe(_ => ticks++);
        // 126 frames of 1/60 s are 2.1 s, or exactly 7 × 300 ms, each 18 frames. If each tick came
        // one frame late and the next counted from there, 126 frames would fit only 6.
        game.Steps(126, 1.0 / 60);
        Assert.Equal(7, ticks);
    }

    [Fact]
    public void Interval_stops_while_the_game_is_paused()
    {
        using var game = new TestGame();
        var ticks = 0;
        using var sub = Observable.Interval(TimeSpan.FromMilliseconds(100), TestContext.Current.CancellationToken).Subscribe(_ => ticks++);
        game.Steps(5, 0.05);
        game.Runtime.Time.timeScale = 0;
        game.Steps(20, 0.05);
        // Both ticks fall in the first 0.25 s; the 20 frames at scale 0 add none, though a second
        // of real time passes.
        Assert.Equal(2, ticks);
    }

    [Fact]
    public void Timer_fires_once_on_the_frame_that_reaches_it_and_sees_its_due_time()
    {
        using var game = new TestGame();
        var fired = new List<DateTimeOffset>();
        using var sub = Observable.Timer(TimeSpan.FromSeconds(0.5), TestContext.Current.CancellationToken).Subscribe(_ => fired.Add(game.Runtime.Clock.GetUtcNow()));
        game.Steps(4, 0.1);
        Assert.Empty(fired);
        game.Step(0.1);
        game.Steps(10, 0.1);

        // Fifteen frames of 0.1 s have run, so the clock's start lies 1.5 s back. The callback
        // must have read exactly 0.5 s after it.
        var epoch = game.Runtime.Clock.GetUtcNow() - TimeSpan.FromSeconds(1.5);
        Assert.Equal([epoch + TimeSpan.FromSeconds(0.5)], fired);
    }

    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(0.02)]
    [InlineData(0.05)]
    public void An_interval_started_in_a_first_enabled_step_counts_from_that_frames_time(double frame)
    {
        var ticks = new List<double>();
        double started = -1;
        GameObject? late = null;
        using var game = TestGame.With((_, g) => late = new GameObject("Late"));
        game.Steps(7, frame);
        late!.SetActive(false);
        game.Step(frame);
        // The component is added while its object is inactive, so its start waits until the object
        // is switched on and runs inside a later frame, with the clock already well past zero.
        var c = game.Traced(late, "late");
        c.OnStart = t =>
        {
            started = game.Runtime.Time.timeAsDouble;
            Observable.Interval(TimeSpan.FromMilliseconds(300)).Subscribe(_ => ticks.Add(game.Runtime.Time.timeAsDouble)).AddTo(t);
        };
        late.SetActive(true);
        // Slightly more than one second of frames, enough for the third tick, due 0.9 s after the
        // start.
        game.Steps((int)Math.Ceiling(1.0 / frame) + 1, frame);

        // Each tick lands on the first frame at or after start + n × 300 ms, never a frame before it.
        Assert.True(ticks.Count >= 3, "ticks: " + ticks.Count);
        for (var n = 0; n < 3; n++)
        {
            var due = started + 0.3 * (n + 1);
            Assert.InRange(ticks[n], due - 1e-9, due + frame - 1e-9);
        }
    }

    [Fact]
    public void Subscription_added_to_a_component_ends_with_its_object()
    {
        GameObject? owner = null;
        var ticks = 0;
        using var game = TestGame.With((_, _) => owner = new GameObject("O"));
        var c = owner!.AddComponent<TraceComponent>();
        Observable.Interval(TimeSpan.FromSeconds(0.1), TestContext.Current.CancellationToken).Subscribe(_ => ticks++).AddTo(c);
        game.Steps(3, 0.1);
        Component.Destroy(owner);
        // The destroy lands at the end of the next frame, whose clock has already ticked.
        game.Steps(5, 0.1);
        // Three ticks before the destroy, one in the frame that carries it out and none in the
        // four after.
        Assert.Equal(4, ticks);
    }

    [Fact]
    public void A_second_runtime_on_the_thread_takes_over_the_defaults_when_it_steps()
    {
        using var first = new TestGame();
        using var second = new TestGame();
        // The first runtime takes the defaults although the second was made later, so stepping
        // decides who holds them, not creation.
        first.Step(0.1);
        Assert.Same(first.Runtime.Clock, ObservableSystem.DefaultTimeProvider);
        Assert.Same(first.Runtime, GameRuntime.Current);
        second.Step(0.1);
        Assert.Same(second.Runtime.Clock, ObservableSystem.DefaultTimeProvider);
        Assert.Same(second.Runtime.Frames, ObservableSystem.DefaultFrameProvider);
    }
}
