/*
 * Checks how NorvoTextSource reads XML dictionaries: language choice, extra key parts, duplicates,
 * reloads and refusal of damaged or oversized input, plus the labels that take texts from it. The
 * constructor points the runtime's resource root at a temporary folder. Source writes a dictionary
 * there and returns a component that reads it when a text is first asked for, so a test can still
 * change its settings beforehand. Messages from the shared runtime collect in log, which many
 * tests inspect beside the returned texts. Other tests compare the game's own dictionary with the
 * keys in the source code and with the built-in texts.
 */
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using Norvo;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Gameplay;

namespace Vessoria.Tests;

/// <summary>The text source over small dictionaries of the tests' own, the game's dictionary, and mangled copies of it.</summary>
[Collection(GameRuns.Name)]
public sealed class DictionaryTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each theory row gets its own
    /// folder, runtime and log.
    /// </summary>
    readonly string dir = Path.Combine(Path.GetTempPath(), "vessoria-tests", Guid.NewGuid().ToString("N"));
    readonly GameRuntime runtime;
    /// <summary>
    /// Each entry is the level, a space and the message, so a test can match on level too, as in
    /// "Warning ..." or "Error ...".
    /// </summary>
    readonly List<string> log = new();
    /// <summary>
    /// Numbers the dictionaries of one test, dict0, dict1 and so on, so a second Source call does
    /// not overwrite the first file.
    /// </summary>
    int files;

    /// <summary>
    /// The folder exists before the resource root names it, and the log sink is attached before the
    /// scene loads so that messages from loading are caught too. The scene "s" builds nothing; it
    /// only gives the tests' objects somewhere to live.
    /// </summary>
    public DictionaryTests()
    {
        Directory.CreateDirectory(dir);
        DesignStatics.Reset();
        runtime = new GameRuntime(randomSeed: 1);
        runtime.Resources.Root = dir;
        runtime.Log.AddSink((level, m) => log.Add(level + " " + m));
        runtime.Scenes.Register("s", _ => { });
        runtime.LoadFirstScene("s");
    }

    public void Dispose()
    {
        runtime.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Writes the dictionary and hands back a source that has not read it yet: resource is set only
    /// after AddComponent, so loading has to wait for a look-up. The runtime is made current first
    /// because new GameObject takes no runtime argument.
    /// </summary>
    NorvoTextSource Source(string xml, string language = "en")
    {
        var name = "dict" + files++;
        File.WriteAllText(Path.Combine(dir, name + ".xml"), xml);
        runtime.Platform.Language = language;
        runtime.MakeCurrent();
        var source = new GameObject(name).AddComponent<NorvoTextSource>();
        source.resource = name;
        return source;
    }

    /// <summary>
    /// The first entry supplies both the language codes and the extra key part. The phone entry has
    /// an empty RU and only_en has no RU at all, two cases that end differently.
    /// </summary>
    const string Platforms = """
        <root>
          <greeting EN="Hello" RU="Привет" platform="desktop" />
          <greeting EN="Hello, phone" RU="" platform="phone" />
          <only_en EN="English only" platform="desktop" />
        </root>
        """;

    /// <summary>
    /// With platform as a further key part, "greeting" alone matches no entry: the result is an
    /// empty string and an error naming the key. Both parts together find "Hello".
    /// </summary>
    [Fact]
    public void An_extra_attribute_is_a_further_key_part_and_a_one_part_look_up_finds_nothing()
    {
        var s = Source(Platforms);
        Assert.Equal(0, s.KeysTotal);
        Assert.Equal("", s.GetLocalText("greeting"));
        Assert.Contains("Error Не найден ключ локализации: [greeting]", log);
        Assert.Equal(["platform"], s.extraKeys);
        Assert.Equal(["EN", "RU"], s.languageCodes);
        Assert.Equal("Hello", s.GetLocalText("greeting", "desktop"));
        // A key prints its first part in brackets and the others after commas, which is the form
        // the error message above shows.
        Assert.Equal("[a], b, c", ((NorvoTextSource.Key)new List<string> { "a", "b", "c" }).ToString());
    }

    /// <summary>
    /// French and Ukrainian have no column here, so the whole source runs in EN. For Russian, the
    /// phone entry's empty RU yields the English text while the source's language stays RU.
    /// </summary>
    [Theory]
    [InlineData("ru", "RU", "Привет", "Hello, phone", "")]
    [InlineData("fr", "EN", "Hello", "Hello, phone", "English only")]
    [InlineData("uk", "EN", "Hello", "Hello, phone", "English only")]
    public void The_language_comes_from_the_system_and_an_empty_text_falls_back_to_English(string system, string code, string desktop, string phone, string onlyEn)
    {
        var s = Source(Platforms, system);
        Assert.Equal(desktop, s.GetLocalText("greeting", "desktop"));
        // Read after a look-up, since the language is settled when the dictionary loads.
        Assert.Equal(code, s.language);
        Assert.Equal(phone, s.GetLocalText("greeting", "phone"));
        // Without a text in the chosen language an entry is not there at all, not even in English.
        Assert.Equal(onlyEn, s.GetLocalText("only_en", "desktop"));
    }

    /// <summary>
    /// A CN region or a Hans script selects CN, and in zh-Hans-HK the script outweighs the region.
    /// Plain zh and zh-TW do not count as simplified, so they end at the English text.
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "你好")]
    [InlineData("zh-Hans", "你好")]
    [InlineData("zh_CN.UTF-8", "你好")]
    [InlineData("zh-Hans-HK", "你好")]
    [InlineData("zh-TW", "Hello")]
    [InlineData("zh", "Hello")]
    [InlineData("ja-JP", "こんにちは")]
    public void Simplified_Chinese_reads_the_dictionarys_CN_texts_however_the_system_names_it(string system, string text)
    {
        const string xml = "<r><a EN='Hello' CN='你好' JP='こんにちは'/></r>";
        // As the platform names it, and as the program hands it on from a locale or a --lang tag.
        Assert.Equal(text, Source(xml, system).GetLocalText("a"));
        Assert.Equal(text, Source(xml, SystemLanguage.FromLocale(system)).GetLocalText("a"));
    }

    /// <summary>
    /// The languages on offer come from the first entry alone, so RU on b does not count. The
    /// pattern "is var s" matches whatever Source returns and serves to name it; the tuple is
    /// evaluated left to right, so language is read after the look-up has loaded the dictionary.
    /// </summary>
    [Fact]
    public void A_Russian_player_reads_English_when_the_first_entry_has_no_Russian()
        => Assert.Equal(("Hi", "EN"), (Source("<r><a EN='Hi'/><b EN='x' RU='y'/></r>", "ru") is var s ? s.GetLocalText("a") : "", s.language));

    /// <summary>
    /// The second a is skipped and the first kept, which leaves two keys: position 0 is a and
    /// position 1 is c. Positions -1 and KeysTotal lie just outside the range and give an empty
    /// string instead of throwing.
    /// </summary>
    [Fact]
    public void Markup_in_a_text_comes_back_escaped_and_duplicates_and_positions_follow_load_order()
    {
        var s = Source("<r><a EN='x &lt;b&gt; &amp; y'/><a EN='second'/><c EN='third'/></r>");
        Assert.Equal("x &lt;b&gt; &amp; y", s.GetLocalText("a"));
        Assert.Equal(2, s.KeysTotal);
        Assert.Single(log, l => l.Contains("В словаре локализации есть дубликаты! Они будут пропущены."));
        Assert.Equal(("x &lt;b&gt; &amp; y", "third", "", ""), (s.GetLocalText(0), s.GetLocalText(1), s.GetLocalText(-1), s.GetLocalText(s.KeysTotal)));
    }

    [Fact]
    public void ChangeLanguage_reloads_and_an_unknown_code_warns_and_falls_back_to_English()
    {
        var s = Source("<r><a EN='one' RU='один' DE='eins'/></r>");
        // Switches off taking the language from the system, so the code given to ChangeLanguage
        // survives the reload it causes.
        s.runtimeLanguageDefinition = false;
        Assert.Equal("one", s.GetLocalText("a"));
        s.ChangeLanguage("DE");
        Assert.Equal("eins", s.GetLocalText("a"));
        s.ChangeLanguage("XX");
        Assert.Equal(("one", "EN"), (s.GetLocalText("a"), s.language));
        Assert.Single(log, l => l == "Warning Язык сменён на неизвестый, будет использован язык по умолчанию.");
        // With the language from the system, a change is undone by the next load.
        s.runtimeLanguageDefinition = true;
        runtime.Platform.Language = "ru";
        s.ChangeLanguage("DE");
        Assert.Equal("один", s.GetLocalText("a"));
    }

    /// <summary>
    /// The manager finds its dictionary under the resource root, hence the copy into the test's
    /// folder. Loading a scene, even the same one again, ends the old instance's life as the
    /// current one.
    /// </summary>
    [Fact]
    public void The_manager_is_made_once_per_scene_and_anew_after_a_load()
    {
        File.Copy(Path.Combine(ContentPack.AssetsFolder, "Localization.xml"), Path.Combine(dir, "Localization.xml"));
        var first = NorvoLocalizationManager.Instance;
        Assert.Same(first, NorvoLocalizationManager.Instance);
        Assert.Equal(NorvoLocalizationManager.AutoName, first.name);
        Assert.True(first.inited);
        runtime.LoadFirstScene("s");
        Assert.NotSame(first, NorvoLocalizationManager.Instance);
    }

    /// <summary>
    /// The lists hold a null entry and one without a label, and both must be skipped. In the rich
    /// list a valid entry follows the null, so stopping at the null instead of passing over it
    /// would leave "ok" unfilled.
    /// </summary>
    [Fact]
    public void A_label_list_fills_its_plain_and_its_rich_labels_from_the_scenes_dictionary_on_its_first_frame()
    {
        File.WriteAllText(Path.Combine(dir, NorvoLocalizationManager.DictionaryResource + ".xml"),
            "<r><title EN='Drinks' RU='Напитки'/><hint EN='Tap a glass' RU='Нажмите на стакан'/><ok EN='OK' RU='Хорошо'/></r>");
        runtime.Platform.Language = "ru";
        runtime.MakeCurrent();
        var title = new GameObject("Title").AddComponent<Engine.UI.Text>();
        var hint = new GameObject("Hint").AddComponent<Engine.UI.RichText>();
        var ok = new GameObject("Ok").AddComponent<Engine.UI.RichText>();
        var tool = new GameObject("Texts").AddComponent<GUILocalizationTool>();
        tool.localizedTexts = [new LocalizedText { key = "title", text = title }, null!, new LocalizedText { key = "title" }];
        tool.localizedTextMPs = [new LocalizedTextMP { key = "hint", text = hint }, null!, new LocalizedTextMP { key = "ok", text = ok }];
        // Still empty here, which shows that the step below fills the labels and not the adding of
        // the component.
        Assert.Equal("", hint.text);

        runtime.Step(1 / 60.0);

        Assert.Equal(("Напитки", "Нажмите на стакан", "Хорошо"), (title.text, hint.text, ok.text));
    }

    /// <summary>
    /// The object carries a plain and a rich label, and only the rich one receives the text. Both
    /// occurrences of {c} become 12, the text under key n, while the placeholder made of spaces is
    /// passed over.
    /// </summary>
    [Fact]
    public void A_template_takes_its_substitutes_and_a_blank_placeholder_changes_nothing()
    {
        var s = Source("<r><n EN='12'/></r>");
        runtime.MakeCurrent();
        var label = new GameObject("l").AddComponent<Engine.UI.Text>();
        var rich = label.gameObject.AddComponent<Engine.UI.RichText>();
        var me = label.gameObject.AddComponent<NorvoLocalizeMe>();
        me.textSource = s;
        me.code = "Coins: {c} / {c}";
        me.substitutes = [new() { code = "{c}", result = "n" }, new() { code = "  ", result = "n" }];
        me.Init();
        Assert.Equal(("Coins: 12 / 12", ""), (rich.text, label.text));
        // A registered special wins over the dictionary entry of the same name. Init starts again
        // from the template in code, so {c} is there to be replaced a second time and 12 turns
        // into 7.
        NorvoLocalizeMe.Substitute.RegisterSpecial("n", () => "7");
        me.Init();
        Assert.Equal("Coins: 7 / 7", rich.text);
    }

    static string GameDictionary => File.ReadAllText(Path.Combine(ContentPack.AssetsFolder, "Localization.xml"));

    /// <summary>
    /// Climbs from the test binaries' folder to the nearest parent holding the solution file, and
    /// throws once the top of the drive is passed without finding it.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Vessoria.slnx"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("the repository");
    }

    /// <summary>Every key the code names: the screens' key list, and every literal handed to a look-up or a localising component.</summary>
    public static TheoryData<string> KeysInUse()
    {
        // A set, so a key used in many places gives one test row, in ordinal order whatever the
        // machine's culture.
        var keys = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var f in typeof(TextKeys).GetFields(BindingFlags.Public | BindingFlags.Static))
        {
            // IsLiteral keeps constants and leaves out static readonly fields. The cast requires
            // each public constant in TextKeys to be a string.
            if (f.IsLiteral) keys.Add((string)f.GetRawConstantValue()!);
        }
        // These keys are computed from an index, so the literal search below could not be relied
        // on to find them.
        for (var i = 0; i < DrinkCatalogue.Count; i++) keys.Add(TextKeys.DrinkName(i));
        // The closing quote must follow the letters, digits and underscores directly, so code =
        // "play" is taken as a key while a template such as "Coins: {c}" is not.
        var literal = new Regex("(?:GetLocalText\\(|\\bcode = |\\bkey = |\\bresult = )\"([A-Za-z0-9_]+)\"");
        foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "src"), "*.cs", SearchOption.AllDirectories))
        {
            foreach (Match m in literal.Matches(File.ReadAllText(file))) keys.Add(m.Groups[1].Value);
        }
        var data = new TheoryData<string>();
        foreach (var k in keys) data.Add(k);
        return data;
    }

    /// <summary>
    /// SingleOrDefault gives null for a missing key, reported by the first assertion, and throws
    /// when the key occurs twice, so a duplicate fails the test as well.
    /// </summary>
    [Theory]
    [MemberData(nameof(KeysInUse))]
    public void Every_key_in_use_has_an_English_and_a_Russian_text(string key)
    {
        var entry = System.Xml.Linq.XDocument.Parse(GameDictionary).Root!.Elements(key).SingleOrDefault();
        Assert.True(entry != null, key + " is not in the dictionary");
        Assert.False(string.IsNullOrWhiteSpace(entry.Attribute("EN")?.Value), key + " has no English");
        Assert.False(string.IsNullOrWhiteSpace(entry.Attribute("RU")?.Value), key + " has no Russian");
    }

    /// <summary>
    /// Compares two lists, so the order of the entries must agree as well as their keys and texts.
    /// An entry lacking EN or RU fails with an exception before the comparison.
    /// </summary>
    [Fact]
    public void The_built_in_texts_are_the_dictionarys_English_and_Russian_key_for_key()
    {
        var inFile = System.Xml.Linq.XDocument.Parse(GameDictionary).Root!.Elements()
            .Select(e => (e.Name.LocalName, e.Attribute("EN")!.Value, e.Attribute("RU")!.Value)).ToList();
        Assert.Equal(inFile, BuiltInTexts.All.Select(kv => (kv.Key, kv.Value.En, kv.Value.Ru)).ToList());
    }

    /// <summary>
    /// A key that is not found is logged as an error, so an empty list means the look-ups
    /// succeeded. Three frames are run because labels are filled on a frame, not on creation. The
    /// game here is separate from the fixture's runtime and has its own sink.
    /// </summary>
    [Theory]
    [InlineData("en")]
    [InlineData("ru")]
    public void The_consent_scene_finds_every_text_it_asks_for(string language)
    {
        var errors = new List<string>();
        using var game = GameBoot.Create(new BootSettings { Seed = 1, Language = language, Log = l => l.AddSink((lv, m) => { if (lv == LogLevel.Error) errors.Add(m); }) });
        GameBoot.Start(game, ContentPack.FirstScene);
        for (var i = 0; i < 3; i++) game.Step(1 / 60.0);
        Assert.Empty(errors);
    }

    /// <summary>What the fuzzing mixes into a dictionary: entities, document types, stray markup, odd names.</summary>
    static readonly string[] Inserts =
    [
        "<!DOCTYPE r [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>", "&x;", "<!DOCTYPE r SYSTEM \"http://127.0.0.1:9/d.dtd\">",
        "<!ENTITY a \"aaaaaaaaaa\">", "&a;&a;&a;", "<", ">", "&", "\"", "'", "</texts>", "<texts>", "<a b='1' b='2'/>",
        " platform=\"x\"", " xmlns:q=\"urn:q\" q:EN=\"1\"", "<?xml version='1.0' encoding='koi8-r'?>", "<![CDATA[x]]>", "<!-- c -->",
        "&#0;", "&#xD800;", "&#x41;", "\u0000", "\uFFFE", "<1bad/>", " EN=\"", " RU=''",
    ];

    /// <summary>
    /// The fixed seed makes dictionary n the same on each run as long as the game's dictionary and
    /// Inserts are unchanged. Each round tries a one-part key, a two-part key and a position from
    /// -1 to 39, then reloads through ChangeLanguage. An exception from any call fails the test,
    /// and inited must hold however damaged the input was.
    /// </summary>
    [Fact]
    public void Thousands_of_mangled_dictionaries_never_throw_hang_or_read_outside()
    {
        var original = Encoding.UTF8.GetBytes(GameDictionary);
        var random = new Random(20240601);
        var started = DateTime.UtcNow;
        for (var n = 0; n < 3000; n++)
        {
            var bytes = Mutate(original, random);
            var name = "fuzz" + n;
            File.WriteAllBytes(Path.Combine(dir, name + ".xml"), bytes);
            runtime.MakeCurrent();
            var source = new GameObject(name).AddComponent<NorvoTextSource>();
            source.resource = name;
            runtime.Platform.Language = random.Next(2) == 0 ? "ru" : "en";
            _ = source.GetLocalText("header_text");
            _ = source.GetLocalText("main_text", "x");
            _ = source.GetLocalText(random.Next(-1, 40));
            source.ChangeLanguage("DE");
            _ = source.GetLocalText("play");
            Assert.True(source.inited);
            Component.Destroy(source.gameObject);
            if (n % 100 == 0) runtime.Step(0);
        }
        // One minute for 3000 dictionaries allows about 20 ms each.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromMinutes(1), "the fuzzing took longer than a minute");
        // One of the inserts points an entity at /etc/passwd, where the root account's line begins
        // with this text; seeing it in the log would mean the file had been read.
        Assert.DoesNotContain(log, l => l.Contains("root:"));
    }

    /// <summary>
    /// Applies one to five edits to a copy, each on the result of the one before, so the original
    /// can be reused. Depending on the draw, an edit cuts the tail, changes a byte, inserts a
    /// snippet, raw bytes or a huge entry, deletes a stretch or repeats one.
    /// </summary>
    static byte[] Mutate(byte[] original, Random random)
    {
        var b = new List<byte>(original);
        var edits = random.Next(1, 6);
        for (var e = 0; e < edits; e++)
        {
            // May equal the length, which lets inserts append at the end; the cases that touch
            // existing bytes check for that. Case 0 at position 0 empties the list, and later
            // edits still work, because Next(0) returns 0 and a range of length 0 is allowed.
            var at = random.Next(b.Count + 1);
            switch (random.Next(7))
            {
                case 0:
                    b.RemoveRange(at, b.Count - at);
                    break;
                case 1:
                    if (at < b.Count) b[at] = (byte)random.Next(256);
                    break;
                case 2:
                    b.InsertRange(at, Encoding.UTF8.GetBytes(Inserts[random.Next(Inserts.Length)]));
                    break;
                case 3:
                    b.InsertRange(at, new byte[] { 0xC3, 0x28, 0xE2, 0x82, 0xFF, 0xC0, 0x80 }.Take(random.Next(1, 8)));
                    break;
                case 4:
                    b.InsertRange(at, Encoding.UTF8.GetBytes("<huge EN=\"" + new string('x', random.Next(1, 200_000)) + "\" RU=\"y\"/>"));
                    break;
                case 5:
                    // Clamped to what is left: with 100 bytes, at 90 and a draw of 50, only 10 are
                    // removed.
                    var len = Math.Min(random.Next(1, 200), b.Count - at);
                    if (len > 0) b.RemoveRange(at, len);
                    break;
                default:
                    var from = random.Next(b.Count);
                    var count = Math.Min(random.Next(1, 300), b.Count - from);
                    b.InsertRange(at, b.GetRange(from, count));
                    break;
            }
        }
        return b.ToArray();
    }

    /// <summary>Dictionaries that a reader without bounds takes minutes over, and two just inside the bounds.</summary>
    public static TheoryData<string, string, bool> Shapes()
    {
        // Numbers the names so that they differ, since XML forbids repeated attributes:
        // Attributes(2, "k") gives k0 and k1. The shapes are thus well formed and break only the
        // bounds.
        static string Attributes(int n, string prefix) => string.Concat(Enumerable.Range(0, n).Select(i => " " + prefix + i + "=''"));
        static string Nested(int depth) => string.Concat(Enumerable.Repeat("<n>", depth)) + string.Concat(Enumerable.Repeat("</n>", depth));
        // One less than the limit, because EN on the same entry counts as an attribute too.
        var extras = NorvoTextSource.MaxAttributes - 1;
        return new()
        {
            { "nested 500,000 deep", "<r><a EN='x'/>" + Nested(500_000) + "</r>", false },
            { "100,000 attributes on the first entry", "<r><a EN='x'" + Attributes(100_000, "k") + "/></r>", false },
            { "100,000 attributes on a later entry", "<r><a EN='x'/><b EN='y'" + Attributes(100_000, "k") + "/></r>", false },
            { "100,000 attributes on the root", "<r" + Attributes(100_000, "k") + "><a EN='x'/></r>", false },
            { "as deep as allowed", "<r><a EN='x'>" + Nested(NorvoTextSource.MaxDepth - 1) + "</a></r>", true },
            { "as many attributes as allowed", "<r><a EN='x'" + Attributes(extras, "k") + "/></r>", true },
        };
    }

    /// <summary>
    /// A breach anywhere discards the whole dictionary, even when a sound entry a was read before
    /// it, and leaves one error in the log. The source still counts as inited. The two shapes at
    /// the limits must load their single entry without that error.
    /// </summary>
    [Theory(Timeout = 60_000)]
    [MemberData(nameof(Shapes))]
    public void A_dictionary_beyond_the_bounds_loads_nothing_and_says_so(string shape, string xml, bool loads)
    {
        var s = Source(xml);
        var first = s.GetLocalText(0);
        Assert.True(s.inited, shape);
        if (loads)
        {
            Assert.Equal((1, "x"), (s.KeysTotal, first));
            Assert.DoesNotContain(log, l => l.Contains("повреждён"));
        }
        else
        {
            Assert.Equal((0, ""), (s.KeysTotal, first));
            Assert.Single(log, l => l.StartsWith("Error Словарь локализации", StringComparison.Ordinal) && l.Contains("повреждён"));
        }
    }

    [Fact]
    public void A_dictionary_with_an_external_entity_or_a_document_type_loads_nothing_from_it()
    {
        // The file really exists, so an empty text cannot be explained by a path that leads
        // nowhere.
        var secret = Path.Combine(dir, "secret.txt");
        File.WriteAllText(secret, "SECRET");
        // The entity reference spoils the whole dictionary, so the plain entry b is lost too and
        // the key count is 0.
        var withEntity = Source("<?xml version='1.0'?><!DOCTYPE r [<!ENTITY s SYSTEM \"file://" + secret + "\">]><r><a EN='&s;'/><b EN='plain'/></r>");
        Assert.Equal("", withEntity.GetLocalText("a"));
        Assert.Equal(0, withEntity.KeysTotal);
        // Counted before the next source is made, since that one may log the same message.
        Assert.Single(log, l => l.Contains("повреждён"));
        var internalEntity = Source("<!DOCTYPE r [<!ENTITY e 'boom'>]><r><a EN='&e;'/></r>");
        Assert.DoesNotContain("boom", internalEntity.GetLocalText("a"));
        // A document type alone is no reason to refuse: the entry loads, and the file it names is
        // not needed.
        var dtdOnly = Source("<!DOCTYPE r SYSTEM \"file://" + secret + "\"><r><a EN='fine'/></r>");
        Assert.Equal("fine", dtdOnly.GetLocalText("a"));
        Assert.DoesNotContain(log, l => l.Contains("SECRET"));
    }
}
