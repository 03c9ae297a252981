using System.Xml;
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

    /// <summary>
    /// How deep a dictionary may nest and how many attributes one element may carry. A dictionary is flat
    /// (entries under the root, a language or key part an attribute), so these stand far above any real one
    /// and only keep a hostile file from costing the start minutes.
    /// </summary>
    public const int MaxDepth = 32, MaxAttributes = 64;

    const string RussianCode = "RU";
    const string XmlnsNamespace = "http://www.w3.org/2000/xmlns/";

    /// <summary>The player's language (its English name) → the dictionary's code for it.</summary>
    public readonly IReadOnlyDictionary<string, string> _SystemLanguagesToCodes = new OrderedDictionary<string, string>
    {
        [LanguageNames.English] = "EN",
        [LanguageNames.Russian] = RussianCode,
        [ChineseSimplified] = "CN",
        ["Japanese"] = "JP",
        ["German"] = "DE",
        ["Portuguese"] = "PT",
    };

    /// <summary>Simplified Chinese only: a language that names no script or region is plain "Chinese", and reads English.</summary>
    public const string ChineseSimplified = LanguageNames.ChineseSimplified;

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
        var entries = Read();
        if (entries == null && BuiltIn != null)
        {
            LoadBuiltIn(BuiltIn);
            return;
        }
        entries ??= [];
        if (entries.Count > 0)
        {
            foreach (var (attrName, _) in entries[0].Attributes)
            {
                if (IsLanguageCode(attrName)) languageCodes.Add(attrName);
                else extraKeys.Add(attrName);
            }
        }
        if (string.IsNullOrEmpty(language) || !languageCodes.Contains(language)) language = DEFAULT_LANGUAGE_CODE;
        // Each entry's attributes are read once into the slots of the parts its key and text take.
        var slots = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < extraKeys.Count; i++) slots.TryAdd(extraKeys[i], i);
        var englishSlot = extraKeys.Count + 1;
        slots.TryAdd(DEFAULT_LANGUAGE_CODE, englishSlot);
        var chosenSlot = language == DEFAULT_LANGUAGE_CODE ? englishSlot : extraKeys.Count;
        slots.TryAdd(language, chosenSlot);
        var values = new string?[englishSlot + 1];
        var loaded = new Dictionary<Key, string>(entries.Count, Key.EqualityComparer.Instance);
        foreach (var entry in entries)
        {
            Array.Clear(values);
            foreach (var (attrName, value) in entry.Attributes)
            {
                if (slots.TryGetValue(attrName, out var slot)) values[slot] = value;
            }
            if (values[chosenSlot] is not { } chosen) continue;
            Key key = entry.Name;
            for (var i = 0; i < extraKeys.Count; i++) key.Add(InnerMarkup(values[i]));
            var text = InnerMarkup(chosen);
            if (text.Length == 0) text = InnerMarkup(values[englishSlot]);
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

    /// <summary>
    /// The texts built into the game, for a dictionary that cannot be read; null when this source has none
    /// and such a dictionary leaves it empty.
    /// </summary>
    protected virtual IReadOnlyDictionary<string, BuiltInTexts.Text>? BuiltIn => null;

    /// <summary>Loads the built-in texts: Russian for a Russian player, English for everyone else.</summary>
    void LoadBuiltIn(IReadOnlyDictionary<string, BuiltInTexts.Text> texts)
    {
        languageCodes.Add(DEFAULT_LANGUAGE_CODE);
        languageCodes.Add(RussianCode);
        if (language != RussianCode) language = DEFAULT_LANGUAGE_CODE;
        var loaded = new Dictionary<Key, string>(texts.Count, Key.EqualityComparer.Instance);
        foreach (var (name, text) in texts)
        {
            var chosen = language == RussianCode ? text.Ru : text.En;
            loaded.Add(name, chosen);
            ordered.Add(chosen);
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

    /// <summary>One entry as the dictionary holds it: its element's name and its attributes in their order.</summary>
    readonly record struct Entry(string Name, List<(string Name, string Value)> Attributes);

    /// <summary>
    /// The dictionary's entries (the root's child elements), or null (reported once) when there is none to
    /// read: the text is missing, is not well-formed plain XML, nests deeper than <see cref="MaxDepth"/>, has an
    /// element with more than <see cref="MaxAttributes"/> attributes, or holds no entry at all.
    /// </summary>
    List<Entry>? Read()
    {
        var text = Resources.LoadText(resource);
        if (text == null)
        {
            Log.Once("norvo.missing:" + resource, LogLevel.Error, "Не найден словарь локализации: " + resource + Consequence);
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
        string problem;
        try
        {
            using var reader = XmlReader.Create(new StringReader(text), settings);
            var entries = new List<Entry>();
            problem = "";
            // The whole text is read, so that a dictionary broken anywhere loads nothing.
            while (problem.Length == 0 && reader.Read())
            {
                if (reader.NodeType != XmlNodeType.Element) continue;
                if (reader.Depth > MaxDepth) problem = "вложенность глубже " + MaxDepth;
                else if (reader.AttributeCount > MaxAttributes) problem = "у элемента " + reader.Name + " больше " + MaxAttributes + " атрибутов";
                else if (reader.Depth == 1) entries.Add(ReadEntry(reader));
            }
            if (problem.Length == 0 && entries.Count == 0) problem = "в нём нет ни одной записи";
            if (problem.Length == 0) return entries;
        }
        catch (Exception e) when (e is XmlException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
        }
        Log.Once("norvo.malformed:" + resource, LogLevel.Error, "Словарь локализации " + resource + " повреждён, тексты не загружены: " + problem + Consequence);
        return null;
    }

    /// <summary>What the player sees instead of a dictionary that cannot be read, for the log.</summary>
    string Consequence => BuiltIn != null ? "; показаны встроенные тексты" : "";

    /// <summary>The entry at the reader's element; attributes in a namespace are named "{namespace}name", declarations left out.</summary>
    static Entry ReadEntry(XmlReader reader)
    {
        var attributes = new List<(string, string)>(reader.AttributeCount);
        while (reader.MoveToNextAttribute())
        {
            var ns = reader.NamespaceURI;
            if (ns == XmlnsNamespace) continue;
            attributes.Add((ns.Length == 0 ? reader.LocalName : "{" + ns + "}" + reader.LocalName, reader.Value));
        }
        reader.MoveToElement();
        return new Entry(reader.LocalName, attributes);
    }

    /// <summary>A text with &amp;, &lt; and &gt; written back as entity references; empty when there is none.</summary>
    static string InnerMarkup(string? value)
    {
        var v = value ?? "";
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
