using System.Globalization;
using Vessoria.Gameplay;

namespace Vessoria;

/// <summary>The player's interface language, as the lower-case code of its language ("ru", "en"; Chinese with its script, "zh-Hans").</summary>
public static class SystemLanguage
{
    /// <summary>The language of the C locale, and of anything that names no language.</summary>
    public const string Fallback = "en";

    // The variables that choose the language of messages, strongest first, after the list of preferred languages.
    static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];
    const string PreferenceList = "LANGUAGE";

    /// <summary>The language of this process's user: its locale variables on Linux, its interface culture elsewhere.</summary>
    public static string Detect() => Detect(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(), CultureInfo.CurrentUICulture);

    /// <summary>
    /// The language from the locale variables read through <paramref name="environment"/> when
    /// <paramref name="localeVariables"/> is set, otherwise from <paramref name="uiCulture"/>. The first
    /// variable that is set and not empty decides, even when it names the C locale. Before them, LANGUAGE's list of
    /// preferred languages ("ru:en") gives its first entry that <paramref name="has"/> (by default: a language the
    /// game has texts in); an entry it lacks is passed over.
    /// </summary>
    public static string Detect(Func<string, string?> environment, bool localeVariables, CultureInfo uiCulture, Func<string, bool>? has = null)
    {
        if (!localeVariables) return FromLocale(uiCulture.Name);
        // The desktop's list of preferred languages ("ru:en") comes first: its first entry the game has texts in.
        if (environment(PreferenceList) is { Length: > 0 } preferred)
        {
            has ??= static code => InterfaceLanguages.Find(code) != null;
            foreach (var entry in preferred.Split(':', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                var code = FromLocale(entry);
                // "C" or a malformed entry names no language: it is no choice, the next entry is.
                if (code == Fallback && !entry.StartsWith("en", StringComparison.OrdinalIgnoreCase)) continue;
                if (has(code)) return code;
            }
        }
        foreach (var variable in LocaleVariables)
        {
            var value = environment(variable);
            if (!string.IsNullOrEmpty(value)) return FromLocale(value);
        }
        return Fallback;
    }

    /// <summary>
    /// The language of a locale name in its POSIX or tag form ("ru_RU.UTF-8", "ru_RU@euro", "ru-RU", "RU" → "ru";
    /// "zh_CN.UTF-8" → "zh-Hans", see <see cref="WithScript"/>);
    /// English for "C", "POSIX", an empty name and anything that names no language.
    /// </summary>
    public static string FromLocale(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return Fallback;
        var name = locale.AsSpan();
        var end = name.IndexOfAny('.', '@');
        if (end >= 0) name = name[..end];
        var region = name.IndexOfAny('_', '-');
        if (region >= 0) name = name[..region];
        if (name.Length is < 2 or > 8 || !OnlyAsciiLetters(name) || name.Equals("POSIX", StringComparison.OrdinalIgnoreCase))
            return Fallback;
        return WithScript(name.ToString().ToLowerInvariant(), locale);
    }

    /// <summary>
    /// The game's code of <paramref name="language"/> (a lower-case code): itself, except that Chinese carries the
    /// script its whole <paramref name="name"/> tells, by script or region ("zh_CN.UTF-8", "zh-Hans" → "zh-Hans";
    /// "zh-TW" → "zh-Hant"), since the two are different texts; "zh" where the name does not tell.
    /// </summary>
    public static string WithScript(string language, string name)
    {
        if (language != "zh") return language;
        return LanguageNames.EnglishName(name) switch
        {
            LanguageNames.ChineseSimplified => "zh-Hans",
            LanguageNames.ChineseTraditional => "zh-Hant",
            _ => language,
        };
    }

    static bool OnlyAsciiLetters(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiLetter(c)) return false;
        }
        return true;
    }
}
