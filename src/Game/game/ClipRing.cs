using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.X86;

namespace Vessoria.Gameplay;

/// <summary>
/// The clip's last frames (RGB, all of one size), kept as blocks of 16 × 16 pixels: a block that is the same as in
/// the frame before is not kept again but shared with it, so a glass standing still costs a frame's worth of
/// blocks and only what moves costs more. Each block is kept packed without loss: every byte as its difference
/// from the same colour of the pixel above (in the top row, the pixel to its left), each run of eight bytes (a
/// third of a row) in as few bits as its largest difference needs, so the smooth shading of a drink takes about a
/// third of its RGB bytes and an edge or a bubble costs only the bytes it touches; a block comes back byte for byte.
/// <para>
/// The packed blocks are laid end to end, frame after frame, in native chunks used as one long queue: a frame's new
/// blocks go at its head, and when the oldest frame is let go of, those of its blocks the next frame still shows are
/// copied to the head too (and the frames that show them told where they went), so everything behind the new
/// oldest frame's first block is dead and the chunks there are given back. Blocks take exactly their packed bytes
/// (no place rounded up to a size), nothing the collector sees is allocated, and the ring shrinks again as soon as
/// the glass calms down. Oldest frames go first once <see cref="Capacity"/> are kept. A frame comes whole or a row of
/// blocks at a time (<see cref="IBands"/>), so whoever makes it needs no buffer a frame large.
/// </para>
/// </summary>
public sealed unsafe class ClipRing : IDisposable
{
    public const int Block = 16;
    const int BlockBytes = Block * Block * 3;
    /// <summary>Bytes a row of a block has, and the runs of eight bytes packed at one width each.</summary>
    const int RowBytes = Block * 3, Groups = BlockBytes / 8;
    /// <summary>A packed block starts with its first pixel as it is and the bit width of each of its runs (a nibble each).</summary>
    const int PackedHeader = 3 + Groups / 2;
    /// <summary>The most a block packs to: the header and every run at eight bits.</summary>
    internal const int MostPacked = PackedHeader + BlockBytes;
    /// <summary>Every chunk is just over 256 KB, which the C allocator maps on its own and gives back whole.</summary>
    const int ChunkBytes = 257 * 1024;
    /// <summary>A block is packed straight into its chunk, eight bytes at a time: a chunk takes no block that could reach past this.</summary>
    const int ChunkRoom = ChunkBytes - MostPacked - 8;
    /// <summary>A block's handle: its byte in the chunk in the low bits, above them the chunk's place in <see cref="chunks"/>.</summary>
    const int OffsetBits = 19;

    readonly int capacity, width, height, blocksX, blocksY;
    /// <summary>Per kept frame, the block (a handle) each of its places shows.</summary>
    readonly int[][] frames;
    /// <summary>Per kept frame, where its own blocks start in the queue (a position, <see cref="Position"/>).</summary>
    readonly long[] frameStart;
    /// <summary>A block at the right or bottom edge, made whole (the rest clear) to be packed or unpacked.</summary>
    readonly byte[] edge = new byte[BlockBytes];
    /// <summary>A row of blocks of a frame given a band at a time.</summary>
    readonly byte[] band;

    /// <summary>The queue's chunks, a ring of them: chunk number n (counted since the ring was made) is at n modulo the length.</summary>
    readonly nint[] chunks;
    /// <summary>The oldest chunk still held and the one written to (numbers as above), and the first free byte in it.</summary>
    long tailChunk, headChunk;
    int headOffset;
    /// <summary>An emptied chunk's memory kept for the next one: the head moving on and the tail letting go in the same frame do not map and unmap a chunk each time.</summary>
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
        frameStart = new long[capacity];
        band = new byte[width * Block * 3];
        // At most every kept frame and the one being made hold a whole frame of new blocks and as many copied
        // forward, and each chunk leaves up to a block's room unused at its end; two chunks more for the partly
        // filled ones at either end.
        var most = (long)(capacity + 1) * 2 * blocksX * blocksY * MostPacked / (ChunkRoom - MostPacked) + 3;
        if (most >= 1L << (31 - OffsetBits)) throw new ArgumentOutOfRangeException(nameof(capacity), "The ring would hold more blocks than it can name.");
        chunks = new nint[most];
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
        headOffset = ChunkRoom + 1;
        headChunk = -1;
    }

    public int Capacity => capacity;
    public int Width => width;
    public int Height => height;
    /// <summary>Frames kept, up to <see cref="Capacity"/>.</summary>
    public int Count => count;
    /// <summary>Distinct blocks the kept frames use.</summary>
    public int BlocksInUse => used;
    /// <summary>Bytes of native memory held for blocks now.</summary>
    public long ReservedBytes => ((headChunk >= tailChunk ? headChunk - tailChunk + 1 : 0) + (spare != 0 ? 1 : 0)) * ChunkBytes;

    /// <summary>What gives <see cref="Add{T}"/> a frame a band of rows at a time, so the frame is never whole anywhere.</summary>
    public interface IBands
    {
        /// <summary>Writes <paramref name="rows"/> rows of the frame from <paramref name="firstRow"/> on (RGB, <see cref="Width"/> × 3 bytes a row, top row first) into <paramref name="into"/>.</summary>
        void Fill(int firstRow, int rows, Span<byte> into);
    }

    /// <summary>Keeps <paramref name="rgb"/> (<see cref="Width"/> × <see cref="Height"/> × 3 bytes, top row first) as the newest frame.</summary>
    public void Add(ReadOnlySpan<byte> rgb)
    {
        if (rgb.Length < width * height * 3) throw new ArgumentException("The frame has too few pixels for the ring's size.", nameof(rgb));
        Begin();
        fixed (byte* frame = rgb)
        {
            for (var by = 0; by < blocksY; by++) Band(by, frame + by * Block * width * 3);
        }
        End();
    }

    /// <summary>Keeps the frame <paramref name="frame"/> gives, sixteen rows (a row of blocks) at a time, as the newest frame.</summary>
    public void Add<T>(ref T frame) where T : IBands, allows ref struct
    {
        Begin();
        fixed (byte* rows = band)
        {
            for (var by = 0; by < blocksY; by++)
            {
                var n = Math.Min(Block, height - by * Block);
                frame.Fill(by * Block, n, band.AsSpan(0, n * width * 3));
                Band(by, rows);
            }
        }
        End();
    }

    // The frame being added: its table (the oldest frame's, written over), the one before it, and when the ring is
    // full, the frame after the oldest, which shows what of the oldest goes on, and where that frame's own blocks
    // start: everything before it is let go of once the frame is in.
    int[] into = [];
    int[]? before, next;
    bool dropping;
    int after;
    long start, letGo, tailStart;

    void Begin()
    {
        into = frames[head];
        before = count > 0 ? frames[(head - 1 + capacity) % capacity] : null;
        dropping = count == capacity;
        after = (head + 1) % capacity;
        next = dropping ? frames[after] : null;
        start = HeadPosition;
        letGo = dropping ? frameStart[after] : 0;
        tailStart = tailChunk;
    }

    void End()
    {
        frameStart[head] = start;
        if (dropping) LetGoBefore(letGo);
        head = (head + 1) % capacity;
        if (count < capacity) count++;
    }

    /// <summary>Keeps the blocks of row <paramref name="by"/>, whose top row of pixels starts at <paramref name="rows"/> (rows a frame's width apart).</summary>
    void Band(int by, byte* rows)
    {
        var stride = width * 3;
        fixed (byte* whole = edge)
        {
            for (int bx = 0, b = by * blocksX; bx < blocksX; bx++, b++)
            {
                int blockHeight = blockRows[b], rowBytes = blockRowBytes[b];
                var source = rows + bx * Block * 3;
                var sourceStride = stride;
                if (blockHeight < Block || rowBytes < Block * 3)
                {
                    new Span<byte>(whole, BlockBytes).Clear();
                    for (var r = 0; r < blockHeight; r++) new ReadOnlySpan<byte>(source + r * stride, rowBytes).CopyTo(new Span<byte>(whole + r * Block * 3, rowBytes));
                    source = whole;
                    sourceStride = Block * 3;
                }
                // Packed at the head, and kept there only when it differs from the block the frame before shows:
                // the same pixels pack to the same bytes, so no copy of the frame before is needed to compare with.
                var kept = Room();
                var length = Pack(source, sourceStride, At(kept));
                if (before != null && Same(At(before[b]), At(kept), length))
                {
                    kept = before[b];
                }
                else
                {
                    headOffset += length;
                    used++;
                }
                if (dropping)
                {
                    var old = into[b];
                    if (next![b] != old)
                    {
                        used--;
                    }
                    else if (PositionOf(old, tailStart) < letGo)
                    {
                        // Still shown, but among the blocks about to be let go of: copied to the head, and every
                        // frame that shows it (those after the oldest, one after another) told where it went.
                        var moved = Room();
                        var bytes = PackedLength(At(old));
                        new ReadOnlySpan<byte>(At(old), bytes).CopyTo(new Span<byte>(At(moved), bytes));
                        headOffset += bytes;
                        for (var j = after; j != head && frames[j][b] == old; j = (j + 1) % capacity) frames[j][b] = moved;
                        if (kept == old) kept = moved;
                    }
                }
                into[b] = kept;
            }
        }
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
                var packed = At(frame[b]);
                int rows = blockRows[b], rowBytes = blockRowBytes[b];
                if (rows == Block && rowBytes == Block * 3)
                {
                    Unpack(packed, into + blockStart[b], stride);
                    continue;
                }
                Unpack(packed, whole, Block * 3);
                for (var r = 0; r < rows; r++) new ReadOnlySpan<byte>(whole + r * Block * 3, rowBytes).CopyTo(rgb.Slice(blockStart[b] + r * stride));
            }
        }
    }

    /// <summary>Forgets every frame and gives their memory back.</summary>
    public void Clear()
    {
        for (var n = tailChunk; n <= headChunk; n++)
        {
            ref var chunk = ref chunks[n % chunks.Length];
            NativeMemory.Free((void*)chunk);
            chunk = 0;
        }
        if (spare != 0) NativeMemory.Free((void*)spare);
        spare = 0;
        tailChunk = 0;
        headChunk = -1;
        headOffset = ChunkRoom + 1;
        used = 0;
        head = 0;
        count = 0;
    }

    /// <summary>
    /// Whether the block packed at <paramref name="kept"/> is the one just packed to <paramref name="length"/> bytes at
    /// <paramref name="packed"/>. The headers, which give the lengths, are compared with the rest; a shorter kept block
    /// differs in its header, and reading on past it stays inside its chunk.
    /// </summary>
    static bool Same(byte* kept, byte* packed, int length) => new ReadOnlySpan<byte>(kept, length).SequenceEqual(new ReadOnlySpan<byte>(packed, length));

    /// <summary>Where the next block goes in the queue: chunk number × <see cref="ChunkBytes"/> + byte.</summary>
    long HeadPosition => headOffset > ChunkRoom ? (headChunk + 1) * ChunkBytes : headChunk * ChunkBytes + headOffset;

    /// <summary>The queue position of the block <paramref name="handle"/> names, its chunk counted from <paramref name="tail"/> (the oldest chunk held).</summary>
    long PositionOf(int handle, long tail)
    {
        var slot = handle >> OffsetBits;
        var number = tail + (slot - tail % chunks.Length + chunks.Length) % chunks.Length;
        return number * ChunkBytes + (handle & ((1 << OffsetBits) - 1));
    }

    byte* At(int handle) => (byte*)chunks[handle >> OffsetBits] + (handle & ((1 << OffsetBits) - 1));

    /// <summary>The handle of the head, with room there for the largest block (a new chunk when the one written to is full).</summary>
    int Room()
    {
        if (headOffset > ChunkRoom)
        {
            headChunk++;
            chunks[headChunk % chunks.Length] = spare != 0 ? spare : (nint)NativeMemory.Alloc(ChunkBytes);
            spare = 0;
            headOffset = 0;
        }
        return (int)(headChunk % chunks.Length) << OffsetBits | headOffset;
    }

    /// <summary>Gives back every chunk wholly before queue position <paramref name="position"/> (one kept spare).</summary>
    void LetGoBefore(long position)
    {
        var upTo = Math.Min(position / ChunkBytes, headChunk + 1);
        for (; tailChunk < upTo; tailChunk++)
        {
            ref var chunk = ref chunks[tailChunk % chunks.Length];
            if (spare == 0) spare = chunk;
            else NativeMemory.Free((void*)chunk);
            chunk = 0;
        }
    }

    /// <summary>
    /// Packs a whole block (16 rows of 48 bytes, top left at <paramref name="source"/>, rows <paramref name="stride"/>
    /// bytes apart) into <paramref name="into"/> (with room for <see cref="MostPacked"/> + 8 bytes); its length. The
    /// first pixel is kept as it is; every other byte as its difference from the prediction, folded so small ones
    /// either way are small numbers (0, -1, 1, -2 … as 0, 1, 2, 3 …), each run of eight in the bits its largest
    /// needs, so a run takes that many bytes.
    /// </summary>
    internal static int Pack(byte* source, int stride, byte* into)
    {
        into[0] = source[0];
        into[1] = source[1];
        into[2] = source[2];
        new Span<byte>(into + 3, Groups / 2).Clear();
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
            for (var g = 0; g < RowBytes / 8; g++)
            {
                var run = *(ulong*)(folded + g * 8);
                var spread = run | run >> 32;
                spread |= spread >> 16;
                spread |= spread >> 8;
                var width = 32 - BitOperations.LeadingZeroCount((uint)(byte)spread);
                var group = r * (RowBytes / 8) + g;
                into[3 + group / 2] |= (byte)(width << (group % 2 * 4));
                if (width == 0) continue;
                *(ulong*)at = Gather(run, LowBits[width]);
                at += width;
            }
        }
        return (int)(at - into);
    }

    /// <summary>The bytes a packed block takes, read from its header.</summary>
    internal static int PackedLength(byte* packed)
    {
        var length = PackedHeader;
        for (var i = 3; i < PackedHeader; i++) length += (packed[i] & 0xF) + (packed[i] >> 4);
        return length;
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

    /// <summary>
    /// Unpacks what <see cref="Pack"/> made back into a whole block (16 rows of 48 bytes, <paramref name="stride"/>
    /// apart); it reads up to eight bytes past the block's end (a chunk keeps room for that after its last block).
    /// </summary>
    internal static void Unpack(byte* packed, byte* rgb, int stride)
    {
        var folded = stackalloc byte[RowBytes];
        var at = packed + PackedHeader;
        for (var r = 0; r < Block; r++)
        {
            var row = rgb + r * stride;
            var above = row - stride;
            for (var g = 0; g < RowBytes / 8; g++)
            {
                var group = r * (RowBytes / 8) + g;
                var width = (packed[3 + group / 2] >> (group % 2 * 4)) & 0xF;
                if (width == 0)
                {
                    *(ulong*)(folded + g * 8) = 0;
                    continue;
                }
                *(ulong*)(folded + g * 8) = Scatter(*(ulong*)at, LowBits[width]);
                at += width;
            }
            if (r == 0)
            {
                row[0] = packed[0];
                row[1] = packed[1];
                row[2] = packed[2];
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

    public void Dispose() => Clear();
}
