using System.Runtime.InteropServices;

namespace Vessoria.Gameplay;

/// <summary>
/// The clip's last frames (RGB, all of one size), kept as blocks of 16 × 16 pixels: a block that is the same as in
/// the frame before is not kept again but shared with it, so a glass standing still costs a frame's worth of
/// blocks and only what moves costs more; with everything moving it holds what whole frames would. Blocks live in
/// native chunks, so recording allocates nothing the collector sees: new blocks go into the lowest chunk with room,
/// and a chunk left empty once the frames that used it are gone is given back (one is kept spare), so the ring
/// shrinks again when the glass calms down. Oldest frames go first once <see cref="Capacity"/> are kept.
/// </summary>
public sealed unsafe class ClipRing : IDisposable
{
    public const int Block = 16;
    const int BlockBytes = Block * Block * 3;
    /// <summary>Blocks a chunk holds: just over 256 KB, which the C allocator maps on its own and gives back whole.</summary>
    const int ChunkBlocks = 344;

    readonly int capacity, width, height, blocksX, blocksY;
    /// <summary>Per kept frame, the block each of its places shows.</summary>
    readonly int[][] frames;
    /// <summary>How many frames share each block.</summary>
    readonly int[] shares;
    readonly nint[] chunks;
    /// <summary>Per chunk, its free blocks (numbers within the chunk) as a stack, how many, and how many are in use.</summary>
    readonly int[][] chunkFree;
    readonly int[] chunkFreeCount, chunkUsed;
    /// <summary>An empty chunk kept for the next block, or -1: a chunk emptying and filling again is not mapped anew each frame.</summary>
    int spare = -1;
    /// <summary>Every chunk below this one is in use and full.</summary>
    int firstRoom;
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
        // A frame more than the ring holds: the newest is made before the oldest is let go of.
        var most = (capacity + 1) * blocksX * blocksY;
        shares = new int[most];
        var n = (most + ChunkBlocks - 1) / ChunkBlocks;
        chunks = new nint[n];
        chunkFree = new int[n][];
        for (var i = 0; i < n; i++) chunkFree[i] = new int[ChunkBlocks];
        chunkFreeCount = new int[n];
        chunkUsed = new int[n];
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
            var held = 0L;
            for (var i = 0; i < chunks.Length; i++)
            {
                if (chunks[i] != 0) held += ChunkBlocks * BlockBytes;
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
        for (var b = 0; b < blockStart.Length; b++)
        {
            int rows = blockRows[b], rowBytes = blockRowBytes[b];
            var source = rgb.Slice(blockStart[b]);
            var kept = -1;
            if (before != null && Same(before[b], source, stride, rows, rowBytes)) kept = before[b];
            if (kept >= 0)
            {
                shares[kept]++;
            }
            else
            {
                kept = Take();
                var block = At(kept);
                for (var r = 0; r < rows; r++) source.Slice(r * stride, rowBytes).CopyTo(block.Slice(r * Block * 3));
            }
            // The oldest frame's block is let go of only now, so one the new frame shares is not freed first.
            if (oldest != null) Let(oldest[b]);
            into[b] = kept;
        }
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
        for (var b = 0; b < blockStart.Length; b++)
        {
            var block = At(frame[b]);
            for (var r = 0; r < blockRows[b]; r++) block.Slice(r * Block * 3, blockRowBytes[b]).CopyTo(rgb.Slice(blockStart[b] + r * stride));
        }
    }

    /// <summary>Forgets every frame and gives their memory back.</summary>
    public void Clear()
    {
        FreeChunks();
        head = 0;
        count = 0;
    }

    bool Same(int block, ReadOnlySpan<byte> source, int stride, int rows, int rowBytes)
    {
        var kept = At(block);
        for (var r = 0; r < rows; r++)
        {
            if (!source.Slice(r * stride, rowBytes).SequenceEqual(kept.Slice(r * Block * 3, rowBytes))) return false;
        }
        return true;
    }

    /// <summary>A free block from the lowest chunk with room, a new chunk when all are full.</summary>
    int Take()
    {
        var c = firstRoom;
        while (chunks[c] != 0 && chunkFreeCount[c] == 0) c++;
        firstRoom = c;
        if (chunks[c] == 0)
        {
            chunks[c] = (nint)NativeMemory.Alloc((nuint)(ChunkBlocks * BlockBytes));
            // Popped lowest first, so a chunk fills from its start.
            var stack = chunkFree[c];
            for (var i = 0; i < ChunkBlocks; i++) stack[i] = ChunkBlocks - 1 - i;
            chunkFreeCount[c] = ChunkBlocks;
        }
        if (spare == c) spare = -1;
        var block = c * ChunkBlocks + chunkFree[c][--chunkFreeCount[c]];
        chunkUsed[c]++;
        used++;
        shares[block] = 1;
        return block;
    }

    void Let(int block)
    {
        if (--shares[block] > 0) return;
        var c = block / ChunkBlocks;
        chunkFree[c][chunkFreeCount[c]++] = block % ChunkBlocks;
        used--;
        if (c < firstRoom) firstRoom = c;
        if (--chunkUsed[c] > 0) return;
        // Empty: kept as the spare if there is none, otherwise given back.
        if (spare < 0)
        {
            spare = c;
            return;
        }
        NativeMemory.Free((void*)chunks[c]);
        chunks[c] = 0;
        chunkFreeCount[c] = 0;
    }

    void FreeChunks()
    {
        for (var i = 0; i < chunks.Length; i++)
        {
            shares.AsSpan(i * ChunkBlocks, Math.Min(ChunkBlocks, shares.Length - i * ChunkBlocks)).Clear();
            chunkFreeCount[i] = 0;
            chunkUsed[i] = 0;
            if (chunks[i] == 0) continue;
            NativeMemory.Free((void*)chunks[i]);
            chunks[i] = 0;
        }
        spare = -1;
        firstRoom = 0;
        used = 0;
    }

    Span<byte> At(int block) => new((byte*)chunks[block / ChunkBlocks] + block % ChunkBlocks * BlockBytes, BlockBytes);

    public void Dispose() => Clear();
}
