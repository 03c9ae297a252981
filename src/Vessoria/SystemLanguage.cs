using System.Globalization;

namespace Vessoria;

/// <summary>The player's interface language as a two-letter code.</summary>
public static class SystemLanguage
{
    public static string Detect()
    {
        foreach (var variable in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
        {
            var value = Environment.GetEnvironmentVariable(variable);
            if (string.IsNullOrWhiteSpace(value) || value is "C" or "POSIX" || value.StartsWith("C.", StringComparison.Ordinal)) continue;
            if (value.Length >= 2 && char.IsAsciiLetter(value[0]) && char.IsAsciiLetter(value[1])) return value[..2].ToLowerInvariant();
        }
        var culture = CultureInfo.CurrentUICulture.TwoLetterISOLanguageName;
        return culture is "iv" or "" ? "en" : culture;
    }
}
