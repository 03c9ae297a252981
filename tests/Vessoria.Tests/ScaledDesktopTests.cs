using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Raylib_cs;
using Vessoria.TestSupport;

namespace Vessoria.Tests;

/// <summary>
/// The game's window on desktops of their own: an X server started for the test at a given size and dpi, with the
/// X resources a desktop session sets (Xft.dpi), so nothing the test does touches the display other tests use.
/// </summary>
[Collection(GameRuns.Name)]
public sealed class ScaledDesktopTests
{
    const int Limit = 300_000;

    static string? FindOnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator).Select(d => Path.Combine(d, program)).FirstOrDefault(File.Exists);

    /// <summary>An X server of the test's own, reset only when disposed.</summary>
    sealed class PrivateDisplay : IDisposable
    {
        readonly Process server;
        readonly X11Client client;

        PrivateDisplay(string name, Process server, X11Client client) => (Name, this.server, this.client) = (name, server, client);

        public string Name { get; }

        public static PrivateDisplay Start(string xvfb, int width, int height, int dpi, string? resources)
        {
            for (var n = 140; n < 200; n++)
            {
                if (File.Exists("/tmp/.X11-unix/X" + n) || File.Exists("/tmp/.X" + n + "-lock")) continue;
                var start = new ProcessStartInfo(xvfb) { RedirectStandardError = true, RedirectStandardOutput = true };
                foreach (var a in new[] { ":" + n, "-screen", "0", width + "x" + height + "x24", "-dpi", dpi.ToString(CultureInfo.InvariantCulture), "-nolisten", "tcp", "-noreset" })
                    start.ArgumentList.Add(a);
                var server = Process.Start(start)!;
                _ = server.StandardError.ReadToEndAsync();
                _ = server.StandardOutput.ReadToEndAsync();
                var clock = Stopwatch.StartNew();
                while (!server.HasExited && clock.Elapsed < TimeSpan.FromSeconds(20))
                {
                    if (X11Client.Open(":" + n) is { } client)
                    {
                        if (resources != null) client.SetResources(resources);
                        return new PrivateDisplay(":" + n, server, client);
                    }
                    Thread.Sleep(50);
                }
                // Another server took that number meanwhile, or this one never answered: try the next.
                if (!server.HasExited && kill(server.Id, 15) == 0 && !server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
                server.Dispose();
            }
            throw new InvalidOperationException("no X server of the test's own could be started");
        }

        [System.Runtime.InteropServices.DllImport("libc", SetLastError = true)]
        static extern int kill(int pid, int signal);

        public void Dispose()
        {
            client.Dispose();
            // Asked to end, the server removes its socket and lock file; killed, it would leave them behind.
            if (!server.HasExited) kill(server.Id, 15);
            if (!server.WaitForExit(TimeSpan.FromSeconds(10))) server.Kill();
            server.WaitForExit();
            server.Dispose();
        }
    }

    /// <summary>Runs xdotool on <paramref name="display"/> and returns what it printed.</summary>
    static string Xdotool(string xdotool, string display, params string[] args)
    {
        var start = new ProcessStartInfo(xdotool) { RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("xdotool " + string.Join(' ', args) + " did not finish");
        }
        Assert.True(p.ExitCode == 0, "xdotool " + string.Join(' ', args) + " failed: " + errors.Result);
        return output.Result;
    }

    /// <summary>The last whole line of the trace, once there is one.</summary>
    static JsonElement? LastFrame(string trace)
    {
        if (!File.Exists(trace)) return null;
        try
        {
            using var stream = new FileStream(trace, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            var lines = new StreamReader(stream).ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (lines.Length < 3) return null;
            using var doc = JsonDocument.Parse(lines[^2]);
            return doc.RootElement.Clone();
        }
        catch (IOException)
        {
            return null;
        }
    }

    static JsonElement WaitForScene(Process game, string trace, string scene, Func<string> said)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            if (LastFrame(trace) is { } frame && frame.GetProperty("scene").GetString() == scene && frame.GetProperty("frame").GetInt32() > 20) return frame;
            Assert.False(game.HasExited, "the game ended before showing " + scene + ": " + said());
            Thread.Sleep(50);
        }
        Assert.Fail("the game never showed " + scene + ": " + said());
        return default;
    }

    static string Value(int v) => "{\"type\":\"int\",\"value\":" + v.ToString(CultureInfo.InvariantCulture) + "}";

    [Theory(Timeout = Limit)]
    // 192 dpi: the standard window, 540 × 960 points, is 1080 × 1920 pixels and saved as points again.
    [InlineData(3840, 2160, 192, 0, 0, 0, 0, 1080, 1920, 540, 960)]
    // A window saved on a large screen, reopened on a laptop's: as large as fits, its shape kept, on the screen.
    [InlineData(1366, 768, 96, 3840, 2160, 2500, 1500, 1365, 768, 1365, 768)]
    public void The_window_opens_in_points_on_the_desktop_it_finds_and_clicks_land_where_they_are_drawn(
        int screenWidth, int screenHeight, int dpi, int savedWidth, int savedHeight, int savedX, int savedY,
        int pixelWidth, int pixelHeight, int keptWidth, int keptHeight)
    {
        Assert.SkipUnless(FindOnPath("Xvfb") is not null, "Xvfb is not installed");
        Assert.SkipUnless(FindOnPath("xdotool") is not null, "xdotool is not installed");
        var xdotool = FindOnPath("xdotool")!;
        using var display = PrivateDisplay.Start(FindOnPath("Xvfb")!, screenWidth, screenHeight, dpi, dpi == 96 ? null : "Xft.dpi:\t" + dpi + "\n");
        using var run = new RunGame();
        var saved = savedWidth == 0 ? "" : ",\"window_width\":" + Value(savedWidth) + ",\"window_height\":" + Value(savedHeight) + ",\"window_x\":" + Value(savedX) + ",\"window_y\":" + Value(savedY);
        File.WriteAllText(Path.Combine(run.Dir, "prefs.json"), "{\"version\":1,\"values\":{\"PrivacyPolicyAccepted\":" + Value(1) + saved + "}}");
        var shot = Path.Combine(run.Dir, "shot.png");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("GDK_SCALE");
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vessoria.dll"));
        // No frame limit and no script: this run keeps its window for the next, as a player's does.
        foreach (var a in new[] { "--windowed", "--lang", "en", "--seed", "3", "--ads", "offline", "--trace", run.TracePath, "--screenshot", shot, "--data-dir", run.Dir })
            start.ArgumentList.Add(a);
        using var game = Process.Start(start)!;
        var stderr = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        game.BeginErrorReadLine();
        _ = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        string Said() { lock (stderr) return stderr.ToString(); }
        try
        {
            var first = WaitForScene(game, run.TracePath, "Start", Said);
            var window = Xdotool(xdotool, display.Name, "search", "--sync", "--onlyvisible", "--name", "Vessoria").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            var g = Xdotool(xdotool, display.Name, "getwindowgeometry", "--shell", window).Split('\n', StringSplitOptions.RemoveEmptyEntries)
                .Select(l => l.Split('=')).Where(kv => kv.Length == 2).ToDictionary(kv => kv[0], kv => int.Parse(kv[1], CultureInfo.InvariantCulture));
            Assert.Equal((pixelWidth, pixelHeight), (g["WIDTH"], g["HEIGHT"]));
            Assert.InRange(g["X"], 0, screenWidth - pixelWidth);
            Assert.InRange(g["Y"], 0, screenHeight - pixelHeight);

            // The play button, where the trace says it is drawn, takes the real pointer's click.
            var play = first.GetProperty("buttons").EnumerateArray().First(b => b.GetProperty("name").GetString() == "PlayButton");
            var rect = play.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
            var x = g["X"] + (int)((rect[0] + rect[2] / 2) * g["WIDTH"]);
            var y = g["Y"] + (int)((rect[1] + rect[3] / 2) * g["HEIGHT"]);
            Xdotool(xdotool, display.Name, "mousemove", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture));
            Thread.Sleep(200);
            Xdotool(xdotool, display.Name, "click", "1");
            WaitForScene(game, run.TracePath, "Select", Said);
            // Back to the start screen, and Escape there ends the game as a player would.
            Xdotool(xdotool, display.Name, "key", "Escape");
            WaitForScene(game, run.TracePath, "Start", Said);
            Xdotool(xdotool, display.Name, "key", "Escape");
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "Escape did not end the game");
        }
        finally
        {
            if (!game.HasExited) game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        Assert.True(game.ExitCode == 0, Said());

        // The last frame is kept at the window's pixel size.
        var image = Raylib.LoadImage(shot);
        var size = (image.Width, image.Height);
        Raylib.UnloadImage(image);
        Assert.Equal((pixelWidth, pixelHeight), size);
        // Kept for the next run in points, and on the screen.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Dir, "prefs.json")));
        int Kept(string key) => prefs.RootElement.GetProperty("values").GetProperty(key).GetProperty("value").GetInt32();
        Assert.Equal((keptWidth, keptHeight), (Kept("window_width"), Kept("window_height")));
        var scale = dpi / 96.0;
        Assert.InRange(Kept("window_x"), 0, (int)(screenWidth / scale) - keptWidth);
        Assert.InRange(Kept("window_y"), 0, (int)(screenHeight / scale) - keptHeight);
    }
}
