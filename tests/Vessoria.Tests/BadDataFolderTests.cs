/*
 * Runs the game on data folders that cannot be written and checks what the player and the terminal
 * are told. Two tests make the fault for real, one with an unchangeable folder and one with a full
 * tmpfs, then call Pour to play a short game and AssertToldInGame to read its trace and error
 * output. Both undo their change to the system in a finally block and are skipped where it is not
 * permitted. The third passes a plain file as the data folder and expects a refusal at start-up.
 */
using System.Diagnostics;

namespace Vessoria.Tests;

/// <summary>
/// A data folder the disk refuses, played through the real program: the player is told the true reason in the
/// game (a toast and the badge by the coins), the terminal says the same, and no other window is blamed.
/// </summary>
[Collection(GameRuns.Name)]
public class BadDataFolderTests
{
    /// <summary>
    /// Serves as the starting save and as the expected content afterwards, so a save cut short or
    /// half written shows up as a difference.
    /// </summary>
    const string Consented = "{\"version\":1,\"values\":{\"PrivacyPolicyAccepted\":{\"type\":\"int\",\"value\":1},\"Scores\":{\"type\":\"string\",\"value\":\"40\"}}}";

    /// <summary>
    /// Gives true only for exit code 0. A program that is not installed raises Win32Exception,
    /// which becomes false, so the calling test is skipped instead of failing.
    /// </summary>
    static bool Run(string program, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    /// <summary>Pours drink 3 out (a coin is earned, so there is something to save) on the run's data folder.</summary>
    static void Pour(RunGame run)
    {
        var script = run.Script("30 tilt 170");
        // Exit code 0 is expected although nothing can be saved: a refused save must not end the
        // game. The 400 frames of 1/60 second make about 6.7 seconds of play.
        Assert.Equal(0, run.Run("--headless", "--frames", "400", "--dt", "0.0166667", "--scene", "Game", "--drink", "3", "--lang", "en", "--input", script, "--trace", run.TracePath));
    }

    /// <summary>
    /// Takes a run that has already finished. The toast may show in any frame, but the badge must
    /// still be there in the last one, and the final error line must name the coins as lost.
    /// </summary>
    static void AssertToldInGame(RunGame run, string reason)
    {
        var trace = run.Trace();
        Assert.Contains(trace, f => f.GetProperty("toast").GetString()?.Contains("Your progress cannot be saved: " + reason) == true);
        Assert.DoesNotContain(trace, f => f.GetProperty("toast").GetString()?.Contains("already open") == true);
        Assert.True(trace[^1].GetProperty("unsavedBadge").GetBoolean(), "no badge at the end of the run");
        Assert.DoesNotContain("already open", run.Stderr);
        var last = run.Stderr.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("error: Not saved when the game ended: ", last);
        Assert.Contains("coins", last);
    }

    [Fact]
    public void An_unchangeable_data_folder_is_told_as_not_allowed_in_the_game()
    {
        using var run = new RunGame();
        var data = Path.Combine(run.Dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), Consented);
        // The save is written first, because the flag stops files from being created, removed or
        // renamed in the folder. It binds root as well, which ordinary permissions would not.
        Assert.SkipUnless(OperatingSystem.IsLinux() && Run("chattr", "+i", data), "needs chattr on a file system that takes it");
        try
        {
            Pour(run);
        }
        finally
        {
            // Cleared even when the run fails, or the folder could not be deleted afterwards.
            Run("chattr", "-i", data);
        }

        AssertToldInGame(run, "writing to the data folder is not allowed");
        Assert.Contains("warning: The data folder " + data + " cannot be written", run.Stderr);
        Assert.Equal(Consented, File.ReadAllText(Path.Combine(data, "prefs.json")));
    }

    [Fact]
    public void A_full_disk_is_told_as_full_not_as_another_window()
    {
        using var run = new RunGame();
        var data = Path.Combine(run.Dir, "data");
        Directory.CreateDirectory(data);
        Assert.SkipUnless(OperatingSystem.IsLinux() && Run("mount", "-t", "tmpfs", "-o", "size=64k", "tmpfs", data), "needs to mount a small tmpfs (root on Linux)");
        try
        {
            // Written after the mount, which hides whatever the folder held before.
            File.WriteAllText(Path.Combine(data, "prefs.json"), Consented);
            // The lock file of an earlier run, left empty: the process's number no longer fits.
            File.WriteAllText(Path.Combine(data, "vessoria.lock"), "");
            // A buffer size of 1 turns buffering off, so each block goes straight to the disk and
            // the refusal comes from Write, inside the try, not later when the stream closes. At
            // most 16 blocks of 4096 bytes fit in 64 KB.
            using (var filler = new FileStream(Path.Combine(data, "filler"), FileMode.Create, FileAccess.Write, FileShare.None, 1))
            {
                try
                {
                    while (true) filler.Write(new byte[4096]);
                }
                catch (IOException)
                {
                }
            }
            Pour(run);
            // Has to be read before the unmount, since the files vanish with the tmpfs.
            Assert.Equal(Consented, File.ReadAllText(Path.Combine(data, "prefs.json")));
        }
        finally
        {
            // The run's own files (its start-up profile) can keep the disk busy until the test process ends.
            if (!Run("umount", data)) Run("umount", "-l", data);
        }

        AssertToldInGame(run, "the disk is full");
    }

    [Theory]
    [InlineData("")]
    [InlineData("inside")]
    public void A_data_folder_named_at_a_file_gets_one_line_and_a_usage_exit(string below)
    {
        using var run = new RunGame();
        var file = Path.Combine(run.Dir, "not-a-folder");
        File.WriteAllText(file, "x");
        // An empty value names the file itself as the data folder; "inside" names a folder below
        // it, which cannot exist.
        var dir = below.Length == 0 ? file : Path.Combine(file, below);
        var stdout = new StringWriter();
        var stderr = new StringWriter();

        // Called in this process with writers of its own, so the exit code and the error text can
        // be compared directly.
        Assert.Equal(CommandLine.UsageError, Program.Run(["--headless", "--frames", "2", "--data-dir", dir], stdout, stderr));

        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        // Both messages name the file that is in the way, even when the folder asked for lies
        // below it.
        Assert.Equal("error: --data-dir: " + file + (below.Length == 0 ? " is a file, not a folder" : " is a file, so no folder can be made inside it"), line);
        Assert.Equal("x", File.ReadAllText(file));
    }
}
