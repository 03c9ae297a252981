/*
 * Checks SurfaceWaves, a row of surface heights disturbed by Splash, Tip and Stir and advanced by
 * Step. The tests cover waves that spread evenly and die away, heights that stay bounded under
 * extreme input, and reading between the nodes.
 */
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

public class SurfaceWavesTests
{
    const float Dt = 1f / 60;

    /// <summary>
    /// 64 nodes from x = -8 over a width of 16: node 0 sits at -8, node 63 at 8, about 0.25 apart.
    /// </summary>
    static SurfaceWaves Chain() => new(64, -8f, 16f);

    static void Run(SurfaceWaves waves, float seconds)
    {
        for (var t = 0f; t < seconds; t += Dt) waves.Step(Dt);
    }

    [Fact]
    public void A_splash_dips_the_surface_spreads_both_ways_and_settles_flat_within_a_few_seconds()
    {
        var waves = Chain();
        waves.Splash(0, 2f, 0.4f);
        Run(waves, 0.1f);
        Assert.True(waves.HeightAt(0) < -0.02f, $"the surface at the splash is {waves.HeightAt(0)}");
        Run(waves, 0.3f);
        // Two crests moving apart, the same on either side.
        Assert.True(MathF.Abs(waves.HeightAt(2.5f)) > 0.005f);
        Assert.Equal(waves.HeightAt(-2.5f), waves.HeightAt(2.5f), 1e-4f);
        Run(waves, 3.6f);
        Assert.True(waves.Peak < 0.004f, $"four seconds on the surface still moves {waves.Peak}");
    }

    [Theory]
    [InlineData(1e3f)]
    [InlineData(-1e6f)]
    [InlineData(float.MaxValue)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NaN)]
    public void No_input_drives_the_surface_past_its_bound_or_out_of_the_numbers(float strength)
    {
        var waves = Chain();
        // The fixed seed makes a failing run repeatable.
        var random = new Random(1);
        for (var i = 0; i < 300; i++)
        {
            waves.Splash(random.NextSingle() * 16 - 8, strength, 0.5f);
            waves.Tip(0, strength);
            if (i % 7 == 0) waves.Stir(random, strength);
            // Each third step is 0.5 s, thirty times the usual one, to show that a long frame
            // cannot blow the heights up.
            waves.Step(i % 3 == 0 ? 0.5f : Dt);
            // InRange also fails on NaN, which compares below each number.
            foreach (var h in waves.Heights) Assert.InRange(h, -SurfaceWaves.MaxHeight, SurfaceWaves.MaxHeight);
        }
        Run(waves, 6f);
        Assert.True(waves.Peak < 0.004f, $"left alone after the storm the surface still moves {waves.Peak}");
    }

    [Theory]
    [InlineData(-8f, 0f)]
    [InlineData(8f, 63f)]
    [InlineData(-20f, 0f)]
    [InlineData(20f, 63f)]
    public void Heights_between_and_beyond_the_nodes_follow_the_nearest_ones(float x, float node)
    {
        var waves = new SurfaceWaves(64, -8f, 16f);
        // Tilts the surface first, since on a flat one any node would give the right height.
        for (var i = 0; i < 20; i++)
        {
            waves.Tip(0, 0.01f);
            waves.Step(Dt);
        }
        Assert.Equal(waves.Heights[(int)node], waves.HeightAt(x), 1e-6f);
        var mid = (waves.NodeX(10) + waves.NodeX(11)) / 2;
        Assert.Equal((waves.Heights[10] + waves.Heights[11]) / 2, waves.HeightAt(mid), 1e-6f);
    }
}
