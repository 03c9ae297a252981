using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>A small badge that fades in while M has muted all sound, and out when M brings it back.</summary>
public sealed class MasterMuteBadge : Component
{
    /// <summary>How long the badge takes to fade fully in or out, seconds of real time.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>The badge's picture; switched off while the sound is on.</summary>
    public Image? badge;
    float alpha;

    /// <summary>How much of the badge shows, 0 (hidden) to 1.</summary>
    public float Alpha => alpha;

    protected override void Start()
    {
        // A run that starts muted shows the badge at once rather than fading it in.
        alpha = Runtime.Audio.MasterMute ? 1 : 0;
        Apply();
    }

    protected override void Update()
    {
        var goal = Runtime.Audio.MasterMute ? 1f : 0f;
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
