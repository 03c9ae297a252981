using System.Buffers.Binary;
using System.IO.Compression;

namespace Vessoria.Engine.Assets;

/// <summary>
/// Writes moving pictures as animated PNG: a PNG whose first frame is the ordinary picture (what a viewer that
/// knows no animation shows), followed by the other frames in frame-data chunks, looping forever. Frames are
/// 8-bit RGB, top row first; each row is filtered the way that packs it best, then the frame is deflated.
/// </summary>
public static class ApngWriter
{
    static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    static readonly uint[] CrcTable = MakeCrcTable();

    /// <summary>
    /// Writes <paramref name="frames"/> (each <paramref name="width"/> × <paramref name="height"/> × 3 bytes),
    /// each shown for <paramref name="delayNumerator"/> / <paramref name="delayDenominator"/> seconds.
    /// <paramref name="progress"/> hears the number of frames written after each one.
    /// </summary>
    public static void Write(Stream output, IReadOnlyList<byte[]> frames, int width, int height, ushort delayNumerator, ushort delayDenominator, Action<int>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(frames);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs at least one pixel.");
        if (frames.Count == 0) throw new ArgumentException("A moving picture needs at least one frame.", nameof(frames));
        if (delayDenominator == 0) throw new ArgumentOutOfRangeException(nameof(delayDenominator), "A frame's time needs a denominator.");
        var size = width * height * 3;
        for (var i = 0; i < frames.Count; i++)
        {
            if (frames[i] == null || frames[i].Length < size) throw new ArgumentException("Frame " + i + " has too few pixels for the size.", nameof(frames));
        }
        Write(output, frames.Count, f => frames[f], width, height, delayNumerator, delayDenominator, progress);
    }

    /// <summary>
    /// The same for <paramref name="count"/> frames that <paramref name="frame"/> gives one at a time, each only
    /// while it is written: a caller that keeps its frames packed makes each whole in one buffer it reuses.
    /// </summary>
    public static void Write(Stream output, int count, Func<int, byte[]> frame, int width, int height, ushort delayNumerator, ushort delayDenominator, Action<int>? progress = null)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(frame);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs at least one pixel.");
        if (count <= 0) throw new ArgumentException("A moving picture needs at least one frame.", nameof(count));
        if (delayDenominator == 0) throw new ArgumentOutOfRangeException(nameof(delayDenominator), "A frame's time needs a denominator.");
        var size = width * height * 3;

        output.Write(Signature);
        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(header, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(header[4..], (uint)height);
        header[8] = 8; // bits a channel
        header[9] = 2; // RGB
        header[10] = 0;
        header[11] = 0;
        header[12] = 0;
        WriteChunk(output, "IHDR", header);

        Span<byte> animation = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(animation, (uint)count);
        BinaryPrimitives.WriteUInt32BigEndian(animation[4..], 0); // loops forever
        WriteChunk(output, "acTL", animation);

        var sequence = 0u;
        var filtered = new byte[height * (1 + width * 3)];
        using var packed = new MemoryStream();
        Span<byte> control = stackalloc byte[26];
        for (var f = 0; f < count; f++)
        {
            BinaryPrimitives.WriteUInt32BigEndian(control, sequence++);
            BinaryPrimitives.WriteUInt32BigEndian(control[4..], (uint)width);
            BinaryPrimitives.WriteUInt32BigEndian(control[8..], (uint)height);
            BinaryPrimitives.WriteUInt32BigEndian(control[12..], 0);
            BinaryPrimitives.WriteUInt32BigEndian(control[16..], 0);
            BinaryPrimitives.WriteUInt16BigEndian(control[20..], delayNumerator);
            BinaryPrimitives.WriteUInt16BigEndian(control[22..], delayDenominator);
            control[24] = 0; // leave the frame as it is
            control[25] = 0; // drawn over, not blended
            WriteChunk(output, "fcTL", control);

            var pixels = frame(f);
            if (pixels == null || pixels.Length < size) throw new ArgumentException("Frame " + f + " has too few pixels for the size.", nameof(frame));
            Filter(pixels, width, height, filtered);
            packed.SetLength(0);
            using (var z = new ZLibStream(packed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(filtered);
            var data = packed.GetBuffer().AsSpan(0, (int)packed.Length);
            if (f == 0)
            {
                WriteChunk(output, "IDAT", data);
            }
            else
            {
                var body = new byte[4 + data.Length];
                BinaryPrimitives.WriteUInt32BigEndian(body, sequence++);
                data.CopyTo(body.AsSpan(4));
                WriteChunk(output, "fdAT", body);
            }
            progress?.Invoke(f + 1);
        }
        WriteChunk(output, "IEND", []);
    }

    /// <summary>Each row with the filter whose bytes sum smallest as signed values, the usual guess at what deflates best.</summary>
    static void Filter(byte[] rgb, int width, int height, byte[] into)
    {
        var row = width * 3;
        Span<long> score = stackalloc long[5];
        for (var y = 0; y < height; y++)
        {
            var cur = rgb.AsSpan(y * row, row);
            var up = y > 0 ? rgb.AsSpan((y - 1) * row, row) : default;
            score.Clear();
            for (var i = 0; i < row; i++)
            {
                int a = i >= 3 ? cur[i - 3] : 0, b = y > 0 ? up[i] : 0, c = y > 0 && i >= 3 ? up[i - 3] : 0, x = cur[i];
                score[0] += Math.Abs((int)(sbyte)x);
                score[1] += Math.Abs((int)(sbyte)(x - a));
                score[2] += Math.Abs((int)(sbyte)(x - b));
                score[3] += Math.Abs((int)(sbyte)(x - ((a + b) >> 1)));
                score[4] += Math.Abs((int)(sbyte)(x - Paeth(a, b, c)));
            }
            var best = 0;
            for (var k = 1; k < 5; k++)
            {
                if (score[k] < score[best]) best = k;
            }
            var o = y * (row + 1);
            into[o] = (byte)best;
            var dest = into.AsSpan(o + 1, row);
            for (var i = 0; i < row; i++)
            {
                int a = i >= 3 ? cur[i - 3] : 0, b = y > 0 ? up[i] : 0, c = y > 0 && i >= 3 ? up[i - 3] : 0, x = cur[i];
                dest[i] = (byte)(best switch
                {
                    0 => x,
                    1 => x - a,
                    2 => x - b,
                    3 => x - ((a + b) >> 1),
                    _ => x - Paeth(a, b, c),
                });
            }
        }
    }

    /// <summary>The PNG's Paeth predictor: of left, above and above-left, the one nearest left + above − above-left.</summary>
    public static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc) return a;
        return pb <= pc ? b : c;
    }

    static void WriteChunk(Stream output, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        for (var i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        output.Write(head);
        output.Write(data);
        var crc = Crc(0xFFFFFFFFu, head[4..]);
        crc = Crc(crc, data) ^ 0xFFFFFFFFu;
        Span<byte> tail = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        output.Write(tail);
    }

    /// <summary>The PNG chunk checksum (CRC-32) of a chunk's type and data.</summary>
    public static uint Crc(ReadOnlySpan<byte> typeAndData) => Crc(0xFFFFFFFFu, typeAndData) ^ 0xFFFFFFFFu;

    static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (var b in bytes) crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeCrcTable()
    {
        var table = new uint[256];
        for (var n = 0u; n < 256; n++)
        {
            var c = n;
            for (var k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
