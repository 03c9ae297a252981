namespace Vessoria.Engine.Rendering;

/// <summary>
/// Widths estimated from letter classes, a little on the wide side, for runs without a font at hand (headless
/// runs, tests): what is laid out with it always fits when drawn with the game's font.
/// </summary>
public sealed class EstimatedTextMeasurer : ITextMeasurer
{
    // The font size is the line's height, about 1.16 em of the game's font; these are its advances in
    // that unit, rounded up.
    /// <summary>Advance of an average letter, as a multiple of the font size.</summary>
    public const float LetterWidth = 0.53f;
    /// <summary>Advance of a capital or wide letter, as a multiple of the font size.</summary>
    public const float WideWidth = 0.74f;
    /// <summary>Advance of a narrow letter (i, l, t, punctuation, space), as a multiple of the font size.</summary>
    public const float NarrowWidth = 0.32f;

    /// <summary>The one instance; it holds no state.</summary>
    public static readonly EstimatedTextMeasurer Instance = new();

    public float Width(Font? font, ReadOnlySpan<char> text, float size) => Estimate(text, size);

    /// <summary>The estimated width of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public static float Estimate(ReadOnlySpan<char> text, float size)
    {
        var em = 0f;
        foreach (var ch in text) em += Advance(ch);
        return em * size;
    }

    static float Advance(char ch)
    {
        if (" .,:;'!|iljtfrI()[]".Contains(ch)) return NarrowWidth;
        if (char.IsUpper(ch) || "mwшщжфыю—".Contains(ch)) return WideWidth;
        // Ideographs and other wide scripts take a full em.
        if (ch >= '\u2E80') return 1f;
        return LetterWidth;
    }
}
