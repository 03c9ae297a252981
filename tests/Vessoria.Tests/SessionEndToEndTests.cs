using System.Diagnostics;
using System.Text.Json;

namespace Vessoria.Tests;

/// <summary>Menus, coins, adverts and the objects in the glass, played headless through the real scenes.</summary>
[Collection(GameRuns.Name)]
public class SessionEndToEndTests
{
    static int Frame(JsonElement f) => f.GetProperty("frame").GetInt32();
    static string Scene(JsonElement f) => f.GetProperty("scene").GetString()!;
    static double Coins(JsonElement f) => f.GetProperty("coins").GetDouble();
    static string[] Playing(JsonElement f) => f.GetProperty("playing").EnumerateArray().Select(e => e.GetString()!).ToArray();
    static JsonElement Ads(JsonElement f) => f.GetProperty("ads");

    static (float X, float Y) Centre(JsonElement frame, string button)
    {
        var b = frame.GetProperty("buttons").EnumerateArray().Single(e => e.GetProperty("name").GetString() == button);
        var r = b.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return (r[0] + r[2] / 2, r[1] + r[3] / 2);
    }

    [Fact]
    public void Play_choose_a_drink_pour_it_up_go_back_and_play_again()
    {
        using var run = new RunGame();
        // Find the buttons where a player would see them: play on the start screen, the drink on the selection.
        Assert.Equal(0, run.Run("--headless", "--frames", "2", "--dt", "0.0166667", "--trace", run.TracePath));
        var (px, py) = Centre(run.Trace()[1], "PlayButton");
        Assert.Equal(0, run.Run("--headless", "--frames", "12", "--dt", "0.0166667", "--input", run.Script($"5 click {px} {py}"), "--trace", run.TracePath));
        var (dx, dy) = Centre(run.Trace()[^1], "Drink_02");

        var script = run.Script(
            $"60 click {px} {py}",
            $"100 click {dx} {dy}",
            "130 key Escape",
            "400 tilt 160",
            "590 tilt 0",
            "630 key Escape",
            $"660 click {px} {py}",
            "700 key Escape",
            $"730 click {dx} {dy}");
        Assert.Equal(0, run.Run("--headless", "--frames", "800", "--dt", "0.0166667", "--seed", "11", "--input", script, "--trace", run.TracePath));
        var t = run.Trace();

        // Play leads to the selection with a click; that first counted change shows no advert.
        var selecting = t.First(f => Scene(f) == "Select");
        Assert.Equal(61, Frame(selecting));
        Assert.Contains("click", Playing(selecting));
        Assert.Equal(1, Ads(selecting).GetProperty("count").GetInt32());
        Assert.False(Ads(selecting).GetProperty("interstitial").GetBoolean());
        Assert.True(Ads(selecting).GetProperty("banner").GetBoolean());

        // An unlocked drink pours it; the second counted change shows the advert, which holds the game still.
        var entered = t.First(f => Scene(f) == "Game");
        Assert.Equal(101, Frame(entered));
        Assert.Equal(2, Ads(entered).GetProperty("count").GetInt32());
        Assert.True(Ads(entered).GetProperty("interstitial").GetBoolean());
        var closed = t.Single(f => Frame(f) == 130);
        Assert.False(Ads(closed).GetProperty("interstitial").GetBoolean());
        Assert.Equal("Game", Scene(closed));

        // Fruit drops in while the glass fills: 7 to 10 attempts, all of them from the pool.
        var filled = t.Single(f => Frame(f) == 395);
        Assert.InRange(filled.GetProperty("stack").GetInt32(), 7, 10);
        Assert.Equal(25 - filled.GetProperty("stack").GetInt32(), filled.GetProperty("pool").GetInt32());

        // Poured out: the hint pulses; the glass pays 1 coin (objects were in it), the drops fall out for 0,
        // the lime wheel for its 1.
        var emptyIndex = t.FindIndex(f => f.TryGetProperty("drink", out var d) && d.GetProperty("empty").GetBoolean());
        var empty = t[emptyIndex];
        Assert.Equal("Shake!", empty.GetProperty("hint").GetString());
        Assert.Equal(1, Coins(empty) - Coins(t[emptyIndex - 1]));
        var beforeBack = t.Single(f => Frame(f) == 629);
        Assert.Equal(0, beforeBack.GetProperty("stack").GetInt32());
        Assert.Equal(2, Coins(beforeBack));

        // Escape: every sound stops, "back" plays, the start screen loads; the third change shows no advert.
        var back = t.Single(f => Frame(f) == 630);
        Assert.Equal("Start", Scene(back));
        Assert.Equal(new[] { "back" }, Playing(back));
        Assert.Equal(3, Ads(back).GetProperty("count").GetInt32());
        Assert.False(Ads(back).GetProperty("interstitial").GetBoolean());

        // Play again: the fourth change shows the advert; Escape closes it instead of leaving the selection.
        var second = t.Single(f => Frame(f) == 661);
        Assert.Equal("Select", Scene(second));
        Assert.True(Ads(second).GetProperty("interstitial").GetBoolean());
        Assert.Equal("Select", Scene(t.Single(f => Frame(f) == 700)));
        Assert.False(Ads(t.Single(f => Frame(f) == 700)).GetProperty("interstitial").GetBoolean());

        // The drink again: the pool from the first visit serves, all of it free on arrival.
        var again = t.First(f => Frame(f) > 730 && Scene(f) == "Game");
        Assert.Equal(5, Ads(again).GetProperty("count").GetInt32());
        Assert.Equal(25, again.GetProperty("pool").GetInt32());
        Assert.Equal(800, t.Count);

        var prefs = File.ReadAllText(Path.Combine(run.Dir, "data", "prefs.json"));
        Assert.Contains("\"Scores\"", prefs);
        Assert.Contains("\"2\"", prefs);
    }

    [Fact]
    public void Coins_are_kept_across_a_restart()
    {
        using var run = new RunGame();
        var script = run.Script("30 tilt 170");
        var args = new[] { "--headless", "--frames", "400", "--dt", "0.0166667", "--scene", "Game", "--drink", "3", "--input", script, "--trace", run.TracePath };
        Assert.Equal(0, run.Run(args));
        var first = Coins(run.Trace().Last());
        Assert.True(first >= 1, "the first run earned nothing");
        Assert.Equal(0, run.Run(args));
        var second = run.Trace();
        Assert.Equal(first, Coins(second[0]));
        Assert.True(Coins(second.Last()) > first);
    }

    [Fact]
    public void Killing_the_game_at_any_moment_leaves_a_whole_store()
    {
        using var run = new RunGame();
        var data = Path.Combine(run.Dir, "data");
        // Pour, turn over, shake, again and again: the coins change, and are written, every few seconds.
        var lines = new List<string>();
        for (var cycle = 0; cycle < 40; cycle++)
        {
            var at = cycle * 360;
            lines.Add((at + 200) + " tilt 170");
            lines.Add((at + 330) + " tilt 0");
            lines.Add((at + 350) + " shake");
        }
        var script = run.Script(lines.ToArray());
        var host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
        var rng = new Random(7);
        double last = 0;
        for (var kill = 0; kill < 6; kill++)
        {
            var start = new ProcessStartInfo(host) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Vessoria.dll"), "--headless", "--dt", "0.0166667", "--scene", "Game", "--input", script, "--data-dir", data })
                start.ArgumentList.Add(a);
            using var p = Process.Start(start)!;
            _ = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            _ = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            Thread.Sleep(600 + rng.Next(900));
            p.Kill(entireProcessTree: true);
            p.WaitForExit();

            var path = Path.Combine(data, "prefs.json");
            if (!File.Exists(path)) continue;
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            var scores = double.Parse(doc.RootElement.GetProperty("values").GetProperty("Scores").GetProperty("value").GetString()!, System.Globalization.CultureInfo.InvariantCulture);
            Assert.True(scores >= last, "coins went back from " + last + " to " + scores);
            last = scores;
        }
        Assert.True(last > 0, "no run lived long enough to earn a coin");
        Assert.Empty(Directory.GetFiles(data, "prefs.json.corrupt*"));
    }
}
