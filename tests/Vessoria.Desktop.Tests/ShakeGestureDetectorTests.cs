using Vessoria.Desktop.Input;

namespace Vessoria.Desktop.Tests;

public class ShakeGestureDetectorTests
{
    /// <summary>Moves the pointer back and forth between 0 and <paramref name="amplitude"/>, sampled at 60 Hz; returns how many shakes fired.</summary>
    static int Shakes(float amplitude, double strokeSeconds, int strokes)
    {
        var detector = new ShakeGestureDetector();
        var fired = 0;
        const double dt = 1.0 / 60.0;
        var end = strokeSeconds * strokes;
        for (var t = 0.0; t <= end + 1e-9; t += dt)
        {
            var stroke = Math.Min((int)(t / strokeSeconds), strokes - 1);
            var f = (float)((t - stroke * strokeSeconds) / strokeSeconds);
            var x = stroke % 2 == 0 ? f * amplitude : (1 - f) * amplitude;
            if (detector.Add(t, 300 + x)) fired++;
        }
        return fired;
    }

    [Theory]
    [InlineData(40f, 0.1, 5, 1)]   // four quick reversals
    [InlineData(40f, 0.1, 9, 2)]   // each gesture fires once
    [InlineData(40f, 0.1, 4, 0)]   // only three reversals
    [InlineData(20f, 0.1, 9, 0)]   // strokes too short
    [InlineData(40f, 0.25, 5, 0)]  // too slow: the reversals span more than 0.7 s
    public void Quick_wide_back_and_forth_is_a_shake(float amplitude, double strokeSeconds, int strokes, int expected)
    {
        Assert.Equal(expected, Shakes(amplitude, strokeSeconds, strokes));
    }

    [Fact]
    public void A_steady_sweep_is_not_a_shake()
    {
        var detector = new ShakeGestureDetector();
        for (var i = 0; i < 120; i++) Assert.False(detector.Add(i / 60.0, i * 20f));
    }
}
