using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// Tells a new player how to tilt and shake the glass (keys, mouse, gamepad) while the first glass of a visit
/// pours, and fades away once the player has tilted it. It steps aside while a fruit or glass panel is open,
/// so it never shows through the panel over its prices.
/// </summary>
public sealed class TiltHint : Component
{
    /// <summary>A turn of the device past this counts as the player having tilted, degrees.</summary>
    public const float TiltedDegrees = 15f;
    /// <summary>How long the hint takes to fade, seconds.</summary>
    public const float FadeSeconds = 1.2f;

    public const string English = "Tilt: ← → or A D (hold for faster) · drag the glass · wheel · left stick\nShift holds the angle · Space or a quick shake of the mouse shakes";
    public const string Russian = "Наклон: ← → или A D (удерживайте — быстрее) · тяните стакан · колесо · левый стик\nShift держит угол · пробел или резкое движение мыши — встряхнуть";

    public Text? label;
    public Image? backing;
    /// <summary>The HUD's tabs; while one of their panels is open the hint is not drawn.</summary>
    public checker_popup? panels;
    float fade = -1;
    float labelAlpha = 1, backingAlpha = 1;

    /// <summary>Whether the hint is fading or gone.</summary>
    public bool Dismissed => fade >= 0;

    protected override void Awake()
    {
        if (label != null)
        {
            label.text = LanguageNames.EnglishName(Runtime.Platform.Language) == LanguageNames.Russian ? Russian : English;
            labelAlpha = label.color.a;
        }
        if (backing != null) backingAlpha = backing.color.a;
    }

    protected override void Update()
    {
        var shown = panels == null || !panels.IsOpen;
        if (label != null && label.enabled != shown) label.enabled = shown;
        if (backing != null && backing.enabled != shown) backing.enabled = shown;
        if (fade < 0)
        {
            var g = Input.acceleration;
            var degrees = MathF.Abs(MathF.Atan2(g.X, -g.Y)) * (180f / MathF.PI);
            if (degrees > TiltedDegrees) fade = 0;
            return;
        }
        fade += Time.deltaTime;
        var alpha = Math.Clamp(1f - fade / FadeSeconds, 0f, 1f);
        if (label != null) label.color = label.color.WithAlpha(labelAlpha * alpha);
        if (backing != null) backing.color = backing.color.WithAlpha(backingAlpha * alpha);
        if (alpha <= 0) gameObject.SetActive(false);
    }
}
