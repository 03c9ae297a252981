/*
 * Tests Tweens, which moves single coordinates and runs delayed callbacks on a runtime's game
 * clock. Each test gets the Tweens of its own game, starts some, and advances them only by
 * stepping that game in frames of 0.1 s. Results are read from the moved transforms, callback
 * counters and the Running count.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Timing;
using Vessoria.Engine.UI;

namespace Vessoria.Engine.Tests;

public class TweenTests
{
    const double Frame = 0.1;

    [Theory]
    [InlineData(Ease.Linear, 5f)]
    [InlineData(Ease.OutQuad, 7.5f)]
    [InlineData(Ease.InQuad, 2.5f)]
    public void A_coordinate_follows_its_easing_on_the_game_clock_and_lands_exactly(Ease ease, float halfway)
    {
        GameObject go = null!;
        using var game = TestGame.With((_, _) => go = new GameObject("mover") { transform = { LocalPosition = new Vector3(3, 0, 1) } });
        var tweens = Tweens.Of(game.Runtime);
        var done = 0;
        // Axis 1 is Y. X and Z start at 3 and 1, so a tween that wrote the whole vector from zero
        // would be noticed.
        tweens.LocalMove(go.transform, 1, 10f, 1f, ease, () => done++);
        game.Steps(5, Frame);
        Assert.Equal(halfway, go.transform.LocalPosition.Y, 3);
        Assert.Equal(new Vector2(3, 1), new Vector2(go.transform.LocalPosition.X, go.transform.LocalPosition.Z));
        game.Steps(5, Frame);
        // No tolerance here: the last frame must leave the target value itself.
        Assert.Equal(10f, go.transform.LocalPosition.Y);
        Assert.Equal(1, done);
        game.Steps(3, Frame);
        Assert.Equal(1, done);
        Assert.Equal(0, tweens.Running);
    }

    [Fact]
    public void Game_time_paused_holds_a_tween_and_a_delay()
    {
        GameObject go = null!;
        using var game = TestGame.With((_, _) => go = new GameObject("ui"));
        var rect = go.AddComponent<RectTransform>();
        var tweens = Tweens.Of(game.Runtime);
        var fired = false;
        tweens.AnchoredMove(rect, 0, 100f, 1f, Ease.Linear);
        tweens.Delay(0.5f, () => fired = true);
        game.Steps(2, Frame);
        game.Runtime.Time.timeScale = 0;
        var x = rect.anchoredPosition.X;
        // Two seconds of stepping at time scale 0, longer than the tween or the delay needs to
        // finish.
        game.Steps(20, Frame);
        Assert.Equal(x, rect.anchoredPosition.X);
        Assert.False(fired);
        game.Runtime.Time.timeScale = 1;
        // The delay had 0.2 s behind it before the pause; 0.4 s more takes it past 0.5 s.
        game.Steps(4, Frame);
        Assert.True(fired);
    }

    [Fact]
    public void Killed_tweens_and_tweens_of_a_destroyed_owner_or_target_end_without_their_callback()
    {
        GameObject a = null!, b = null!, owner = null!;
        using var game = TestGame.With((_, _) =>
        {
            a = new GameObject("a");
            b = new GameObject("b");
            owner = new GameObject("owner");
        });
        // The delay below has no target object, so its life is tied to this component, which goes
        // away with its object.
        var ownerComponent = game.Traced(owner, "o");
        var tweens = Tweens.Of(game.Runtime);
        var calls = 0;
        var killed = tweens.LocalMove(a.transform, 0, 5f, 1f, onComplete: () => calls++);
        tweens.LocalMove(b.transform, 0, 5f, 1f, onComplete: () => calls++);
        tweens.Delay(0.5f, () => calls++, ownerComponent);
        Assert.True(tweens.Kill(killed));
        // A second Kill with the same handle finds nothing running and reports false.
        Assert.False(tweens.Kill(killed));
        Component.Destroy(b);
        Component.Destroy(owner);
        // 1.5 s is longer than each tween and the delay, so a surviving one would have called back
        // by now.
        game.Steps(15, Frame);
        Assert.Equal(0, calls);
        Assert.Equal(0, tweens.Running);
        // Killing leaves the value where it was; it does not jump to the end value of 5.
        Assert.Equal(0f, a.transform.LocalPosition.X);
    }

    [Fact]
    public void A_callback_can_start_the_next_tween_and_slots_grow_past_the_first_array()
    {
        GameObject go = null!;
        using var game = TestGame.With((_, _) => go = new GameObject("m"));
        var tweens = Tweens.Of(game.Runtime);
        var handles = new List<TweenHandle>();
        // Ten seconds is far longer than this test runs, so all 100 are active together and must
        // have distinct handles.
        for (var i = 0; i < 100; i++) handles.Add(tweens.Delay(10f, () => { }));
        Assert.Equal(100, tweens.Running);
        Assert.Equal(100, handles.Distinct().Count());
        foreach (var h in handles) tweens.Kill(h);

        var legs = 0;
        // Only upward moves are counted. Each of the first two starts a downward move whose
        // callback calls Up again, and the third stops the chain at Y = 1.
        void Up() => tweens.LocalMove(go.transform, 1, 1f, 0.2f, Ease.Linear, () => { legs++; if (legs < 3) tweens.LocalMove(go.transform, 1, 0f, 0.2f, Ease.Linear, Up); });
        Up();
        // Three moves up and two down take 1 s; stepping 2 s leaves room for frames lost between
        // one move and the next.
        game.Steps(20, Frame);
        Assert.Equal(3, legs);
        Assert.Equal(1f, go.transform.LocalPosition.Y);
    }
}
