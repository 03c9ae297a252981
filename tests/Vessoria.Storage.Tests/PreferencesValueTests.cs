/*
 * Checks the values themselves: types, defaults, replacing, deleting, the dirty flag, allocations
 * and refused text. The usual path is Open, some setters, Flush, then Reopen, which reads the file
 * through a second store, so a value held only in memory cannot pass. Flush has to come before
 * Reopen, or the second store would see the older file. The last class covers a store that has no
 * file.
 */
using System.Text;
using System.Text.Json;

namespace Vessoria.Storage.Tests;

public sealed class PreferencesValueTests : IDisposable
{
    readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    public static TheoryData<string> Keys => new()
    {
        "Scores",
        "key with  spaces ",
        "Громкость музыки",
        "",
        "🎵 level\t\"quoted\"\\",
    };

    [Theory]
    [MemberData(nameof(Keys))]
    public void Every_type_survives_a_save_and_reload_under_any_key(string key)
    {
        var store = folder.Open();
        // The suffixes give each type its own entry, as a key holds one value whatever its type;
        // hence the count of 3 after reloading.
        store.SetInt(key + "#i", -123456789);
        store.SetFloat(key + "#f", 0.1f);
        // Quotes, a newline and a control character must be escaped in JSON, and the note is a
        // surrogate pair that must stay together.
        store.SetString(key + "#s", "Привет, \"мир\"\n\u0001 🎵");
        Assert.True(store.Flush());

        var back = folder.Reopen();
        Assert.Equal(3, back.Count);
        Assert.Equal(-123456789, back.GetInt(key + "#i"));
        Assert.Equal(0.1f, back.GetFloat(key + "#f"));
        Assert.Equal("Привет, \"мир\"\n\u0001 🎵", back.GetString(key + "#s"));
    }

    [Theory]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    [InlineData(0)]
    public void Int_extremes_round_trip(int value)
    {
        var store = folder.Open();
        store.SetInt("v", value);
        store.Flush();
        // The default of 7 is none of the tested values, so a lost entry cannot pass for a stored
        // 0.
        Assert.Equal(value, folder.Reopen().GetInt("v", 7));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(float.MaxValue)]
    [InlineData(float.Epsilon)]
    [InlineData(-0f)]
    [InlineData(16777217f)]
    [InlineData(3.4028233E+38f)]
    public void Float_values_round_trip_bit_for_bit(float value)
    {
        var store = folder.Open();
        store.SetFloat("v", value);
        Assert.True(store.Flush());
        // Bits are compared because 0f and -0f count as equal by value. JSON numbers cannot
        // express NaN or the infinities, so these rows also need a form other than a plain number.
        // The literal 16777217f already rounds to 16777216, the nearest float.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(folder.Reopen().GetFloat("v", 7f)));
    }

    [Fact]
    public void Keys_and_text_are_written_as_readable_utf8()
    {
        var store = folder.Open();
        store.SetString("Громкость", "тихо");
        store.SetInt("n", 5);
        store.Flush();

        var text = File.ReadAllText(folder.PrefsPath, Encoding.UTF8);
        Assert.Contains("\"Громкость\"", text);
        Assert.Contains("\"тихо\"", text);
        using var doc = JsonDocument.Parse(text);
        // These names and types are the format on disk; changing them would make files already
        // saved unreadable.
        Assert.Equal(1, doc.RootElement.GetProperty("version").GetInt32());
        var n = doc.RootElement.GetProperty("values").GetProperty("n");
        Assert.Equal("int", n.GetProperty("type").GetString());
        Assert.Equal(5, n.GetProperty("value").GetInt32());
    }

    public enum Stored { Int, Float, String }

    /// <summary>
    /// An expected -1, -1f or "dflt" means the getter refused the stored type and gave its default.
    /// An int of 42 reads as 42f, but a float of 2.5 read as int gives -1, not 2.
    /// </summary>
    [Theory]
    [InlineData(Stored.Int, 42, 42f, "dflt")]
    [InlineData(Stored.Float, -1, 2.5f, "dflt")]
    [InlineData(Stored.String, -1, -1f, "hello")]
    public void A_value_is_read_only_as_its_own_type_except_int_as_float(Stored stored, int expectInt, float expectFloat, string expectString)
    {
        var store = folder.Open();
        switch (stored)
        {
            case Stored.Int: store.SetInt("k", 42); break;
            case Stored.Float: store.SetFloat("k", 2.5f); break;
            case Stored.String: store.SetString("k", "hello"); break;
        }
        store.Flush();

        // The live store and the reloaded one must agree, so the type rule cannot depend on where
        // the value came from.
        foreach (var s in new[] { store, folder.Reopen() })
        {
            Assert.Equal(expectInt, s.GetInt("k", -1));
            Assert.Equal(expectFloat, s.GetFloat("k", -1f));
            Assert.Equal(expectString, s.GetString("k", "dflt"));
        }
    }

    [Fact]
    public void Missing_keys_give_the_callers_default_or_the_types_zero()
    {
        var store = folder.Open();
        Assert.Equal(9, store.GetInt("none", 9));
        Assert.Equal(1.5f, store.GetFloat("none", 1.5f));
        Assert.Equal("x", store.GetString("none", "x"));
        Assert.Equal(0, store.GetInt("none"));
        Assert.Equal(0f, store.GetFloat("none"));
        // The default for text is an empty string, not null, so callers may use the result
        // directly.
        Assert.Equal("", store.GetString("none"));
    }

    [Fact]
    public void Setting_another_type_replaces_the_value_and_its_type()
    {
        var store = folder.Open();
        store.SetString("k", "text");
        store.SetInt("k", 3);
        store.Flush();

        var back = folder.Reopen();
        Assert.Equal(1, back.Count);
        Assert.Equal(3, back.GetInt("k"));
        // The earlier text must be gone, and the int is not turned into "3".
        Assert.Equal("none", back.GetString("k", "none"));
    }

    [Fact]
    public void HasKey_DeleteKey_and_DeleteAll_change_what_is_saved()
    {
        var store = folder.Open();
        store.SetInt("a", 1);
        store.SetFloat("b", 2f);
        // An empty string is still an entry: HasKey must find it both before and after reloading.
        store.SetString("c", "");
        Assert.True(store.HasKey("a"));
        Assert.True(store.HasKey("c"));
        // Keys are case-sensitive.
        Assert.False(store.HasKey("A"));

        store.DeleteKey("a");
        Assert.False(store.HasKey("a"));
        Assert.Equal(-1, store.GetInt("a", -1));
        store.Flush();
        var back = folder.Reopen();
        Assert.False(back.HasKey("a"));
        Assert.True(back.HasKey("b"));
        Assert.True(back.HasKey("c"));

        store.DeleteAll();
        Assert.Equal(0, store.Count);
        Assert.True(store.Flush());
        Assert.Equal(0, folder.Reopen().Count);
    }

    [Fact]
    public void Only_real_changes_make_the_store_dirty()
    {
        var store = folder.Open();
        Assert.False(store.IsDirty);
        store.SetInt("i", 1);
        store.SetFloat("f", float.NaN);
        store.SetString("s", "x");
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);

        store.SetInt("i", 1);
        // NaN is not equal to itself under ==, so a plain comparison would mark the store dirty on
        // every such call.
        store.SetFloat("f", float.NaN);
        // Builds a separate string object with the same text, so the comparison must be by
        // content, not by reference.
        store.SetString("s", new string('x', 1));
        store.DeleteKey("absent");
        Assert.False(store.IsDirty);

        store.SetFloat("f", 0f);
        Assert.True(store.IsDirty);
        store.Flush();
        // 0f and -0f are equal under both == and Equals but differ in bits. Together with the NaN
        // case above, this calls for a comparison of bits.
        store.SetFloat("f", -0f);
        Assert.True(store.IsDirty);
        store.Flush();
        store.DeleteAll();
        Assert.True(store.IsDirty);
        store.Flush();
        // The store is already empty, so deleting everything changes nothing.
        store.DeleteAll();
        Assert.False(store.IsDirty);
    }

    [Fact]
    public void A_flush_with_nothing_changed_does_not_touch_the_disk()
    {
        var store = folder.Open();
        store.SetInt("a", 1);
        store.Flush();
        // Removed behind the store's back: a flush that wrote anyway would bring the file back.
        File.Delete(folder.PrefsPath);

        Assert.True(store.Flush());
        Assert.False(File.Exists(folder.PrefsPath));
    }

    [Fact]
    public void Reads_of_existing_keys_do_not_allocate()
    {
        var store = folder.Open();
        store.SetInt("i", 1);
        store.SetFloat("f", 1f);
        store.SetString("s", "x");
        var sum = 0f;
        // One pass before measuring, so that one-time costs of the first calls are not counted.
        sum += store.GetInt("i") + store.GetFloat("f") + store.GetString("s").Length + (store.HasKey("i") ? 1 : 0);

        // The counter covers this thread only, so tests running in parallel do not disturb it.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 1000; n++)
            sum += store.GetInt("i") + store.GetFloat("f") + store.GetString("s").Length + (store.HasKey("i") ? 1 : 0);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each pass adds 1 + 1 + 1 + 1, and there are 1001 passes with the first one, which makes
        // 4004. Floats hold whole numbers of this size exactly.
        Assert.Equal(4004f, sum);
    }

    /// <summary>The coins are written on every change: a write of text already made (a pair of surrogates included) allocates nothing.</summary>
    [Fact]
    public void Writes_of_existing_keys_do_not_allocate()
    {
        var store = folder.Open();
        string[] texts = ["12", "13", "лимон \U0001F34B"];
        // Each text is stored once before measuring, so any work done on first sight of a text
        // falls outside the count.
        foreach (var text in texts) store.SetString("s", text);
        store.SetInt("i", 0);
        store.SetFloat("f", 0f);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 1000; n++)
        {
            // The text differs from the one before on every pass, so these are real changes and
            // not calls skipped as equal.
            store.SetString("s", texts[n % texts.Length]);
            store.SetInt("i", n);
            store.SetFloat("f", n);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // 999 % 3 is 0, so the last text written is "12".
        Assert.Equal(texts[999 % texts.Length], store.GetString("s"));
        Assert.Equal(999, store.GetInt("i"));
    }

    // Built in code: attribute arguments are stored as UTF-8, which would replace a lone surrogate.
    static readonly (string Key, string Value)[] badText =
    [
        ("\uD800", "ok"),
        ("ok", "a" + '\uDC00' + "b"),
        ("ok", "end" + '\uD83C'),
        ("\uDE00\uD83D", "ok"),
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Text_with_lone_surrogates_is_refused_where_it_is_set(int index)
    {
        var (key, value) = badText[index];
        var store = folder.Open();
        Assert.Throws<ArgumentException>(() => store.SetString(key, value));
        // Rows with the value "ok" have the bad text in the key, so SetInt must refuse it too. In
        // the other rows the key is valid, and SetInt would succeed and spoil the checks below.
        // The last row holds both halves of a pair in the wrong order, which is no better than one
        // half alone.
        if (value == "ok") Assert.Throws<ArgumentException>(() => store.SetInt(key, 1));
        // Refusal must come before any change, leaving neither an entry nor a dirty flag.
        Assert.False(store.IsDirty);
        Assert.Equal(0, store.Count);
    }
}

/// <summary>
/// Runs the usual set and flush on a store without a file: Flush still answers true and clears the
/// dirty flag, so callers need no special case. The absence of a file is judged by counting those
/// directly in the current directory, so one written elsewhere would not be noticed.
/// </summary>
public class InMemoryStoreTests
{
    [Fact]
    public void An_in_memory_store_keeps_values_and_never_writes_a_file()
    {
        var before = Directory.GetFiles(Environment.CurrentDirectory).Length;
        var store = Vessoria.Services.Storage.PreferencesStore.InMemory(new Vessoria.Engine.Diagnostics.GameLog());
        store.SetString("Scores", "12");
        Assert.True(store.IsDirty);
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        Assert.Equal("12", store.GetString("Scores"));
        Assert.Equal(before, Directory.GetFiles(Environment.CurrentDirectory).Length);
    }
}
