namespace Vessoria.Engine.Timing;

/// <summary>How a tween moves from its start to its end over its duration.</summary>
public enum Ease
{
    /// <summary>Fast at first, slowing into the end: the tweens' default.</summary>
    OutQuad = 0,
    Linear = 1,
    InQuad = 2,
    InOutQuad = 3,
    OutCubic = 4,
}

/// <summary>The easing curves: progress 0..1 in, eased progress 0..1 out.</summary>
public static class EaseCurves
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.OutCubic:
                var u = 1 - t;
                return 1 - u * u * u;
            default: return 1 - (1 - t) * (1 - t);
        }
    }
}
