using System.Diagnostics;
using Vessoria.Desktop.Sound;

namespace Vessoria.Desktop.Tests;

public class MixPacerTests
{
    const double Block = 0.01;
    const double MixCost = 20e-6;

    static long Ticks(double seconds) => (long)(seconds * Stopwatch.Frequency);

    /// <summary>
    /// Runs the mixing thread against a simulated device for <paramref name="seconds"/> of wall time: each block costs
    /// a little to mix, is held back as the pacer says, then handed to the device. A device with a buffer of
    /// <paramref name="bufferBlocks"/> plays from it at <paramref name="deviceSpeed"/> times the wall clock's pace
    /// (silence when it runs dry) and makes the thread wait while the buffer has no room; one without a buffer takes
    /// everything at once. The thread may be descheduled for <paramref name="stall"/> seconds once, at
    /// <paramref name="stallAt"/>. Returns how long the device played silence, the furthest the mix ran ahead of the
    /// wall clock, and how long the pacer held the thread back, seconds.
    /// </summary>
    static (double Silence, double Ahead, double Held) Run(double seconds, int? bufferBlocks, double deviceSpeed = 1.0, double stallAt = -1, double stall = 0)
    {
        var pacer = new MixPacer();
        double start = 1, now = start, mixed = 0, buffered = 0, silence = 0, ahead = 0, held = 0;
        var stalled = false;

        void Advance(double by)
        {
            now += by;
            if (bufferBlocks == null) return;
            var drained = by * deviceSpeed;
            if (drained > buffered) silence += drained - buffered;
            buffered = Math.Max(0, buffered - drained);
        }

        while (now - start < seconds)
        {
            if (!stalled && stallAt >= 0 && now - start >= stallAt)
            {
                stalled = true;
                Advance(stall);
            }
            Advance(MixCost);
            var wait = pacer.Mixed(Ticks(now), Block);
            held += wait;
            Advance(wait);
            // The processor returns; the device takes the block, waiting for room first.
            if (bufferBlocks is { } room)
            {
                var over = buffered + Block - room * Block;
                if (over > 0) Advance(over / deviceSpeed);
                buffered += Block;
            }
            mixed += Block;
            ahead = Math.Max(ahead, mixed - (now - start));
        }
        return (silence, ahead, held);
    }

    // Real devices, each as its clock and buffer run: one keeping time, ones fast or slow against the wall clock
    // (beyond any real drift), a deep buffer, and ones whose thread is stalled for a while and refill at once.
    [Theory]
    [InlineData(3, 1.0, -1, 0)]
    [InlineData(3, 1.005, -1, 0)]
    [InlineData(3, 0.995, -1, 0)]
    [InlineData(30, 1.0, -1, 0)]
    [InlineData(3, 1.0, 5, 0.3)]
    [InlineData(30, 1.002, 5, 1.0)]
    public void A_device_that_keeps_time_is_never_held_back(int bufferBlocks, double deviceSpeed, double stallAt, double stall)
    {
        var (silence, _, held) = Run(600, bufferBlocks, deviceSpeed, stallAt, stall);

        Assert.Equal(0, held);
        // A stall leaves the device silent for as long as it outlasted the buffer, and not a moment more (the first
        // block's mixing aside).
        Assert.True(silence <= Math.Max(0, stall * deviceSpeed - bufferBlocks * Block) + 3 * MixCost, "silent for " + silence + " s");
    }

    [Fact]
    public void A_device_that_takes_audio_at_once_is_held_to_the_clock_after_a_lead()
    {
        var (_, ahead, held) = Run(60, bufferBlocks: null);

        // Not held back before the lead: the first blocks go out as fast as they are mixed.
        Assert.True(ahead >= MixPacer.LeadSeconds - Block, "ran " + ahead + " s ahead");
        var allowed = MixPacer.LeadSeconds + MixPacer.DriftAllowance * 60;
        Assert.True(ahead <= allowed + 2 * Block, "ran " + ahead + " s ahead");
        // A minute of audio took about a minute of waiting rather than a busy core.
        Assert.InRange(held, 59.9 - allowed, 60);
    }
}
