using System.Text.Json;
using Vessoria.Engine.Devices;

namespace Vessoria.Tests;

/// <summary>Whole runs through the one host: scripted keys turn the device, and timers count from their own frame.</summary>
[Collection(GameRuns.Name)]
public class HostRunTests
{
    /// <summary>
    /// A key held by a script for 22 frames of 1/60 s turns the device as a real key held as long would: a
    /// nudge, then ever faster; let go, it eases back upright.
    /// </summary>
    internal static void AssertHeldKeyTurnsTheGlass(IReadOnlyList<JsonElement> trace)
    {
        var held = new TiltModel();
        for (var i = 0; i < 22; i++) held.Step(1f / 60, new TiltControls { TurnRight = true });
        var tilt = trace.Max(f => f.GetProperty("tilt").GetDouble());
        Assert.InRange(tilt, held.Tilt - 0.5, held.Tilt + 0.5);
        var glass = trace.Where(f => f.TryGetProperty("drink", out _)).Min(f => f.GetProperty("drink").GetProperty("angle").GetDouble());
        Assert.True(glass < -0.7 * held.Tilt, "the glass did not follow the device: " + glass + "°");
        Assert.InRange(trace[^1].GetProperty("tilt").GetDouble(), -1, 1);
    }

    internal static readonly string[] HoldRight = ["300 keydown Right", "322 keyup Right"];

    [Fact]
    public void A_key_held_by_a_script_turns_the_glass_headless()
    {
        using var run = new RunGame();
        var code = run.Run("--headless", "--frames", "400", "--dt", "0.0166667", "--scene", "Game", "--seed", "4",
            "--input", run.Script(HoldRight), "--trace", run.TracePath);
        Assert.Equal(0, code);
        AssertHeldKeyTurnsTheGlass(run.Trace());
    }

    [Fact]
    public void The_first_drop_lands_300_ms_after_filling_starts_and_the_next_every_300_ms()
    {
        using var run = new RunGame();
        Assert.Equal(0, run.Run("--headless", "--frames", "90", "--dt", "0.02", "--scene", "Game", "--seed", "5", "--trace", run.TracePath));
        var trace = run.Trace();
        var filling = trace.First(f => f.TryGetProperty("drink", out var d) && d.GetProperty("filling").GetBoolean());
        var drops = trace.Where(f => f.GetProperty("drops").GetArrayLength() > 0).Take(3).ToList();
        Assert.Equal(3, drops.Count);
        var start = filling.GetProperty("time").GetDouble();
        var times = drops.Select(f => Math.Round(f.GetProperty("time").GetDouble() - start, 6)).ToArray();
        Assert.Equal([0.3, 0.6, 0.9], times);
    }

    [Fact]
    public void With_the_keys_alone_the_glass_is_held_at_30_60_and_100_degrees_for_five_seconds_each()
    {
        using var run = new RunGame();
        var script = run.Script(
            "238 keydown LeftShift",
            "240 keydown Right", "284 keyup Right",
            "584 keydown Right", "628 keyup Right",
            "928 keydown Right", "981 keyup Right",
            "1290 keyup LeftShift");
        Assert.Equal(0, run.Run("--headless", "--frames", "1500", "--dt", "0.0166667", "--scene", "Game", "--seed", "3",
            "--input", script, "--trace", run.TracePath));
        var trace = run.Trace();
        foreach (var (from, degrees) in new[] { (284, 30.0), (628, 60.0), (981, 100.0) })
        {
            for (var f = from; f < from + 300; f++)
            {
                Assert.InRange(trace[f].GetProperty("tilt").GetDouble(), degrees, degrees + 1.5);
                // The glass has caught up with the device a moment after the key was let go, and stays.
                if (f >= from + 30) Assert.InRange(trace[f].GetProperty("drink").GetProperty("angle").GetDouble(), -degrees - 1.5, -degrees + 0.5);
            }
        }
        // Shift let go, the glass eases back upright.
        Assert.InRange(trace[^1].GetProperty("tilt").GetDouble(), 0, 1);
    }
}
