using System.Text.Json;
using System.Text.Json.Nodes;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;

namespace Vessoria.Tests;

/// <summary>The living liquid in the real game scene: it moves, runs out, fizzes and sounds, and never changes the drink.</summary>
[Collection(GameRuns.Name)]
public class LiquidLayerTests
{
    static readonly string[] Pour =
    [
        "200 tilt 150", "420 tilt 0", "480 shake",
        "560 keydown Right", "640 keyup Right", "700 tilt 100", "760 tilt 0", "800 shake",
    ];

    static List<string> TraceOf(int drink, bool layer)
    {
        var path = Path.Combine(Path.GetTempPath(), "vessoria-tests", Guid.NewGuid().ToString("N") + ".jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            using (var trace = new TraceWriter(path))
            using (var run = new LiquidRun(drink, Pour, layer, trace: trace))
            {
                run.RunTo(900);
            }
            var lines = new List<string>();
            foreach (var line in File.ReadAllLines(path))
            {
                // The wall-clock frame time differs from run to run; what plays includes the layer's own sounds.
                var o = JsonNode.Parse(line)!.AsObject();
                o.Remove("frameMs");
                o.Remove("playing");
                // Where the surface is drawn carries the layer's waves; the level beneath it is compared.
                o["drink"]?.AsObject().Remove("surfaceY");
                lines.Add(o.ToJsonString());
            }
            return lines;
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_scripted_pour_leaves_the_same_numbers_in_the_trace_with_the_layer_on_and_off(int drink)
    {
        var off = TraceOf(drink, layer: false);
        var on = TraceOf(drink, layer: true);
        Assert.Equal(off.Count, on.Count);
        for (var i = 0; i < off.Count; i++) Assert.True(off[i] == on[i], $"frame {i} differs:\n{off[i]}\n{on[i]}");
        // The run did pour, refill and pay: the comparison saw the drink at work.
        var last = JsonDocument.Parse(on[^1]).RootElement;
        Assert.True(last.GetProperty("coins").GetDouble() > 0);
    }

    [Fact]
    public void A_turn_sends_a_wave_across_the_surface_that_settles_within_a_few_seconds()
    {
        using var run = new LiquidRun(1, ["400 tilt 45"]);
        run.RunTo(400);
        var waves = run.Life.Waves;
        Assert.True(waves.Peak < 0.02f, $"before the turn the surface is already at {waves.Peak}");

        var peaks = new List<float>();
        var crests = new List<int>();
        for (var f = 400; f < 700; f++)
        {
            run.RunTo(f + 1);
            peaks.Add(waves.Peak);
            crests.Add(Crest(waves));
        }
        Assert.True(peaks.Take(60).Max() > 0.1f, $"the turn raised a wave of only {peaks.Take(60).Max()}");
        // The crest runs along the surface rather than standing in one place.
        Assert.True(crests.Take(60).Distinct().Count() > 8, "the crest stayed where it rose");
        Assert.True(peaks[^1] < 0.01f, $"four seconds on the surface still moves {peaks[^1]}");
        Assert.Null(run.Life.body!.columnLift);
    }

    static int Crest(SurfaceWaves waves)
    {
        var best = 0;
        for (var i = 1; i < waves.Count; i++)
        {
            if (MathF.Abs(waves.Heights[i]) > MathF.Abs(waves.Heights[best])) best = i;
        }
        return best;
    }

    [Fact]
    public void Whatever_the_player_does_the_waves_and_the_pools_stay_bounded()
    {
        var random = new Random(3);
        var script = new List<string>();
        for (var f = 60; f < 1500; f += 1 + random.Next(6))
        {
            script.Add(random.Next(4) == 0 ? f + " shake" : f + " tilt " + (random.Next(361) - 180));
        }
        using var run = new LiquidRun(0, [.. script]);
        var pools = new List<PointSprites>();
        for (var f = 0; f < 1500; f++)
        {
            run.RunTo(f + 1);
            if (run.Drink == null) continue;
            var life = run.Life;
            foreach (var h in life.Waves.Heights) Assert.InRange(h, -SurfaceWaves.MaxHeight, SurfaceWaves.MaxHeight);
            Assert.InRange(life.Fizz.Count, 0, FizzBubbles.Capacity);
            pools.Clear();
            run.Drink.gameObject.GetComponentsInChildren(pools);
            Assert.Equal(3, pools.Count);
            foreach (var points in pools) Assert.InRange(points.Count, 0, points.Capacity);
        }
    }

    [Fact]
    public void The_stream_runs_exactly_while_the_drink_runs_out_and_as_fast_as_it_loses_level()
    {
        using var run = new LiquidRun(1, ["300 tilt 120", "600 tilt 0"]);
        run.RunTo(300);
        var drink = run.Drink!;
        var stream = run.Life.Stream;
        var before = stream.StreamDropsMade;
        var lost = 0.0;
        var sawRunning = false;
        for (var f = 300; f < 700; f++)
        {
            var level = drink.relativeSpace;
            var filling = Drink.isFilling.Value;
            run.RunTo(f + 1);
            var drop = level - drink.relativeSpace;
            if (filling || Drink.isFilling.Value) continue;
            lost += drop;
            Assert.Equal(drop > 0, stream.Running);
            sawRunning |= stream.Running;
        }
        Assert.True(sawRunning);
        var made = stream.StreamDropsMade - before;
        Assert.InRange(made, lost * PourStream.StreamDropsPerLevel * 0.97 - 2, lost * PourStream.StreamDropsPerLevel * 1.03 + 2);
        // Once it stops, the last drips fall and the stream is gone.
        Assert.Equal(0, stream.DropCount);
    }

    [Fact]
    public void A_cola_left_alone_for_a_minute_still_fizzes_and_milk_never_does()
    {
        using var cola = new LiquidRun(0);
        cola.RunTo(3600);
        var fizz = cola.Life.Fizz;
        var made = fizz.Made;
        var clung = 0;
        for (var f = 3600; f < 4200; f++)
        {
            cola.RunTo(f + 1);
            clung = Math.Max(clung, fizz.Clinging);
        }
        // Ten seconds at rest: the gentle rise, bubbles on the ice and fruit among them.
        Assert.InRange(fizz.Made - made, (int)(FizzBubbles.RestRate * 10 * 0.6f), (int)(FizzBubbles.RestRate * 10 * 1.6f));
        Assert.True(fizz.Count > 10);
        Assert.True(clung > 0, "no bubble clung to anything");

        using var milk = new LiquidRun(4);
        milk.RunTo(900);
        Assert.Equal(0, milk.Life.Fizz.Made);
    }

    [Fact]
    public void A_shake_livens_the_fizz_and_builds_the_beers_head_which_thins_slowly_at_rest()
    {
        using var run = new LiquidRun(3, ["3000 shake"]);
        run.RunTo(400);
        var life = run.Life;
        Assert.Equal(1f, life.Head, 0.05f);
        run.RunTo(3000);
        var thinned = life.Head;
        Assert.InRange(thinned, 0.45f, 0.75f);
        var surface = life.surface!;
        Assert.True(surface.size!.Value.Y < surface.sprite!.Size.Y);
        run.RunTo(3002);
        Assert.Equal(thinned + 0.4f, life.Head, 0.02f);
        Assert.True(life.Fizz.Liveliness > 4, $"a shake brought only {life.Fizz.Liveliness}× the fizz");
    }

    // Switched off and on, the drink updates after the living liquid in the order of starting: the liquid's
    // update order still puts it after the drink.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_beers_head_builds_in_the_very_frame_the_drink_feels_the_shake(bool drinkRejoined)
    {
        using var run = new LiquidRun(3, ["700 shake"]);
        run.RunTo(600);
        var drink = run.Drink!;
        if (drinkRejoined) drink.enabled = false;
        run.RunTo(604);
        drink.enabled = true;
        run.RunTo(690);
        var life = run.Life;
        Assert.False(Drink.isFilling.Value);
        Assert.InRange(life.Head, 0.8f, 0.98f);

        var frame = 690;
        while (!drink.isShaked && frame < 720)
        {
            var head = life.Head;
            run.RunTo(++frame);
            if (!drink.isShaked) Assert.True(life.Head <= head, "frame " + frame + ": the head built without a shake");
        }
        Assert.True(drink.isShaked, "the drink never felt the shake");
        // Full again, less the frame's thinning.
        Assert.Equal(1f, life.Head, 0.001f);
    }

    [Fact]
    public void Things_dropping_in_splash_with_a_ring_and_a_sound_and_the_sounds_obey_the_mute()
    {
        using var run = new LiquidRun(0);
        var splashSeen = false;
        var ringSeen = false;
        for (var f = 0; f < 300; f++)
        {
            run.RunTo(f + 1);
            if (run.Drink == null) continue;
            splashSeen |= Playing(DrinkNoises.Splash);
            ringSeen |= run.Life.Splashes.RingCount > 0;
        }
        Assert.True(run.Life.Splashes.Splashes >= 3, $"{run.Life.Splashes.Splashes} splashes for the first drops");
        Assert.True(ringSeen);
        Assert.True(splashSeen);

        SoundController.Instance!.isMute = true;
        Assert.All(SoundController.Instance.src, s => Assert.True(s.mute));
    }

    [Fact]
    public void Rattling_ice_clinks_rate_limited_and_pouring_gulps()
    {
        var script = new List<string> { "720 tilt 150", "940 tilt 0" };
        for (var f = 300; f < 700; f += 45) script.Add(f + " tilt " + (f / 45 % 2 == 0 ? 30 : -30));
        using var run = new LiquidRun(0, [.. script]);
        run.RunTo(300);
        var knocks = run.Life.Noises.Knocks;
        run.RunTo(700);
        var rattled = run.Life.Noises.Knocks - knocks;
        Assert.True(rattled > 0, "ice rattled in a turning glass without a sound");
        Assert.True(rattled <= 400 / 60.0 / DrinkNoises.KnockGap + 1, $"{rattled} knocks in {400 / 60.0:0.0} s");

        var gulped = false;
        for (var f = 700; f < 940; f++)
        {
            run.RunTo(f + 1);
            gulped |= Playing(DrinkNoises.Gulp);
        }
        Assert.True(gulped);
        Assert.True(run.Life.Noises.Gulps >= 2, $"{run.Life.Noises.Gulps} gulps");
    }

    static bool Playing(string name)
    {
        foreach (AudioSource s in SoundController.Instance!.src)
        {
            if (s.isPlaying && s.clip?.name == name) return true;
        }
        return false;
    }
}
