namespace Vessoria.Engine;

/// <summary>
/// The English name of a language by its code ("ru" → "Russian"): the one place where the platform's
/// language code becomes the name that texts are chosen by, for every layer that has texts of its own (the
/// services' prompts as well as the game, which reads it through its <c>LanguageNames</c>).
/// </summary>
public static class Languages
{
    public const string English = "English";
    public const string Russian = "Russian";
    public const string Ukrainian = "Ukrainian";
    /// <summary>Chinese written in simplified characters (a "Hans" script, or a region that writes them: CN, SG, MY).</summary>
    public const string ChineseSimplified = "ChineseSimplified";
    /// <summary>Chinese written in traditional characters (a "Hant" script, or a region that writes them: TW, HK, MO).</summary>
    public const string ChineseTraditional = "ChineseTraditional";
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
        ["zh"] = Chinese,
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
    /// Chinese is named by its script where the code tells it, as a script or a region, in tag or locale form
    /// ("zh-Hans", "zh-CN", "zh_CN.UTF-8" → <see cref="ChineseSimplified"/>; "zh-Hant", "zh_TW" →
    /// <see cref="ChineseTraditional"/>); plain "Chinese" where it does not.
    /// </summary>
    public static string EnglishName(string? code)
    {
        if (string.IsNullOrEmpty(code)) return Unknown;
        var language = code.AsSpan();
        var cut = language.IndexOfAny(LanguageEnds);
        var rest = cut >= 0 ? language[cut..] : default;
        if (cut >= 0) language = language[..cut];
        if (!bySpan.TryGetValue(language, out var name)) return Unknown;
        return name == Chinese ? ChineseScript(rest) : name;
    }

    const string Chinese = "Chinese";

    // What may follow the language: a subtag, a locale's region, its character set or its modifier.
    static readonly System.Buffers.SearchValues<char> LanguageEnds = System.Buffers.SearchValues.Create("-_.@");

    /// <summary>The Chinese of what follows the language ("-Hans-SG", "_CN.UTF-8", "-yue-HK"): a script decides before a region.</summary>
    static string ChineseScript(ReadOnlySpan<char> rest)
    {
        var end = rest.IndexOfAny('.', '@');
        if (end >= 0) rest = rest[..end];
        if (!rest.IsEmpty) rest = rest[1..];
        var byRegion = Chinese;
        while (!rest.IsEmpty)
        {
            var next = rest.IndexOfAny('-', '_');
            var part = next >= 0 ? rest[..next] : rest;
            rest = next >= 0 ? rest[(next + 1)..] : default;
            if (part.Equals("Hans", StringComparison.OrdinalIgnoreCase)) return ChineseSimplified;
            if (part.Equals("Hant", StringComparison.OrdinalIgnoreCase)) return ChineseTraditional;
            if (byRegion != Chinese || part.Length != 2) continue;
            if (part.Equals("CN", StringComparison.OrdinalIgnoreCase) || part.Equals("SG", StringComparison.OrdinalIgnoreCase) || part.Equals("MY", StringComparison.OrdinalIgnoreCase))
                byRegion = ChineseSimplified;
            else if (part.Equals("TW", StringComparison.OrdinalIgnoreCase) || part.Equals("HK", StringComparison.OrdinalIgnoreCase) || part.Equals("MO", StringComparison.OrdinalIgnoreCase))
                byRegion = ChineseTraditional;
        }
        return byRegion;
    }
}
