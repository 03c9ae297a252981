using System.Collections;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Engine.Timing;

/// <summary>Handle of a running routine; inert once the routine has finished or been stopped.</summary>
public sealed class Coroutine
{
    readonly Stack<IEnumerator> stack = new();
    internal object? waiting;
    internal double resumeAt;
    // The frame of the first step; a routine started during a frame resumes in the next one.
    internal int startFrame;

    internal Coroutine(Component owner, IEnumerator routine)
    {
        Owner = owner;
        stack.Push(routine);
    }

    public Component Owner { get; }
    public bool IsDone { get; private set; }

    internal void Finish()
    {
        IsDone = true;
        stack.Clear();
        waiting = null;
    }

    /// <summary>Runs the routine until it waits; returns false when it is done.</summary>
    internal bool Step(GameTime time, GameLog log)
    {
        if (IsDone) return false;
        switch (waiting)
        {
            case WaitForSeconds when time.timeAsDouble < resumeAt - 1e-9: return true;
            case WaitUntil until when !until.Ready(): return true;
            case Coroutine other when !other.IsDone: return true;
        }
        waiting = null;
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                log.Error("Routine of " + Owner + " failed: " + e);
                Finish();
                return false;
            }
            if (IsDone) return false;
            if (!moved)
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return true;
                case WaitForSeconds w:
                    waiting = w;
                    resumeAt = time.timeAsDouble + AsWritten(w.Seconds);
                    return true;
                case WaitUntil u:
                    if (u.Ready()) continue;
                    waiting = u;
                    return true;
                case Coroutine c:
                    if (c.IsDone) continue;
                    waiting = c;
                    return true;
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                default:
                    return true;
            }
        }
        Finish();
        return false;
    }

    // 0.3f widened to double is 0.3000000119…, which would push the wake-up past the frame at exactly
    // +0.3 s; the value as written (seven significant digits) is what the game means.
    static double AsWritten(float seconds)
        => float.IsFinite(seconds) && MathF.Abs(seconds) < 1e9f ? (double)(decimal)seconds : seconds;
}

/// <summary>Waits a number of seconds of game time. Reusable: keep one and yield it in a loop.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; set; } = seconds;
}

/// <summary>Waits until the condition holds (checked once a frame); with <paramref name="invert"/>, while it holds.</summary>
public sealed class WaitUntil(Func<bool> condition, bool invert = false)
{
    internal bool Ready() => condition() != invert;
}

internal sealed class CoroutineScheduler(GameRuntime runtime)
{
    readonly List<Coroutine> running = new();

    public int Count => running.Count;

    public void Start(Coroutine co)
    {
        co.startFrame = runtime.Time.frameCount;
        if (co.Step(runtime.Time, runtime.Log)) running.Add(co);
        else co.Owner.coroutines?.Remove(co);
    }

    public void StepAll()
    {
        var n = running.Count;
        for (var i = 0; i < n; i++)
        {
            var co = running[i];
            if (co.IsDone || co.startFrame == runtime.Time.frameCount) continue;
            if (co.Owner.IsDestroyed || co.Owner.destroyQueued || co.Owner.gameObject.IsDestroying || !co.Owner.effectiveEnabled)
            {
                co.Finish();
                continue;
            }
            if (!co.Step(runtime.Time, runtime.Log)) co.Owner.coroutines?.Remove(co);
        }
        running.RemoveAll(static c => c.IsDone);
    }
}
