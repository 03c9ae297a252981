using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

public sealed class ClipRingTests
{
    /// <summary>A frame of <paramref name="w"/> × <paramref name="h"/> RGB whose every byte depends on its place and on <paramref name="n"/>.</summary>
    static byte[] Frame(int w, int h, int n, Func<int, int, bool>? moving = null)
    {
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var m = moving == null || moving(x, y) ? n : 0;
                var i = (y * w + x) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)(x + m), (byte)(y * 3 + m), (byte)(x ^ y ^ m * 7));
            }
        }
        return rgb;
    }

    [Theory]
    // Whole blocks, blocks cut at the right and bottom edges, a frame smaller than one block.
    [InlineData(32, 32)]
    [InlineData(37, 21)]
    [InlineData(5, 3)]
    public void Every_kept_frame_comes_back_byte_for_byte_oldest_first_after_the_ring_went_round(int w, int h)
    {
        using var ring = new ClipRing(6, w, h);
        // Some frames the same as the one before, some with part moving, some all new.
        Func<int, int, bool>[] moves = [(_, _) => true, (x, _) => x < 9, (_, y) => y >= 17, (_, _) => false];
        var added = new List<byte[]>();
        for (var n = 0; n < 15; n++)
        {
            var frame = n % 3 == 0 && n > 0 ? added[^1] : Frame(w, h, n, moves[n % moves.Length]);
            ring.Add(frame);
            added.Add(frame);
        }
        Assert.Equal(6, ring.Count);
        var back = new byte[w * h * 3];
        for (var i = 0; i < 6; i++)
        {
            ring.CopyFrame(i, back);
            Assert.Equal(added[15 - 6 + i], back);
        }
    }

    [Fact]
    public void A_still_picture_is_kept_once_and_what_moves_costs_only_its_blocks()
    {
        using var ring = new ClipRing(10, 64, 64);
        var still = Frame(64, 64, 1);
        for (var n = 0; n < 25; n++) ring.Add(still);
        // Sixteen blocks, shared by all ten frames.
        Assert.Equal(16, ring.BlocksInUse);

        // A corner block of 16 × 16 changing every frame: one block more a frame, the rest shared.
        for (var n = 0; n < 25; n++) ring.Add(Frame(64, 64, n + 2, (x, y) => x < 16 && y < 16));
        Assert.Equal(15 + 10, ring.BlocksInUse);

        // Everything moving: a frame's worth of blocks a frame, no more.
        for (var n = 0; n < 25; n++) ring.Add(Frame(64, 64, n + 40));
        Assert.Equal(16 * 10, ring.BlocksInUse);

        // Still again: one frame's worth.
        for (var n = 0; n < 25; n++) ring.Add(still);
        Assert.Equal(16, ring.BlocksInUse);
    }

    [Fact]
    public void Memory_taken_while_everything_moved_is_given_back_once_the_picture_is_still()
    {
        // The clip's size in a 540 × 960 window.
        const int w = 360, h = 590;
        using var ring = new ClipRing(60, w, h);
        var still = Frame(w, h, 1);
        ring.Add(still);
        var oneFrame = ring.ReservedBytes;
        Assert.InRange(oneFrame, w * h * 3, w * h * 3 * 3 / 2);

        for (var n = 0; n < 70; n++) ring.Add(Frame(w, h, n + 2));
        var moving = ring.ReservedBytes;
        Assert.InRange(moving, 60L * w * h * 3, 66L * w * h * 3);

        // Four seconds standing still: what the moving frames held goes back, but for a spare chunk.
        for (var n = 0; n < 60; n++) ring.Add(still);
        Assert.InRange(ring.ReservedBytes, oneFrame, oneFrame + 300_000);
        var back = new byte[w * h * 3];
        ring.CopyFrame(0, back);
        Assert.Equal(still, back);
    }

    [Fact]
    public void Cleared_the_ring_starts_afresh_with_its_memory_given_back()
    {
        using var ring = new ClipRing(4, 40, 40);
        for (var n = 0; n < 9; n++) ring.Add(Frame(40, 40, n));
        var reserved = ring.ReservedBytes;
        ring.Clear();
        Assert.Equal((0, 0, 0L), (ring.Count, ring.BlocksInUse, ring.ReservedBytes));
        var next = Frame(40, 40, 99);
        ring.Add(next);
        var back = new byte[40 * 40 * 3];
        ring.CopyFrame(0, back);
        Assert.Equal(next, back);
        Assert.Equal(reserved, ring.ReservedBytes);
        Assert.Throws<ArgumentOutOfRangeException>(() => ring.CopyFrame(1, back));
    }

    [Fact]
    public void Recording_a_frame_allocates_nothing_once_the_blocks_are_there()
    {
        using var ring = new ClipRing(8, 200, 120);
        var a = Frame(200, 120, 1);
        var b = Frame(200, 120, 2, (x, _) => x > 100);
        for (var n = 0; n < 20; n++) ring.Add(n % 2 == 0 ? a : b);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var n = 0; n < 40; n++) ring.Add(n % 2 == 0 ? a : b);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
