using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Storage;

namespace Vessoria.Gameplay;

/// <summary>
/// A small badge beside the coins that fades in while the player's progress cannot be saved, and out as soon
/// as a save succeeds again.
/// </summary>
public sealed class UnsavedBadge : Component
{
    /// <summary>How long the badge takes to fade fully in or out, seconds of real time.</summary>
    public const float FadeSeconds = 0.15f;

    /// <summary>The badge's picture; switched off while saves succeed.</summary>
    public Image? badge;
    float alpha;

    /// <summary>How much of the badge shows, 0 (hidden) to 1.</summary>
    public float Alpha => alpha;

    bool Unsaved => Runtime.Prefs.Trouble != SaveTrouble.None;

    protected override void Start()
    {
        // A screen opened while saving already fails shows the badge at once rather than fading it in.
        alpha = Unsaved ? 1 : 0;
        Apply();
    }

    protected override void Update()
    {
        var goal = Unsaved ? 1f : 0f;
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
