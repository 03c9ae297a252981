/*
 * Checks when coroutines start, resume and stop in relation to frames and game time. Make steps
 * the game once, so the host's Frame is 1 when a test begins, and a routine set in StartInUpdate
 * starts in the next Update, in frame 2. The routines write the frame they run in to Said, and the
 * tests compare that list and the handle's IsDone after a known number of steps.
 */
using System.Collections;
using Vessoria.Engine.Core;
using Vessoria.Engine.Timing;

namespace Vessoria.Engine.Tests;

public class CoroutineTests
{
    sealed class Host : Component
    {
        public readonly List<string> Said = new();
        public Func<Host, IEnumerator>? StartInUpdate;
        public Coroutine? Handle;
        public int Frame;

        protected internal override void Update()
        {
            Frame++;
            if (StartInUpdate == null) return;
            var routine = StartInUpdate(this);
            // Cleared before the start, so the routine is launched once and not again on the next
            // Update.
            StartInUpdate = null;
            Handle = StartCoroutine(routine);
        }
    }

    static (TestGame Game, Host Host) Make()
    {
        Host? host = null;
        var game = TestGame.With((_, _) => host = new GameObject("H").AddComponent<Host>());
        game.Step();
        return (game, host!);
    }

    static IEnumerator Steps(Host h, int count)
    {
        for (var i = 0; i < count; i++)
        {
            h.Said.Add("f" + h.Frame);
            yield return null;
        }
        h.Said.Add("end f" + h.Frame);
    }

    [Fact]
    public void First_step_runs_inside_StartCoroutine_and_yield_null_waits_a_frame()
    {
        var (game, host) = Make();
        using var _ = game;
        // Traced: f2 is said inside StartCoroutine, f3 one frame later, and the loop ends in frame
        // 4. Each resume sees the new Frame because Update has run before it.
        host.StartInUpdate = h => Steps(h, 2);
        game.Step();
        Assert.Equal(["f2"], host.Said);
        game.Steps(3);
        Assert.Equal(["f2", "f3", "end f4"], host.Said);
        Assert.True(host.Handle!.IsDone);
    }

    [Fact]
    public void Disabling_stops_the_routine_for_good()
    {
        var (game, host) = Make();
        using var _ = game;
        // With 100 steps the routine cannot end by itself during the test, so IsDone can only come
        // from the disabling. Enabling the host again does not revive it.
        host.StartInUpdate = h => Steps(h, 100);
        game.Steps(2);
        host.enabled = false;
        game.Steps(2);
        host.enabled = true;
        game.Steps(2);

        Assert.Equal(["f2", "f3"], host.Said);
        Assert.True(host.Handle!.IsDone);
    }

    [Fact]
    public void Destroying_the_object_stops_the_routine()
    {
        var (game, host) = Make();
        using var _ = game;
        host.StartInUpdate = h => Steps(h, 100);
        game.Step();
        // Destroyed between frames, the routine gets no further step: f3 is missing even though
        // two more frames run.
        Component.Destroy(host.gameObject);
        game.Steps(2);

        Assert.Equal(["f2"], host.Said);
        Assert.True(host.Handle!.IsDone);
    }

    /// <summary>
    /// A wait ends on the first frame at or past its length: 0.25 s at 0.1 s a frame needs three,
    /// as two reach only 0.2. A wait of 0 still costs one frame. 0.3f is slightly more than 0.3, so
    /// resuming after three frames takes a small tolerance for rounding.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.1, 3)]
    [InlineData(0.25f, 0.1, 3)]
    [InlineData(0.05f, 0.02, 3)]
    [InlineData(1.0f, 1.0 / 60, 60)]
    [InlineData(0f, 0.1, 1)]
    public void WaitForSeconds_resumes_on_the_first_frame_its_game_time_has_passed(float seconds, double delta, int frames)
    {
        var (game, host) = Make();
        using var _ = game;
        double startedAt = 0, resumedAt = 0;
        host.StartInUpdate = h => Wait(h);
        game.Step(delta);
        var framesWaited = 0;
        // Zero stands for not resumed yet, which works because game time is above 0 after the
        // first step. The limit of 1000 keeps a wait that never ends from hanging the test.
        while (resumedAt == 0 && framesWaited < 1000)
        {
            game.Step(delta);
            framesWaited++;
        }

        Assert.Equal(frames, framesWaited);
        Assert.True(resumedAt - startedAt >= seconds - 1e-6);

        IEnumerator Wait(Host h)
        {
            startedAt = game.Runtime.Time.timeAsDouble;
            yield return new WaitForSeconds(seconds);
            resumedAt = game.Runtime.Time.timeAsDouble;
        }
    }

    [Fact]
    public void WaitForSeconds_follows_scaled_game_time()
    {
        var (game, host) = Make();
        using var _ = game;
        var resumed = false;
        host.StartInUpdate = _ => Wait();
        game.Step(0.1);
        game.Runtime.Time.timeScale = 0;
        game.Steps(20, 0.1);
        Assert.False(resumed);
        // At double speed a frame of 0.1 s adds 0.2 s of game time, so the 0.4 s wait needs two
        // frames. The 20 frames at scale 0 added nothing.
        game.Runtime.Time.timeScale = 2;
        game.Step(0.1);
        Assert.False(resumed);
        game.Step(0.1);
        Assert.True(resumed);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(0.4f);
            resumed = true;
        }
    }

    [Fact]
    public void WaitUntil_nested_routines_and_handles_resume_in_order()
    {
        var (game, host) = Make();
        using var _ = game;
        var open = false;
        host.StartInUpdate = h => Outer(h);
        game.Step();
        Assert.Equal(["outer", "inner", "waiting"], host.Said);
        game.Steps(3);
        Assert.Equal(["outer", "inner", "waiting"], host.Said);

        // Once the nested routine ends, its caller carries on in the same frame and starts the
        // child there, all in frame 6. Waiting on a handle is different: the child ends in frame 7
        // and the outer routine resumes in frame 8.
        open = true;
        game.Step();
        Assert.Equal(["outer", "inner", "waiting", "opened", "inner done", "child f6"], host.Said);
        game.Steps(3);
        Assert.Equal(["outer", "inner", "waiting", "opened", "inner done", "child f6", "child end f7", "outer done f8"], host.Said);

        IEnumerator Outer(Host h)
        {
            h.Said.Add("outer");
            yield return Inner(h);
            var child = h.StartCoroutine(Child(h));
            yield return child;
            h.Said.Add("outer done f" + h.Frame);
        }

        IEnumerator Inner(Host h)
        {
            h.Said.Add("inner");
            h.Said.Add("waiting");
            yield return new WaitUntil(() => open);
            h.Said.Add("opened");
            h.Said.Add("inner done");
        }

        static IEnumerator Child(Host h)
        {
            h.Said.Add("child f" + h.Frame);
            yield return null;
            h.Said.Add("child end f" + h.Frame);
        }
    }

    [Fact]
    public void A_finished_handle_is_inert()
    {
        var (game, host) = Make();
        using var _ = game;
        var done = host.StartCoroutine(Steps(host, 0));
        Assert.True(done.IsDone);
        Assert.Equal(["end f1"], host.Said);

        // Yielding a handle that is already done costs no frame: the routine starts in frame 2 and
        // passes the yield in frame 2.
        host.StartInUpdate = h => AwaitDone(h, done);
        game.Step();
        host.StopCoroutine(done);
        game.Steps(2);
        Assert.Equal(["end f1", "past f2"], host.Said);

        static IEnumerator AwaitDone(Host h, Coroutine done)
        {
            yield return done;
            h.Said.Add("past f" + h.Frame);
        }
    }

    [Fact]
    public void StartCoroutine_on_an_inactive_component_runs_nothing()
    {
        var (game, host) = Make();
        using var _ = game;
        host.gameObject.SetActive(false);
        // The caller still gets a handle, already done, and not even the part before the first
        // yield has run.
        var co = host.StartCoroutine(Steps(host, 3));
        game.Steps(2);

        Assert.True(co.IsDone);
        Assert.Empty(host.Said);
    }
}
