
/*
 * Writes the waves, angle, fizz, stream drops and splashes to the test output at every tenth frame
 * from 200 to 590, for reading by eye.
 */
namespace Vessoria.Tests;
[Collection(GameRuns.Name)]
public class LiquidProbe(ITestOutputHelper o)
{
    [Fact]
    public void Probe()
    {
        using var run = new LiquidRun(0, ["240 keydown Right", "300 keyup Right"]);
        for (var f = 200; f < 600; f += 10)
        {
            run.RunTo(f);
            var d = run.Drink!;
            o.WriteLine($"{f} peak {run.Life.Waves.Peak:0.000} angle {d.transform.Rotation:0.0} av {d.angleVelocity:0.0} fizz {run.Life.Fizz.Count} drops {run.Life.Stream.DropCount} splashes {run.Life.Splashes.Splashes}");
        }
    }
}
