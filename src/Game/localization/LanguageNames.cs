namespace Vessoria.Gameplay;

/// <summary>
/// The English name of a language by its code ("ru" → "Russian"): how the game turns the platform's language
/// code into the name its texts compare against. The table itself is the engine's <see cref="Engine.Languages"/>,
/// so the services' own texts choose by the same rule.
/// </summary>
public static class LanguageNames
{
    public const string English = Engine.Languages.English;
    public const string Russian = Engine.Languages.Russian;
    public const string Ukrainian = Engine.Languages.Ukrainian;
    /// <summary>Chinese written in simplified characters (a "Hans" script, or a region that writes them: CN, SG, MY).</summary>
    public const string ChineseSimplified = Engine.Languages.ChineseSimplified;
    /// <summary>Chinese written in traditional characters (a "Hant" script, or a region that writes them: TW, HK, MO).</summary>
    public const string ChineseTraditional = Engine.Languages.ChineseTraditional;
    /// <summary>The name of a language the table does not know.</summary>
    public const string Unknown = Engine.Languages.Unknown;

    /// <inheritdoc cref="Engine.Languages.EnglishName(string?)"/>
    public static string EnglishName(string? code) => Engine.Languages.EnglishName(code);
}
