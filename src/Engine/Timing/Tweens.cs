using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace Vessoria.Engine.Timing;

/// <summary>
/// Small tweens on the game clock: one coordinate of a transform's local position or of a UI rectangle's
/// anchored position from its current value to a target over a duration, with an easing and a completion
/// callback, and plain delayed calls. Tweens live in a reused array of slots, so once the array has grown to
/// the number running at once, starting, stepping and finishing them allocates nothing (pass cached
/// delegates). A tween whose target object or owner component is destroyed ends silently.
/// </summary>
public sealed class Tweens : IFrameSystem
{
    const int InitialSlots = 32;

    enum Kind { Free, Local, Anchored, Delay }

    struct Slot
    {
        public Kind Kind;
        public int Generation;
        public Transform? Transform;
        public RectTransform? Rect;
        public Component? Owner;
        public int Axis;
        public float From, To;
        public double Start, Duration;
        public Ease Ease;
        public Action? OnComplete;
    }

    readonly GameRuntime runtime;
    Slot[] slots = new Slot[InitialSlots];
    int[] free = new int[InitialSlots];
    int freeCount;
    int highest;

    Tweens(GameRuntime runtime)
    {
        this.runtime = runtime;
        for (var i = InitialSlots - 1; i >= 0; i--) free[freeCount++] = i;
    }

    /// <summary>The runtime's tweens, stepped every frame from the first use on.</summary>
    public static Tweens Of(GameRuntime runtime) => runtime.Services.GetOrAdd(static r =>
    {
        var tweens = new Tweens(r);
        r.FrameSystems.Add(FrameOrder.Game, tweens);
        return tweens;
    });

    /// <summary>Tweens and delayed calls running now.</summary>
    public int Running { get; private set; }

    /// <summary>Moves coordinate <paramref name="axis"/> (0 x, 1 y, 2 z) of the transform's local position to <paramref name="to"/>.</summary>
    public TweenHandle LocalMove(Transform target, int axis, float to, float seconds, Ease ease = Ease.OutQuad, Action? onComplete = null, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        CheckAxis(axis, 3);
        var from = Get(target.LocalPosition, axis);
        return Begin(Kind.Local, target, null, owner, axis, from, to, seconds, ease, onComplete);
    }

    /// <summary>Moves coordinate <paramref name="axis"/> (0 x, 1 y) of the rectangle's anchored position to <paramref name="to"/>.</summary>
    public TweenHandle AnchoredMove(RectTransform target, int axis, float to, float seconds, Ease ease = Ease.OutQuad, Action? onComplete = null, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        CheckAxis(axis, 2);
        var from = axis == 0 ? target.anchoredPosition.X : target.anchoredPosition.Y;
        return Begin(Kind.Anchored, null, target, owner, axis, from, to, seconds, ease, onComplete);
    }

    /// <summary>Calls <paramref name="onComplete"/> once <paramref name="seconds"/> of game time have passed.</summary>
    public TweenHandle Delay(float seconds, Action onComplete, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        return Begin(Kind.Delay, null, null, owner, 0, 0, 0, seconds, Ease.Linear, onComplete);
    }

    /// <summary>Whether the tween is still running.</summary>
    public bool IsRunning(TweenHandle handle) =>
        handle.Slot >= 0 && handle.Slot < slots.Length && slots[handle.Slot].Kind != Kind.Free && slots[handle.Slot].Generation == handle.Generation;

    /// <summary>Stops the tween where it is, without its callback; false when it had already ended.</summary>
    public bool Kill(TweenHandle handle)
    {
        if (!IsRunning(handle)) return false;
        Release(handle.Slot);
        return true;
    }

    /// <summary>Stops every tween and delayed call started for <paramref name="owner"/>, without their callbacks.</summary>
    public void KillOwnedBy(Component owner)
    {
        for (var i = 0; i < highest; i++)
        {
            if (slots[i].Kind != Kind.Free && slots[i].Owner == owner) Release(i);
        }
    }

    public void Update(float unscaledDeltaTime)
    {
        var now = runtime.Time.timeAsDouble;
        // Tweens started by a callback in this pass begin next frame (their slot may lie behind the loop).
        var end = highest;
        for (var i = 0; i < end; i++)
        {
            ref var s = ref slots[i];
            if (s.Kind == Kind.Free) continue;
            if (Gone(in s))
            {
                Release(i);
                continue;
            }
            var t = s.Duration <= 0 ? 1f : (float)((now - s.Start) / s.Duration);
            if (t < 0) t = 0;
            if (s.Kind != Kind.Delay) Apply(ref s, s.From + (s.To - s.From) * EaseCurves.Evaluate(s.Ease, t));
            if (t < 1f) continue;
            var done = s.OnComplete;
            Release(i);
            done?.Invoke();
        }
    }

    TweenHandle Begin(Kind kind, Transform? transform, RectTransform? rect, Component? owner, int axis, float from, float to, float seconds, Ease ease, Action? onComplete)
    {
        if (freeCount == 0) Grow();
        var i = free[--freeCount];
        ref var s = ref slots[i];
        s.Kind = kind;
        s.Generation++;
        s.Transform = transform;
        s.Rect = rect;
        s.Owner = owner;
        s.Axis = axis;
        s.From = from;
        s.To = to;
        s.Start = runtime.Time.timeAsDouble;
        s.Duration = float.IsFinite(seconds) && seconds > 0 ? seconds : 0;
        s.Ease = ease;
        s.OnComplete = onComplete;
        if (i >= highest) highest = i + 1;
        Running++;
        return new TweenHandle(i, s.Generation);
    }

    static bool Gone(in Slot s)
    {
        if (s.Owner != null && s.Owner.IsDestroyed) return true;
        return s.Kind switch
        {
            Kind.Local => s.Transform!.gameObject.IsDestroyed,
            Kind.Anchored => s.Rect!.IsDestroyed,
            _ => false,
        };
    }

    static void Apply(ref Slot s, float value)
    {
        if (s.Kind == Kind.Local)
        {
            var p = s.Transform!.LocalPosition;
            s.Transform.LocalPosition = s.Axis switch
            {
                0 => p with { X = value },
                1 => p with { Y = value },
                _ => p with { Z = value },
            };
        }
        else
        {
            var p = s.Rect!.anchoredPosition;
            s.Rect.anchoredPosition = s.Axis == 0 ? p with { X = value } : p with { Y = value };
        }
    }

    void Release(int i)
    {
        ref var s = ref slots[i];
        s.Kind = Kind.Free;
        s.Transform = null;
        s.Rect = null;
        s.Owner = null;
        s.OnComplete = null;
        free[freeCount++] = i;
        Running--;
    }

    void Grow()
    {
        var old = slots.Length;
        Array.Resize(ref slots, old * 2);
        Array.Resize(ref free, old * 2);
        for (var i = old * 2 - 1; i >= old; i--) free[freeCount++] = i;
    }

    static float Get(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };

    static void CheckAxis(int axis, int count)
    {
        if (axis < 0 || axis >= count) throw new ArgumentOutOfRangeException(nameof(axis), axis, "No such coordinate.");
    }
}
