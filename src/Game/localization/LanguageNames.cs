namespace Vessoria.Gameplay;

/// <summary>
/// The English name of a language by its code ("ru" → "Russian"): the one place where the game turns the
/// platform's language code into the name its texts compare against.
/// </summary>
public static class LanguageNames
{
    public const string English = "English";
    public const string Russian = "Russian";
    public const string Ukrainian = "Ukrainian";
    /// <summary>The name of a language this table does not know.</summary>
    public const string Unknown = "Unknown";

    static readonly Dictionary<string, string> names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["af"] = "Afrikaans",
        ["ar"] = "Arabic",
        ["eu"] = "Basque",
        ["be"] = "Belarusian",
        ["bg"] = "Bulgarian",
        ["ca"] = "Catalan",
        ["zh"] = "Chinese",
        ["hr"] = "Croatian",
        ["cs"] = "Czech",
        ["da"] = "Danish",
        ["nl"] = "Dutch",
        ["en"] = English,
        ["et"] = "Estonian",
        ["fo"] = "Faroese",
        ["fi"] = "Finnish",
        ["fr"] = "French",
        ["ka"] = "Georgian",
        ["de"] = "German",
        ["el"] = "Greek",
        ["he"] = "Hebrew",
        ["iw"] = "Hebrew",
        ["hi"] = "Hindi",
        ["hu"] = "Hungarian",
        ["is"] = "Icelandic",
        ["id"] = "Indonesian",
        ["in"] = "Indonesian",
        ["it"] = "Italian",
        ["ja"] = "Japanese",
        ["kk"] = "Kazakh",
        ["ko"] = "Korean",
        ["lv"] = "Latvian",
        ["lt"] = "Lithuanian",
        ["ms"] = "Malay",
        ["no"] = "Norwegian",
        ["nb"] = "Norwegian",
        ["nn"] = "Norwegian",
        ["fa"] = "Persian",
        ["pl"] = "Polish",
        ["pt"] = "Portuguese",
        ["ro"] = "Romanian",
        ["ru"] = Russian,
        ["sr"] = "Serbian",
        ["sk"] = "Slovak",
        ["sl"] = "Slovenian",
        ["es"] = "Spanish",
        ["sv"] = "Swedish",
        ["th"] = "Thai",
        ["tr"] = "Turkish",
        ["uk"] = Ukrainian,
        ["uz"] = "Uzbek",
        ["vi"] = "Vietnamese",
    };

    static readonly Dictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> bySpan = names.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>
    /// The English name of the language of <paramref name="code"/>, in any letter case and with or without a
    /// region ("ru", "RU", "ru-RU" → "Russian"); <see cref="Unknown"/> for a language not in the table.
    /// </summary>
    public static string EnglishName(string? code)
    {
        if (string.IsNullOrEmpty(code)) return Unknown;
        var language = code.AsSpan();
        var cut = language.IndexOfAny('-', '_');
        if (cut >= 0) language = language[..cut];
        return bySpan.TryGetValue(language, out var name) ? name : Unknown;
    }
}
