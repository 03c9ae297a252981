/*
 * Tests the bash play script by what it asks of dotnet. The constructor lays out a fresh miniature
 * repository with the real script in it and a fake dotnet that logs its arguments, one call to a
 * line. Play runs the script with that fake first on the PATH and hands it the paths through
 * environment variables; the tests then read the log through Builds and BuildCalls. A line
 * starting with "build " is a build, and one starting with the dll path is a start of the game.
 * Counts cover the whole test, since nothing clears the log.
 */
using System.Diagnostics;

namespace Vessoria.Tests;

/// <summary>
/// The repository's play command builds the game only when what it is made from changed, then starts the built
/// game with the options given. Run here in a small copy of the repository's layout, with a stand-in for
/// `dotnet` that notes each call, so what it decided shows without a real build.
/// </summary>
public sealed class PlayCommandTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("vessoria-play-").FullName;
    string Log => Path.Combine(root, "calls.log");
    /// <summary>
    /// Only the file's presence counts. With ".quick" added to the name it fails just the builds
    /// that carry --no-restore.
    /// </summary>
    string FailFlag => Path.Combine(root, "fail-build");
    string Dll => Path.Combine(root, "src", "Vessoria", "bin", "Release", "net10.0", "Vessoria.dll");

    public PlayCommandTests()
    {
        File.Copy(Path.Combine(RepoRoot(), "play"), Path.Combine(root, "play"));
        // Only names, places and times matter here: nothing compiles these files, so a comment
        // line will do even for the project and json files.
        foreach (var file in new[] { "Directory.Build.props", "Directory.Packages.props", "global.json", "src/Game/Drink.cs", "src/Game/Vessoria.Game.csproj", "src/Vessoria/Program.cs" })
        {
            var path = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, "// " + file + "\n");
        }
        var tools = Directory.CreateDirectory(Path.Combine(root, "tools-bin")).FullName;
        // A build makes the dll, and its restore the project's assets file; it fails while the flag file is
        // there, a build without the restore also while its own flag is. Starting the game is only noted.
        File.WriteAllText(Path.Combine(tools, "dotnet"), """
            #!/usr/bin/env bash
            echo "$*" >> "$PLAY_LOG"
            if [ "$1" = build ]; then
              [ -f "$PLAY_FAIL" ] && exit 1
              case " $* " in
                *" --no-restore "*) [ -f "$PLAY_FAIL.quick" ] && exit 1 ;;
                *) mkdir -p "$PLAY_ROOT/src/Game/obj" && touch "$PLAY_ROOT/src/Game/obj/project.assets.json" ;;
              esac
              mkdir -p "$(dirname "$PLAY_DLL")" && touch "$PLAY_DLL"
            fi
            exit 0
            """.Replace("\r", ""));
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(tools, "dotnet"), UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
    }

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// What happens between two plays, whether the second one has to build, and whether that build must restore
    /// (a project or a build setting changed) or can skip it (only sources changed).
    /// </summary>
    public static TheoryData<string, bool, bool> Changes => new()
    {
        { "nothing", false, false },
        { "a source edited", true, false },
        { "a source added", true, false },
        { "a source deleted", true, false },
        { "a build setting edited", true, true },
        { "a project edited", true, true },
        { "a project added", true, true },
        { "a file under a project's obj folder", false, false },
        { "a file outside src", false, false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_second_play_builds_only_when_the_sources_changed_and_always_starts_the_built_game(string change, bool builds, bool restores)
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the play command is a bash script");
        Assert.Equal(0, Play("--version"));
        Assert.Equal(1, Builds());
        // Two seconds ahead makes an edited file newer than the dll just built, even where file
        // times are coarse.
        var later = DateTime.UtcNow.AddSeconds(2);
        switch (change)
        {
            case "a source edited":
                File.AppendAllText(Path.Combine(root, "src/Game/Drink.cs"), "// more\n");
                File.SetLastWriteTimeUtc(Path.Combine(root, "src/Game/Drink.cs"), later);
                break;
            case "a source added":
                File.WriteAllText(Path.Combine(root, "src/Game/Fruit.cs"), "// new\n");
                break;
            case "a source deleted":
                // No file left behind is newer than the dll, so the script has to notice the loss
                // in some other way.
                File.Delete(Path.Combine(root, "src/Game/Drink.cs"));
                break;
            case "a build setting edited":
                File.SetLastWriteTimeUtc(Path.Combine(root, "Directory.Packages.props"), later);
                break;
            case "a project edited":
                File.SetLastWriteTimeUtc(Path.Combine(root, "src/Game/Vessoria.Game.csproj"), later);
                break;
            case "a project added":
                Directory.CreateDirectory(Path.Combine(root, "src/Extra"));
                File.WriteAllText(Path.Combine(root, "src/Extra/Vessoria.Extra.csproj"), "<Project />\n");
                // Dated a day back, so the new project is older than the dll and its own time
                // cannot give it away.
                File.SetLastWriteTimeUtc(Path.Combine(root, "src/Extra/Vessoria.Extra.csproj"), DateTime.UtcNow.AddDays(-1));
                break;
            case "a file under a project's obj folder":
                Directory.CreateDirectory(Path.Combine(root, "src/Game/obj"));
                File.WriteAllText(Path.Combine(root, "src/Game/obj/Game.AssemblyInfo.cs"), "// made by a build\n");
                File.SetLastWriteTimeUtc(Path.Combine(root, "src/Game/obj/Game.AssemblyInfo.cs"), later);
                break;
            case "a file outside src":
                File.WriteAllText(Path.Combine(root, "notes.txt"), "-\n");
                break;
        }
        Assert.Equal(0, Play("--scene", "Game"));
        // The first play's build is in the count. When a source was edited the last build must
        // carry --no-restore; when a project was edited it must not.
        Assert.Equal(builds ? 2 : 1, Builds());
        if (builds) Assert.Equal(!restores, BuildCalls().Last().Contains("--no-restore", StringComparison.Ordinal));
        Assert.Equal(Dll + " --scene Game", File.ReadLines(Log).Last());
    }

    [Fact]
    public void A_build_without_the_restore_that_fails_is_followed_by_one_with_it()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the play command is a bash script");
        Assert.Equal(0, Play("--version"));
        // Set after the first play, so only the second one meets it: its quick build fails and the
        // full one follows, which makes three builds with the first.
        File.WriteAllText(FailFlag + ".quick", "");
        File.AppendAllText(Path.Combine(root, "src/Game/Drink.cs"), "// more\n");
        File.SetLastWriteTimeUtc(Path.Combine(root, "src/Game/Drink.cs"), DateTime.UtcNow.AddSeconds(2));

        Assert.Equal(0, Play("--scene", "Game"));
        var calls = BuildCalls().ToArray();
        Assert.Equal(3, calls.Length);
        Assert.Contains("--no-restore", calls[1], StringComparison.Ordinal);
        Assert.DoesNotContain("--no-restore", calls[2], StringComparison.Ordinal);
        Assert.Equal(Dll + " --scene Game", File.ReadLines(Log).Last());
    }

    [Fact]
    public void A_failed_build_starts_nothing_and_the_next_play_builds_again()
    {
        Assert.SkipWhen(OperatingSystem.IsWindows(), "the play command is a bash script");
        File.WriteAllText(FailFlag, "");
        Assert.NotEqual(0, Play("--version"));
        Assert.All(File.ReadLines(Log), call => Assert.StartsWith("build ", call));

        // Even with the dll of an earlier build still there, a play after a failed build builds first.
        Directory.CreateDirectory(Path.GetDirectoryName(Dll)!);
        // This dll is newer than the sources, so its time alone would call for no build.
        File.WriteAllText(Dll, "");
        File.Delete(FailFlag);
        Assert.Equal(0, Play("--version"));
        Assert.Equal(2, Builds());
        Assert.Equal(Dll + " --version", File.ReadLines(Log).Last());
    }

    int Builds() => BuildCalls().Count();

    /// <summary>
    /// Reads the log anew each time it is enumerated. The dll path is absolute, so a start of the
    /// game never begins with "build ".
    /// </summary>
    IEnumerable<string> BuildCalls() => File.ReadLines(Log).Where(call => call.StartsWith("build ", StringComparison.Ordinal));

    int Play(params string[] args)
    {
        var info = new ProcessStartInfo("bash") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(Path.Combine(root, "play"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["PATH"] = Path.Combine(root, "tools-bin") + ":" + Environment.GetEnvironmentVariable("PATH");
        info.Environment["PLAY_LOG"] = Log;
        info.Environment["PLAY_FAIL"] = FailFlag;
        info.Environment["PLAY_DLL"] = Dll;
        info.Environment["PLAY_ROOT"] = root;
        using var p = Process.Start(info)!;
        // Errors are read in the background while output is read here; a pipe left unread could
        // fill up and block the script.
        var errors = p.StandardError.ReadToEndAsync();
        p.StandardOutput.ReadToEnd();
        Assert.True(p.WaitForExit(30_000), "the play command did not finish");
        _ = errors.Result;
        return p.ExitCode;
    }

    /// <summary>
    /// Climbs from the test output to the first folder holding Vessoria.slnx and throws when it
    /// passes the top.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        {
            if (File.Exists(Path.Combine(d.FullName, "Vessoria.slnx"))) return d.FullName;
        }
        throw new DirectoryNotFoundException("the repository");
    }
}
