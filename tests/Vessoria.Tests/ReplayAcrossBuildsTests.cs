using System.Diagnostics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Vessoria.Tests;

/// <summary>
/// A scripted run replays the same whatever instructions its code was compiled to: the native build is compiled
/// for a plainer processor than the one the JIT finds here, and must give the same trace.
/// </summary>
[Collection(GameRuns.Name)]
public class ReplayAcrossBuildsTests
{
    [Fact]
    public void A_pour_with_fruit_and_ice_gives_the_same_trace_with_and_without_the_wide_vector_instructions()
    {
        using var run = new RunGame();
        // Pour the cola out, shake a refill, pour the other way: fruit and ice fall, collide and sound.
        var script = run.Script("200 keydown Right", "700 keyup Right", "760 keydown Space", "800 keyup Space", "1000 keydown Left", "1500 keyup Left", "1600 quit");
        var wide = Play(run, script, "wide", null);
        var plain = Play(run, script, "plain", "0");
        Assert.True(wide.Count > 1500, "the run stopped early: " + wide.Count + " frames");
        Assert.Contains(wide, f => f.Contains("\"drops\":[{", StringComparison.Ordinal));
        for (var i = 0; i < Math.Max(wide.Count, plain.Count); i++)
        {
            Assert.True(i < wide.Count && i < plain.Count, "one run has " + wide.Count + " frames, the other " + plain.Count);
            Assert.True(wide[i] == plain[i], "frame " + i + " differs:\n" + wide[i] + "\n" + plain[i]);
        }
    }

    /// <summary>The run's trace lines without what depends on the clock (the frame's work time, the sound device's count).</summary>
    static List<string> Play(RunGame run, string script, string name, string? enableAvx)
    {
        var trace = Path.Combine(run.Dir, name + ".jsonl");
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var start = new ProcessStartInfo(host) { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vessoria.dll"), "--headless", "--dt", "0.0166667", "--scene", "Game", "--drink", "0", "--seed", "7", "--ads", "offline", "--input", script, "--trace", trace, "--data-dir", Path.Combine(run.Dir, name) })
            start.ArgumentList.Add(a);
        if (enableAvx != null) start.Environment["DOTNET_EnableAVX"] = enableAvx;
        using var p = Process.Start(start)!;
        var errors = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        _ = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(2)), "the run did not end");
        Assert.True(p.ExitCode == 0, "exit " + p.ExitCode + ": " + errors.Result);
        var lines = new List<string>();
        foreach (var line in File.ReadLines(trace))
        {
            var frame = JsonNode.Parse(line)!.AsObject();
            frame.Remove("frameMs");
            frame.Remove("output");
            lines.Add(frame.ToJsonString(new JsonSerializerOptions { WriteIndented = false }));
        }
        return lines;
    }
}
