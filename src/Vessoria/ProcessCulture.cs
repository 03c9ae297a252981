using System.Globalization;

namespace Vessoria;

/// <summary>
/// Sets the process's cultures before anything reads them. Left to itself, the runtime makes its culture
/// from the locale variables on Linux, and a name it cannot make one of ("r", "_ru", "en_") ends the
/// process outright: the error that would say so is looked up in the culture being made. The game only
/// needs a culture for formatting, so a locale that names none runs with the invariant culture.
/// </summary>
public static class ProcessCulture
{
    // The variables the runtime's locale comes from, strongest first; unlike the game's language, a variable
    // that is set but empty still decides here (the runtime's locale library reads it so).
    static readonly string[] LocaleVariables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>Sets the cultures of this process from its locale variables, where the runtime reads them.</summary>
    public static void Guard()
    {
        if (!OperatingSystem.IsLinux()) return;
        // A culture that cannot be made throws an error whose text the runtime looks up in the UI culture:
        // one must be set before the first try.
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var culture = Choose(Requested(Environment.GetEnvironmentVariable));
        CultureInfo.DefaultThreadCurrentCulture = culture;
        CultureInfo.DefaultThreadCurrentUICulture = culture;
        CultureInfo.CurrentCulture = culture;
        CultureInfo.CurrentUICulture = culture;
    }

    /// <summary>
    /// The culture name the locale variables ask for, in the runtime's form ("ru_RU.UTF-8" → "ru-RU",
    /// "sr_RS@latin" → "sr-RS-latin"); empty for the C locale, "POSIX", a name of only a character set, or no
    /// variable set. The name is not checked: "_ru" gives "-ru".
    /// </summary>
    public static string Requested(Func<string, string?> environment)
    {
        string? locale = null;
        foreach (var variable in LocaleVariables)
        {
            locale = environment(variable);
            if (locale != null) break;
        }
        if (string.IsNullOrEmpty(locale)) return "";
        var modifier = locale.IndexOf('@');
        var name = modifier >= 0 ? locale[..modifier] : locale;
        var charset = name.IndexOf('.');
        if (charset >= 0) name = name[..charset];
        if (name is "C" or "POSIX") return "";
        if (name.Length == 0 && modifier < 0) return "";
        if (modifier >= 0) name += "-" + locale[(modifier + 1)..];
        return name.Replace('_', '-');
    }

    /// <summary>The culture of <paramref name="name"/> when the runtime can make it; the invariant culture otherwise and for an empty name.</summary>
    public static CultureInfo Choose(string name)
    {
        if (name.Length == 0) return CultureInfo.InvariantCulture;
        try
        {
            return CultureInfo.GetCultureInfo(name);
        }
        catch (ArgumentException)
        {
            return CultureInfo.InvariantCulture;
        }
    }
}
