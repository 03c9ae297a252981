/*
 * Drives scripted drinks through the headless game scene and checks the waves, stream, fizz, foam,
 * head, mist and sounds shown with the drink. A test builds a LiquidRun from input lines, steps it
 * with RunTo and reads the LiquidLife state between frames, so what is measured depends on exactly
 * which frames have run. RunTo(n) stops before frame n, so input scripted for frame n has not yet
 * been applied. The drink appears some frames into the scene, so loops from frame zero skip until
 * it exists. Sound checks search the sources of the static SoundController.Instance.
 */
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
    /// <summary>
    /// Each entry is a frame number and an input. The glass is tipped twice, at 200 and 700, turned
    /// back to 0 each time, and shaken at 480 and 800, so both shakes fall inside the 900 frames
    /// that TraceOf runs.
    /// </summary>
    static readonly string[] Pour =
    [
        "200 tilt 150", "420 tilt 0", "480 shake",
        "560 keydown Right", "640 keyup Right", "700 tilt 100", "760 tilt 0", "800 shake",
    ];

    /// <summary>
    /// Returns one JSON string for each traced line, with the fields that may rightly differ
    /// between two runs taken out, so that the caller can compare runs as plain text.
    /// </summary>
    static List<string> TraceOf(int drink, bool layer)
    {
        // A fresh GUID in the name keeps the two traces of one test, and those of other test
        // processes, from writing to the same file.
        var path = Path.Combine(Path.GetTempPath(), "vessoria-tests", Guid.NewGuid().ToString("N") + ".jsonl");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        try
        {
            // The run is declared second and so disposed first, while its trace is still open.
            // Both are disposed before the file is read below, since a writer still open could
            // hold back lines or keep the file locked.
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
            // Runs when a step above throws as well, so a failing test leaves no trace file
            // behind.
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
        // Equal counts come first: they keep on[i] in range in the loop, which then names the
        // first line that differs.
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
        // Frames 0 to 399 have run, so the tilt of frame 400 is still to come and the surface
        // should be nearly flat.
        run.RunTo(400);
        var waves = run.Life.Waves;
        Assert.True(waves.Peak < 0.02f, $"before the turn the surface is already at {waves.Peak}");

        var peaks = new List<float>();
        var crests = new List<int>();
        for (var f = 400; f < 700; f++)
        {
            // Runs exactly frame f, so entry i of both lists belongs to frame 400 + i and Take(60)
            // covers the first second after the turn.
            run.RunTo(f + 1);
            peaks.Add(waves.Peak);
            crests.Add(Crest(waves));
        }
        Assert.True(peaks.Take(60).Max() > 0.1f, $"the turn raised a wave of only {peaks.Take(60).Max()}");
        // The crest runs along the surface rather than standing in one place.
        Assert.True(crests.Take(60).Distinct().Count() > 8, "the crest stayed where it rose");
        Assert.True(peaks[^1] < 0.01f, $"four seconds on the surface still moves {peaks[^1]}");
        // Once the surface has settled the body's column lift must be null, not merely close to
        // zero.
        Assert.Null(run.Life.body!.columnLift);
    }

    /// <summary>
    /// Index of the column farthest from level, trough or crest alike, since absolute heights are
    /// compared. Ties keep the lower index, so a flat surface gives 0.
    /// </summary>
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
        // The fixed seed gives the same script on each run, so a failure here can be repeated.
        var random = new Random(3);
        var script = new List<string>();
        // Inputs follow one another by 1 to 6 frames. About one in four is a shake; the others
        // tilt to a whole angle from -180 to 180, both ends included, because Next(361) yields 0
        // to 360.
        for (var f = 60; f < 1500; f += 1 + random.Next(6))
        {
            script.Add(random.Next(4) == 0 ? f + " shake" : f + " tilt " + (random.Next(361) - 180));
        }
        using var run = new LiquidRun(0, [.. script]);
        var pools = new List<PointSprites>();
        for (var f = 0; f < 1500; f++)
        {
            run.RunTo(f + 1);
            // Life throws while there is no drink, so the frames before it appears are passed
            // over.
            if (run.Drink == null) continue;
            var life = run.Life;
            foreach (var h in life.Waves.Heights) Assert.InRange(h, -SurfaceWaves.MaxHeight, SurfaceWaves.MaxHeight);
            Assert.InRange(life.Waves.Slosh.Angle, -Slosh.MaxAngle, Slosh.MaxAngle);
            Assert.InRange(life.Mist.Count, 0, Condensation.Capacity);
            Assert.InRange(life.Foam.RunCount, 0, FoamRise.RunCapacity);
            Assert.InRange(life.Fizz.Count, 0, FizzBubbles.Capacity);
            // The one list serves all the frames and is emptied first, so the count of five below
            // is of this frame's pools alone.
            pools.Clear();
            run.Drink.gameObject.GetComponentsInChildren(pools);
            Assert.Equal(5, pools.Count);
            foreach (var points in pools) Assert.InRange(points.Count, 0, points.Capacity);
        }
    }

    /// <summary>
    /// Compares the stream with the fall in level frame by frame, then checks the total of drops
    /// made against the total level lost.
    /// </summary>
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
            // Level and filling are taken before the frame and compared with their values after
            // it, so drop is what this single frame took away.
            var level = drink.relativeSpace;
            var filling = Drink.isFilling.Value;
            run.RunTo(f + 1);
            var drop = level - drink.relativeSpace;
            // A frame that was filling at its start or its end is left out: there the level also
            // rises, and the difference would not show what ran out.
            if (filling || Drink.isFilling.Value) continue;
            lost += drop;
            // Holds both ways: a frame that loses level must have the stream running, and a frame
            // that loses none must have it stopped.
            Assert.Equal(drop > 0, stream.Running);
            sawRunning |= stream.Running;
        }
        Assert.True(sawRunning);
        var made = stream.StreamDropsMade - before;
        // Allows 3% and two whole drops either way. A loss worth 100 drops, for instance, accepts
        // from 95 to 105.
        Assert.InRange(made, lost * PourStream.StreamDropsPerLevel * 0.97 - 2, lost * PourStream.StreamDropsPerLevel * 1.03 + 2);
        // Once it stops, the last drips fall and the stream is gone.
        Assert.Equal(0, stream.DropCount);
    }

    [Fact]
    public void A_cola_left_alone_for_a_minute_still_fizzes_and_milk_never_does()
    {
        using var cola = new LiquidRun(0);
        // At 60 frames a second, 3600 frames are the minute of standing; the 600 sampled
        // afterwards are ten seconds.
        cola.RunTo(3600);
        var fizz = cola.Life.Fizz;
        var made = fizz.Made;
        var clung = 0;
        for (var f = 3600; f < 4200; f++)
        {
            cola.RunTo(f + 1);
            // Keeps the highest count seen, because a bubble that clings may have let go again by
            // the last frame.
            clung = Math.Max(clung, fizz.Clinging);
        }
        // Ten seconds at rest: the gentle rise, bubbles on the ice and fruit among them.
        Assert.InRange(fizz.Made - made, (int)(FizzBubbles.RestRate * 10 * 0.6f), (int)(FizzBubbles.RestRate * 10 * 1.6f));
        Assert.True(fizz.Count > 10);
        Assert.True(clung > 0, "no bubble clung to anything");

        using var milk = new LiquidRun(4);
        milk.RunTo(900);
        // Made is a running count, so zero here covers the whole 900 frames and not just the
        // bubbles present at the end.
        Assert.Equal(0, milk.Life.Fizz.Made);
    }

    /// <summary>
    /// Follows the beer's head from full, through about 43 seconds of thinning, to the shake at
    /// frame 3000, and checks that the drawn surface thins with it.
    /// </summary>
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
        // With the head thinned, the surface picture must be drawn lower than the sprite's own
        // height.
        Assert.True(surface.size!.Value.Y < surface.sprite!.Size.Y);
        // Steps through frames 3000 and 3001, enough for the shake to be felt but too few for the
        // thinning to matter. A head of 0.55 should then stand near 0.95.
        run.RunTo(3002);
        Assert.Equal(thinned + 0.4f, life.Head, 0.02f);
        Assert.True(life.Fizz.Liveliness > 4, $"a shake brought only {life.Fizz.Liveliness}× the fizz");
    }

    /// <summary>
    /// Samples level and head together while the glass fills, then tips it at frame 500 and follows
    /// the beer down to an empty glass.
    /// </summary>
    [Fact]
    public void A_beers_head_rises_with_the_beer_poured_under_it_and_is_gone_when_the_glass_is_empty()
    {
        using var run = new LiquidRun(3, ["500 tilt 170"]);
        var heads = new List<(float Level, float Head)>();
        for (var f = 0; f < 400; f++)
        {
            run.RunTo(f + 1);
            if (run.Drink == null || !Drink.isFilling.Value) continue;
            heads.Add((run.Drink.relativeSpace, run.Life.Head));
        }
        // Besides proving that a pour was watched, this guarantees that heads[0] and heads[^1]
        // below exist.
        Assert.True(heads.Count > 60, "the beer was never seen pouring");
        Assert.True(heads[0].Head < LiquidLife.FirstHead + 0.1f, $"the head stood at {heads[0].Head} before the beer was in");
        for (var i = 1; i < heads.Count; i++)
        {
            Assert.True(heads[i].Head >= heads[i - 1].Head);
            // The highest head allowed for the beer poured so far: FirstHead at level 0, halfway
            // between FirstHead and 1 at half of HeadFullLevel, and 1 at HeadFullLevel. Above that
            // level the limit passes 1 and no longer binds.
            var most = LiquidLife.FirstHead + (1 - LiquidLife.FirstHead) * heads[i].Level / LiquidLife.HeadFullLevel;
            Assert.True(heads[i].Head <= most + 1e-4f, $"a head of {heads[i].Head} over {heads[i].Level} of beer");
        }
        Assert.Equal(1f, heads[^1].Head, 0.02f);
        // Poured out to the last drop: no beer, no head.
        for (var f = 400; f < 1200 && run.Drink!.relativeSpace > 0.005f; f++) run.RunTo(f + 1);
        Assert.True(run.Drink!.relativeSpace <= 0.005f, $"the glass still holds {run.Drink.relativeSpace}");
        // Counted from the current frame because the loop above ends whenever the glass runs dry.
        // The two extra frames let the head follow the level down.
        run.RunTo(run.Host.FrameIndex + 2);
        Assert.Equal(0f, run.Life.Head);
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
        // Turned off for the four frames 600 to 603 and on again well before the shake. In the
        // other case the later enabling changes nothing, so both cases run the same frames.
        if (drinkRejoined) drink.enabled = false;
        run.RunTo(604);
        drink.enabled = true;
        run.RunTo(690);
        var life = run.Life;
        Assert.False(Drink.isFilling.Value);
        // The head must have thinned a little but not much: at full, the jump caused by the shake
        // could not be seen.
        Assert.InRange(life.Head, 0.8f, 0.98f);

        var frame = 690;
        // The shake is scripted for frame 700, but the drink may feel it some frames later.
        // Stepping singly stops the run in the very frame isShaked turns true; the limit of 720
        // ends the loop if it never does.
        while (!drink.isShaked && frame < 720)
        {
            // Taken before the frame is run, so a rise can be pinned to that frame. Until the
            // shake is felt the head may hold or thin, but not grow.
            var head = life.Head;
            run.RunTo(++frame);
            if (!drink.isShaked) Assert.True(life.Head <= head, "frame " + frame + ": the head built without a shake");
        }
        Assert.True(drink.isShaked, "the drink never felt the shake");
        // Full again, less the frame's thinning.
        Assert.Equal(1f, life.Head, 0.001f);
    }

    /// <summary>
    /// Watches the first 300 frames, when things drop into the new drink, for splashes, rings and
    /// their sound.
    /// </summary>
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
            // A splash sound and a ring are passing things, so each sighting is gathered over all
            // the frames instead of being looked for at the end.
            splashSeen |= Playing(DrinkNoises.Splash);
            ringSeen |= run.Life.Splashes.RingCount > 0;
        }
        Assert.True(run.Life.Splashes.Splashes >= 3, $"{run.Life.Splashes.Splashes} splashes for the first drops");
        Assert.True(ringSeen);
        Assert.True(splashSeen);

        SoundController.Instance!.isMute = true;
        // No frame is run after the mute is set, so it has to reach the sources at once.
        Assert.All(SoundController.Instance.src, s => Assert.True(s.mute));
    }

    [Fact]
    public void Rattling_ice_clinks_rate_limited_and_pouring_gulps()
    {
        var script = new List<string> { "720 tilt 150", "940 tilt 0" };
        // Swings the glass from side to side every 45 frames, from 300 to 660. Whole-number
        // division picks the side: 300 / 45 is 6, even, so 30; 345 / 45 is 7, odd, so -30.
        for (var f = 300; f < 700; f += 45) script.Add(f + " tilt " + (f / 45 % 2 == 0 ? 30 : -30));
        using var run = new LiquidRun(0, [.. script]);
        run.RunTo(300);
        var knocks = run.Life.Noises.Knocks;
        run.RunTo(700);
        // Taken as a difference, so the knocks of the ice first dropping in are not counted
        // against the limit.
        var rattled = run.Life.Noises.Knocks - knocks;
        Assert.True(rattled > 0, "ice rattled in a turning glass without a sound");
        // The 400 frames last about 6.7 seconds. Dividing by KnockGap gives how many gaps fit, and
        // the added one allows for a knock at the very start.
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

    /// <summary>The drink's level frame by frame through a full glass shaken at <paramref name="shakeFrame"/>, with the layer on or off.</summary>
    static List<float> LevelsThroughAShake(int drink, bool layer, int shakeFrame, Action<LiquidRun>? watch = null)
    {
        var levels = new List<float>();
        // The second shake comes 200 frames after the first, and the loop ends 200 frames after
        // the second, so both rises of foam fall within the levels returned.
        using var run = new LiquidRun(drink, [shakeFrame + " shake", (shakeFrame + 200) + " shake"], layer);
        for (var f = 0; f < shakeFrame + 400; f++)
        {
            run.RunTo(f + 1);
            if (run.Drink == null) continue;
            levels.Add(run.Drink.relativeSpace);
            // The watcher reads run.Life, which throws if the scene holds no LiquidLife, so it is
            // called with the layer on and not otherwise.
            if (layer) watch?.Invoke(run);
        }
        return levels;
    }

    /// <summary>
    /// Runs the same two shakes with the layer on and off. The watcher keeps the latest spill count
    /// for the check, and the greatest foam height to explain a failure.
    /// </summary>
    [Fact]
    public void The_foam_of_a_full_cola_shaken_runs_over_the_rim_and_the_drink_keeps_its_level_to_the_last_digit()
    {
        var spilled = 0;
        var highest = 0f;
        var on = LevelsThroughAShake(0, layer: true, 400, run =>
        {
            spilled = run.Life.Foam.Spilled;
            highest = MathF.Max(highest, run.Life.Foam.Height);
        });
        var off = LevelsThroughAShake(0, layer: false, 400);
        Assert.True(spilled > 0, $"the foam rose {highest} and never went over the rim");
        // Compares the lists entry by entry with no tolerance, so the smallest change to a level,
        // or a drink that appears a frame earlier or later, fails.
        Assert.Equal(off, on);
    }

    /// <summary>
    /// Shakes each drink twice over, in separate runs: once when it is low and once when it is
    /// full, reading the level just before the shake to prove which case is tested.
    /// </summary>
    [Theory]
    // Cola, lemonade, beer and the blue cocktail fizz; orange juice and milk do not.
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Only_a_fizzy_drink_foams_when_shaken_and_only_above_half_full(int drink, bool fizzy)
    {
        // Turned out to a third after the pour and shaken there: no foam for any drink.
        using (var low = new LiquidRun(drink, ["240 tilt 150", "330 tilt 0", "420 shake"]))
        {
            low.RunTo(420);
            Assert.InRange(low.Drink!.relativeSpace, 0.05f, FoamRise.HalfFull);
            low.RunTo(520);
            Assert.Equal(0, low.Life.Foam.Rises);
            Assert.False(low.Life.Foam.Active);
        }
        // Shaken full: foam for the fizzy ones.
        using var full = new LiquidRun(drink, ["400 shake"]);
        // Stops just before the shake, so the level checked next is the one the foam starts from.
        full.RunTo(400);
        Assert.True(full.Drink!.relativeSpace > FoamRise.HalfFull);
        var highest = 0f;
        for (var f = 400; f < 500; f++)
        {
            full.RunTo(f + 1);
            highest = MathF.Max(highest, full.Life.Foam.Height);
        }
        // A single shake must start exactly one rise in a fizzy drink, not one for each frame the
        // shake lasts.
        Assert.Equal(fizzy ? 1 : 0, full.Life.Foam.Rises);
        Assert.Equal(fizzy, highest > 0.5f);
    }

    [Theory]
    // Ice drops into cola, orange juice, lemonade and the blue cocktail, and beer is served cold: milk is not.
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Only_a_cold_drink_mists_its_glass(int drink, bool cold)
    {
        using var run = new LiquidRun(drink);
        run.RunTo(1200);
        var mist = run.Life.Mist;
        Assert.Equal(cold, run.Life.cold);
        if (cold)
        {
            // Twenty seconds in, the mist must have filled its whole capacity, not merely have
            // begun.
            Assert.Equal(Condensation.Capacity, mist.Count);
            Assert.True(mist.Runs > 0, "no bead ran down in twenty seconds");
            // The front sprites must number at least as many as the beads, so that each bead can
            // have one.
            Assert.True(run.Life.frontSprites!.Count >= mist.Count);
        }
        else
        {
            Assert.Equal(0, mist.Count);
            Assert.Equal(0, run.Life.frontSprites!.Count);
        }
    }

    /// <summary>
    /// Turns the glass for 15 frames, a quarter of a second, then measures how long the drink goes
    /// on swinging after the release at 415.
    /// </summary>
    [Fact]
    public void A_quick_turn_and_release_rocks_the_drink_for_a_couple_of_seconds_and_the_ice_rides_it()
    {
        using var run = new LiquidRun(0, ["400 tilt 40", "415 tilt 0"]);
        run.RunTo(400);
        var slosh = run.Life.Waves.Slosh;
        Assert.True(slosh.Settled);
        var lastSeen = 0;
        var rode = false;
        for (var f = 400; f < 800; f++)
        {
            run.RunTo(f + 1);
            // Overwritten on each frame with a swing above 0.5, so it ends as the last such frame.
            // The later check accepts 505 to 607; the starting 0 gives a negative time and fails
            // if there was no swing.
            if (MathF.Abs(slosh.Angle) > 0.5f) lastSeen = f;
            foreach (var body in run.Runtime.Physics.Bodies)
            {
                if (body.gameObject.tag != "ice") continue;
                var offset = body.GetComponent<SpriteRenderer>()!.drawOffset.Y;
                // The ride shows in the ice sprite's draw offset, so that is read here and not the
                // body's position.
                rode |= MathF.Abs(offset) > 0.05f;
            }
        }
        Assert.InRange((lastSeen - 415) / 60f, 1.5f, 3.2f);
        Assert.True(rode, "the ice stayed where the level surface is");
        Assert.True(slosh.Settled);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void Settled_frames_of_a_fizzy_cold_drink_with_its_mist_and_hiss_allocate_nothing(int drink)
    {
        using var run = new LiquidRun(drink, ["500 shake"]);
        // By now the drink has been poured and shaken and has misted over, so what those first
        // steps allocate falls outside the measurement.
        run.RunTo(1000);
        Assert.True(run.Life.Mist.Count > 0);
        Assert.True(Playing(DrinkNoises.Hiss));
        // The counter covers the calling thread alone, which is the one that runs the frames. The
        // 240 frames measured are four seconds.
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.RunTo(1240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Frames_while_the_foam_climbs_and_runs_over_allocate_nothing()
    {
        using var run = new LiquidRun(0, ["400 shake"]);
        // Measuring begins ten frames after the scripted shake, leaving out whatever the shake
        // itself sets up.
        run.RunTo(410);
        var before = GC.GetAllocatedBytesForCurrentThread();
        run.RunTo(520);
        // The difference is stored before the assertions, so anything they allocate is not
        // counted.
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(run.Life.Foam.Spilled > 0);
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_fizzy_drink_hisses_softly_at_rest_louder_after_a_shake_and_milk_is_silent()
    {
        // The block disposes of the cola's run before the milk's begins, since Playing looks at
        // whichever SoundController is the current instance.
        using (var cola = new LiquidRun(0, ["700 shake"]))
        {
            cola.RunTo(650);
            Assert.True(Playing(DrinkNoises.Hiss));
            var rest = cola.Life.Noises.HissVolume;
            Assert.InRange(rest, 0.05f, 0.25f);
            var loudest = 0f;
            for (var f = 650; f < 800; f++)
            {
                cola.RunTo(f + 1);
                loudest = MathF.Max(loudest, cola.Life.Noises.HissVolume);
            }
            Assert.True(loudest > 2 * rest, $"after a shake the hiss was {loudest}, at rest {rest}");
            // The hiss plays through the game's sounds, so the mute holds over it.
            SoundController.Instance!.isMute = true;
            Assert.True(FindSource(DrinkNoises.Hiss)!.mute);
            SoundController.Instance.isMute = false;
        }

        using var milk = new LiquidRun(4, ["700 shake"]);
        milk.RunTo(800);
        Assert.False(Playing(DrinkNoises.Hiss));
        Assert.Equal(0f, milk.Life.Noises.HissVolume);
    }

    /// <summary>
    /// Gives the first source holding the named clip, whether or not it is playing, or null if
    /// there is none. Sources without a clip are passed over.
    /// </summary>
    static AudioSource? FindSource(string name)
    {
        foreach (AudioSource s in SoundController.Instance!.src)
        {
            if (s.clip?.name == name) return s;
        }
        return null;
    }

    /// <summary>
    /// Looks through the sources itself instead of using FindSource: the first one holding the clip
    /// may have stopped while another still plays it.
    /// </summary>
    static bool Playing(string name)
    {
        foreach (AudioSource s in SoundController.Instance!.src)
        {
            if (s.isPlaying && s.clip?.name == name) return true;
        }
        return false;
    }
}
