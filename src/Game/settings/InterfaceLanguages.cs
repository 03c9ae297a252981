using Norvo;

namespace Vessoria.Gameplay;

/// <summary>
/// The interface languages the settings offer: the built-in English and Russian, and every other language the
/// dictionary has texts for. Each by its code on the platform ("de"), its code in the dictionary ("DE") and its
/// own name ("Deutsch"), so a player finds it whatever the interface speaks now.
/// </summary>
public static class InterfaceLanguages
{
    /// <summary>One language: its platform code, its dictionary code and its name in itself.</summary>
    public sealed record Language(string Code, string DictionaryCode, string OwnName);

    /// <summary>Every language the game can show, in the order the settings list them.</summary>
    public static readonly IReadOnlyList<Language> Known =
    [
        new("en", "EN", "English"),
        new("ru", "RU", "Русский"),
        new("de", "DE", "Deutsch"),
        new("pt", "PT", "Português"),
        new("zh-Hans", "CN", "简体中文"),
        new("ja", "JP", "日本語"),
    ];

    /// <summary>The language of platform code <paramref name="code"/>, or null when the game has none such.</summary>
    public static Language? Find(string code)
    {
        foreach (var language in Known)
        {
            if (string.Equals(language.Code, code, StringComparison.OrdinalIgnoreCase)) return language;
        }
        return null;
    }

    /// <summary>The languages to offer: English and Russian always, the others when <paramref name="source"/>'s dictionary has their texts.</summary>
    public static List<Language> Offered(NorvoTextSource source)
    {
        source.Init(false);
        var offered = new List<Language>();
        foreach (var language in Known)
        {
            if (language.Code is "en" or "ru" || source.languageCodes.Contains(language.DictionaryCode)) offered.Add(language);
        }
        return offered;
    }
}
