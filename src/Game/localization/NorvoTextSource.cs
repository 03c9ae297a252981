using System.Xml;
using System.Xml.Linq;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Gameplay;

namespace Norvo;

/// <summary>
/// Localised texts by key from one XML dictionary: each child element of the root is an entry named by its
/// key, with an attribute per language ("EN", "RU", …) and any other attributes as further key parts. Loads
/// on the first look-up, in the player's language (or <see cref="language"/>), English where that is missing.
/// A dictionary is read as plain XML only: no document type, no entities of its own, nothing from outside.
/// </summary>
public partial class NorvoTextSource : Component
{
    public const string DEFAULT_LANGUAGE_CODE = "EN";

    /// <summary>The most characters read from a dictionary.</summary>
    const long MaxDictionaryCharacters = 8 * 1024 * 1024;

    /// <summary>The player's language (its English name) → the dictionary's code for it.</summary>
    public readonly IReadOnlyDictionary<string, string> _SystemLanguagesToCodes = new OrderedDictionary<string, string>
    {
        [LanguageNames.English] = "EN",
        [LanguageNames.Russian] = "RU",
        [ChineseSimplified] = "CN",
        ["Japanese"] = "JP",
        ["German"] = "DE",
        ["Portuguese"] = "PT",
    };

    /// <summary>Simplified Chinese only; the platform names plain "Chinese" when it cannot tell the scripts apart.</summary>
    public const string ChineseSimplified = "ChineseSimplified";

    public Dictionary<Key, string>? dictionary;
    /// <summary>The text asset to load.</summary>
    public string resource = "";
    public List<string> extraKeys = new();
    public List<string> languageCodes = new();
    public string language = "";
    /// <summary>Each load takes the language from the player's system.</summary>
    public bool runtimeLanguageDefinition = true;
    public bool inited;

    // The texts in load order, for look-ups by position.
    readonly List<string> ordered = new();

    /// <summary>How many entries are loaded; 0 before the first load (reading it loads nothing).</summary>
    public int KeysTotal => dictionary?.Count ?? 0;

    /// <summary>Loads the dictionary unless it is loaded already and <paramref name="forced"/> is false.</summary>
    public void Init(bool forced)
    {
        if (inited && !forced) return;
        if (runtimeLanguageDefinition)
        {
            var name = LanguageNames.EnglishName(Runtime.Platform.Language);
            language = _SystemLanguagesToCodes.TryGetValue(name, out var code) ? code : DEFAULT_LANGUAGE_CODE;
        }
        extraKeys = new List<string>();
        languageCodes = new List<string>();
        ordered.Clear();
        var root = Read();
        var first = root?.Elements().FirstOrDefault();
        if (first != null)
        {
            foreach (var a in first.Attributes())
            {
                if (a.IsNamespaceDeclaration) continue;
                var attrName = a.Name.ToString();
                if (IsLanguageCode(attrName)) languageCodes.Add(attrName);
                else extraKeys.Add(attrName);
            }
        }
        if (string.IsNullOrEmpty(language) || !languageCodes.Contains(language)) language = DEFAULT_LANGUAGE_CODE;
        var selected = root == null ? [] : root.Elements().Where(e => e.Attribute(language) != null).ToList();
        var loaded = new Dictionary<Key, string>(selected.Count, Key.EqualityComparer.Instance);
        foreach (var element in selected)
        {
            Key key = element.Name.LocalName;
            foreach (var extra in extraKeys) key.Add(InnerMarkup(element.Attribute(extra)));
            var text = InnerMarkup(element.Attribute(language));
            if (text.Length == 0) text = InnerMarkup(element.Attribute(DEFAULT_LANGUAGE_CODE));
            if (!loaded.TryAdd(key, text))
            {
                Log.Warning("В словаре локализации есть дубликаты! Они будут пропущены.");
                continue;
            }
            ordered.Add(text);
        }
        dictionary = loaded;
        inited = true;
    }

    bool IsLanguageCode(string name)
    {
        foreach (var code in _SystemLanguagesToCodes.Values)
        {
            if (code == name) return true;
        }
        return false;
    }

    /// <summary>The dictionary's root element, or null (reported once) when there is none to read.</summary>
    XElement? Read()
    {
        var text = Resources.LoadText(resource);
        if (text == null)
        {
            Log.Once("norvo.missing:" + resource, LogLevel.Error, "Не найден словарь локализации: " + resource);
            return null;
        }
        var settings = new XmlReaderSettings
        {
            DtdProcessing = DtdProcessing.Ignore,
            XmlResolver = null,
            MaxCharactersFromEntities = 4096,
            MaxCharactersInDocument = MaxDictionaryCharacters,
            IgnoreComments = true,
            IgnoreProcessingInstructions = true,
            CloseInput = true,
        };
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            return XDocument.Load(reader).Root;
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            Log.Once("norvo.malformed:" + resource, LogLevel.Error, "Словарь локализации " + resource + " повреждён, тексты не загружены: " + e.Message);
            return null;
        }
    }

    /// <summary>An attribute's value with &amp;, &lt; and &gt; written back as entity references; empty when it is absent.</summary>
    static string InnerMarkup(XAttribute? attribute)
    {
        var v = attribute?.Value ?? "";
        if (v.AsSpan().IndexOfAny('&', '<', '>') < 0) return v;
        return v.Replace("&", "&amp;", StringComparison.Ordinal).Replace("<", "&lt;", StringComparison.Ordinal).Replace(">", "&gt;", StringComparison.Ordinal);
    }

    /// <summary>Switches to the language <paramref name="other"/> (a code such as "RU") and reloads.</summary>
    public void ChangeLanguage(string other)
    {
        if (!languageCodes.Contains(other)) Log.Warning("Язык сменён на неизвестый, будет использован язык по умолчанию.");
        inited = false;
        language = other;
        Init(false);
    }

    /// <summary>The text for the key made of <paramref name="key"/> and <paramref name="moreKeys"/>; empty (and logged) when there is none.</summary>
    public string GetLocalText(string key, params string[] moreKeys)
    {
        Init(false);
        if (moreKeys.Length == 0) return GetLocalText((Key)key);
        var parts = new List<string>(moreKeys.Length + 1) { key };
        parts.AddRange(moreKeys);
        return GetLocalText((Key)parts);
    }

    /// <summary>The text of the entry at <paramref name="index"/> in load order; empty when there is none.</summary>
    public string GetLocalText(int index)
    {
        Init(false);
        return index < 0 || index >= ordered.Count ? "" : ordered[index];
    }

    string GetLocalText(Key key)
    {
        if (dictionary != null && dictionary.TryGetValue(key, out var text)) return text;
        Log.Error("Не найден ключ локализации: " + key);
        return "";
    }
}
