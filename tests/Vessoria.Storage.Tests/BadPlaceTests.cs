/*
 * Puts obstacles at or around the preferences path and checks what the store makes of them. Each
 * test prepares the `PrefsFolder`, opens a store on it, changes values and calls `Flush`, then
 * looks at the file, the copies set aside and the logged warnings. Two outcomes are told apart: a
 * store that recovers and saves, and one that keeps its changes in memory and leaves the file
 * untouched. xUnit makes a new instance for each test case, so each has its own folder, which
 * `Dispose` cleans up.
 */
using System.Diagnostics;
using System.Text;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services.Storage;

namespace Vessoria.Storage.Tests;

/// <summary>The store where the file system works against it: odd files, locks, links, folders in the way.</summary>
public sealed class BadPlaceTests : IDisposable
{
    readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// A valid store with one value. Tests compare the file with these exact bytes to prove that
    /// nothing was written over it.
    /// </summary>
    static readonly byte[] Saved = Encoding.UTF8.GetBytes("{\"version\":1,\"values\":{\"Scores\":{\"type\":\"string\",\"value\":\"72\"}}}");

    public enum Odd { Fifo, LinkToDevZero, LinkToDevNull, TooLarge }

    [Theory]
    [InlineData(Odd.Fifo)]
    [InlineData(Odd.LinkToDevZero)]
    [InlineData(Odd.LinkToDevNull)]
    [InlineData(Odd.TooLarge)]
    public async Task What_is_not_a_regular_file_of_a_sane_size_is_set_aside_without_reading_it(Odd odd)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "FIFOs and device links are Unix things");
        switch (odd)
        {
            case Odd.Fifo:
                using (var p = Process.Start("mkfifo", folder.PrefsPath)) p.WaitForExit();
                break;
            case Odd.LinkToDevZero:
                File.CreateSymbolicLink(folder.PrefsPath, "/dev/zero");
                break;
            case Odd.LinkToDevNull:
                File.CreateSymbolicLink(folder.PrefsPath, "/dev/null");
                break;
            default:
                // Setting the length makes a file one byte over the limit without writing its
                // contents.
                using (var f = File.Create(folder.PrefsPath)) f.SetLength(PreferencesStore.MaxFileBytes + 1L);
                break;
        }

        // Opening a FIFO with no writer can block for good, and `/dev/zero` never ends. Opening on
        // another task and racing it against ten seconds turns such a hang into a failed
        // assertion.
        var open = Task.Run(folder.Open, TestContext.Current.CancellationToken);
        Assert.Same(open, await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken)));
        var store = await open;

        Assert.Equal(0, store.Count);
        Assert.Single(folder.AsideCopies());
        Assert.Contains(odd == Odd.TooLarge ? "larger than" : "not a regular file", Assert.Single(folder.Warnings));
        // Once the odd entry has been set aside the path is free, so the same store must be able
        // to save and a new one to read the value.
        store.SetInt("a", 1);
        Assert.True(store.Flush());
        Assert.Equal(1, folder.Reopen().GetInt("a"));
        // The save must replace the link, not follow it, so the device still has a length of 0.
        if (odd == Odd.LinkToDevNull) Assert.Equal(0, new FileInfo("/dev/null").Length);
    }

    [Fact]
    public void A_file_locked_by_another_program_is_not_damage_and_is_never_saved_over()
    {
        File.WriteAllBytes(folder.PrefsPath, Saved);
        PreferencesStore store;
        // The exclusive handle is held just while the store opens. By the time of `Flush` the lock
        // is gone, yet the store must still refuse, because it never read what the file holds.
        using (new FileStream(folder.PrefsPath, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = folder.Open();
        }
        Assert.SkipWhen(store.NotSavingReason == null, "this system does not enforce file locks");

        store.SetString("Scores", "0");
        Assert.False(store.Flush());

        Assert.Equal(Saved, File.ReadAllBytes(folder.PrefsPath));
        Assert.Empty(folder.AsideCopies());
        Assert.Contains("saves nothing over the file", Assert.Single(folder.Warnings));
        Assert.Equal(new[] { "Scores" }, store.UnsavedKeys);
    }

    [Fact]
    public void A_file_that_cannot_be_renamed_aside_is_left_alone_with_no_copies()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && Chattr(folder.Dir, "+i", probe: true), "needs chattr on a file system that takes it");
        File.WriteAllText(folder.PrefsPath, "garbage");
        Assert.True(Chattr(folder.PrefsPath, "+i"));
        try
        {
            // Several starts in a row show that repeated failures to move the file leave no
            // growing pile of copies.
            for (var start = 0; start < 3; start++)
            {
                var store = folder.Open();
                Assert.Equal(0, store.Count);
                Assert.NotNull(store.NotSavingReason);
            }
            Assert.Empty(folder.AsideCopies());
            Assert.Equal("garbage", File.ReadAllText(folder.PrefsPath));
            Assert.All(folder.Warnings, w => Assert.Contains("could not be moved aside", w));
        }
        finally
        {
            // An unchangeable file cannot be deleted, so the flag must come off even after a
            // failed assertion, or the folder could not be cleaned up.
            Chattr(folder.PrefsPath, "-i");
        }
    }

    /// <summary>
    /// Runs `chattr` and reports whether it succeeded. As a probe it tries the flag on a scratch
    /// file inside the given folder and takes it off again, which tells whether the system, the
    /// file system and the user's rights allow it. A missing program raises `Win32Exception` and
    /// counts as a plain no.
    /// </summary>
    internal static bool Chattr(string path, string flag, bool probe = false)
    {
        try
        {
            var target = probe ? Path.Combine(path, "probe") : path;
            if (probe) File.WriteAllText(target, "");
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, target]) { RedirectStandardError = true })!;
            p.WaitForExit();
            if (probe && p.ExitCode == 0)
            {
                using var undo = Process.Start("chattr", ["-i", target]);
                undo.WaitForExit();
            }
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    [Fact]
    public void A_folder_at_the_temporary_path_does_not_block_saving()
    {
        // The folder has something in it, so a simple non-recursive delete cannot clear the way,
        // and the store has to save by some other route.
        Directory.CreateDirectory(Path.Combine(folder.TempPath, "something"));
        var store = folder.Open();
        store.SetInt("coins", 5);

        Assert.True(store.Flush());

        Assert.Equal(5, folder.Reopen().GetInt("coins"));
        Assert.True(Directory.Exists(Path.Combine(folder.TempPath, "something")), "a folder of the player's was removed");
        // `GetFiles` skips folders, so the player's folder does not count here but a leftover
        // temporary file would.
        Assert.Empty(Directory.GetFiles(folder.Dir, "prefs.json.tmp*"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_linked_store_stays_a_link_and_saves_go_to_its_target(bool targetExists)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "symbolic links need rights there");
        var elsewhere = Path.Combine(folder.Dir, "synced");
        Directory.CreateDirectory(elsewhere);
        var target = Path.Combine(elsewhere, "prefs.json");
        if (targetExists) File.WriteAllBytes(target, Saved);
        // The link is relative and is resolved from the folder it stands in. Without a target it
        // dangles, and the store must open empty and create the target when it saves.
        File.CreateSymbolicLink(folder.PrefsPath, Path.Combine("synced", "prefs.json"));

        var store = folder.Open();
        Assert.Equal(targetExists ? "72" : "", store.GetString("Scores"));
        store.SetString("Scores", "73");
        Assert.True(store.Flush());

        // `LinkTarget` is null for an ordinary file, so this fails if the save renamed a new file
        // over the link.
        Assert.NotNull(new FileInfo(folder.PrefsPath).LinkTarget);
        Assert.Equal("73", PreferencesStore.Open(target, new GameLog()).GetString("Scores"));
        Assert.Empty(Directory.GetFiles(elsewhere, "*.tmp*"));
    }

    [Fact]
    public void A_stopped_store_keeps_changes_in_memory_and_says_what_is_unsaved()
    {
        File.WriteAllBytes(folder.PrefsPath, Saved);
        var store = folder.Open();
        store.StopSaving(SaveTrouble.HeldElsewhere, "another copy owns the file");

        store.SetString("Scores", "80");
        store.SetInt("window_width", 600);

        Assert.False(store.Flush());
        Assert.Equal("80", store.GetString("Scores"));
        // The keys are sorted first, so the test does not depend on the order in which the store
        // lists them.
        Assert.Equal(new[] { "Scores", "window_width" }, store.UnsavedKeys.Order(StringComparer.Ordinal));
        Assert.Equal("another copy owns the file", store.SaveProblem);
        Assert.Equal(Saved, File.ReadAllBytes(folder.PrefsPath));
    }

    [Fact]
    public void A_second_lock_on_a_folder_is_refused_until_the_first_is_let_go()
    {
        using (var first = FolderLock.TryTake(folder.Dir, out var refusal, out _))
        {
            Assert.NotNull(first);
            Assert.Equal(SaveTrouble.None, refusal);
            // The second attempt comes from the same process and must be refused just the same.
            Assert.Null(FolderLock.TryTake(folder.Dir, out refusal, out var problem));
            Assert.Equal(SaveTrouble.HeldElsewhere, refusal);
            Assert.NotEmpty(problem);
        }
        // Leaving the block above disposed the first lock, which is what lets this attempt
        // succeed.
        using var again = FolderLock.TryTake(folder.Dir, out var refusalAgain, out _);
        Assert.NotNull(again);
        Assert.Equal(SaveTrouble.None, refusalAgain);
    }
}
