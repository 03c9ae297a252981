/*
 * Hosts a seeded game runtime for physics tests and offers factories for simple bodies. The
 * constructor registers the test's callback as the scene "Main" and loads it, so the factories are
 * called from that callback, and the test then advances time through Run or the physics world.
 * Disposing it disposes the runtime.
 */
using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;

namespace Vessoria.Physics.Tests;

/// <summary>A headless runtime running one scene built by the test, failing on any component error.</summary>
sealed class PhysicsGame : IDisposable
{
    public readonly GameRuntime Runtime;

    public PhysicsGame(Action<Scene, PhysicsGame> build)
    {
        Runtime = new GameRuntime(randomSeed: 12345) { RethrowComponentErrors = true };
        // Runtime is already assigned here, so the callback can use the game it is handed, while
        // the caller's own variable is still unset.
        Runtime.Scenes.Register("Main", scene => build(scene, this));
        Runtime.LoadFirstScene("Main");
    }

    public PhysicsWorld Physics => Runtime.Physics;

    /// <summary>Runs frames of 1/60 s for the given game time.</summary>
    public void Run(double seconds, Action? afterFrame = null)
    {
        // Rounds to whole frames: 0.5 s gives 30, and 0.11 s gives 6.6, so 7.
        var frames = (int)Math.Round(seconds * 60);
        for (var i = 0; i < frames; i++)
        {
            Runtime.Step(1.0 / 60);
            afterFrame?.Invoke();
        }
    }

    public static GameObject Ball(string name, Vector2 at, float radius = 0.4f, float density = 1f)
    {
        var go = new GameObject(name);
        go.transform.Position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>();
        var c = go.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.Density = density;
        return go;
    }

    public static GameObject Block(string name, Vector2 at, Vector2 size, RigidbodyType2D type = RigidbodyType2D.Dynamic, float density = 1f)
    {
        var go = new GameObject(name);
        go.transform.Position = new Vector3(at, 0);
        go.AddComponent<Rigidbody2D>().BodyType = type;
        var c = go.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.Density = density;
        return go;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public void Dispose() => Runtime.Dispose();
}
