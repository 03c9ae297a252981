/*
 * Checks how scene changes fit into the frame and what they do to object lifecycles. Each test
 * builds a TestGame from scene lambdas, steps it, and compares the lifecycle calls its components
 * wrote with an exact string. TakeTrace empties the record, so each comparison covers only what
 * happened since the one before, and the order of steps and reads matters.
 */
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;



namespace Vessoria.Engine.Tests;

public class SceneLoadTests
{
    /// <summary>
    /// Four steps of 0.001 s stay far below the 0.02 s fixed step, so no FixedUpdate entry gets
    /// into the expected traces.
    /// </summary>
    const double Short = 0.001;

    [Fact]
    public void Load_keeps_the_kept_object_running_and_tears_the_old_scene_down()
    {
        TraceComponent? keeper = null;
        using var game = new TestGame(
            ("First", (_, g) =>
            {
                var p = new GameObject("P");
                var c = new GameObject("C");
                c.transform.SetParent(p.transform);
                g.Traced(p, "p").TraceFrames = false;
                g.Traced(c, "c").TraceFrames = false;
                keeper = g.Traced(new GameObject("K"), "k");
                keeper.TraceFrames = false;
                // Runs in the first Step, when Start is called, so the object moves out of "First"
                // before any load is requested.
                keeper.OnStart = k => Component.DontDestroyOnLoad(k.gameObject);
            }
        ),
            ("Second", (_, g) => g.Traced(new GameObject("S"), "s").TraceFrames = false));
        game.Step(Short);
        game.TakeTrace();

        keeper!.TraceFrames = true;
        // Two hooks in a row: the first frame's Update only installs the second hook, and the next
        // frame's Update requests the load. That gives one plain frame to compare with.
        keeper.OnUpdate = k => k.OnUpdate = _ => game.Runtime.Scenes.LoadScene("Second");
        game.Step(Short);
        Assert.Equal("k:Update k:LateUpdate", game.TakeTrace());
        Assert.Equal("First", game.Runtime.Scenes.ActiveScene.name);

        game.Step(Short);
        // The load requested in Update waits until LateUpdate has run. Teardown then disables
        // parent and child before destroying either, and only afterwards does the new scene wake.
        Assert.Equal("k:Update k:LateUpdate p:OnDisable c:OnDisable p:OnDestroy c:OnDestroy s:Awake s:OnEnable", game.TakeTrace());
        Assert.Equal("Second", game.Runtime.Scenes.ActiveScene.name);

        // Without this the hook would request "Second" again on the next frame.
        keeper.OnUpdate = null;
        game.Step(Short);
        Assert.Equal("s:Start k:Update k:LateUpdate", game.TakeTrace());
        Assert.Same(game.Runtime.Scenes.Kept, keeper.gameObject.Scene);
    }

    [Fact]
    public void Load_by_index_is_applied_at_the_end_of_the_frame()
    {
        var loaded = new List<string>();
        using var game = new TestGame(("A", (_, _) => { }), ("B", (_, g) => g.Traced(new GameObject("B"), "b")));
        // Subscribed after the constructor has loaded "A", so only the load of "B" is recorded.
        game.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.name + "#" + s.buildIndex);

        game.Runtime.Scenes.LoadScene(1);
        Assert.True(game.Runtime.Scenes.LoadPending);
        Assert.Equal("A", game.Runtime.Scenes.ActiveScene.name);
        game.Step(Short);

        Assert.Equal(["B#1"], loaded);
        // No b:Start yet: the scene arrives after this frame's callbacks, so Start has to wait for
        // the next Step.
        Assert.Equal("b:Awake b:OnEnable", game.TakeTrace());
        Assert.False(game.Runtime.Scenes.LoadPending);
    }

    [Fact]
    public void Unknown_scenes_are_refused_at_once()
    {
        using var game = new TestGame(("A", (_, _) => { }));
        Assert.Throws<ArgumentException>(() => game.Runtime.Scenes.LoadScene("Nowhere"));
        Assert.Throws<ArgumentOutOfRangeException>(() => game.Runtime.Scenes.LoadScene(1));
        Assert.Throws<ArgumentException>(() => game.Runtime.LoadFirstScene("Nowhere"));
        Assert.False(game.Runtime.Scenes.LoadPending);
    }

    [Fact]
    public void Builder_objects_wake_only_after_the_builder_returns()
    {
        using var game = TestGame.With((_, g) =>
        {
            var go = new GameObject("A");
            g.Traced(go, "a").TraceFrames = false;
            var template = Templates.Create("T");
            g.Traced(template, "t").TraceFrames = false;
            Component.Instantiate(template);
            g.Trace.Add("built");
        });
        // "built" comes first although the components were added earlier. The t pair appears once,
        // although both the template and its copy carry the component.
        Assert.Equal("built a:Awake a:OnEnable t:Awake t:OnEnable", game.TakeTrace());
    }

    [Fact]
    public void Object_kept_from_inside_a_builder_still_gets_its_lifecycle_after_the_builder()
    {
        GameObject? kept = null;
        using var game = new TestGame(
            ("First", (_, g) =>
            {
                kept = new GameObject("K");
                Component.DontDestroyOnLoad(kept);
                g.Traced(kept, "k").TraceFrames = false;
                g.Trace.Add("built");
            }
        ),
            ("Second", (_, _) => { }
        ));
        Assert.Equal("built k:Awake k:OnEnable", game.TakeTrace());

        game.Runtime.Scenes.LoadScene("Second");
        game.Steps(2, Short);
        // The first step starts k and then swaps scenes. No OnDisable or OnDestroy follows, so the
        // kept object outlived "First".
        Assert.Equal("k:Start", game.TakeTrace());
        Assert.False(kept!.IsDestroyed);
    }
}
