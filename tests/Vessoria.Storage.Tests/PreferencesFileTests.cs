/*
 * Checks how the store treats its file on disk: missing or corrupt when opened, left beside a
 * half-written temporary file, or impossible to save. Tests either write raw bytes and then open,
 * or save through a store and then break the disk around it. The log in PrefsFolder collects the
 * messages of stores opened with it, so warnings can be counted; Reopen and a new GameLog read the
 * file back without adding to that count. xUnit builds a new instance for each case, so no folder
 * is shared between them.
 */
using System.Text;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.UI;
using Vessoria.Services.Storage;

namespace Vessoria.Storage.Tests;

public sealed class PreferencesFileTests : IDisposable
{
    readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// The flush is asserted so that a test relying on an existing file cannot go on without one.
    /// </summary>
    void WriteGood(int coins = 10)
    {
        var store = folder.Open();
        store.SetInt("coins", coins);
        store.SetString("name", "Ёж");
        Assert.True(store.Flush());
    }

    [Fact]
    public void A_missing_file_is_an_empty_store_that_writes_nothing_until_changed()
    {
        var store = folder.Open();
        Assert.Equal(0, store.Count);
        Assert.False(store.IsDirty);
        // No line at any level: a first run is normal and not worth a message.
        Assert.Empty(folder.Lines);
        // Flush answers true when there is nothing to write, so true does not prove that a file
        // exists.
        Assert.True(store.Flush());
        Assert.False(File.Exists(folder.PrefsPath));
    }

    [Fact]
    public void The_folder_is_created_on_the_first_save()
    {
        // Two levels are missing, so creating only the last folder would not be enough.
        var path = Path.Combine(folder.Dir, "nested", "deeper", "prefs.json");
        var store = PreferencesStore.Open(path, folder.Log);
        store.SetInt("a", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, PreferencesStore.Open(path, new GameLog()).GetInt("a"));
    }

    /// <summary>
    /// None of these holds an entry that can be read, which is why the store must start empty.
    /// Where there is an entry its key is "a", the key the test asks for. The too large int is
    /// 2147483648, one above int.MaxValue.
    /// </summary>
    public static TheoryData<string, byte[]> CorruptFiles => new()
    {
        { "empty", [] },
        { "only a byte order mark", [0xEF, 0xBB, 0xBF] },
        { "a lone surrogate in the only value", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"string\",\"value\":\"\\ud800\"}}}") },
        { "not json", Encoding.UTF8.GetBytes("volume=3") },
        { "truncated", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"val") },
        { "bad utf-8", [(byte)'{', 0xC3, 0x28, (byte)'}'] },
        { "array root", Encoding.UTF8.GetBytes("[1,2]") },
        { "no version", Encoding.UTF8.GetBytes("{\"values\":{}}") },
        { "newer version", Encoding.UTF8.GetBytes("{\"version\":2,\"values\":{}}") },
        { "values not an object", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":[]}") },
        { "bare value", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":5}}") },
        { "unknown type", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"bool\",\"value\":true}}}") },
        { "int holding text", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":\"5\"}}}") },
        { "int holding a fraction", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":1.5}}}") },
        { "int too large", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"int\",\"value\":2147483648}}}") },
        { "float holding text", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"float\",\"value\":\"fast\"}}}") },
        { "string holding a number", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"string\",\"value\":53}}}") },
        { "no value", Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"a\":{\"type\":\"string\"}}}") },
    };

    [Theory]
    [MemberData(nameof(CorruptFiles))]
    public void A_corrupt_file_is_set_aside_intact_and_the_store_starts_empty(string what, byte[] content)
    {
        File.WriteAllBytes(folder.PrefsPath, content);

        var store = folder.Open();

        Assert.Equal(0, store.Count);
        // The default of -1 occurs in no row, so a half-accepted value such as 5 or 1 would show
        // up here.
        Assert.Equal(-1, store.GetInt("a", -1));
        // Nothing was salvaged, so the file is moved away and no new one is written until a value
        // is set.
        Assert.False(File.Exists(folder.PrefsPath));
        var aside = Assert.Single(folder.AsideCopies());
        Assert.Equal(content, File.ReadAllBytes(aside));
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(folder.PrefsPath, warning);
        Assert.Contains(aside, warning);

        // The store must stay usable after the loss: a new save goes to the usual path, reads
        // back, and leaves the copy set aside as the only one.
        store.SetInt("a", 7);
        Assert.True(store.Flush(), what);
        Assert.Equal(7, folder.Reopen().GetInt("a"));
        Assert.Single(folder.AsideCopies());
    }

    [Fact]
    public void Every_set_aside_copy_is_kept_even_within_the_same_second()
    {
        // The stamp in a copy's name counts whole seconds, so three quick opens can ask for the
        // same name. The optional number at the end of the pattern keeps them apart; it is
        // optional because the clock may tick between opens.
        var contents = new[] { "first", "second", "third" };
        foreach (var c in contents)
        {
            File.WriteAllText(folder.PrefsPath, c);
            folder.Open();
        }

        var copies = folder.AsideCopies();
        Assert.Equal(3, copies.Length);
        // Both sides are sorted because only the set of contents matters, not which name each one
        // got.
        Assert.Equal(contents.Order(), copies.Select(File.ReadAllText).Order());
        Assert.All(copies, c => Assert.Matches(@"prefs\.json\.corrupt-\d{8}T\d{6}Z(-\d+)?$", c));
        Assert.Equal(3, folder.Warnings.Count());
    }

    [Fact]
    public void A_crash_between_writing_the_temp_file_and_the_rename_leaves_the_old_values()
    {
        WriteGood(coins: 10);
        // The temporary file breaks off inside an entry while the real file is complete, as when a
        // process dies before the rename.
        File.WriteAllText(folder.TempPath, "{\"version\":1,\"values\":{\"coins\":{\"type\":\"int\",\"val");

        var store = folder.Open();

        Assert.Equal(10, store.GetInt("coins"));
        Assert.Equal("Ёж", store.GetString("name"));
        Assert.False(store.IsDirty);
        // Opening alone removes the leftover; no flush has run on this store.
        Assert.False(File.Exists(folder.TempPath));
        Assert.Empty(folder.Warnings);
        Assert.Empty(folder.AsideCopies());
    }

    [Fact]
    public void A_temp_file_without_a_real_file_is_discarded_not_loaded()
    {
        // This content is complete and valid, so loading it by mistake would give a count of 1 and
        // not 0.
        File.WriteAllText(folder.TempPath, "{\"version\":1,\"values\":{\"coins\":{\"type\":\"int\",\"value\":99}}}");

        var store = folder.Open();

        Assert.Equal(0, store.Count);
        Assert.False(File.Exists(folder.TempPath));
        Assert.Empty(folder.Warnings);
    }

    public enum Obstacle { FolderIsAFile, TargetIsAFolder }

    /// <summary>Makes saving impossible the ways a root-run test can (permissions do not stop root).</summary>
    (string Path, Action Clear) Block(Obstacle obstacle)
    {
        // Returns the path to open and an action that removes the obstacle, so the same store can
        // then be flushed with success.
        switch (obstacle)
        {
            case Obstacle.FolderIsAFile:
                // The parent of the path is an ordinary file, so neither a folder nor a temporary
                // file can be created below it.
                var notDir = Path.Combine(folder.Dir, "saves");
                File.WriteAllText(notDir, "a file where the folder should be");
                return (Path.Combine(notDir, "prefs.json"), () => File.Delete(notDir));
            default:
                // A folder sits at the target, so a file cannot be renamed onto it. The name
                // beside it stays free, which gives the later check for a leftover temporary file
                // its point. The clearing delete is not recursive and throws if anything was put
                // inside.
                Directory.CreateDirectory(folder.PrefsPath);
                return (folder.PrefsPath, () => Directory.Delete(folder.PrefsPath));
        }
    }

    [Theory]
    [InlineData(Obstacle.FolderIsAFile)]
    [InlineData(Obstacle.TargetIsAFolder)]
    public void A_failed_save_warns_once_keeps_the_values_and_retries(Obstacle obstacle)
    {
        var (path, clear) = Block(obstacle);
        var store = PreferencesStore.Open(path, folder.Log);
        store.SetInt("coins", 5);
        store.SetString("name", "Ёж");

        Assert.False(store.Flush());
        // The value changes between the two failures, so the single warning below shows that a new
        // value does not bring a second message.
        store.SetInt("coins", 6);
        Assert.False(store.Flush());

        Assert.True(store.IsDirty);
        Assert.Equal(6, store.GetInt("coins"));
        Assert.Equal("Ёж", store.GetString("name"));
        // The same log also received the messages of Open, so opening a blocked path must not add
        // a warning of its own.
        var warning = Assert.Single(folder.Warnings);
        Assert.Contains(path, warning);
        Assert.False(File.Exists(path + ".tmp"));

        clear();
        // No setter is called before this flush: the dirty flag left by the failures is what makes
        // it write.
        Assert.True(store.Flush());
        Assert.False(store.IsDirty);
        var back = PreferencesStore.Open(path, new GameLog());
        Assert.Equal(6, back.GetInt("coins"));
        Assert.Equal("Ёж", back.GetString("name"));
    }

    [Fact]
    public void A_failed_save_leaves_the_previous_file_untouched()
    {
        WriteGood(coins: 10);
        var before = File.ReadAllBytes(folder.PrefsPath);
        var store = folder.Open();
        // Both temporary names taken by folders with things in them: nothing can be written.
        Directory.CreateDirectory(Path.Combine(folder.TempPath, "kept"));
        // The second name ends in the process id and must match the one the store falls back on.
        // Each folder has content, so a plain, non-recursive delete cannot free the name.
        Directory.CreateDirectory(Path.Combine(folder.TempPath + "-" + Environment.ProcessId, "kept"));

        store.SetInt("coins", 11);
        Assert.False(store.Flush());

        Assert.Equal(before, File.ReadAllBytes(folder.PrefsPath));
        // The store must not make room by deleting a folder with things in it.
        Assert.True(Directory.Exists(Path.Combine(folder.TempPath, "kept")));
    }
}
