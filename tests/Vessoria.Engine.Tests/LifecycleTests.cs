/*
 * Pins down the order of lifecycle calls by comparing recorded traces with expected strings.
 * `Build` makes a traced parent and child, a named script from `Scripts` acts on them and steps
 * the game, and `Script_produces_trace` compares everything recorded since the builder ran. `Mark`
 * writes the "|" that separates the phases of a script, so an empty stretch between two bars means
 * that nothing was called. The separate tests below cover objects that start inactive and a
 * component destroyed in mid-frame.
 */
using Vessoria.Engine.Core;



namespace Vessoria.Engine.Tests;

public class LifecycleTests
{
    // Frames of 1 ms run no fixed step unless a script asks for one.
    const double Short = 0.001;

    /// <summary>
    /// The upper-case members are the objects, the lower-case ones their traced components.
    /// </summary>
    sealed record Fixture(TestGame Game, GameObject P, GameObject C, TraceComponent p, TraceComponent c);

    /// <summary>Parent P (component "p") with child C (component "c"); per-frame calls are not traced until a script asks.</summary>
    static Fixture Build()
    {
        GameObject? parent = null, child = null;
        TraceComponent? pc = null, cc = null;
        var game = TestGame.With((_, g) =>
        {
            parent = new GameObject("P");
            child = new GameObject("C");
            child.transform.SetParent(parent.transform);
            pc = g.Traced(parent, "p");
            cc = g.Traced(child, "c");
            pc.TraceFrames = cc.TraceFrames = false;
            // Recorded as the builder's last act. The expected traces put it before the first
            // Awake, which shows that objects wake only after the builder has finished.
            g.Trace.Add("built");
        });
        return new Fixture(game, parent!, child!, pc!, cc!);
    }

    /// <summary>
    /// Keyed by name because attribute arguments must be constants and cannot hold delegates. A key
    /// must match its `InlineData` text exactly, or the lookup throws.
    /// </summary>
    static readonly Dictionary<string, Action<Fixture>> Scripts = new()
    {
        ["first frame"] = f =>
        {
            f.Game.Mark();
            f.p.TraceFrames = f.c.TraceFrames = true;
            f.Game.Step(Short);
        },
        ["first frame with a fixed step"] = f =>
        {
            f.Game.Mark();
            f.p.TraceFrames = true;
            // Long enough for one fixed step. Both Starts come before FixedUpdate, which comes
            // before Update; the child's per-frame calls stay untraced.
            f.Game.Step(0.02);
        },
        ["parent off and on"] = f =>
        {
            f.Game.Step(Short);
            f.Game.Mark();
            // OnDisable reaches parent and child within this call, before the next mark. The frame
            // that follows is traced and still empty, and switching back on repeats OnEnable but
            // neither Awake nor Start.
            f.P.SetActive(false);
            f.Game.Mark();
            f.p.TraceFrames = f.c.TraceFrames = true;
            f.Game.Step(Short);
            f.Game.Mark();
            f.P.SetActive(true);
            f.p.TraceFrames = f.c.TraceFrames = false;
            f.Game.Step(Short);
        },
        ["component flag while parent is off"] = f =>
        {
            f.Game.Step(Short);
            f.P.SetActive(false);
            f.Game.Mark();
            // The child is already inactive through its parent, so clearing the flag calls
            // nothing. The flag is remembered, though: reactivating the parent enables only "p",
            // and "c" waits until its own flag is set.
            f.c.enabled = false;
            f.Game.Mark();
            f.P.SetActive(true);
            f.Game.Mark();
            f.c.enabled = true;
        },
        ["disabled before its first frame"] = f =>
        {
            f.Game.Mark();
            // Start is owed until the first frame in which the component is enabled. Here "c"
            // misses the first frame, gets OnEnable when the flag is set, and Start only in the
            // step after that.
            f.c.enabled = false;
            f.Game.Step(Short);
            f.Game.Mark();
            f.c.enabled = true;
            f.Game.Mark();
            f.Game.Step(Short);
        },
        ["re-enabled, disables itself in OnEnable"] = f =>
        {
            f.Game.Step(Short);
            f.c.enabled = false;
            f.Game.Mark();
            // Disabling from inside OnEnable gives the pair OnEnable, OnDisable at once, and the
            // traced frame after it must contain no Update.
            f.c.OnEnabled = x => x.enabled = false;
            f.c.TraceFrames = true;
            f.c.enabled = true;
            f.Game.Mark();
            f.Game.Step(Short);
        },
        ["destroys its object in its own Update"] = f =>
        {
            f.Game.Step(Short);
            f.Game.Mark();
            f.c.TraceFrames = true;
            // The destroy takes effect in the same frame: OnDisable and OnDestroy follow Update,
            // and LateUpdate is skipped although frames are traced.
            f.c.OnUpdate = x => Component.Destroy(x.gameObject);
            f.Game.Step(Short);
            f.Game.Mark();
            f.Game.Step(Short);
        },
        ["destroys itself in its own Update"] = f =>
        {
            f.Game.Step(Short);
            f.Game.Mark();
            f.c.TraceFrames = true;
            // Destroying just the component gives the same trace as destroying its object.
            f.c.OnUpdate = x => Component.Destroy(x);
            f.Game.Step(Short);
            f.Game.Mark();
            f.Game.Step(Short);
        },
        ["parent destroyed between frames"] = f =>
        {
            f.Game.Step(Short);
            f.Game.Mark();
            // Destroying is deferred, so nothing is recorded before the next mark. The following
            // step tears down without any Update: OnDisable for parent and child first, then
            // OnDestroy for both.
            Component.Destroy(f.P);
            f.Game.Mark();
            f.p.TraceFrames = f.c.TraceFrames = true;
            f.Game.Step(Short);
            f.Game.Mark();
            f.Game.Step(Short);
        },
        ["component added during Update"] = f =>
        {
            f.Game.Step(Short);
            f.Game.Mark();
            f.p.TraceFrames = true;
            f.p.OnUpdate = x =>
            {
                // Clears the handler first, so that the second frame does not add another
                // component.
                x.OnUpdate = null;
                // The newcomer gets Awake and OnEnable immediately but takes no part in the rest
                // of this frame, not even LateUpdate. Its Start opens the next frame, ahead of the
                // parent's Update.
                f.Game.Traced(f.P, "n");
            };
            f.Game.Step(Short);
            f.Game.Mark();
            f.Game.Step(Short);
        },
    };

    [Theory]
    [InlineData("first frame",
        "built p:Awake p:OnEnable c:Awake c:OnEnable | p:Start c:Start p:Update c:Update p:LateUpdate c:LateUpdate")]
    [InlineData("first frame with a fixed step",
        "built p:Awake p:OnEnable c:Awake c:OnEnable | p:Start c:Start p:FixedUpdate p:Update p:LateUpdate")]
    [InlineData("parent off and on",
        "built p:Awake p:OnEnable c:Awake c:OnEnable p:Start c:Start | p:OnDisable c:OnDisable | | p:OnEnable c:OnEnable")]
    [InlineData("component flag while parent is off",
        "built p:Awake p:OnEnable c:Awake c:OnEnable p:Start c:Start p:OnDisable c:OnDisable | | p:OnEnable | c:OnEnable")]
    [InlineData("disabled before its first frame",
        "built p:Awake p:OnEnable c:Awake c:OnEnable | c:OnDisable p:Start | c:OnEnable | c:Start")]
    [InlineData("re-enabled, disables itself in OnEnable",
        "built p:Awake p:OnEnable c:Awake c:OnEnable p:Start c:Start c:OnDisable | c:OnEnable c:OnDisable |")]
    [InlineData("destroys its object in its own Update",
        "built p:Awake p:OnEnable c:Awake c:OnEnable p:Start c:Start | c:Update c:OnDisable c:OnDestroy |")]
    [InlineData("destroys itself in its own Update",
        "built p:Awake p:OnEnable c:Awake c:OnEnable p:Start c:Start | c:Update c:OnDisable c:OnDestroy |")]
    [InlineData("parent destroyed between frames",
        "built p:Awake p:OnEnable c:Awake c:OnEnable p:Start c:Start | | p:OnDisable c:OnDisable p:OnDestroy c:OnDestroy |")]
    [InlineData("component added during Update",
        "built p:Awake p:OnEnable c:Awake c:OnEnable p:Start c:Start | p:Update n:Awake n:OnEnable p:LateUpdate | n:Start p:Update n:Update p:LateUpdate n:LateUpdate")]
    public void Script_produces_trace(string script, string expected)
    {
        var f = Build();
        using var _ = f.Game;
        // The trace is taken once at the end, so it also includes the build phase that begins each
        // expected string.
        Scripts[script](f);
        Assert.Equal(expected, f.Game.TakeTrace());
    }

    [Fact]
    public void Object_inactive_in_the_builder_awakens_when_first_activated()
    {
        GameObject? sleeper = null;
        using var game = TestGame.With((_, g) =>
        {
            sleeper = new GameObject("S");
            // Switched off before the builder ends, so the object is not woken with the others.
            sleeper.SetActive(false);
            g.Traced(sleeper, "s").TraceFrames = false;
        });
        game.Steps(2, Short);
        Assert.Equal("", game.TakeTrace());

        sleeper!.SetActive(true);
        game.Step(Short);
        sleeper.SetActive(false);
        sleeper.SetActive(true);
        game.Step(Short);

        // The second off and on adds only OnDisable and OnEnable; Awake and Start happen once.
        Assert.Equal("s:Awake s:OnEnable s:Start s:OnDisable s:OnEnable", game.TakeTrace());
    }

    [Fact]
    public void Destroying_an_object_that_never_woke_calls_nothing()
    {
        GameObject? sleeper = null;
        using var game = TestGame.With((_, g) =>
        {
            sleeper = new GameObject("S");
            sleeper.SetActive(false);
            g.Traced(sleeper, "s");
        });
        Component.Destroy(sleeper);
        // The step carries out the deferred destroy. With no Awake behind it, the component gets
        // no OnDestroy either, yet the object is still marked destroyed and removed from the
        // scene.
        game.Step(Short);

        Assert.Equal("", game.TakeTrace());
        Assert.True(sleeper!.IsDestroyed);
        Assert.Empty(game.Runtime.Scenes.ActiveScene.RootObjects);
    }

    [Fact]
    public void Component_destroyed_during_Update_gets_no_later_calls_that_frame()
    {
        // The fixed step's FixedUpdate comes first; after the destroy only teardown may follow.
        TraceComponent? victim = null;
        using var game = TestGame.With((_, g) =>
        {
            var go = new GameObject("V");
            victim = g.Traced(go, "v");
        });
        game.Step(Short);
        // Drops the calls of waking and the first frame, leaving only the frame under test in the
        // trace.
        game.TakeTrace();
        victim!.OnUpdate = x =>
        {
            Component.Destroy(x);
            // Started after the destroy on purpose: the routine runs up to its first yield at
            // once, which puts "routine" straight after Update.
            x.StartCoroutine(Forever(x));
        };
        game.Step(0.02);

        Assert.Equal("v:FixedUpdate v:Update routine v:OnDisable v:OnDestroy", game.TakeTrace());
        Assert.True(victim.IsDestroyed);
        Assert.Null(victim.gameObject.GetComponent<TraceComponent>());

        static System.Collections.IEnumerator Forever(TraceComponent c)
        {
            // An endless loop, so a single "routine" in the trace proves that it was not resumed
            // after its owner was destroyed.
            while (true)
            {
                c.Sink.Add("routine");
                yield return null;
            }
        }
    }
}
