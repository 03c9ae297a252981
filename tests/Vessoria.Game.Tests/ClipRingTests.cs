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

    /// <summary>A frame handed to the ring a row of blocks at a time, as the clip shrinks one.</summary>
    readonly ref struct Bands(byte[] rgb, int w, List<(int First, int Rows)> asked) : ClipRing.IBands
    {
        public void Fill(int firstRow, int rows, Span<byte> into)
        {
            asked.Add((firstRow, rows));
            rgb.AsSpan(firstRow * w * 3, rows * w * 3).CopyTo(into);
        }
    }

    [Theory]
    // Whole blocks, blocks cut at the right and bottom edges, a frame smaller than one block; given whole or a
    // row of blocks at a time.
    [InlineData(32, 32, false)]
    [InlineData(37, 21, false)]
    [InlineData(5, 3, false)]
    [InlineData(32, 32, true)]
    [InlineData(37, 21, true)]
    [InlineData(5, 3, true)]
    public void Every_kept_frame_comes_back_byte_for_byte_oldest_first_after_the_ring_went_round(int w, int h, bool banded)
    {
        using var ring = new ClipRing(6, w, h);
        // Some frames the same as the one before, some with part moving, some all new.
        Func<int, int, bool>[] moves = [(_, _) => true, (x, _) => x < 9, (_, y) => y >= 17, (_, _) => false];
        var added = new List<byte[]>();
        for (var n = 0; n < 15; n++)
        {
            var frame = n % 3 == 0 && n > 0 ? added[^1] : Frame(w, h, n, moves[n % moves.Length]);
            if (banded)
            {
                var asked = new List<(int, int)>();
                var bands = new Bands(frame, w, asked);
                ring.Add(ref bands);
                // Every row once, top first, sixteen at a time and the rest at the end.
                Assert.Equal(Enumerable.Range(0, (h + 15) / 16).Select(b => (b * 16, Math.Min(16, h - b * 16))), asked);
            }
            else
            {
                ring.Add(frame);
            }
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
    public void Frames_come_back_byte_for_byte_while_blocks_the_oldest_shares_are_copied_forward_round_after_round()
    {
        // Places that stand still for a while and then change, at random, over noise (every block packs to its
        // largest): the queue moves on through many chunks, its ring of chunks goes round several times, and
        // blocks the oldest frame shares with the next are copied forward again and again.
        const int w = 150, h = 150, kept = 5;
        using var ring = new ClipRing(kept, w, h);
        var random = new Random(11);
        var frame = new byte[w * h * 3];
        random.NextBytes(frame);
        var added = new List<byte[]>();
        var back = new byte[frame.Length];
        for (var n = 0; n < 300; n++)
        {
            frame = (byte[])frame.Clone();
            for (var place = 0; place < 100; place++)
            {
                // A place changes one frame in four; some stand still for the whole ring and longer.
                if (random.Next(4) != 0 || place % 7 == 0 && n % 40 != 0) continue;
                int x0 = place % 10 * 16, y0 = place / 10 * 16;
                for (var y = y0; y < Math.Min(h, y0 + 16); y++) random.NextBytes(frame.AsSpan((y * w + x0) * 3, (Math.Min(w, x0 + 16) - x0) * 3));
            }
            ring.Add(frame);
            added.Add(frame);
            for (var i = 0; i < ring.Count; i++)
            {
                ring.CopyFrame(i, back);
                Assert.True(back.AsSpan().SequenceEqual(added[added.Count - ring.Count + i]), "frame " + i + " of " + ring.Count + " after " + (n + 1) + " came back changed");
            }
        }
    }

    [Fact]
    public void Blocks_that_pack_to_every_size_share_the_same_chunks()
    {
        // Each block noise of another depth, so blocks pack to anything from a header to all eight bits: sixty
        // frames of them take about 420 KB, which two chunks hold, with the spare and a partly filled one beside.
        using var ring = new ClipRing(60, 64, 64);
        var random = new Random(2);
        var rgb = new byte[64 * 64 * 3];
        for (var n = 0; n < 90; n++)
        {
            for (var y = 0; y < 64; y++)
            {
                for (var i = 0; i < 64 * 3; i++) rgb[y * 64 * 3 + i] = (byte)(random.Next(256) & ((1 << ((y / 16 * 4 + i / 48 + n) % 9)) - 1));
            }
            ring.Add(rgb);
        }
        Assert.InRange(ring.ReservedBytes, 257 * 1024, 4 * 257 * 1024);
    }

    [Fact]
    public unsafe void A_bright_speck_costs_the_eight_bytes_round_it_not_its_whole_row()
    {
        var block = new byte[ClipRing.Block * ClipRing.Block * 3];
        block.AsSpan().Fill(100);
        // One pixel of a flat block far from its neighbours, in the middle of a row.
        block[7 * 48 + 24] = 255;
        var packed = new byte[1024];
        fixed (byte* source = block)
        fixed (byte* into = packed)
        {
            // The header alone, then two runs at eight bits: the speck's own and the one below it in the next row.
            Assert.Equal(3 + 48 + 8 + 8, ClipRing.Pack(source, ClipRing.Block * 3, into));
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

    /// <summary>A drink's smooth shading under a swaying surface, as the clip sees a glass, with grain in the café above.</summary>
    static byte[] Shaded(int w, int h, int n)
    {
        var rgb = new byte[w * h * 3];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                var i = (y * w + x) * 3;
                var surface = h / 3 + (int)(12 * Math.Sin(x / 40.0 + n * 0.7));
                if (y < surface) (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)(90 + x / 8 + (x * 7 + y * 13) % 5), (byte)(70 + y / 10), (byte)(60 + (x ^ y) % 7));
                else (rgb[i], rgb[i + 1], rgb[i + 2]) = ((byte)(230 - (y - surface) / 4), (byte)(140 - (y - surface) / 6 + (x + n) % 3), (byte)(30 + x / 24));
            }
        }
        return rgb;
    }

    [Fact]
    public void Memory_taken_while_everything_moved_is_given_back_once_the_picture_is_still()
    {
        // The clip's size in a 540 × 960 window.
        const int w = 360, h = 590;
        const long frameBytes = w * h * 3;
        using var ring = new ClipRing(60, w, h);
        var still = Shaded(w, h, 0);
        ring.Add(still);
        var oneFrame = ring.ReservedBytes;

        for (var n = 0; n < 70; n++) ring.Add(Shaded(w, h, n + 1));
        var moving = ring.ReservedBytes;
        // Every block moves in every frame, and sixty frames of shading take no more than half their RGB bytes;
        // one frame takes a chunk for each size its blocks packed to.
        Assert.InRange(moving, 3 * oneFrame, 60 * frameBytes / 2);

        // Four seconds standing still: what the moving frames held goes back, but for a spare chunk and the
        // chunks the still frame's blocks were spread over while the moving ones were still there.
        for (var n = 0; n < 60; n++) ring.Add(still);
        Assert.InRange(ring.ReservedBytes, oneFrame, oneFrame + moving / 4);
        var back = new byte[frameBytes];
        ring.CopyFrame(0, back);
        Assert.Equal(still, back);
    }

    [Theory]
    // Steps from dark to light and back in every colour: the largest differences, eight bits a row.
    [InlineData(0)]
    // One colour everywhere: no bits at all but the first pixel's.
    [InlineData(1)]
    // Noise: any byte next to any other.
    [InlineData(2)]
    public unsafe void A_block_packs_and_unpacks_byte_for_byte_whatever_its_pixels(int kind)
    {
        var random = new Random(kind);
        var block = new byte[ClipRing.Block * ClipRing.Block * 3];
        for (var i = 0; i < block.Length; i++)
        {
            block[i] = kind switch
            {
                0 => (byte)((i / 3 + i / 48) % 2 == 0 ? 0 : 255),
                1 => (byte)(i % 3 * 60 + 7),
                _ => (byte)random.Next(256),
            };
        }
        var packed = new byte[1024];
        var back = new byte[block.Length];
        int length;
        fixed (byte* source = block)
        fixed (byte* into = packed)
        fixed (byte* output = back)
        {
            length = ClipRing.Pack(source, ClipRing.Block * 3, into);
            Assert.Equal(length, ClipRing.PackedLength(into));
            ClipRing.Unpack(into, output, ClipRing.Block * 3);
        }
        Assert.Equal(block, back);
        // One colour: the first pixel and a nibble of width for each run of eight bytes, all nought.
        if (kind == 1) Assert.Equal(3 + 16 * 48 / 8 / 2, length);
    }

    [Fact]
    public void Rows_pack_the_same_on_processors_without_the_bit_gathering_instruction()
    {
        Assert.SkipUnless(System.Runtime.Intrinsics.X86.Bmi2.X64.IsSupported, "this processor has no bit gathering instruction to compare with");
        var random = new Random(5);
        for (var width = 1; width <= 8; width++)
        {
            var mask = ClipRing.LowBits[width];
            for (var n = 0; n < 200; n++)
            {
                var folded = (ulong)random.NextInt64() & mask;
                var packed = System.Runtime.Intrinsics.X86.Bmi2.X64.ParallelBitExtract(folded, mask);
                Assert.Equal(packed, ClipRing.GatherBytes(folded, mask));
                Assert.Equal(folded, ClipRing.ScatterBytes(packed, mask));
            }
        }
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
