using System.Collections.Concurrent;
using Vessoria.Engine;

namespace Vessoria.Services.Platform;

/// <summary>
/// Work handed back to the main thread by background tasks (a notification's answer, a link handler's exit
/// code): posted from any thread, run at the start of the next frame, before the game's components.
/// </summary>
public sealed class MainThreadQueue : IFrameSystem
{
    readonly ConcurrentQueue<Action> work = new();
    readonly GameRuntime runtime;

    MainThreadQueue(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The runtime's queue, added to its frame systems the first time.</summary>
    public static MainThreadQueue Of(GameRuntime runtime) => runtime.Services.GetOrAdd(static r =>
    {
        var queue = new MainThreadQueue(r);
        r.FrameSystems.Add(FrameOrder.Modals, queue);
        return queue;
    });

    /// <summary>Runs <paramref name="action"/> on the main thread at the start of the next frame; safe from any thread.</summary>
    public void Post(Action action) => work.Enqueue(action);

    /// <summary>Work waiting for the next frame.</summary>
    public int Count => work.Count;

    public void Update(float unscaledDeltaTime)
    {
        // Only what was waiting when the frame began: work that posts more waits for the next frame.
        for (var n = work.Count; n > 0 && work.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e) when (!runtime.RethrowComponentErrors)
            {
                runtime.Log.Error("Work handed back to the main thread failed: " + e);
            }
        }
    }
}
