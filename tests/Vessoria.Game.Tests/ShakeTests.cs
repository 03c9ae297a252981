/*
 * Feeds accelerometer readings to a drink at rest and checks when it counts as shaken. Sixty
 * frames settle the low-pass filter first, so each jump is measured against a known upright value.
 */
using System.Numerics;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class ShakeTests
{
    static readonly Vector3 Upright = new(0, -1, 0);

    /// <summary>
    /// The filter moves a sixtieth of the way before the comparison: 2.0 leaves 1.967, squared
    /// 3.868 and below 4, while 2.05 leaves 2.016, squared 4.064 and above it.
    /// </summary>
    [Theory]
    [InlineData(2.0f, false, 3.868f)]
    [InlineData(2.05f, true, 4.064f)]
    [InlineData(-2.05f, true, 4.064f)]
    public void A_jump_of_two_g_against_a_settled_filter_is_the_threshold(float jump, bool shake, float deltaSquared)
    {
        using var f = new DrinkFixture();
        f.Frames(60);
        Assert.Equal(4f, f.Drink.ShakeThreshold, 1e-5f);
        Assert.Equal(Upright, f.Drink.LowPassValue);

        f.Runtime.Input.SetAcceleration(Upright + new Vector3(jump, 0, 0));
        f.Frame();

        Assert.Equal(shake, f.Drink.isShaked);
        Assert.Equal(deltaSquared, f.Drink.deltaAcceleration.LengthSquared(), 2e-3f);
    }

    [Fact]
    public void Holding_the_new_reading_shakes_only_in_the_first_frame()
    {
        using var f = new DrinkFixture();
        f.Frames(60);
        f.Runtime.Input.SetAcceleration(Upright + new Vector3(0, 0, 2.05f));

        var shakes = new List<bool>();
        for (var i = 0; i < 30; i++)
        {
            f.Frame();
            shakes.Add(f.Drink.isShaked);
        }

        Assert.True(shakes[0]);
        // By the second frame the difference is down to 1.982, squared about 3.93, so the same
        // reading no longer passes.
        Assert.All(shakes.Skip(1), s => Assert.False(s));
        // The filter follows the held reading, slowly.
        var lag = f.Drink.deltaAcceleration.Length();
        Assert.InRange(lag, 1f, 2.05f * MathF.Pow(59f / 60f, 30) + 1e-3f);
    }
}
