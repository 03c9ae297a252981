/*
 * Checks the meter that is fed blocks of mixed samples and reports their recent loudness, how many
 * were mixed and how many were audible. The level covers a sliding window that drops whole blocks,
 * while the two counts run over everything added. The last test compares the meter with a plain
 * loop over the same samples.
 */
using Vessoria.Desktop.Sound;

namespace Vessoria.Desktop.Tests;

public class MixLevelMeterTests
{
    static float[] Fill(int n, float v) => Enumerable.Repeat(v, n).ToArray();

    [Fact]
    public void Level_is_the_rms_of_the_recent_samples()
    {
        var meter = new MixLevelMeter(100);
        // Each square is 0.25, so the mean is 0.25 and its root 0.5: the sum is divided by the 4
        // samples present, not by the window's 100.
        meter.Add([0.5f, -0.5f, 0.5f, -0.5f]);
        Assert.Equal(0.5f, meter.Level, 1e-6f);
        Assert.Equal(4, meter.SamplesMixed);
    }

    [Fact]
    public void Old_blocks_fall_out_of_the_window()
    {
        var meter = new MixLevelMeter(100);
        meter.Add(Fill(100, 1f));
        // Dropping the first block now would leave 50 samples, fewer than the window, so it stays
        // whole: 100 ones among 150 samples.
        meter.Add(Fill(50, 0f));
        Assert.Equal(MathF.Sqrt(100f / 150f), meter.Level, 1e-5f);

        // The two silent blocks now fill the window by themselves, so the loud one goes and the
        // level is exactly zero.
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

    // Lengths around the vector width: a whole number of vectors, a tail after them, and blocks too short for one.
    [Theory]
    [InlineData(1)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9)]
    [InlineData(31)]
    [InlineData(64)]
    [InlineData(1027)]
    public void A_block_counts_every_sample_whatever_its_length(int length)
    {
        // Seeding with the length gives the same samples on each run, so a failure can be
        // repeated.
        var random = new Random(length);
        var samples = new float[length];
        for (var i = 0; i < length; i++)
        {
            // Loud and faint samples, and ones just either side of the threshold, of both signs.
            samples[i] = (i % 4) switch
            {
                0 => (float)(random.NextDouble() * 2 - 1),
                1 => 1.0001e-4f,
                2 => -0.9999e-4f,
                _ => -(float)random.NextDouble() * 1e-3f,
            };
        }
        double expectedSquares = 0;
        var expectedLoud = 0;
        foreach (var v in samples)
        {
            expectedSquares += (double)v * v;
            if (MathF.Abs(v) > 1e-4f) expectedLoud++;
        }

        // The window of 1,048,576 samples is far longer than the longest block, so the level
        // covers the whole block.
        var meter = new MixLevelMeter(1 << 20);
        meter.Add(samples);

        Assert.Equal(expectedLoud, meter.SoundingSamples);
        Assert.Equal(length, meter.SamplesMixed);
        Assert.Equal(Math.Sqrt(expectedSquares / length), meter.Level, 1e-5);
    }
}
