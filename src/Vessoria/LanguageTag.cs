using System.Diagnostics.CodeAnalysis;
using System.Text.RegularExpressions;

namespace Vessoria;

/// <summary>Reads BCP 47 language tags ("ru", "ru-RU", "pt-BR", "zh-Hant-TW") down to their language.</summary>
public static partial class LanguageTag
{
    // language ["-" script] ["-" region] *("-" variant) *("-" extension) ["-" privateuse], letters and digits
    // spelt out as ASCII ranges so that no other script's letters or digits pass.
    const string Pattern =
        @"^(?:(?<language>[A-Za-z]{2,3})(?:-[A-Za-z]{3}){0,3}|(?<language>[A-Za-z]{4,8}))" +
        @"(?:-[A-Za-z]{4})?" +
        @"(?:-(?:[A-Za-z]{2}|[0-9]{3}))?" +
        @"(?:-(?:[A-Za-z0-9]{5,8}|[0-9][A-Za-z0-9]{3}))*" +
        @"(?:-[0-9A-WYZa-wyz](?:-[A-Za-z0-9]{2,8})+)*" +
        @"(?:-[Xx](?:-[A-Za-z0-9]{1,8})+)?\z";

    [GeneratedRegex(Pattern, RegexOptions.CultureInvariant | RegexOptions.ExplicitCapture)]
    private static partial Regex Tag();

    /// <summary>
    /// The primary language subtag of a well-formed tag, in lower case ("pt-BR" → "pt"); false for anything
    /// that is not a language tag ("r", "ru_RU", "ru--RU", "123", "", a private-use tag with no language).
    /// </summary>
    public static bool TryGetLanguage(string? tag, [NotNullWhen(true)] out string? language)
    {
        language = null;
        if (string.IsNullOrEmpty(tag)) return false;
        var match = Tag().Match(tag);
        if (!match.Success) return false;
        language = match.Groups["language"].Value.ToLowerInvariant();
        return true;
    }
}
