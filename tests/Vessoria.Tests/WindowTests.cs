using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;

namespace Vessoria.Tests;

/// <summary>The real game in its window: needs a display (run under xvfb-run on machines without one).</summary>
[Collection(GameRuns.Name)]
public class WindowTests
{
    /// <summary>The most a window test may take, milliseconds: minutes under the slowest load seen, far under the CI budget.</summary>
    const int WindowLimit = 300_000;

    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static (int Code, string Stderr) RunGameProcess(params string[] args) => RunGameProcess(null, args);

    /// <summary>Runs the game's own process with <paramref name="environment"/> added to this one's (a null value removes it).</summary>
    static (int Code, string Stderr) RunGameProcess(IReadOnlyDictionary<string, string?>? environment, params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vessoria.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException("The game did not finish its frames in 2 minutes: " + stderr.Result);
        }
        return (p.ExitCode, stderr.Result);
    }

    // The window library is asked for OpenGL 3.3; a driver with less made it fail and the process crash (139).
    // Mesa's override stands in for an old driver. Null is the driver as it is.
    [Theory(Timeout = WindowLimit)]
    [InlineData("2.1", "2.1")]
    [InlineData("3.2", "3.2")]
    [InlineData("3.3", null)]
    [InlineData(null, null)]
    public void A_driver_without_OpenGL_3_3_is_named_and_the_game_exits_with_code_3(string? mesaOverride, string? named)
    {
        Assert.SkipUnless(HasDisplay, "no display");
        Assert.SkipUnless(System.Runtime.InteropServices.NativeLibrary.TryLoad("libGLX_mesa.so.0", out _), "not a Mesa driver, which the old version is played with");
        using var run = new RunGame();
        var prefs = Path.Combine(run.Dir, "prefs.json");
        const string saved = """{"version":1,"values":{"PrivacyPolicyAccepted":{"type":"int","value":1},"Scores":{"type":"string","value":"37"}}}""";
        File.WriteAllText(prefs, saved);
        var (code, stderr) = RunGameProcess(new Dictionary<string, string?> { ["MESA_GL_VERSION_OVERRIDE"] = mesaOverride },
            "--frames", "2", "--data-dir", run.Dir);
        var errors = stderr.Split('\n').Where(l => l.StartsWith("error:", StringComparison.Ordinal)).ToArray();
        if (named == null)
        {
            Assert.True(code == 0, "exit code " + code + ": " + stderr);
            Assert.Empty(errors);
            return;
        }
        Assert.True(code == 3, "exit code " + code + " (expected 3): " + stderr);
        Assert.Equal(["error: cannot open a window: the graphics driver offers OpenGL " + named
            + "; the game needs OpenGL 3.3 (update the driver, or run where 3.3 is available)"], errors);
        // The run that could not open leaves the saved coins and consent as they were.
        Assert.Equal(saved, File.ReadAllText(prefs));
    }

    [Fact(Timeout = WindowLimit)]
    public unsafe void The_window_shows_a_tilted_glass_of_drink()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        using var run = new RunGame();
        var shot = Path.Combine(run.Dir, "shot.png");
        // Turned from the start and caught before the first fruit lands, so only liquid and glass are on screen.
        var script = run.Script("0 tilt 30");
        var (code, stderr) = RunGameProcess("--frames", "17", "--dt", "0.0166667", "--scene", "Game", "--drink", "3", "--input", script, "--screenshot", shot, "--data-dir", run.Dir);
        Assert.True(code == 0, stderr);
        Assert.True(File.Exists(shot), "no screenshot: " + stderr);

        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(540, image.Width);
            Assert.Equal(960, image.Height);
            var colors = Raylib.LoadImageColors(image);
            try
            {
                // The liquid fills the lower part in its own colour; the upper part shows the room behind the glass.
                Color At(float fx, float fy) => colors[(int)(fy * (image.Height - 1)) * image.Width + (int)(fx * (image.Width - 1))];
                // Beer: amber, and no straw or umbrella of its own in the way. The glass stands framed above the
                // bottom buttons (its bottom near 0.82 of the height) and inside the café (its walls about 0.09
                // in from each side), so the samples are taken inside it.
                var deep = At(0.8f, 0.72f);
                Assert.True(deep.R > deep.B + 60 && deep.G > deep.B, "the beer should be amber at the bottom, was " + deep.R + "," + deep.G + "," + deep.B);
                var distinct = new HashSet<int>();
                for (var i = 0; i < image.Width * image.Height; i += 97) distinct.Add(colors[i].R << 16 | colors[i].G << 8 | colors[i].B);
                Assert.True(distinct.Count > 200, "a flat picture: " + distinct.Count + " colours");
                // Tilted clockwise, the little liquid there is gathers in the lower right corner (measured near the
                // sides, so the surface's own waves after the sudden turn cannot hide its slope): its surface stands
                // higher at the right. Only the glass's rows count (the café's lights above it are bright too),
                // down to the tilt hint that lies over its lowest part.
                // The beer itself, or its head of foam.
                bool Liquid(Color c) => Math.Abs(c.R - deep.R) + Math.Abs(c.G - deep.G) + Math.Abs(c.B - deep.B) < 90 || c.R + c.G + c.B > 600;
                int Surface(float fx)
                {
                    var x = (int)(fx * (image.Width - 1));
                    for (var y = image.Height / 10; y < image.Height * 7 / 10; y += 2)
                    {
                        if (Liquid(colors[y * image.Width + x])) return y;
                    }
                    return image.Height * 7 / 10;
                }
                Assert.True(Surface(0.2f) - Surface(0.8f) > 40, "the surface does not rise to the right: " + Surface(0.2f) + " vs " + Surface(0.8f) + " " + string.Join(" ", new[] { At(0.2f, 0.1f), At(0.2f, 0.5f), At(0.8f, 0.1f), At(0.8f, 0.5f) }.Select(c => c.R + "," + c.G + "," + c.B)));
            }
            finally
            {
                Raylib.UnloadImageColors(colors);
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact(Timeout = WindowLimit)]
    public void In_the_window_a_key_held_by_a_script_turns_the_glass()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        using var run = new RunGame();
        var (code, stderr) = RunGameProcess("--frames", "400", "--dt", "0.0166667", "--scene", "Game", "--seed", "4",
            "--input", run.Script(HostRunTests.HoldRight), "--trace", run.TracePath, "--data-dir", run.Dir);
        Assert.True(code == 0, stderr);
        HostRunTests.AssertHeldKeyTurnsTheGlass(run.Trace());
    }

    static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator)
            .Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>Runs xdotool and returns what it printed; it may take <paramref name="limit"/> at most (its --sync waits for ever).</summary>
    static string Xdotool(string xdotool, TimeSpan limit, params string[] args)
    {
        var start = new ProcessStartInfo(xdotool) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(limit))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish in " + limit.TotalSeconds + " s");
        }
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed: " + errors.Result);
        return output.Result;
    }

    static string Xdotool(string xdotool, params string[] args) => Xdotool(xdotool, TimeSpan.FromSeconds(30), args);

    /// <summary>Waits, polling, until <paramref name="found"/> gives a value or <paramref name="limit"/> passes; gives up early when the game has ended.</summary>
    static T? WaitFor<T>(Process game, TimeSpan limit, Func<T?> found) where T : struct
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < limit)
        {
            if (found() is { } value) return value;
            if (game.HasExited) return found();
            Thread.Sleep(50);
        }
        return null;
    }

    /// <summary>xdotool's click presses and releases at once: both reach the window between two of its polls.</summary>
    [Fact(Timeout = WindowLimit)]
    public async Task A_click_pressed_and_released_within_one_frame_presses_play()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        var xdotool = FindOnPath("xdotool");
        Assert.SkipUnless(xdotool != null, "xdotool is not installed");
        using var run = new RunGame();
        // Consent given on an earlier start: the start screen comes first.
        File.WriteAllText(Path.Combine(run.Dir, "prefs.json"), "{\"version\":1,\"values\":{\"PrivacyPolicyAccepted\":{\"type\":\"int\",\"value\":1}}}");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vessoria.dll"));
        // Far more frames than the test needs: on a busy machine the window may take a while to come up, and the
        // run is ended here once the click has been seen.
        foreach (var a in new[] { "--frames", "100000", "--windowed", "--seed", "2", "--trace", run.TracePath, "--data-dir", run.Dir }) start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var stderr = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var selected = false;
        try
        {
            // Wait for the start screen's buttons to show in the trace, then click the play button's centre.
            var play = WaitFor(game, TimeSpan.FromSeconds(90), () => ReadPlayButton(run.TracePath));
            Assert.True(play != null, "the start screen never showed its play button: " + (game.HasExited ? await stderr : "the game still runs"));
            var window = Xdotool(xdotool!, TimeSpan.FromSeconds(60), "search", "--sync", "--onlyvisible", "--name", "Vessoria").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            var geometry = Xdotool(xdotool!, "getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
            var rect = play.Value.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            var x = geometry["X"] + (int)((rect[0] + rect[2] / 2) * geometry["WIDTH"]);
            var y = geometry["Y"] + (int)((rect[1] + rect[3] / 2) * geometry["HEIGHT"]);
            Xdotool(xdotool!, "mousemove", x.ToString(System.Globalization.CultureInfo.InvariantCulture), y.ToString(System.Globalization.CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            Xdotool(xdotool!, "click", "1");
            selected = WaitFor(game, TimeSpan.FromSeconds(60), () => ReachedSelect(run.TracePath) ? true : (bool?)null) == true;
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        var said = await stderr;
        Assert.True(selected, "the click did not lead to the drinks: " + said);
        Assert.DoesNotContain("error:", said);
    }

    /// <summary>True once the trace has a frame on the drink selection screen.</summary>
    static bool ReachedSelect(string tracePath)
    {
        if (!File.Exists(tracePath)) return false;
        try
        {
            using var stream = new FileStream(tracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd().Contains("\"scene\":\"Select\"", StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false;
        }
    }

    static JsonElement? ReadPlayButton(string tracePath)
    {
        if (!File.Exists(tracePath)) return null;
        string[] lines;
        try
        {
            using var stream = new FileStream(tracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            using var reader = new StreamReader(stream);
            lines = reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        }
        catch (IOException)
        {
            return null;
        }
        // The writer may be part-way through the last line.
        if (lines.Length < 2) return null;
        using var doc = JsonDocument.Parse(lines[^2]);
        foreach (var b in doc.RootElement.GetProperty("buttons").EnumerateArray())
        {
            if (b.GetProperty("name").GetString() == "PlayButton") return b.Clone();
        }
        return null;
    }

    /// <summary>
    /// Start → Select → Game → Start → Select → Game → Start → Select in the window: the second and the third visit to
    /// the selection screen hold the same memory within a tenth (the first visits' one-time costs, compiling and
    /// the runtime's own growth, are behind by the second), and the game screen between them holds less than the
    /// selection screen, whose drinks it lets go of but the one poured.
    /// </summary>
    [Fact(Timeout = WindowLimit)]
    public void A_round_trip_through_the_screens_ends_with_the_memory_it_began_with()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        using var run = new RunGame();
        var script = run.Script(
            "60 click 0.5 0.52", "120 click 0.315 0.263", "400 click 0.078 0.044",
            "460 click 0.5 0.52", "520 click 0.315 0.263", "800 click 0.078 0.044",
            "860 click 0.5 0.52", "1000 quit");
        var (code, stderr) = RunGameProcess("--scene", "Start", "--size", "540x960", "--ads", "offline", "--seed", "7", "--dt", "0.0166667",
            "--input", script, "--trace", run.TracePath, "--data-dir", run.Dir);
        Assert.True(code == 0, "exit code " + code + ": " + stderr);
        var frames = run.Trace();
        // A visit's memory: the median of its frames from half a second in, when its first frame's uploads are behind it.
        double Visit(string scene, int from, int to)
        {
            var held = frames.Where(f => f.GetProperty("frame").GetInt32() is var n && n >= from && n < to)
                .Select(f => (Scene: f.GetProperty("scene").GetString(), Bytes: f.GetProperty("residentBytes").GetInt64())).ToList();
            Assert.True(held.Count > 0 && held.All(f => f.Scene == scene), "frames " + from + "–" + to + " are not all on " + scene + ": " + string.Join(", ", held.Select(f => f.Scene).Distinct()));
            var bytes = held.Select(f => (double)f.Bytes).Order().ToList();
            Assert.True(bytes[0] > 0, "no resident memory in the trace");
            return bytes[bytes.Count / 2];
        }
        var second = Visit("Select", 490, 520);
        var game = Visit("Game", 560, 800);
        var third = Visit("Select", 890, 1000);
        Assert.True(Math.Abs(third - second) <= 0.1 * second, $"the selection screen held {second / 1e6:F0} MB, then {third / 1e6:F0} MB after a round trip");
        // The game screen keeps the last seconds of the glass for a clip; at most that ring on top of what it draws,
        // it still holds less than the selection screen, whose pictures it let go of.
        double ring = Vessoria.Gameplay.GlassClip.Capacity * Vessoria.Gameplay.GlassClip.MaxWidth * (Vessoria.Gameplay.GlassClip.MaxWidth * 960 / 540) * 3;
        Assert.True(game - ring < second, $"the game screen held {game / 1e6:F0} MB ({ring / 1e6:F0} MB of it at most the clip's frames), the selection screen {second / 1e6:F0} MB");
    }
}
