/*
 * Runs the game headless through RunGame and checks its exit code, stderr, logs and saved
 * preferences when a file option is unusable or the data folder is already held. Each test owns
 * one RunGame, and runs made through the same one share its folder. The log test and the lock test
 * depend on that: a later run meets what an earlier one left there.
 */
using Vessoria.Services.Storage;

namespace Vessoria.Tests;

/// <summary>Files named on the command line that cannot be used, and the data folder under a second copy of the game.</summary>
[Collection(GameRuns.Name)]
public class FileOptionTests
{
    public static TheoryData<string, string[], int, string> BadFiles => new()
    {
        { "a trace to a full disk", ["--trace", "/dev/full"], CommandLine.OutputFailed, "cannot write --trace file /dev/full" },
        { "a folder as the timeline", ["--input", "/tmp"], CommandLine.UsageError, "is a folder" },
        { "a device as the timeline", ["--input", "/dev/zero"], CommandLine.UsageError, "not a regular file" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_option_that_cannot_be_used_gets_one_line_and_a_failing_exit(string what, string[] args, int code, string said)
    {
        Assert.SkipUnless(File.Exists("/dev/full"), "needs /dev/full and /dev/zero");
        using var run = new RunGame();
        // The shared options are all valid, so the failure can come only from the pair appended at
        // the end.
        Assert.Equal(code, run.Run(["--headless", "--frames", "2", "--dt", "0.0166667", .. args]));
        var errors = run.Stderr.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();
        // Assert.Single fails on zero error lines as well as on two, and hands back the one line
        // to search.
        Assert.Contains(said, Assert.Single(errors));
        Assert.DoesNotContain("   at ", run.Stderr);
        // A row that expected exit code 0 would pass the equality above; this rejects it and names
        // the case.
        Assert.True(code != 0, what);
    }

    [Theory]
    [InlineData("5 key \u001b[31mRED\u0007")]
    [InlineData("5 tilt 1\u0000\u0000")]
    public void A_bad_timeline_line_is_named_and_shown_printable_and_short(string line)
    {
        using var run = new RunGame();
        var script = run.Script("# a comment", line + new string('x', 100_000));

        Assert.Equal(CommandLine.UsageError, run.Run("--headless", "--frames", "2", "--input", script));

        var error = run.Stderr.Trim();
        Assert.StartsWith("error: " + script + ":2: ", error);
        // A line break is a control character too, so this also proves the message is a single
        // line; Trim has already removed the final one.
        Assert.DoesNotContain(error, c => char.IsControl(c));
        // The path's length varies with the run's folder, so the limit is the path plus 300
        // characters.
        Assert.True(error.Length < script.Length + 300, "the line was echoed whole: " + error.Length + " characters");
    }

    [Fact]
    public void The_previous_runs_log_is_kept()
    {
        using var run = new RunGame();
        var data = Path.Combine(run.Dir, "data");
        Assert.Equal(0, run.Run("--headless", "--frames", "2", "--seed", "1"));
        Assert.Equal(0, run.Run("--headless", "--frames", "2", "--seed", "2"));

        // The second run must move the first log aside before writing its own; appending or
        // overwriting would fail one of these two checks.
        Assert.Contains("--seed 1", File.ReadAllText(Path.Combine(data, "vessoria.log.1")));
        Assert.Contains("--seed 2", File.ReadAllText(Path.Combine(data, "vessoria.log")));
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_saves_nothing_and_says_so_last()
    {
        using var run = new RunGame();
        var data = Path.Combine(run.Dir, "data");
        var script = run.Script("30 tilt 170");
        string[] pour = ["--headless", "--frames", "400", "--dt", "0.0166667", "--scene", "Game", "--drink", "3", "--input", script, "--trace", run.TracePath];
        Assert.Equal(0, run.Run(pour));
        // Taken after a run that could save, so the same pour under the lock has a real file to
        // leave untouched.
        var before = File.ReadAllBytes(Path.Combine(data, "prefs.json"));

        // The test holds the folder's lock itself, standing in for the other copy, and releases it
        // only after the run has ended.
        using (FolderLock.TryTake(data, out _, out _))
        {
            Assert.Equal(0, run.Run(pour));
        }

        Assert.Equal(before, File.ReadAllBytes(Path.Combine(data, "prefs.json")));
        Assert.Contains("already open", run.Stderr);
        Assert.Contains(run.Trace(), f => f.GetProperty("toast").GetString()?.Contains("already open") == true);
        // TrimEnd drops the final line break; without it the last element of the split would be
        // empty.
        var last = run.Stderr.TrimEnd().Split('\n')[^1];
        Assert.StartsWith("error: Not saved when the game ended: ", last);
        Assert.Contains("coin", last);
    }
}
