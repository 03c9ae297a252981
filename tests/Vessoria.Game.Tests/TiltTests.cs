/*
 * Checks how the drink's rotation follows an acceleration reading that is held constant. Turn
 * drives the tests: it builds a fresh fixture, sets a starting rotation, feeds one reading for a
 * number of frames and records the rotation after each. The tests then judge that trace by its
 * last value, by the direction and reach of its steps, or by the side of the circle it crosses.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class TiltTests
{
    /// <summary>Starts the drink turned by <paramref name="from"/>, at rest, then holds <paramref name="reading"/>; returns the rotation after each frame.</summary>
    static List<float> Turn(float from, Vector3 reading, int frames = 150)
    {
        using var f = new DrinkFixture();
        f.Frame(DrinkFixture.Fps50);
        // Written after a first frame has run, so nothing done in that frame can replace the
        // starting pose.
        f.Drink.transform.Rotation = from;
        f.Drink.angleVelocity = 0;
        f.Runtime.Input.SetAcceleration(reading);
        var trace = new List<float>();
        for (var i = 0; i < frames; i++)
        {
            f.Frame(DrinkFixture.Fps50);
            trace.Add(f.Drink.transform.Rotation);
        }
        return trace;
    }

    /// <summary>
    /// Columns are the starting rotation, x, y, z and the expected rotation, which is atan2(-x, -y)
    /// in degrees: (0.5, -0.5) gives atan2(-0.5, 0.5) = -45. The last row has no x or y to give a
    /// direction and expects 0.
    /// </summary>
    public static TheoryData<float, float, float, float, float> Readings => new()
    {
        { 30f, 0f, -1f, 0f, 0f },
        { 30f, -1f, 0f, 0f, 90f },
        { 30f, 1f, 0f, 0f, -90f },
        { 30f, 0.5f, -0.5f, 0f, -45f },
        { 30f, 0f, 1f, 0f, 180f },
        { 60f, 0f, 0f, -1f, 0f },
    };

    [Theory]
    [MemberData(nameof(Readings))]
    public void Drink_turns_to_the_gravity_angle(float from, float x, float y, float z, float expected)
    {
        var trace = Turn(from, new Vector3(x, y, z));

        // Compared round the circle, so a drink that ends at -180 also matches the expected 180.
        Assert.Equal(0f, Transform.DeltaAngle(trace[^1], expected), 0.01f);
    }

    [Theory]
    [InlineData(0f, 1f, -90f)]
    [InlineData(0f, -1f, 90f)]
    [InlineData(90f, 0f, 0f)]
    public void Turning_never_overshoots(float from, float x, float expected)
    {
        // A row with x = 0 means upright and needs y = -1; the sideways rows keep y at 0.
        var trace = Turn(from, new Vector3(x, x == 0 ? -1 : 0, 0));

        var previous = from;
        foreach (var r in trace)
        {
            var step = Transform.DeltaAngle(previous, r);
            Assert.True(Math.Sign(step) == 0 || Math.Sign(step) == Math.Sign(expected - from), $"moved back by {step}");
            Assert.True(Math.Abs(Transform.DeltaAngle(from, r)) <= Math.Abs(expected - from) + 1e-3f, $"went past the target to {r}");
            previous = r;
        }
        // A 0.1 s smoothing time: most of the way within a few tenths of a second.
        Assert.True(Math.Abs(Transform.DeltaAngle(trace[14], expected)) < 0.05f * Math.Abs(expected - from), $"at 0.3 s still at {trace[14]}");
    }

    [Fact]
    public void Turning_takes_the_short_way_round()
    {
        // 170° to −170° is 20° across the upside-down position, not 340° through upright.
        static Vector3 ReadingFor(float degrees)
        {
            var r = degrees * MathF.PI / 180f;
            // Inverse of the angle rule: -170° gives about (0.17, 0.98), nearly upside down.
            return new Vector3(-MathF.Sin(r), -MathF.Cos(r), 0);
        }

        var trace = Turn(170f, ReadingFor(-170f));

        // The long way would pass through 0, so an absolute angle that stays near 170 or above
        // proves the short one.
        Assert.All(trace, r => Assert.True(MathF.Abs(r) >= 169.99f, $"swung through {r}"));
        Assert.Equal(-170f, trace[^1], 0.01f);
    }
}
