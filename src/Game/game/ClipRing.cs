using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vessoria.Gameplay;

/// <summary>
/// The clip's last frames (RGB, all of one size), kept as blocks of 16 × 16 pixels: a block that is the same as in
/// the frame before is not kept again but shared with it, so a glass standing still costs a frame's worth of
/// blocks and only what moves costs more. Each block is kept packed without loss: every byte as its difference
/// from the same colour of the pixel above (in the top row, the pixel to its left), each row in as few bits as its
/// largest difference needs, so the smooth shading of a drink takes a quarter to a half of its RGB bytes and a
/// block comes back byte for byte. Packed blocks live in native chunks, one set of chunks for each size a block packs to (rounded up to
/// <see cref="SlotStep"/> bytes), so recording allocates nothing the collector sees: a chunk keeps its free places
/// as a list threaded through them, new blocks go into the lowest chunk with room, and a chunk left empty once the
/// frames that used it are gone is given back (one is kept spare, for any size), so the ring shrinks again when the glass
/// calms down. Oldest frames go first once <see cref="Capacity"/> are kept.
/// </summary>
public sealed unsafe class ClipRing : IDisposable
{
    public const int Block = 16;
    const int BlockBytes = Block * Block * 3;
    /// <summary>A packed block starts with its first pixel as it is and the bit width of each of its rows (a nibble each).</summary>
    const int PackedHeader = 3 + Block / 2;
    /// <summary>The most a block packs to: the header and every row at eight bits.</summary>
    const int MostPacked = PackedHeader + BlockBytes;
    /// <summary>Each place in a chunk starts with how many frames share its block and the block's packed length.</summary>
    const int SlotHeader = 8;
    /// <summary>The places of one size of chunk grow by this many bytes from one size to the next.</summary>
    public const int SlotStep = 64;
    static readonly int Sizes = (SlotHeader + MostPacked + SlotStep - 1) / SlotStep;
    /// <summary>Every chunk is just over 256 KB, which the C allocator maps on its own and gives back whole; one size for all, so an empty one can take blocks of any size.</summary>
    const int ChunkBytes = 257 * 1024;
    /// <summary>A block's handle: its place in the chunk in the low bits, then the chunk, then the size.</summary>
    const int SlotBits = 13, ChunkBits = 14;

    readonly int capacity, width, height, blocksX, blocksY;
    /// <summary>Per kept frame, the block (a handle) each of its places shows.</summary>
    readonly int[][] frames;
    /// <summary>The newest frame as it came, to find the blocks that did not change without unpacking any.</summary>
    readonly byte[] last;
    /// <summary>Where a block is packed before it is compared and kept.</summary>
    readonly byte[] packing = new byte[MostPacked + 8];
    /// <summary>A block at the right or bottom edge, made whole (the rest clear) to be packed or unpacked.</summary>
    readonly byte[] edge = new byte[BlockBytes];

    /// <summary>Per size: its chunks, each one's first free place (-1: none), places never used yet, places in use.</summary>
    readonly nint[][] chunks;
    readonly int[][] freeHead, fresh, chunkUsed;
    /// <summary>Per size, the bytes of a place and the places a chunk has.</summary>
    readonly int[] slotBytes, slotsPerChunk;
    /// <summary>Per size, the lowest chunk that may have room.</summary>
    readonly int[] firstRoom;
    /// <summary>An empty chunk's memory kept for the next chunk of any size, or 0: a chunk emptying and filling again is not mapped anew each frame.</summary>
    nint spare;
    int used, head, count;
    /// <summary>Per block place: where it starts in a frame (bytes), its rows and the bytes of each row (the right and bottom edges are short).</summary>
    readonly int[] blockStart, blockRows, blockRowBytes;

    public ClipRing(int capacity, int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 2);
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        this.capacity = capacity;
        this.width = width;
        this.height = height;
        blocksX = (width + Block - 1) / Block;
        blocksY = (height + Block - 1) / Block;
        frames = new int[capacity][];
        for (var i = 0; i < capacity; i++) frames[i] = new int[blocksX * blocksY];
        last = new byte[width * height * 3];
        // A frame more than the ring holds: the newest is made before the oldest is let go of. Any one size may
        // have to hold them all.
        var most = (long)(capacity + 1) * blocksX * blocksY;
        chunks = new nint[Sizes][];
        freeHead = new int[Sizes][];
        fresh = new int[Sizes][];
        chunkUsed = new int[Sizes][];
        slotBytes = new int[Sizes];
        slotsPerChunk = new int[Sizes];
        firstRoom = new int[Sizes];
        for (var s = 0; s < Sizes; s++)
        {
            slotBytes[s] = (s + 1) * SlotStep;
            slotsPerChunk[s] = ChunkBytes / slotBytes[s];
            var n = (int)((most + slotsPerChunk[s] - 1) / slotsPerChunk[s]);
            if (n >= 1 << ChunkBits) throw new ArgumentOutOfRangeException(nameof(capacity), "The ring would hold more blocks than it can name.");
            chunks[s] = new nint[n];
            freeHead[s] = new int[n];
            fresh[s] = new int[n];
            chunkUsed[s] = new int[n];
        }
        blockStart = new int[blocksX * blocksY];
        blockRows = new int[blocksX * blocksY];
        blockRowBytes = new int[blocksX * blocksY];
        for (int by = 0, b = 0; by < blocksY; by++)
        {
            for (var bx = 0; bx < blocksX; bx++, b++)
            {
                blockStart[b] = by * Block * width * 3 + bx * Block * 3;
                blockRows[b] = Math.Min(Block, height - by * Block);
                blockRowBytes[b] = Math.Min(Block, width - bx * Block) * 3;
            }
        }
    }

    public int Capacity => capacity;
    public int Width => width;
    public int Height => height;
    /// <summary>Frames kept, up to <see cref="Capacity"/>.</summary>
    public int Count => count;
    /// <summary>Distinct blocks the kept frames use.</summary>
    public int BlocksInUse => used;
    /// <summary>Bytes of native memory held for blocks now.</summary>
    public long ReservedBytes
    {
        get
        {
            var held = spare != 0 ? ChunkBytes : 0L;
            for (var s = 0; s < Sizes; s++)
            {
                for (var i = 0; i < chunks[s].Length; i++)
                {
                    if (chunks[s][i] != 0) held += ChunkBytes;
                }
            }
            return held;
        }
    }

    /// <summary>Keeps <paramref name="rgb"/> (<see cref="Width"/> × <see cref="Height"/> × 3 bytes, top row first) as the newest frame.</summary>
    public void Add(ReadOnlySpan<byte> rgb)
    {
        if (rgb.Length < width * height * 3) throw new ArgumentException("The frame has too few pixels for the ring's size.", nameof(rgb));
        var into = frames[head];
        var before = count > 0 ? frames[(head - 1 + capacity) % capacity] : null;
        var oldest = count == capacity ? into : null;
        var stride = width * 3;
        fixed (byte* frame = rgb)
        fixed (byte* pack = packing)
        fixed (byte* whole = edge)
        {
            for (var b = 0; b < blockStart.Length; b++)
            {
                int rows = blockRows[b], rowBytes = blockRowBytes[b];
                int kept;
                if (before != null && Same(last.AsSpan(blockStart[b]), rgb.Slice(blockStart[b]), stride, rows, rowBytes))
                {
                    kept = before[b];
                    Shares(kept)++;
                }
                else
                {
                    var source = frame + blockStart[b];
                    var sourceStride = stride;
                    if (rows < Block || rowBytes < Block * 3)
                    {
                        new Span<byte>(whole, BlockBytes).Clear();
                        for (var r = 0; r < rows; r++) new ReadOnlySpan<byte>(source + r * stride, rowBytes).CopyTo(new Span<byte>(whole + r * Block * 3, rowBytes));
                        source = whole;
                        sourceStride = Block * 3;
                    }
                    var length = Pack(source, sourceStride, pack);
                    kept = Take(SizeFor(length));
                    var slot = Slot(kept);
                    *(int*)(slot + 4) = length;
                    new ReadOnlySpan<byte>(pack, length).CopyTo(new Span<byte>(slot + SlotHeader, length));
                }
                // The oldest frame's block is let go of only now, so one the new frame shares is not freed first.
                if (oldest != null) Let(oldest[b]);
                into[b] = kept;
            }
        }
        rgb.Slice(0, width * height * 3).CopyTo(last);
        head = (head + 1) % capacity;
        if (count < capacity) count++;
    }

    /// <summary>Writes kept frame <paramref name="index"/> (0 the oldest) into <paramref name="rgb"/>, top row first.</summary>
    public void CopyFrame(int index, Span<byte> rgb)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, count);
        if (rgb.Length < width * height * 3) throw new ArgumentException("The buffer has too few bytes for the ring's size.", nameof(rgb));
        var frame = frames[(head - count + index + capacity) % capacity];
        var stride = width * 3;
        fixed (byte* into = rgb)
        fixed (byte* whole = edge)
        {
            for (var b = 0; b < blockStart.Length; b++)
            {
                var slot = Slot(frame[b]);
                int rows = blockRows[b], rowBytes = blockRowBytes[b];
                if (rows == Block && rowBytes == Block * 3)
                {
                    Unpack(slot + SlotHeader, *(int*)(slot + 4), into + blockStart[b], stride);
                    continue;
                }
                Unpack(slot + SlotHeader, *(int*)(slot + 4), whole, Block * 3);
                for (var r = 0; r < rows; r++) new ReadOnlySpan<byte>(whole + r * Block * 3, rowBytes).CopyTo(rgb.Slice(blockStart[b] + r * stride));
            }
        }
    }

    /// <summary>Forgets every frame and gives their memory back.</summary>
    public void Clear()
    {
        FreeChunks();
        head = 0;
        count = 0;
    }

    static bool Same(ReadOnlySpan<byte> kept, ReadOnlySpan<byte> source, int stride, int rows, int rowBytes)
    {
        for (var r = 0; r < rows; r++)
        {
            if (!source.Slice(r * stride, rowBytes).SequenceEqual(kept.Slice(r * stride, rowBytes))) return false;
        }
        return true;
    }

    /// <summary>
    /// Packs a whole block (16 rows of 48 bytes, top left at <paramref name="source"/>, rows <paramref name="stride"/>
    /// bytes apart) into <paramref name="into"/> (at least <see cref="MostPacked"/> + 8 bytes); its length. The first
    /// pixel is kept as it is; every other byte as its difference from the prediction, folded so small ones either
    /// way are small numbers (0, -1, 1, -2 … as 0, 1, 2, 3 …), each row's in the bits its largest needs: eight of
    /// them take that many bytes, so a row is a whole number of bytes.
    /// </summary>
    internal static int Pack(byte* source, int stride, byte* into)
    {
        const int RowBytes = Block * 3;
        into[0] = source[0];
        into[1] = source[1];
        into[2] = source[2];
        *(ulong*)(into + 3) = 0;
        var folded = stackalloc byte[RowBytes];
        var at = into + PackedHeader;
        for (var r = 0; r < Block; r++)
        {
            var row = source + r * stride;
            var above = row - stride;
            // Three overlapping vectors cover bytes 3 to 47; the first pixel's three are done apart.
            Fold(row, above, r == 0, 3, folded);
            Fold(row, above, r == 0, 19, folded);
            Fold(row, above, r == 0, 32, folded);
            for (var i = 0; i < 3; i++) folded[i] = r == 0 ? (byte)0 : FoldOne((byte)(row[i] - above[i]));
            var any = Vector128.Load(folded) | Vector128.Load(folded + 16) | Vector128.Load(folded + 32);
            var lanes = any.AsUInt64();
            var spread = lanes.GetElement(0) | lanes.GetElement(1);
            spread |= spread >> 32;
            spread |= spread >> 16;
            spread |= spread >> 8;
            var width = 32 - BitOperations.LeadingZeroCount((uint)(byte)spread);
            into[3 + r / 2] |= (byte)(width << (r % 2 * 4));
            if (width == 0) continue;
            var mask = LowBits[width];
            for (var g = 0; g < RowBytes; g += 8)
            {
                *(ulong*)at = Gather(*(ulong*)(folded + g), mask);
                at += width;
            }
        }
        return (int)(at - into);
    }

    /// <summary>Per bit width, the low bits of every byte of a word: what each of eight folded bytes keeps.</summary>
    internal static readonly ulong[] LowBits = [0, 0x0101010101010101, 0x0303030303030303, 0x0707070707070707, 0x0F0F0F0F0F0F0F0F, 0x1F1F1F1F1F1F1F1F, 0x3F3F3F3F3F3F3F3F, 0x7F7F7F7F7F7F7F7F, ulong.MaxValue];

    /// <summary>The bits of <paramref name="value"/> under <paramref name="mask"/>, side by side from the lowest.</summary>
    static ulong Gather(ulong value, ulong mask)
    {
        return Bmi2.X64.IsSupported ? Bmi2.X64.ParallelBitExtract(value, mask) : GatherBytes(value, mask);
    }

    /// <summary><see cref="Gather"/> a byte at a time, for processors without the instruction.</summary>
    internal static ulong GatherBytes(ulong value, ulong mask)
    {
        ulong result = 0;
        var filled = 0;
        var width = BitOperations.PopCount(mask & 0xFF);
        for (var i = 0; i < 8; i++, filled += width) result |= (value >> (i * 8) & (mask & 0xFF)) << filled;
        return result;
    }

    /// <summary>Spreads the low bits of <paramref name="value"/> back under <paramref name="mask"/>.</summary>
    static ulong Scatter(ulong value, ulong mask)
    {
        return Bmi2.X64.IsSupported ? Bmi2.X64.ParallelBitDeposit(value, mask) : ScatterBytes(value, mask);
    }

    /// <summary><see cref="Scatter"/> a byte at a time, for processors without the instruction.</summary>
    internal static ulong ScatterBytes(ulong value, ulong mask)
    {
        ulong result = 0;
        var width = BitOperations.PopCount(mask & 0xFF);
        for (var i = 0; i < 8; i++) result |= (value >> (i * width) & (mask & 0xFF)) << (i * 8);
        return result;
    }

    static byte FoldOne(byte difference) => (byte)((difference << 1) ^ ((sbyte)difference >> 7));

    /// <summary>Folded differences of sixteen bytes of a row from <paramref name="at"/> on (at least 3: each has a left neighbour).</summary>
    static void Fold(byte* row, byte* above, bool top, int at, byte* folded)
    {
        var value = Vector128.Load(row + at);
        var left = Vector128.Load(row + at - 3);
        // The top row follows the pixel to its left; every other the one above, so unpacking a row is one
        // vector sum with the row above.
        var predicted = top ? left : Vector128.Load(above + at);
        var difference = value - predicted;
        var negative = Vector128.LessThan(difference.AsSByte(), Vector128<sbyte>.Zero).AsByte();
        ((difference + difference) ^ negative).Store(folded + at);
    }

    /// <summary>Unpacks what <see cref="Pack"/> made back into a whole block (16 rows of 48 bytes, <paramref name="stride"/> apart).</summary>
    internal static void Unpack(byte* packed, int length, byte* rgb, int stride)
    {
        const int RowBytes = Block * 3;
        // Read eight bytes at a time: a copy with room after its end.
        var copy = stackalloc byte[MostPacked + 8];
        new ReadOnlySpan<byte>(packed, length).CopyTo(new Span<byte>(copy, MostPacked + 8));
        var folded = stackalloc byte[RowBytes];
        var at = copy + PackedHeader;
        for (var r = 0; r < Block; r++)
        {
            var row = rgb + r * stride;
            var above = row - stride;
            var width = (copy[3 + r / 2] >> (r % 2 * 4)) & 0xF;
            if (width == 0)
            {
                new Span<byte>(folded, RowBytes).Clear();
            }
            else
            {
                var mask = LowBits[width];
                for (var g = 0; g < RowBytes; g += 8)
                {
                    *(ulong*)(folded + g) = Scatter(*(ulong*)at, mask);
                    at += width;
                }
            }
            if (r == 0)
            {
                row[0] = copy[0];
                row[1] = copy[1];
                row[2] = copy[2];
                for (var i = 3; i < RowBytes; i++) row[i] = (byte)(row[i - 3] + Unfold(folded[i]));
                continue;
            }
            Unfold(folded, above, row, 0);
            Unfold(folded, above, row, 16);
            Unfold(folded, above, row, 32);
        }
    }

    static int Unfold(byte f) => (f >> 1) ^ -(f & 1);

    /// <summary>Sixteen bytes of a row from <paramref name="at"/> on: the row above's and the unfolded differences.</summary>
    static void Unfold(byte* folded, byte* above, byte* row, int at)
    {
        var f = Vector128.Load(folded + at);
        var difference = Vector128.ShiftRightLogical(f, 1) ^ (Vector128<byte>.Zero - (f & Vector128<byte>.One));
        (Vector128.Load(above + at) + difference).Store(row + at);
    }

    /// <summary>The size of place a block packed to <paramref name="length"/> bytes is kept in.</summary>
    static int SizeFor(int length) => (SlotHeader + length - 1) / SlotStep;

    byte* Slot(int handle)
    {
        var s = handle >> (SlotBits + ChunkBits);
        var c = (handle >> SlotBits) & ((1 << ChunkBits) - 1);
        return (byte*)chunks[s][c] + (handle & ((1 << SlotBits) - 1)) * slotBytes[s];
    }

    ref int Shares(int handle) => ref *(int*)Slot(handle);

    /// <summary>A free place of size <paramref name="s"/> from the lowest chunk with room, a new chunk when all are full; its share count is 1.</summary>
    int Take(int s)
    {
        var c = firstRoom[s];
        var all = chunks[s];
        while (all[c] != 0 && freeHead[s][c] < 0 && fresh[s][c] == slotsPerChunk[s]) c++;
        firstRoom[s] = c;
        if (all[c] == 0)
        {
            all[c] = spare != 0 ? spare : (nint)NativeMemory.Alloc(ChunkBytes);
            spare = 0;
            freeHead[s][c] = -1;
            fresh[s][c] = 0;
        }
        int place;
        if (freeHead[s][c] >= 0)
        {
            place = freeHead[s][c];
            // A free place holds the next free one where its share count goes.
            freeHead[s][c] = *(int*)((byte*)all[c] + place * slotBytes[s]);
        }
        else
        {
            place = fresh[s][c]++;
        }
        chunkUsed[s][c]++;
        used++;
        var handle = (s << (SlotBits + ChunkBits)) | (c << SlotBits) | place;
        Shares(handle) = 1;
        return handle;
    }

    void Let(int handle)
    {
        if (--Shares(handle) > 0) return;
        var s = handle >> (SlotBits + ChunkBits);
        var c = (handle >> SlotBits) & ((1 << ChunkBits) - 1);
        var place = handle & ((1 << SlotBits) - 1);
        *(int*)Slot(handle) = freeHead[s][c];
        freeHead[s][c] = place;
        used--;
        if (c < firstRoom[s]) firstRoom[s] = c;
        if (--chunkUsed[s][c] > 0) return;
        // Empty: kept as the spare if there is none, otherwise given back.
        if (spare == 0) spare = chunks[s][c];
        else NativeMemory.Free((void*)chunks[s][c]);
        chunks[s][c] = 0;
    }

    void FreeChunks()
    {
        for (var s = 0; s < Sizes; s++)
        {
            for (var i = 0; i < chunks[s].Length; i++)
            {
                chunkUsed[s][i] = 0;
                if (chunks[s][i] == 0) continue;
                NativeMemory.Free((void*)chunks[s][i]);
                chunks[s][i] = 0;
            }
            firstRoom[s] = 0;
        }
        if (spare != 0) NativeMemory.Free((void*)spare);
        spare = 0;
        used = 0;
    }

    public void Dispose() => Clear();
}
