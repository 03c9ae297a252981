using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// A small badge that fades in while something the player should know about holds (the sound muted, saving
/// failing) and out when it stops; what it watches is <see cref="Showing"/>.
/// </summary>
public abstract class FadingBadge : Component
{
    /// <summary>How long the badge takes to fade fully in or out, seconds of real time.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>The badge's picture; switched off while it is hidden.</summary>
    public Image? badge;
    float alpha;

    /// <summary>How much of the badge shows, 0 (hidden) to 1.</summary>
    public float Alpha => alpha;

    /// <summary>Whether the badge should show this frame.</summary>
    protected abstract bool Showing { get; }

    protected override void Start()
    {
        // A screen opened while it already holds shows the badge at once rather than fading it in.
        alpha = Showing ? 1 : 0;
        Apply();
    }

    protected override void Update()
    {
        var goal = Showing ? 1f : 0f;
        if (alpha == goal) return;
        var step = Time.unscaledDeltaTime / FadeSeconds;
        alpha = goal > alpha ? MathF.Min(goal, alpha + step) : MathF.Max(goal, alpha - step);
        Apply();
    }

    void Apply()
    {
        if (badge == null) return;
        badge.enabled = alpha > 0;
        badge.color = badge.color.WithAlpha(alpha);
    }
}
