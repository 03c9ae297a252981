/*
 * Exercises the moving parts of a drawn drink by stepping them through simulated time: Slosh and
 * SurfaceWaves for the rocking, FoamRise for foam, Condensation for mist and DrinkNoises for the
 * hiss. The helpers build a glass, turn a drink and record how far and how long it rocks. Time
 * comes only from the steps passed in and randomness from seeded generators, so the tests need no
 * game harness. Bounds are ranges where the motion is a matter of tuning, and exact where a
 * surface must be level or silent.
 */
using System.Numerics;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

/// <summary>The drink rocking as a whole, the foam of a shaken fizzy drink, the mist on a cold glass and the fizz's hiss.</summary>
public class LiquidMotionTests
{
    /// <summary>
    /// One frame at 60 steps a second; sample indexes below turn into seconds when multiplied by
    /// it.
    /// </summary>
    const float Dt = 1f / 60;

    /// <summary>A glass 6 wide and 12 tall about the origin, turned by <paramref name="degrees"/>, with its level surface at <paramref name="surfaceY"/>.</summary>
    static GlassFrame Glass(float surfaceY, float degrees = 0)
    {
        var a = degrees * MathF.PI / 180f;
        var frame = new GlassFrame
        {
            Centre = Vector2.Zero,
            AxisX = new Vector2(MathF.Cos(a), MathF.Sin(a)),
            AxisY = new Vector2(-MathF.Sin(a), MathF.Cos(a)),
            HalfWidth = 3,
            HalfHeight = 6,
            SurfaceY = surfaceY,
        };
        // The bounds are those of the turned glass, found from its four corners. At 40° a half
        // width of 3 and a half height of 6 reach 3 × 0.766 + 6 × 0.643, about 6.15, to either
        // side.
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue;
        foreach (var (u, v) in new[] { (-1, -1), (1, -1), (1, 1), (-1, 1) })
        {
            var p = frame.At(u, v);
            minX = MathF.Min(minX, p.X);
            maxX = MathF.Max(maxX, p.X);
            minY = MathF.Min(minY, p.Y);
        }
        frame.MinX = minX;
        frame.MaxX = maxX;
        frame.MinY = minY;
        return frame;
    }

    /// <summary>The surface height of a level at <paramref name="level"/> of the upright 12-tall glass.</summary>
    static float SurfaceAt(float level) => -6 + 12 * level;

    /// <summary>
    /// Returns the largest lean to either side and the start time of the last step that ended
    /// leaning more than visible degrees. A LastVisible of 0 can therefore also mean that the lean
    /// was never visible.
    /// </summary>
    static (float Peak, float LastVisible) Rock(Slosh slosh, float seconds, float visible = 0.5f)
    {
        float peak = 0, lastVisible = 0;
        for (var t = 0f; t < seconds; t += Dt)
        {
            slosh.Step(Dt);
            peak = MathF.Max(peak, MathF.Abs(slosh.Angle));
            if (MathF.Abs(slosh.Angle) > visible) lastVisible = t;
        }
        return (peak, lastVisible);
    }

    /// <summary>A quick turn as the drink's turning speed sees it: up to 150°/s and back to still within a quarter second.</summary>
    static void QuickTurn(Slosh slosh)
    {
        // Eight steps of 0.03 s make 0.24 s. The closing 0 matters: without it the drink would be
        // left turning.
        float[] speeds = [60, 130, 150, 120, 70, 30, 10, 0];
        var last = 0f;
        foreach (var speed in speeds)
        {
            // Turned takes the change in speed and not the speed, so the calls pass 60, 70, 20,
            // -30, -50, -40, -20 and -10, which add up to zero.
            slosh.Turned(speed - last);
            slosh.Step(0.03f);
            last = speed;
        }
    }

    /// <summary>
    /// The columns are frequency, damping, and the earliest and latest second at which the lean may
    /// last be visible.
    /// </summary>
    [Theory]
    // Thin fizzy drinks rock on; milk and juice settle soonest.
    [InlineData(1.35f, 0.12f, 1.5f, 3.2f)]
    [InlineData(1.4f, 0.11f, 1.5f, 3.2f)]
    [InlineData(1.1f, 0.19f, 0.8f, 2.2f)]
    [InlineData(1f, 0.23f, 0.7f, 2f)]
    public void A_quick_turn_rocks_the_surface_visibly_for_a_while_then_it_settles_level(float frequency, float damping, float atLeast, float atMost)
    {
        var slosh = new Slosh(frequency, damping);
        QuickTurn(slosh);
        // Rock starts its own clock, so the peak and the time count from the end of the turn.
        var (peak, lastVisible) = Rock(slosh, 6f);
        Assert.True(peak > 2f, $"a quick turn rocked the surface only {peak}°");
        Assert.InRange(lastVisible, atLeast, atMost);
        Assert.True(slosh.Settled, $"six seconds on the surface still leans {slosh.Angle}°");
        // Compared without tolerance: a settled surface has to be exactly level, not just close to
        // it.
        Assert.Equal(0f, slosh.Slope);
    }

    [Fact]
    public void A_stiffer_drink_settles_sooner_than_a_lively_one_after_the_same_turn()
    {
        var cola = new Slosh(1.35f, 0.12f);
        var milk = new Slosh(1f, 0.23f);
        QuickTurn(cola);
        QuickTurn(milk);
        var colaSeen = Rock(cola, 6f).LastVisible;
        var milkSeen = Rock(milk, 6f).LastVisible;
        // The margin of 0.2 s is twelve steps, so a difference of a step or two does not pass.
        Assert.True(colaSeen > milkSeen + 0.2f, $"cola rocked visibly for {colaSeen} s, milk for {milkSeen} s");
    }

    [Fact]
    public void The_rocking_swings_both_ways_about_the_level()
    {
        var slosh = new Slosh();
        slosh.Kick(40);
        float most = 0, least = 0;
        for (var t = 0f; t < 2f; t += Dt)
        {
            slosh.Step(Dt);
            most = MathF.Max(most, slosh.Angle);
            least = MathF.Min(least, slosh.Angle);
        }
        // The bound on the far side is lower because damping has already taken some of the swing
        // by the time it returns.
        Assert.True(most > 2 && least < -1, $"the surface swung between {least}° and {most}°");
    }

    /// <summary>
    /// The cases cover huge, infinite and NaN changes, a step so short that dividing by it would
    /// explode, and a single step of thirty seconds.
    /// </summary>
    [Theory]
    [InlineData(1e4f, 1f / 60)]
    [InlineData(-1e9f, 1f / 60)]
    [InlineData(float.MaxValue, 0.5f)]
    [InlineData(float.NegativeInfinity, 1f / 60)]
    [InlineData(float.NaN, 1f / 60)]
    [InlineData(5000f, 1e-7f)]
    [InlineData(3000f, 30f)]
    public void No_turn_or_shake_tips_the_surface_past_its_bound_or_out_of_the_numbers(float change, float dt)
    {
        // The highest frequency and lowest damping that Slosh lets through, which makes the
        // liveliest drink it can be.
        var slosh = new Slosh(4f, 0.05f);
        for (var i = 0; i < 400; i++)
        {
            // The sign flips each time, but the way back is only 0.7 of the way out, so pushes do
            // not cancel: a change of 1e4 leaves 3000 per pair.
            slosh.Turned(i % 2 == 0 ? change : -change * 0.7f);
            if (i % 5 == 0) slosh.Kick(change);
            // The odd step is used every third time and mixed with normal frames, so the limits
            // must also hold when the step length jumps.
            slosh.Step(i % 3 == 0 ? dt : Dt);
            Assert.True(float.IsFinite(slosh.Angle) && float.IsFinite(slosh.Rate));
            Assert.InRange(slosh.Angle, -Slosh.MaxAngle, Slosh.MaxAngle);
            Assert.InRange(slosh.Rate, -Slosh.MaxRate, Slosh.MaxRate);
        }
        Rock(slosh, 20f);
        // Also shows that no infinity or NaN stayed behind in the state, since that could never
        // die down.
        Assert.True(slosh.Settled, $"left alone after the storm the surface still leans {slosh.Angle}°");
    }

    [Theory]
    [InlineData(float.NaN, float.NaN)]
    [InlineData(-5f, -1f)]
    [InlineData(1e9f, 1e9f)]
    public void A_drink_tuned_with_nonsense_still_rocks_within_sense(float frequency, float damping)
    {
        // The constructor has to bring the values into range itself. NaN fails InRange too,
        // because it sorts below every number.
        var slosh = new Slosh(frequency, damping);
        Assert.InRange(slosh.Frequency, 0.5f, 4f);
        Assert.InRange(slosh.Damping, 0.05f, 1f);
        slosh.Kick(50);
        // A minute leaves time for the lowest frequency and damping allowed, where a swing dies
        // slowest.
        Rock(slosh, 60f);
        Assert.True(slosh.Settled);
    }

    [Fact]
    public void The_surface_rocks_about_the_middle_of_its_span_and_no_further_than_its_walls()
    {
        var waves = new SurfaceWaves(65, -8, 16);
        // Walls at -2 and 4 put the middle at 1, so a surface pivoting about 0 would be caught.
        // Each wall is 3 from the middle and so moves by 3 × slope.
        waves.SetSpan(-2, 4);
        waves.Slosh.Kick(60);
        // A tenth of a second of steps catches the surface while it still leans the way it was
        // kicked.
        for (var i = 0; i < 6; i++) waves.Step(Dt);
        var slope = waves.Slosh.Slope;
        // Guards the checks below, most of which a level surface would also meet.
        Assert.True(slope > 0.02f);
        Assert.Equal(0f, waves.HeightAt(1), 1e-5f);
        Assert.Equal(3 * slope, waves.HeightAt(4), 1e-4f);
        // Beyond the walls, where no liquid is seen, the surface is as high as at the wall.
        Assert.Equal(waves.HeightAt(4), waves.HeightAt(7.5f), 1e-5f);
        Assert.Equal(waves.HeightAt(-2), waves.HeightAt(-7.5f), 1e-5f);
        var lift = new float[waves.Count];
        // Fill must agree with HeightAt node by node. Node 0 lies left of the wall at -2, so it
        // holds the height at that wall, -3 × slope.
        waves.Fill(lift);
        Assert.Equal(waves.HeightAt(waves.NodeX(60)), lift[60], 1e-5f);
        Assert.Equal(-3 * slope, lift[0], 1e-4f);
        // The waves' own heights carry none of the rocking.
        Assert.True(waves.Peak < 1e-6f);
    }

    /// <summary>
    /// The share grows in line with depth up to FullRockDepth and stays at 1 beyond it: a quarter
    /// of that depth gives 0.25. A NaN depth counts as deep.
    /// </summary>
    [Theory]
    [InlineData(SurfaceWaves.FullRockDepth * 2, 1f)]
    [InlineData(SurfaceWaves.FullRockDepth, 1f)]
    [InlineData(SurfaceWaves.FullRockDepth / 4, 0.25f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 1f)]
    public void A_shallow_layer_rocks_only_as_far_as_its_depth_allows(float depth, float share)
    {
        var waves = new SurfaceWaves(65, -8, 16);
        waves.SetSpan(-3, 3);
        waves.SetDepth(depth);
        waves.Slosh.Kick(60);
        waves.Step(0.1f);
        // Walls at -3 and 3 give a half width of 3, so the wall stands at share × 3 × slope. Slope
        // itself is not reduced by the depth, only the height is.
        Assert.Equal(share * 3 * waves.Slosh.Slope, waves.HeightAt(3), 1e-4f);
    }

    [Fact]
    public void Calming_the_surface_levels_the_rocking_too()
    {
        var waves = new SurfaceWaves(65, -8, 16);
        waves.SetSpan(-3, 3);
        waves.Slosh.Kick(60);
        // Lets the kick become a visible lean first, so that Calm has something to level.
        waves.Step(0.1f);
        waves.Calm();
        Assert.True(waves.Slosh.Settled);
        Assert.Equal(0f, waves.HeightAt(3));
    }

    /// <summary>
    /// The limit itself is excluded: a level of 0.5 does not foam while 0.55 does. A NaN level or
    /// fizz is refused like a still drink.
    /// </summary>
    [Theory]
    // Fizzy drinks more than half full foam; the fuller and fizzier, the higher.
    [InlineData(0.8f, 1f, true)]
    [InlineData(0.55f, 1f, true)]
    [InlineData(0.8f, 0.35f, true)]
    [InlineData(0.5f, 1f, false)]
    [InlineData(0.3f, 1f, false)]
    [InlineData(0.8f, 0f, false)]
    [InlineData(float.NaN, 1f, false)]
    [InlineData(0.8f, float.NaN, false)]
    public void Only_a_shaken_fizzy_drink_above_half_full_foams(float level, float fizz, bool foams)
    {
        var foam = new FoamRise();
        // Shaken answers at once whether foam will rise; the height only comes from the steps
        // after it. The 12 is the height of the test glass.
        Assert.Equal(foams, foam.Shaken(level, fizz, 12));
        // A NaN level would spoil the glass geometry as well, so the glass is drawn at 0.8 and
        // only Shaken sees the NaN.
        var glass = Glass(SurfaceAt(float.IsFinite(level) ? level : 0.8f));
        var random = new Random(1);
        var highest = 0f;
        // Long enough to take in the climb, which peaks about a second after the shake.
        for (var t = 0f; t < 1.2f; t += Dt)
        {
            foam.Step(Dt, glass, random);
            highest = MathF.Max(highest, foam.Height);
        }
        Assert.Equal(foams, highest > 0.3f);
        if (!foams) Assert.Equal(0, foam.Spilled);
    }

    [Fact]
    public void The_foam_climbs_over_about_a_second_then_sinks_back_to_nothing()
    {
        var foam = new FoamRise();
        var glass = Glass(SurfaceAt(0.6f));
        var random = new Random(1);
        Assert.True(foam.Shaken(0.6f, 1f, 12));
        var heights = new List<float>();
        for (var t = 0f; t < 8f; t += Dt)
        {
            foam.Step(Dt, glass, random);
            heights.Add(foam.Height);
        }
        // A height is stored after every step, so an index times Dt gives seconds. The peak must
        // fall between indexes 48 and 72, which leaves room for the sample 120 steps later in a
        // run of about 480.
        var top = heights.IndexOf(heights.Max());
        Assert.InRange(top * Dt, 0.8f, 1.2f);
        // Still climbing at half a second; halfway down again within two more.
        Assert.InRange(heights[30], 0.25f * heights[top], 0.75f * heights[top]);
        Assert.True(heights[top + 120] < 0.5f * heights[top]);
        Assert.Equal(0f, heights[^1]);
        Assert.False(foam.Active);
        // From a glass just over half full it never reaches the rim.
        Assert.Equal(0, foam.Spilled);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(25f)]
    public void From_a_nearly_full_glass_the_foam_runs_over_the_rim_and_down_the_glass_as_gravity_pulls(float degrees)
    {
        var foam = new FoamRise();
        var glass = Glass(SurfaceAt(0.8f), degrees);
        var random = new Random(2);
        Assert.True(foam.Shaken(0.8f, 1f, 12));
        var overflowed = false;
        for (var t = 0f; t < 1.6f; t += Dt)
        {
            foam.Step(Dt, glass, random);
            // Collected over all steps, because the flag describes the current moment and may be
            // down again by the end.
            overflowed |= foam.Overflowing;
        }
        Assert.True(overflowed);
        Assert.InRange(foam.Spilled, 3, FoamRise.RunCapacity * 3);
        Assert.InRange(foam.RunCount, 1, FoamRise.RunCapacity);
        var sprites = new PointSprites();
        foam.DrawRuns(sprites, glass, Color.white);
        // A run may be drawn with several sprites, so the sprite count is only bounded from below.
        Assert.True(sprites.Count >= foam.RunCount);
        // Every run lies on the glass and has come down, in the world, from the rim's height.
        var rimY = MathF.Max(glass.At(-1, 1).Y, glass.At(1, 1).Y);
        // The higher rim corner is the limit, as a turned glass has two heights there: at 25° the
        // left corner is at about 4.17 and the right at 6.71.
        foreach (var p in sprites.Points)
        {
            Assert.True(glass.Contains(p.Position, -0.01f));
            Assert.True(p.Position.Y < rimY);
        }
        // Long after, all of it has run off or dried.
        for (var t = 0f; t < 10f; t += Dt) foam.Step(Dt, glass, random);
        Assert.Equal(0, foam.RunCount);
    }

    [Fact]
    public void The_mist_forms_grows_and_now_and_then_runs_down_as_gravity_pulls_on_a_turned_glass()
    {
        var mist = new Condensation();
        var glass = Glass(0, 40);
        var random = new Random(3);
        var sprites = new PointSprites();
        var sawRun = false;
        for (var t = 0f; t < 40f; t += Dt)
        {
            mist.Step(Dt, glass, random);
            Assert.InRange(mist.Count, 0, Condensation.Capacity);
            // Draw adds to the list, so without clearing it the beads of earlier frames would be
            // checked again.
            sprites.Clear();
            mist.Draw(sprites, glass, Color.white);
            foreach (var p in sprites.Points) Assert.True(glass.Contains(p.Position, -0.2f));
            // Running counts the beads moving now and can be 0 at the end, so it is watched every
            // frame; Runs keeps the total.
            if (mist.Running > 0) sawRun = true;
        }
        // Forty seconds are enough to fill the glass, even though beads keep running off.
        Assert.Equal(Condensation.Capacity, mist.Count);
        Assert.True(sawRun && mist.Runs > 5, $"{mist.Runs} beads ran in forty seconds");
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(40f)]
    [InlineData(-90f)]
    public void A_running_bead_moves_straight_down_in_the_world_whichever_way_the_glass_is_turned(float degrees)
    {
        var mist = new Condensation();
        var glass = Glass(0, degrees);
        var random = new Random(4);
        var sprites = new PointSprites();
        for (var t = 0f; t < 60f; t += Dt)
        {
            mist.Step(Dt, glass, random);
            // Until a bead runs there is no trail to measure, so the frame is skipped.
            if (mist.Running == 0) continue;
            sprites.Clear();
            mist.Draw(sprites, glass, Color.white);
            foreach (var p in sprites.Points)
            {
                // A trail is drawn along the run: it points straight down the world.
                if (p.Size.X <= p.Size.Y * 1.5f) continue;
                // A streak looks the same from both ends, so its angle is folded into 0 to 180.
                // The remainder keeps its sign in C#, hence the added 180: -90 gives 90, and so
                // does 270.
                var angle = ((p.Rotation % 180) + 180) % 180;
                Assert.Equal(90f, angle, 1f);
                // One trail is enough; the loop only waits for the first.
                return;
            }
        }
        // Without this the test would pass when no trail was ever drawn.
        Assert.Fail("no bead ran");
    }

    [Theory]
    // Still drinks and empty glasses are silent; a shaken fizzy one is louder than at rest, and never loud.
    [InlineData(0f, 1f, false, 0f, 0f)]
    [InlineData(1f, 1f, true, 0f, 0f)]
    [InlineData(1f, 1f, false, 0.1f, 0.2f)]
    [InlineData(0.35f, 1f, false, 0.03f, 0.07f)]
    [InlineData(1f, 7f, false, 0.5f, DrinkNoises.HissLoudest)]
    [InlineData(1f, 1e6f, false, DrinkNoises.HissLoudest, DrinkNoises.HissLoudest)]
    [InlineData(1f, float.NaN, false, 0f, 0f)]
    public void The_fizz_hisses_softly_at_rest_and_louder_after_a_shake(float fizz, float liveliness, bool empty, float least, float most)
    {
        var held = new List<(string Name, float Volume)>();
        // The second callback records each volume asked for, in order; the first only answers
        // true.
        var noises = new DrinkNoises((_, _) => true, (name, volume) => held.Add((name, volume)));
        // Heard first at rest, then as asked.
        noises.Fizzing(1f, 1f, false);
        // Following a drink at rest, the silent cases have to bring a sounding hiss down to 0
        // instead of just never starting it.
        noises.Fizzing(fizz, liveliness, empty);
        Assert.All(held, h => Assert.Equal(DrinkNoises.Hiss, h.Name));
        Assert.InRange(noises.HissVolume, least, most);
        // Holds even when the second call asks for nothing new, as then the volume of the first
        // one still stands.
        Assert.Equal(noises.HissVolume, held[^1].Volume);
    }

    [Fact]
    public void The_hiss_is_not_asked_again_for_a_change_nobody_hears_and_quiet_stops_it()
    {
        var held = new List<float>();
        var noises = new DrinkNoises((_, _) => true, (_, volume) => held.Add(volume));
        noises.Fizzing(1f, 1f, false);
        // Liveliness moves by one and then two hundredths from the value last asked for, too
        // little to ask again.
        noises.Fizzing(1f, 1.01f, false);
        noises.Fizzing(1f, 1.02f, false);
        Assert.Single(held);
        noises.Quiet();
        noises.Quiet();
        // The first Quiet asks for volume 0; the second finds the hiss already silent and asks for
        // nothing.
        Assert.Equal([held[0], 0f], held);
    }
}
