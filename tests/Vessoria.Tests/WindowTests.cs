using System.Diagnostics;
using Raylib_cs;

namespace Vessoria.Tests;

/// <summary>The real game in its window: needs a display (run under xvfb-run on machines without one).</summary>
[Collection(GameRuns.Name)]
public class WindowTests
{
    static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    static (int Code, string Stderr) RunGameProcess(params string[] args)
    {
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Vessoria.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        var stderr = p.StandardError.ReadToEndAsync();
        _ = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("The game did not finish its frames.");
        }
        return (p.ExitCode, stderr.Result);
    }

    [Fact]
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
                // Beer: amber, and no straw or umbrella of its own in the way.
                var deep = At(0.92f, 0.97f);
                Assert.True(deep.R > deep.B + 60 && deep.G > deep.B, "the beer should be amber at the bottom, was " + deep.R + "," + deep.G + "," + deep.B);
                var distinct = new HashSet<int>();
                for (var i = 0; i < image.Width * image.Height; i += 97) distinct.Add(colors[i].R << 16 | colors[i].G << 8 | colors[i].B);
                Assert.True(distinct.Count > 200, "a flat picture: " + distinct.Count + " colours");
                // Tilted clockwise, the little liquid there is gathers in the lower right corner.
                // The beer itself, or its head of foam.
                bool Liquid(Color c) => Math.Abs(c.R - deep.R) + Math.Abs(c.G - deep.G) + Math.Abs(c.B - deep.B) < 90 || c.R + c.G + c.B > 600;
                int Column(float fx)
                {
                    var n = 0;
                    for (var y = 0; y < image.Height; y += 4) n += Liquid(colors[y * image.Width + (int)(fx * (image.Width - 1))]) ? 1 : 0;
                    return n;
                }
                Assert.True(Column(0.8f) > Column(0.2f) + 20, "the surface does not rise to the right: " + Column(0.2f) + " vs " + Column(0.8f) + " " + string.Join(" ", new[] { At(0.2f, 0.1f), At(0.2f, 0.5f), At(0.8f, 0.1f), At(0.8f, 0.5f) }.Select(c => c.R + "," + c.G + "," + c.B)));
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
}
