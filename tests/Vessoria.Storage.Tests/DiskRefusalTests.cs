/*
 * Checks how the folder lock and the store name the trouble when the file system refuses them.
 * Some tests pass `TryTake` an opening function that throws a chosen error, while others use a
 * small mounted disk, the unchangeable flag, or a folder or link in the way. Where a lock is
 * granted, a second attempt usually follows to prove that it really excludes another copy. For the
 * store, `Trouble` is read after a `Flush`, and in some tests the obstacle is then removed and the
 * same store must save. Tests that need Linux or special rights skip themselves elsewhere.
 */
using Vessoria.Services.Storage;

namespace Vessoria.Storage.Tests;

/// <summary>
/// When the disk itself refuses (full, read-only, unchangeable, something in the way), the lock and the store
/// say what truly happened: only a lock really taken by another copy counts as "held elsewhere".
/// </summary>
public sealed class DiskRefusalTests : IDisposable
{
    readonly PrefsFolder folder = new();

    public void Dispose() => folder.Dispose();

    string LockPath => Path.Combine(folder.Dir, FolderLock.FileName);
    string FallbackPath => Path.Combine(folder.Dir, FolderLock.FallbackName);

    /// <summary>
    /// Opens without sharing, which is what makes the handle act as a lock. A buffer size of 1
    /// turns off the stream's own buffering.
    /// </summary>
    static FileStream Real(string path, FileMode mode, FileAccess access) => new(path, mode, access, FileShare.None, 1);

    // Linux's numbers, as the runtime puts them in an I/O error.
    const int EPERM = 1, EAGAIN = 11, ENOSPC = 28, EROFS = 30;

    /// <summary>
    /// An old lock file makes the difference for the read-only and unchangeable rows: it can still
    /// be opened for reading and locked, so a lock is held. In the last row it does not help,
    /// because the error says that the lock itself is taken.
    /// </summary>
    public static TheoryData<string, Exception, bool, SaveTrouble, bool> Refusals => new()
    {
        // what the disk does, its error when the lock file is opened for writing, an old lock file there,
        // what the lock comes to, and whether a lock is held after all
        { "full, no lock file", new IOException("No space left on device", ENOSPC), false, SaveTrouble.DiskFull, false },
        { "read-only, no lock file", new IOException("Read-only file system", EROFS), false, SaveTrouble.ReadOnly, false },
        { "not allowed, no lock file", new UnauthorizedAccessException("Access denied", new IOException("Operation not permitted", EPERM)), false, SaveTrouble.NotAllowed, false },
        { "read-only, an old lock file", new IOException("Read-only file system", EROFS), true, SaveTrouble.None, true },
        { "unchangeable lock file", new UnauthorizedAccessException("Access denied", new IOException("Operation not permitted", EPERM)), true, SaveTrouble.None, true },
        { "another copy has the lock", new IOException("in use by another process", EAGAIN), true, SaveTrouble.HeldElsewhere, false },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_lock_file_is_told_apart_from_a_lock_another_copy_holds(string what, Exception fault, bool oldLockFile, SaveTrouble expected, bool held)
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the error numbers are Linux's");
        if (oldLockFile) File.WriteAllText(LockPath, "4242\n");
        // Fails just the attempt to open for reading and writing, and passes other access to the
        // real file system. With no old lock file the attempt to read finds nothing, so the first
        // error decides the result.
        FileStream Failing(string path, FileMode mode, FileAccess access) => access == FileAccess.ReadWrite ? throw fault : Real(path, mode, access);

        using var taken = FolderLock.TryTake(folder.Dir, Failing, out var refusal, out var problem);

        // `Assert.True` is used so that a failure shows the row's name and the lock's own
        // explanation.
        Assert.True(expected == refusal, what + ": " + refusal + " (" + problem + ")");
        Assert.Equal(held, taken != null);
        if (taken != null)
        {
            Assert.Equal(LockPath, taken.Path);
            Assert.Contains("opened for reading", taken.Note);
            // The lock opened for reading still keeps a second copy out.
            Assert.Null(FolderLock.TryTake(folder.Dir, out var second, out _));
            Assert.Equal(SaveTrouble.HeldElsewhere, second);
        }
        else
        {
            Assert.NotEmpty(problem);
        }
    }

    [Fact]
    public void A_full_disk_still_gives_the_lock_and_the_store_says_the_disk_is_full()
    {
        using var disk = new SmallDisk();
        Assert.SkipUnless(disk.Mounted, "needs to mount a small tmpfs (root on Linux)");
        // An empty old lock file needs a block of the full disk for the process's number.
        File.WriteAllText(Path.Combine(disk.Dir, FolderLock.FileName), "");
        // The store is opened while there is still room, so the full disk is met at `Flush` and
        // not at the start.
        var store = PreferencesStore.Open(Path.Combine(disk.Dir, "prefs.json"), folder.Log);
        disk.Fill();

        // The lock is the open handle, not the number written in the file, so failing to write
        // that number must not cost the lock.
        using (var taken = FolderLock.TryTake(disk.Dir, out var refusal, out var problem))
        {
            Assert.True(taken != null, refusal + " (" + problem + ")");
            Assert.Equal(SaveTrouble.None, refusal);
            Assert.Null(FolderLock.TryTake(disk.Dir, out var second, out _));
            Assert.Equal(SaveTrouble.HeldElsewhere, second);
        }
        // With the old file deleted the lock file has to be created on the full disk, and that
        // must succeed too.
        File.Delete(Path.Combine(disk.Dir, FolderLock.FileName));
        using (var fresh = FolderLock.TryTake(disk.Dir, out var refusal, out var problem))
            Assert.True(fresh != null, "a new lock file on a full disk: " + refusal + " (" + problem + ")");

        store.SetString("Scores", "42");
        Assert.False(store.Flush());
        Assert.Equal(SaveTrouble.DiskFull, store.Trouble);
        // Removing the filler frees space. The value is still pending in the same store, so a
        // second `Flush` saves it and clears the trouble.
        File.Delete(Path.Combine(disk.Dir, "filler"));
        Assert.True(store.Flush());
        Assert.Equal(SaveTrouble.None, store.Trouble);
    }

    [Fact]
    public void A_read_only_disk_with_an_old_lock_file_is_read_only_not_another_copy()
    {
        using var disk = new SmallDisk();
        Assert.SkipUnless(disk.Mounted, "needs to mount a small tmpfs (root on Linux)");
        // Both files have to be in place before the disk turns read-only, as nothing can be
        // created afterwards.
        File.WriteAllText(Path.Combine(disk.Dir, FolderLock.FileName), "4242\n");
        File.WriteAllText(Path.Combine(disk.Dir, "prefs.json"), "{\"version\":1,\"values\":{}}");
        disk.MakeReadOnly();

        using var taken = FolderLock.TryTake(disk.Dir, out var refusal, out _);
        Assert.NotNull(taken);
        Assert.Equal(SaveTrouble.None, refusal);
        var store = PreferencesStore.Open(Path.Combine(disk.Dir, "prefs.json"), folder.Log);
        store.SetInt("coins", 1);
        Assert.False(store.Flush());
        Assert.Equal(SaveTrouble.ReadOnly, store.Trouble);
    }

    [Fact]
    public void A_folder_where_the_lock_file_goes_gives_way_to_the_second_name_which_keeps_copies_apart()
    {
        // A folder cannot be opened as a lock file, which forces the lock onto its second name.
        Directory.CreateDirectory(LockPath);

        using var first = FolderLock.TryTake(folder.Dir, out var refusal, out _);
        Assert.NotNull(first);
        Assert.Equal(SaveTrouble.None, refusal);
        Assert.Equal(FallbackPath, first.Path);
        Assert.Contains(FolderLock.FallbackName, first.Note);
        Assert.Null(FolderLock.TryTake(folder.Dir, out var second, out _));
        Assert.Equal(SaveTrouble.HeldElsewhere, second);

        // The folder goes: a copy now takes the usual name, yet still finds the first copy on the second one.
        Directory.Delete(LockPath);
        // The first copy holds just the fallback file, so an attempt that stopped at the usual
        // name would wrongly succeed here.
        Assert.Null(FolderLock.TryTake(folder.Dir, out var third, out _));
        Assert.Equal(SaveTrouble.HeldElsewhere, third);
    }

    [Fact]
    public void An_unchangeable_lock_file_still_keeps_a_second_copy_out()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && BadPlaceTests.Chattr(folder.Dir, "+i", probe: true), "needs chattr on a file system that takes it");
        File.WriteAllText(LockPath, "4242\n");
        // The file can no longer be opened for writing, even by root, so the lock has to be taken
        // on a handle opened for reading.
        Assert.True(BadPlaceTests.Chattr(LockPath, "+i"));
        try
        {
            using var first = FolderLock.TryTake(folder.Dir, out var refusal, out _);
            Assert.NotNull(first);
            Assert.NotNull(first.Note);
            Assert.Null(FolderLock.TryTake(folder.Dir, out var second, out _));
            Assert.Equal(SaveTrouble.HeldElsewhere, second);
        }
        finally
        {
            // The flag must come off before the folder is disposed, because an unchangeable file
            // cannot be deleted.
            BadPlaceTests.Chattr(LockPath, "-i");
        }
    }

    [Fact]
    public void An_unchangeable_folder_is_not_allowed_for_the_lock_and_for_the_store()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux() && BadPlaceTests.Chattr(folder.Dir, "+i", probe: true), "needs chattr on a file system that takes it");
        // The flag is on the folder this time, so no file can be created in it. There is no old
        // lock file to read, and the store cannot write its new one, so both end as not allowed.
        Assert.True(BadPlaceTests.Chattr(folder.Dir, "+i"));
        try
        {
            Assert.Null(FolderLock.TryTake(folder.Dir, out var refusal, out _));
            Assert.Equal(SaveTrouble.NotAllowed, refusal);
            var store = folder.Open();
            store.SetInt("coins", 3);
            Assert.False(store.Flush());
            Assert.Equal(SaveTrouble.NotAllowed, store.Trouble);
        }
        finally
        {
            // Nothing inside can be deleted while the folder is unchangeable, so this has to run
            // before the clean-up.
            BadPlaceTests.Chattr(folder.Dir, "-i");
        }
    }

    public enum InTheWay { Folder, LinkLoop }

    [Theory]
    [InlineData(InTheWay.Folder)]
    [InlineData(InTheWay.LinkLoop)]
    public void What_stands_where_the_store_goes_is_in_the_way_until_it_is_gone(InTheWay what)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "symbolic links need rights there");
        // The folder has something in it, so it cannot be removed by a simple delete. The other
        // case is a link that points to itself, which can never be resolved to a file.
        if (what == InTheWay.Folder) Directory.CreateDirectory(Path.Combine(folder.PrefsPath, "inside"));
        else File.CreateSymbolicLink(folder.PrefsPath, folder.PrefsPath);
        var store = folder.Open();
        store.SetInt("coins", 7);

        Assert.False(store.Flush());
        Assert.Equal(SaveTrouble.InTheWay, store.Trouble);
        Assert.Single(folder.Warnings);

        if (what == InTheWay.Folder) Directory.Delete(folder.PrefsPath, recursive: true);
        else File.Delete(folder.PrefsPath);
        // The same store tries again without being reopened, so the failed `Flush` must have kept
        // the change and not given up for good.
        Assert.True(store.Flush());
        Assert.Equal(SaveTrouble.None, store.Trouble);
        Assert.Equal(7, folder.Reopen().GetInt("coins"));
    }

    [Fact]
    public void A_stopped_store_tells_its_trouble_once_it_has_something_to_save()
    {
        var store = folder.Open();
        store.StopSaving(SaveTrouble.ReadOnly, "the data folder cannot be written");
        // Nothing has been changed yet, so nothing is at risk and there is no trouble to report.
        // The reason given to `StopSaving` appears once a change fails to be saved.
        Assert.Equal(SaveTrouble.None, store.Trouble);

        store.SetInt("coins", 1);
        Assert.False(store.Flush());
        Assert.Equal(SaveTrouble.ReadOnly, store.Trouble);
        Assert.Equal("the data folder cannot be written", store.SaveProblem);
    }
}
