/*
 * Writes hand-made JSON files, opens them and checks which entries survive and what becomes of the
 * file. Damaged ones must keep both entries of Good, leave one exact copy aside and be saved again
 * at once; unusual but readable ones must stay untouched. File wraps entries in the outer object,
 * and Bytes joins text with raw bytes where invalid UTF-8 is needed. Inside the class the name
 * File means that helper, so disk calls spell out System.IO.File.
 */
using System.Text;
using Vessoria.Services.Storage;

namespace Vessoria.Storage.Tests;

/// <summary>A damaged file keeps every entry that reads; the original is kept beside it byte for byte.</summary>
public sealed class SalvageTests : IDisposable
{
    readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Two entries without outer braces, so a test can append a comma and a bad one. The asserts
    /// rely on "72", 0.5 and the count of two.
    /// </summary>
    const string Good = "\"Scores\":{\"type\":\"string\",\"value\":\"72\"},\"volume\":{\"type\":\"float\",\"value\":0.5}";

    /// <summary>
    /// The version goes in as raw JSON, so a caller can pass 1.0 or a quoted word.
    /// </summary>
    static byte[] File(string values, string version = "1") => Encoding.UTF8.GetBytes("{\"version\":" + version + ",\"values\":{" + values + "}}");

    /// <summary>
    /// Each part must be a string or a byte array; another type fails at the cast.
    /// </summary>
    static byte[] Bytes(params object[] parts) => parts.SelectMany(p => p is string s ? Encoding.UTF8.GetBytes(s) : (byte[])p).ToArray();

    /// <summary>
    /// The third column is text the warning must contain: the bad key, or the reason when no key
    /// can be named. For a key given twice the first value wins, so "Scores" stays "72" and the
    /// later "0" is dropped.
    /// </summary>
    public static TheoryData<string, byte[], string> Damaged => new()
    {
        { "a lone surrogate escape", File(Good + ",\"bad\":{\"type\":\"string\",\"value\":\"\\ud800\"}"), "bad" },
        { "invalid UTF-8 inside a string", Bytes("{\"version\":1,\"values\":{" + Good + ",\"bad\":{\"type\":\"string\",\"value\":\"12", new byte[] { 0xFF }, "4\"}}}"), "bad" },
        { "invalid UTF-8 inside a key", Bytes("{\"version\":1,\"values\":{" + Good + ",\"b", new byte[] { 0xC3, 0x28 }, "\":{\"type\":\"int\",\"value\":1}}}"), "not valid text" },
        { "a wrong type for one key", File(Good + ",\"bad\":{\"type\":\"int\",\"value\":\"5\"}"), "bad" },
        { "a null value", File(Good + ",\"bad\":{\"type\":\"int\",\"value\":null}"), "bad" },
        { "a key given twice", File(Good + ",\"Scores\":{\"type\":\"string\",\"value\":\"0\"}"), "Scores\" (a second time" },
        { "cut off after the good entries", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{" + Good + ",\"bad\":{\"type\":\"in"), "not valid JSON" },
        { "a garbled version", File(Good, "\"one\""), "unreadable format version" },
        { "no version", Encoding.UTF8.GetBytes("{\"values\":{" + Good + "}}"), "no format version" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void The_entries_that_read_are_kept_and_the_original_is_copied_aside(string what, byte[] content, string named)
    {
        System.IO.File.WriteAllBytes(folder.PrefsPath, content);

        var store = folder.Open();

        Assert.Equal("72", store.GetString("Scores"));
        Assert.Equal(0.5f, store.GetFloat("volume"));
        Assert.False(store.HasKey("bad"), what);
        var aside = Assert.Single(folder.AsideCopies());
        Assert.Equal(content, System.IO.File.ReadAllBytes(aside));
        // One warning for the whole file, giving both the damage and the place of the copy.
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(named, warning);
        Assert.Contains(aside, warning);
        // Saved at once, so a crash before the first change cannot lose what was salvaged.
        Assert.False(store.IsDirty);
        // No Flush was called here, so this reads what Open itself saved. The count of 2 shows
        // that the damaged entry was not carried over.
        var again = folder.Reopen();
        Assert.Equal("72", again.GetString("Scores"));
        Assert.Equal(2, again.Count);
    }

    public static TheoryData<string, byte[]> ReadableOddities => new()
    {
        { "a byte order mark", Bytes(new byte[] { 0xEF, 0xBB, 0xBF }, File(Good)) },
        { "the version as 1.0", File(Good, "1.0") },
        { "fields this build does not know", Encoding.UTF8.GetBytes("{\"version\":1,\"written\":\"later\",\"values\":{" + Good + "}}") },
    };

    [Theory]
    [MemberData(nameof(ReadableOddities))]
    public void A_file_that_reads_whole_is_neither_set_aside_nor_rewritten(string what, byte[] content)
    {
        System.IO.File.WriteAllBytes(folder.PrefsPath, content);

        var store = folder.Open();

        Assert.Equal("72", store.GetString("Scores"));
        Assert.Equal(2, store.Count);
        Assert.Empty(folder.AsideCopies());
        Assert.Empty(folder.Warnings);
        // A rewrite would show here even with equal values, for example by dropping the byte order
        // mark or the unknown field, or by turning 1.0 into 1.
        Assert.Equal(content, System.IO.File.ReadAllBytes(folder.PrefsPath));
        Assert.False(store.IsDirty, what);
    }

    /// <summary>
    /// Both numbers are exact in float and double, so they can be compared directly. A float of 0.1
    /// would widen to about 0.1000000015 and not equal the double 0.1.
    /// </summary>
    [Theory]
    [InlineData("int", "72", 72.0)]
    [InlineData("float", "72.5", 72.5)]
    public void A_number_is_read_as_that_number(string type, string raw, double expected)
    {
        System.IO.File.WriteAllBytes(folder.PrefsPath, File("\"Scores\":{\"type\":\"" + type + "\",\"value\":" + raw + "}"));

        var store = folder.Open();

        Assert.True(store.TryGetNumber("Scores", out var value));
        Assert.Equal(expected, value);
        Assert.Empty(folder.Warnings);
    }
}
