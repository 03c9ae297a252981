/*
 * Checks that a disposable tied to a component with `AddTo` is disposed when that component goes,
 * whether it is destroyed directly, with its object or by a scene load.
 */
using Vessoria.Engine.Core;
using Vessoria.Engine.Reactive;



namespace Vessoria.Engine.Tests;

public class LifetimeTests
{
    sealed class Counting : IDisposable
    {
        /// <summary>
        /// A counter instead of a flag, so that a second dispose would show.
        /// </summary>
        public int Disposed;
        public void Dispose() => Disposed++;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AddTo_disposes_once_when_the_owner_goes(bool destroyObject)
    {
        GameObject? go = null;
        using var game = TestGame.With((_, _) => go = new GameObject("O"));
        var c = go!.AddComponent<TraceComponent>();
        var d = new Counting().AddTo(c);
        game.Steps(2);
        Assert.Equal(0, d.Disposed);

        if (destroyObject) Component.Destroy(go);
        else Component.Destroy(c);
        // For the `false` case this is a repeated destroy, for `true` one on top of the object's
        // own; both must still end in one dispose. Nothing is disposed until a frame runs.
        Component.Destroy(c);
        Assert.Equal(0, d.Disposed);
        game.Steps(3);
        Assert.Equal(1, d.Disposed);
    }

    [Fact]
    public void AddTo_a_destroyed_component_disposes_at_once()
    {
        GameObject? go = null;
        using var game = TestGame.With((_, _) => go = new GameObject("O"));
        var c = go!.AddComponent<TraceComponent>();
        Component.Destroy(go);
        game.Step();
        var d = new Counting().AddTo(c);
        // A further frame after the immediate dispose checks that it is not done again.
        game.Step();
        Assert.Equal(1, d.Disposed);
    }

    [Fact]
    public void Scene_load_disposes_the_old_scene_subscriptions_only()
    {
        TraceComponent? inScene = null, kept = null;
        using var game = new TestGame(
            ("A", (_, _) =>
            {
                inScene = new GameObject("S").AddComponent<TraceComponent>();
                kept = new GameObject("K").AddComponent<TraceComponent>();
            }
        ),
            ("B", (_, _) => { }
        ));
        // Must come before the load, as it is what lets "K" outlive scene A. Expected counts are
        // therefore 1 for "S" and 0 for "K".
        Component.DontDestroyOnLoad(kept!.gameObject);
        var a = new Counting().AddTo(inScene!);
        var b = new Counting().AddTo(kept);
        game.Runtime.Scenes.LoadScene("B");
        game.Steps(2);
        Assert.Equal((1, 0), (a.Disposed, b.Disposed));
    }
}
