/*
 * Plays scripted timelines through headless runs and judges them only by the JSON trace, one
 * element per frame, and by stderr. The small readers at the top pull drink values out of a frame,
 * and the tests compare them at the frames where the script acts. The fill test follows one glass
 * through filling, emptying and a shaken refill, so its script frames and its checked frame ranges
 * must be changed together. The seed tests compare whole runs with each other instead.
 */
using System.Text.Json;

namespace Vessoria.Tests;

/// <summary>The real game scene, headless, driven by a script and read back from the trace.</summary>
[Collection(GameRuns.Name)]
public class GlassEndToEndTests
{
    /// <summary>
    /// GetProperty throws when the name is missing, so this and the readers built on it need a
    /// frame that has a drink.
    /// </summary>
    static JsonElement Drink(JsonElement frame) => frame.GetProperty("drink");
    static double Level(JsonElement frame) => Drink(frame).GetProperty("level").GetDouble();
    static bool Flag(JsonElement frame, string name) => Drink(frame).GetProperty(name).GetBoolean();
    static bool Sounds(JsonElement frame, string sound) => Drink(frame).GetProperty("sounds").EnumerateArray().Any(s => s.GetString() == sound);

    [Fact]
    public void A_glass_fills_pours_out_when_turned_over_and_refills_on_a_shake()
    {
        using var run = new RunGame();
        var script = run.Script(
            "# fill, turn over until empty, shake, refill",
            "200 tilt 150",
            "420 tilt 0",
            "480 shake");
        Assert.Equal(0, run.Run("--headless", "--frames", "700", "--dt", "0.0166667", "--scene", "Game", "--drink", "0", "--input", script, "--trace", run.TracePath));
        var t = run.Trace();
        Assert.Equal(700, t.Count);
        Assert.All(t, f => Assert.Equal("Game", f.GetProperty("scene").GetString()));
        // Frames without a drink are dropped, so a position in this list need not be the frame
        // number; later lookups go by the "frame" value.
        var withDrink = t.Where(f => f.TryGetProperty("drink", out _)).ToList();

        // Fills with its pouring sound to just above 0.8, then stops on its own.
        var firstPour = withDrink.TakeWhile(f => f.GetProperty("frame").GetInt32() < 200).ToList();
        Assert.True(Flag(firstPour[0], "filling"));
        Assert.True(Sounds(firstPour[0], "in"));
        var full = firstPour.Last();
        Assert.False(Flag(full, "filling"));
        // The narrow range shows that filling stops just past 0.8 instead of running on until the
        // script tilts the glass at frame 200.
        Assert.InRange(Level(full), 0.8, 0.81);
        Assert.False(Sounds(full, "in"));

        // Turned over: the opening is wide, the drink runs out with its sound, and the glass ends empty.
        var pouring = withDrink.Where(f => f.GetProperty("frame").GetInt32() is > 230 and < 260).ToList();
        // The range starts 31 frames after the tilt, which gives the glass time to swing over
        // before every frame is held to these limits.
        Assert.All(pouring, f => Assert.True(Drink(f).GetProperty("bandwidth").GetDouble() > 0.5));
        Assert.All(pouring, f => Assert.True(Sounds(f, "out")));
        // The glass angle has the opposite sign to the tilt: a tilt of 150 reads as about -150.
        Assert.InRange(Drink(pouring[0]).GetProperty("angle").GetDouble(), -151, -140);
        var emptyAt = withDrink.First(f => Flag(f, "empty"));
        Assert.True(Level(emptyAt) < 0.05);
        // The last frame before the shake. The device has been upright since frame 420, so an
        // empty glass here shows that standing it up does not refill it.
        var beforeShake = withDrink.Single(f => f.GetProperty("frame").GetInt32() == 479);
        Assert.True(Flag(beforeShake, "empty"));
        Assert.False(Sounds(beforeShake, "out"));

        // The shake is seen in one frame and starts the refill in that same frame.
        var shaken = withDrink.Where(f => Flag(f, "shaked")).Select(f => f.GetProperty("frame").GetInt32()).ToList();
        // Comparing the whole list proves both that the shake was seen at frame 480 and that the
        // flag did not linger into another frame.
        Assert.Equal(new[] { 480 }, shaken);
        var shakeFrame = withDrink.Single(f => f.GetProperty("frame").GetInt32() == 480);
        Assert.True(Flag(shakeFrame, "filling"));
        Assert.True(Sounds(shakeFrame, "in"));
        Assert.InRange(Level(withDrink.Last()), 0.8, 0.81);
    }

    [Fact]
    public void Two_runs_with_one_seed_and_a_fixed_delta_repeat_frame_for_frame()
    {
        using var a = new RunGame();
        using var b = new RunGame();
        var args = new[] { "--headless", "--frames", "240", "--dt", "0.02", "--scene", "Game", "--seed", "7" };
        var script = new[] { "100 tilt 120", "150 tilt -60" };
        // Each run has its own script and trace file; the seed, the delta and the events are the
        // same for both.
        Assert.Equal(0, a.Run(args.Concat(new[] { "--input", a.Script(script), "--trace", a.TracePath }).ToArray()));
        Assert.Equal(0, b.Run(args.Concat(new[] { "--input", b.Script(script), "--trace", b.TracePath }).ToArray()));
        // Everything but the wall-clock frame time repeats.
        Assert.Equal(WithoutFrameTimes(a.TracePath), WithoutFrameTimes(b.TracePath));
        Assert.All(a.Trace(), f => Assert.True(f.GetProperty("frameMs").GetDouble() >= 0));
        Assert.Equal(7, a.Trace()[0].GetProperty("seed").GetInt32());
        // The space after the 7 keeps a seed such as 70 from matching.
        Assert.Contains("Random seed 7 ", a.Stderr);
    }

    [Fact]
    public void Runs_without_a_seed_drop_differently_and_name_the_seed_they_drew()
    {
        var drops = new List<string>();
        var seeds = new List<int>();
        for (var i = 0; i < 2; i++)
        {
            using var run = new RunGame();
            Assert.Equal(0, run.Run("--headless", "--frames", "60", "--dt", "0.02", "--scene", "Game", "--trace", run.TracePath));
            var trace = run.Trace();
            seeds.Add(trace[0].GetProperty("seed").GetInt32());
            Assert.False(trace.Skip(1).Any(f => f.TryGetProperty("seed", out _)), "only the first line names the seed");
            // Joins every drop of the run in order into one string, so a difference in any single
            // drop makes the two runs differ.
            drops.Add(string.Join(";", trace.SelectMany(f => f.GetProperty("drops").EnumerateArray()).Select(d => d.ToString())));
            // A run with no drops would still differ from one that had some, so each run must show
            // at least one. 60 frames of 0.02 s give it 1.2 s.
            Assert.NotEqual("", drops[^1]);
        }
        Assert.NotEqual(seeds[0], seeds[1]);
        Assert.NotEqual(drops[0], drops[1]);
    }

    [Fact]
    public void A_quit_event_ends_the_run()
    {
        using var run = new RunGame();
        var script = run.Script("10 quit");
        Assert.Equal(0, run.Run("--headless", "--frames", "500", "--dt", "0.02", "--input", script, "--trace", run.TracePath));
        // The quit at frame 10 ends the run before that frame is traced, leaving frames 0 to 9,
        // which is ten lines.
        Assert.Equal(10, run.Trace().Count);
    }

    /// <summary>
    /// Cuts the field together with its trailing comma, so "frameMs":1.25, vanishes whole. The
    /// pattern needs that comma: were the field written last in its object, it would stay and the
    /// runs would differ.
    /// </summary>
    static string[] WithoutFrameTimes(string trace)
        => File.ReadAllLines(trace).Select(l => System.Text.RegularExpressions.Regex.Replace(l, "\"frameMs\":[0-9.eE+-]+,", "")).ToArray();
}
