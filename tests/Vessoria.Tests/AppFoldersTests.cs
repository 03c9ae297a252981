/*
 * Tests the choice of folders and the move of files from the old places to the new. The folder
 * tests pass AppFolders.Resolve a made-up FolderEnvironment, so each desktop's rules are checked
 * on whatever system runs them. The move tests build a throwaway tree with Place, call
 * OldFilesMove, and look at both the files and the notes it leaves. The last test starts the real
 * game as a child process, with its environment pointed into such a tree, to see both halves work
 * together.
 */
using System.Diagnostics;

namespace Vessoria.Tests;

/// <summary>Where the saved data, the log and the compile profile go on each desktop, and how an older build's files come over.</summary>
public class AppFoldersTests
{
    /// <summary>
    /// Builds an environment in which only the three XDG variables can have a value; other names
    /// answer null. The Windows folders are filled in for each kind, so a Linux or macOS case would
    /// show it if Resolve used them by mistake.
    /// </summary>
    static FolderEnvironment Env(DesktopKind kind, string? dataHome = null, string? cacheHome = null, string? stateHome = null, string? home = null) => new()
    {
        Kind = kind,
        Home = home ?? (kind == DesktopKind.Windows ? @"C:\Users\ann" : kind == DesktopKind.MacOS ? "/Users/ann" : "/home/ann"),
        RoamingAppData = @"C:\Users\ann\AppData\Roaming",
        LocalAppData = @"C:\Users\ann\AppData\Local",
        Variable = name => name switch
        {
            "XDG_DATA_HOME" => dataHome,
            "XDG_CACHE_HOME" => cacheHome,
            "XDG_STATE_HOME" => stateHome,
            _ => null,
        },
    };

    /// <summary>
    /// Each row holds a label, the environment, then the expected data, cache and log folders. The
    /// Windows and macOS rows set the XDG variables too, to prove they are ignored there. The
    /// expected paths are literal text, so the separators must follow the desktop kind and not the
    /// system running the test.
    /// </summary>
    public static TheoryData<string, FolderEnvironment, string, string, string> Desktops => new()
    {
        { "XDG unset", Env(DesktopKind.Linux), "/home/ann/.local/share/vessoria", "/home/ann/.cache/vessoria", "/home/ann/.local/state/vessoria" },
        { "XDG set", Env(DesktopKind.Linux, "/d", "/var/tmp/c/", "/s"), "/d/vessoria", "/var/tmp/c/vessoria", "/s/vessoria" },
        { "XDG empty or blank", Env(DesktopKind.Linux, "", " ", ""), "/home/ann/.local/share/vessoria", "/home/ann/.cache/vessoria", "/home/ann/.local/state/vessoria" },
        { "XDG relative", Env(DesktopKind.Linux, "data", "./cache", "~/state"), "/home/ann/.local/share/vessoria", "/home/ann/.cache/vessoria", "/home/ann/.local/state/vessoria" },
        // No home known: the folders stay relative, as the data folder always did, never under the root.
        { "no home", Env(DesktopKind.Linux, home: "", stateHome: "/st"), ".local/share/vessoria", ".cache/vessoria", "/st/vessoria" },
        { "home ends in a slash", Env(DesktopKind.Linux, home: "/home/ann/"), "/home/ann/.local/share/vessoria", "/home/ann/.cache/vessoria", "/home/ann/.local/state/vessoria" },
        { "one XDG set", Env(DesktopKind.Linux, stateHome: "/st"), "/home/ann/.local/share/vessoria", "/home/ann/.cache/vessoria", "/st/vessoria" },
        { "Windows", Env(DesktopKind.Windows, "/d", "/c", "/s"), @"C:\Users\ann\AppData\Roaming\Vessoria", @"C:\Users\ann\AppData\Local\Vessoria\cache", @"C:\Users\ann\AppData\Local\Vessoria\logs" },
        { "macOS", Env(DesktopKind.MacOS, "/d", "/c", "/s"), "/Users/ann/Library/Application Support/Vessoria", "/Users/ann/Library/Caches/Vessoria", "/Users/ann/Library/Logs/Vessoria" },
    };

    [Theory]
    [MemberData(nameof(Desktops))]
    public void Each_desktop_keeps_data_cache_and_log_where_it_expects_them(string _, FolderEnvironment env, string data, string cache, string logs)
    {
        var folders = AppFolders.Resolve(null, env);
        Assert.Equal((data, cache, logs), (folders.Data, folders.Cache, folders.Logs));
        // Apart is true when the folders come from the desktop's rules, and false when a data
        // folder was named, as the next test shows.
        Assert.True(folders.Apart);
    }

    [Theory]
    [InlineData(DesktopKind.Linux)]
    [InlineData(DesktopKind.Windows)]
    [InlineData(DesktopKind.MacOS)]
    public void A_data_dir_keeps_everything_inside_it_as_before(DesktopKind kind)
    {
        // The XDG variables are set as well, so this also proves that a named folder wins over
        // them. The log shares the data folder itself; only the cache gets a folder below it.
        var dir = Path.Combine(Path.GetTempPath(), "somewhere");
        var folders = AppFolders.Resolve(dir, Env(kind, "/d", "/c", "/s"));
        Assert.Equal((dir, Path.Combine(dir, "cache"), dir), (folders.Data, folders.Cache, folders.Logs));
        Assert.False(folders.Apart);
    }

    /// <summary>
    /// A private folder tree for one test, under a fresh random name so that tests running side by
    /// side cannot meet. Disposing it deletes the whole tree, whatever the test put there.
    /// </summary>
    sealed class Place : IDisposable
    {
        public readonly string Root = Path.Combine(Path.GetTempPath(), "vessoria-tests", Guid.NewGuid().ToString("N"));
        public readonly AppFolders Folders;
        /// <summary>
        /// OldFilesMove adds to this list: a note with Trouble false tells of a move made, one with
        /// Trouble true of a move that failed, and an empty list means nothing was tried.
        /// </summary>
        public readonly List<OldFilesMove.Note> Notes = [];

        public Place()
        {
            Folders = new AppFolders(Path.Combine(Root, "share", "vessoria"), Path.Combine(Root, "cache", "vessoria"), Path.Combine(Root, "state", "vessoria"));
            // Only the data folder is made here. The cache and log folders are left missing, so a
            // move has to create them unless the test does so first.
            Directory.CreateDirectory(Folders.Data);
        }

        /// <summary>
        /// Makes the missing parent folders, then returns the path, so a test can keep it and check
        /// the same file after the move.
        /// </summary>
        public string Write(string path, string text)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
            return path;
        }

        public void Dispose() => Directory.Delete(Root, recursive: true);
    }

    [Fact]
    public void The_old_log_and_the_one_before_move_to_the_log_folder_once()
    {
        using var place = new Place();
        place.Write(Path.Combine(place.Folders.Data, "vessoria.log"), "last run");
        place.Write(Path.Combine(place.Folders.Data, "vessoria.log.1"), "run before");

        OldFilesMove.Log(place.Folders, place.Notes);

        Assert.Equal("last run", File.ReadAllText(Path.Combine(place.Folders.Logs, "vessoria.log")));
        Assert.Equal("run before", File.ReadAllText(Path.Combine(place.Folders.Logs, "vessoria.log.1")));
        Assert.False(File.Exists(Path.Combine(place.Folders.Data, "vessoria.log")));
        Assert.False(File.Exists(Path.Combine(place.Folders.Data, "vessoria.log.1")));
        // Two files moved, yet a single note is expected: the pair counts as one move.
        Assert.Equal([false], place.Notes.Select(n => n.Trouble));
    }

    /// <summary>
    /// Either name in the log folder is enough to stop the move. With only vessoria.log.1 there,
    /// vessoria.log would be free to take, but the old log must still stay behind.
    /// </summary>
    [Theory]
    [InlineData("vessoria.log")]
    [InlineData("vessoria.log.1")]
    public void A_log_folder_with_a_log_of_its_own_takes_none_from_the_data_folder(string already)
    {
        using var place = new Place();
        var old = place.Write(Path.Combine(place.Folders.Data, "vessoria.log"), "old build");
        place.Write(Path.Combine(place.Folders.Logs, already), "new build");

        OldFilesMove.Log(place.Folders, place.Notes);

        Assert.Equal("old build", File.ReadAllText(old));
        Assert.Equal("new build", File.ReadAllText(Path.Combine(place.Folders.Logs, already)));
        Assert.Empty(place.Notes);
    }

    [Fact]
    public void The_old_cache_folder_moves_with_what_it_holds_and_goes()
    {
        using var place = new Place();
        var old = Path.Combine(place.Folders.Data, "cache");
        place.Write(Path.Combine(old, "startup.jitprofile"), "profile");
        place.Write(Path.Combine(old, "more", "x"), "x");
        // The new folder exists already but is empty, which must not count as having files of its
        // own.
        Directory.CreateDirectory(place.Folders.Cache);

        OldFilesMove.Cache(place.Folders, place.Notes);

        Assert.Equal("profile", File.ReadAllText(Path.Combine(place.Folders.Cache, "startup.jitprofile")));
        // A file one level down shows that the whole tree is carried over, not just the top files.
        Assert.Equal("x", File.ReadAllText(Path.Combine(place.Folders.Cache, "more", "x")));
        Assert.False(Directory.Exists(old));
        Assert.Equal([false], place.Notes.Select(n => n.Trouble));
    }

    [Fact]
    public void A_cache_folder_with_files_of_its_own_keeps_them_and_the_old_one_stays()
    {
        using var place = new Place();
        var old = place.Write(Path.Combine(place.Folders.Data, "cache", "startup.jitprofile"), "old");
        place.Write(Path.Combine(place.Folders.Cache, "startup.jitprofile"), "new");

        OldFilesMove.Cache(place.Folders, place.Notes);

        Assert.Equal("old", File.ReadAllText(old));
        Assert.Equal("new", File.ReadAllText(Path.Combine(place.Folders.Cache, "startup.jitprofile")));
        // Leaving the old files in place is no trouble, so the player is told nothing.
        Assert.Empty(place.Notes);
    }

    [Fact]
    public void A_move_the_disk_refuses_is_told_and_loses_nothing()
    {
        using var place = new Place();
        var log = place.Write(Path.Combine(place.Folders.Data, "vessoria.log"), "last run");
        var profile = place.Write(Path.Combine(place.Folders.Data, "cache", "startup.jitprofile"), "profile");
        // Files where the new folders' parents should be: no folder can be made there.
        place.Write(Path.Combine(place.Root, "state"), "");
        // The folder wanted is cache/vessoria under the root; with a plain file named cache in the
        // way, creating it fails on any system and even for root, which file permissions would not
        // ensure.
        place.Write(Path.Combine(place.Root, "cache"), "");

        OldFilesMove.Log(place.Folders, place.Notes);
        OldFilesMove.Cache(place.Folders, place.Notes);

        Assert.Equal("last run", File.ReadAllText(log));
        Assert.Equal("profile", File.ReadAllText(profile));
        // The first note comes from the log and the second from the cache, in the order of the two
        // calls; a failed move must add a note and not throw.
        Assert.Equal([true, true], place.Notes.Select(n => n.Trouble));
        // Only the start and the end of the text are compared, because the reason between the
        // brackets comes from the system and varies.
        Assert.StartsWith(log + " could not be moved to " + Path.Combine(place.Folders.Logs, "vessoria.log") + " (", place.Notes[0].Text);
        Assert.EndsWith("); it stays where it was.", place.Notes[0].Text);
        Assert.StartsWith(profile + " could not be moved to ", place.Notes[1].Text);
    }

    [Fact]
    public async Task The_game_without_a_data_dir_writes_its_log_and_profile_in_the_desktop_folders_and_brings_the_old_log()
    {
        Assert.SkipUnless(OperatingSystem.IsLinux(), "the XDG folders are the Linux desktop's");
        using var place = new Place();
        var root = place.Root;
        var oldLog = place.Write(Path.Combine(root, "share", "vessoria", "vessoria.log"), "an older build's log");
        // Consent already given and 40 coins saved: the 40 is what the trace must show at the end
        // if the data folder was really read.
        place.Write(Path.Combine(root, "share", "vessoria", "prefs.json"), "{\"version\":1,\"values\":{\"PrivacyPolicyAccepted\":{\"type\":\"int\",\"value\":1},\"Scores\":{\"type\":\"string\",\"value\":\"40\"}}}");
        var trace = Path.Combine(root, "trace.jsonl");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        // No --data-dir is passed, since naming one would put all the files in one folder and
        // bypass the rules under test.
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vessoria.dll"), "--headless", "--frames", "30", "--dt", "0.0166667", "--scene", "Start", "--lang", "en", "--trace", trace })
            start.ArgumentList.Add(a);
        // HOME is redirected too, so that the run cannot touch the real home of whoever runs the
        // tests.
        start.Environment["HOME"] = Path.Combine(root, "home");
        start.Environment["XDG_DATA_HOME"] = Path.Combine(root, "share");
        start.Environment["XDG_CACHE_HOME"] = Path.Combine(root, "cache");
        // No state folder named, and a home not made yet: the log goes to the home's default all the same.
        start.Environment.Remove("XDG_STATE_HOME");
        using var p = Process.Start(start)!;
        // Both outputs are drained while the game runs; a child that fills an unread pipe would
        // block and never exit.
        var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        // After a minute the whole process tree is killed. The second wait lets the exit code be
        // read, and a killed run then fails the check below with its error output as the message.
        if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, await stderr);

        var logs = Path.Combine(root, "home", ".local", "state", "vessoria");
        // The old log arrives as the previous run's, so it ends up under .log.1 while this run
        // writes a fresh vessoria.log that mentions the move.
        Assert.Equal("an older build's log", File.ReadAllText(Path.Combine(logs, "vessoria.log.1")));
        Assert.Contains("The log moved from ", File.ReadAllText(Path.Combine(logs, "vessoria.log")));
        Assert.False(File.Exists(oldLog));
        // The coins still come from the data folder.
        Assert.Contains("\"coins\":40", File.ReadLines(trace).Last());
        Assert.True(Directory.Exists(Path.Combine(root, "cache", "vessoria")));
        // The cache must not also appear at its old place inside the data folder.
        Assert.False(Directory.Exists(Path.Combine(root, "share", "vessoria", "cache")));
    }
}
