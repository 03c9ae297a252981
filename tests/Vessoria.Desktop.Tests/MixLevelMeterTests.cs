using Vessoria.Desktop.Sound;

namespace Vessoria.Desktop.Tests;

public class MixLevelMeterTests
{
    static float[] Fill(int n, float v) => Enumerable.Repeat(v, n).ToArray();

    [Fact]
    public void Level_is_the_rms_of_the_recent_samples()
    {
        var meter = new MixLevelMeter(100);
        meter.Add([0.5f, -0.5f, 0.5f, -0.5f]);
        Assert.Equal(0.5f, meter.Level, 1e-6f);
        Assert.Equal(4, meter.SamplesMixed);
    }

    [Fact]
    public void Old_blocks_fall_out_of_the_window()
    {
        var meter = new MixLevelMeter(100);
        meter.Add(Fill(100, 1f));
        meter.Add(Fill(50, 0f));
        Assert.Equal(MathF.Sqrt(100f / 150f), meter.Level, 1e-5f);

        meter.Add(Fill(50, 0f));
        Assert.Equal(0f, meter.Level);
        Assert.Equal(200, meter.SamplesMixed);
    }

    [Fact]
    public void Only_samples_above_a_faint_threshold_count_as_sound()
    {
        var meter = new MixLevelMeter();
        meter.Add([0f, 1e-6f, -1e-6f, 0.5f, -0.01f]);
        Assert.Equal(2, meter.SoundingSamples);
    }
}
