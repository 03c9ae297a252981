using System.Globalization;

namespace Vessoria.Gameplay;

/// <summary>
/// How the interface writes coin amounts: the interface language's decimal sign, no grouping, whole
/// amounts without a fraction ("53", "+0,5" in Russian).
/// </summary>
public static class NumberForm
{
    const string PlainFormat = "0.##";
    const string SignedFormat = "+0.##;-0.##;0";
    /// <summary>The highest code point the game's font is sure to draw; other separators fall back to the invariant ones.</summary>
    const char LastDrawnChar = '\u04FF';

    /// <summary>The number format of a language code ("ru", "pt-BR"); the invariant one for an unknown code.</summary>
    public static NumberFormatInfo For(string? language)
    {
        if (string.IsNullOrWhiteSpace(language)) return NumberFormatInfo.InvariantInfo;
        try
        {
            var format = CultureInfo.GetCultureInfo(language).NumberFormat;
            return Drawable(format.NumberDecimalSeparator) && Drawable(format.NegativeSign) ? format : NumberFormatInfo.InvariantInfo;
        }
        catch (CultureNotFoundException)
        {
            return NumberFormatInfo.InvariantInfo;
        }
    }

    /// <summary>A balance: "53", "53.5"; at most two decimals.</summary>
    public static string Plain(double value, NumberFormatInfo format) => value.ToString(PlainFormat, format);

    /// <summary>An amount earned: "+3", "+0.5".</summary>
    public static string Signed(double value, NumberFormatInfo format) => value.ToString(SignedFormat, format);

    static bool Drawable(string text)
    {
        foreach (var c in text)
        {
            if (c > LastDrawnChar) return false;
        }
        return text.Length > 0;
    }
}
