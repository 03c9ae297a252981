namespace Vessoria.Engine.UI;

/// <summary>
/// The player's text size for a runtime: every label (<see cref="Text"/>, <see cref="RichText"/>) and every
/// card drawn over the game (dialogs, toasts, adverts) draws its text this many times its designed size.
/// Labels that shrink to fit still keep inside their boxes.
/// </summary>
public sealed class TextScale
{
    /// <summary>The smallest and the largest scale taken; anything else is brought within them.</summary>
    public const float Min = 0.5f, Max = 2f;

    float value = 1f;

    /// <summary>The scale, 1 as designed; a value that is not a number reads as 1.</summary>
    public float Value
    {
        get => value;
        set => this.value = float.IsFinite(value) ? Math.Clamp(value, Min, Max) : 1f;
    }

    /// <summary>The text scale of <paramref name="runtime"/>, made (at 1) on first use.</summary>
    public static TextScale Of(GameRuntime runtime) => runtime.Services.GetOrAdd(static _ => new TextScale());

    /// <summary>The scale texts of <paramref name="runtime"/> are drawn at now.</summary>
    public static float Current(GameRuntime runtime) => runtime.Services.Get<TextScale>()?.value ?? 1f;
}
