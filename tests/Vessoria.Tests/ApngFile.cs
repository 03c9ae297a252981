/*
 * Decodes an animated PNG strictly enough for tests to compare its frames byte for byte with what
 * went in. Read checks the signature, then walks the chunks in file order, gathering a frame's
 * compressed bytes in a stream that fcTL opens and the next fcTL or IEND closes. A closed frame
 * goes through Inflate and Unfilter into Frames. A failed check throws InvalidDataException, so no
 * half-read object is returned.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Vessoria.Tests;

/// <summary>An animated PNG read back chunk by chunk, every checksum checked, every frame inflated and unfiltered.</summary>
internal sealed class ApngFile
{
    public int Width, Height, DeclaredFrames, Loops;
    /// <summary>
    /// Chunk types in file order, including those Read has no case for, so that a test can check
    /// the layout too.
    /// </summary>
    public readonly List<string> Chunks = new();
    /// <summary>
    /// Filled as a frame opens, while Frames is filled as it closes; the same index in both means
    /// the same frame.
    /// </summary>
    public readonly List<(int Num, int Den)> Delays = new();
    /// <summary>Each frame's RGB pixels, top row first.</summary>
    public readonly List<byte[]> Frames = new();

    public static ApngFile Read(byte[] file)
    {
        var png = new ApngFile();
        byte[] signature = [137, 80, 78, 71, 13, 10, 26, 10];
        if (!file.AsSpan(0, 8).SequenceEqual(signature)) throw new InvalidDataException("not a PNG");
        var at = 8;
        // fcTL and fdAT share this one counter, and IDAT has no number: three frames of one data
        // chunk each run fcTL 0, IDAT, fcTL 1, fdAT 2, fcTL 3, fdAT 4.
        var expectedSequence = 0u;
        MemoryStream? frame = null;
        void EndFrame()
        {
            if (frame == null) return;
            png.Frames.Add(Unfilter(Inflate(frame.ToArray()), png.Width, png.Height));
            frame = null;
        }
        while (at < file.Length)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            var crc = BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at + 8 + length));
            // The checksum covers the four type letters and the data but not the length, hence the
            // start at 4.
            if (crc != Crc(file.AsSpan(at + 4, 4 + length))) throw new InvalidDataException("bad checksum on " + type);
            png.Chunks.Add(type);
            switch (type)
            {
                case "IHDR":
                    png.Width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    png.Height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    if (data[8] != 8 || data[9] != 2) throw new InvalidDataException("not 8-bit RGB");
                    break;
                case "acTL":
                    png.DeclaredFrames = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    png.Loops = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    break;
                case "fcTL":
                    EndFrame();
                    if (BinaryPrimitives.ReadUInt32BigEndian(data) != expectedSequence++) throw new InvalidDataException("fcTL out of sequence");
                    if (BinaryPrimitives.ReadUInt32BigEndian(data[4..]) != png.Width || BinaryPrimitives.ReadUInt32BigEndian(data[8..]) != png.Height) throw new InvalidDataException("a frame of another size");
                    png.Delays.Add((BinaryPrimitives.ReadUInt16BigEndian(data[20..]), BinaryPrimitives.ReadUInt16BigEndian(data[22..])));
                    frame = new MemoryStream();
                    break;
                case "IDAT":
                    frame!.Write(data);
                    break;
                case "fdAT":
                    if (BinaryPrimitives.ReadUInt32BigEndian(data) != expectedSequence++) throw new InvalidDataException("fdAT out of sequence");
                    // The first four bytes are the sequence number; left in, they would corrupt
                    // the zlib stream.
                    frame!.Write(data[4..]);
                    break;
                case "IEND":
                    EndFrame();
                    break;
            }
            // Length, type and checksum take 4 bytes each, so a chunk with 13 bytes of data moves
            // on by 25.
            at += 12 + length;
        }
        return png;
    }

    static byte[] Inflate(byte[] z)
    {
        using var input = new ZLibStream(new MemoryStream(z), CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    /// <summary>
    /// Restores bytes strictly left to right and top to bottom, since a filter adds neighbours that
    /// must already be restored; those outside the picture count as 0. Each row has one filter byte
    /// before its pixels, so 2 by 2 pixels need 2 * (6 + 1) = 14 bytes.
    /// </summary>
    static byte[] Unfilter(byte[] raw, int width, int height)
    {
        var row = width * 3;
        if (raw.Length != height * (row + 1)) throw new InvalidDataException("a frame of the wrong length");
        var rgb = new byte[height * row];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (row + 1)];
            for (var i = 0; i < row; i++)
            {
                int x = raw[y * (row + 1) + 1 + i];
                int a = i >= 3 ? rgb[y * row + i - 3] : 0, b = y > 0 ? rgb[(y - 1) * row + i] : 0, c = y > 0 && i >= 3 ? rgb[(y - 1) * row + i - 3] : 0;
                // The sum is cut to its low byte: under filter 1, x = 200 and a = 100 make 300,
                // stored as 44.
                rgb[y * row + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("unknown filter " + filter),
                });
            }
        }
        return rgb;
    }

    /// <summary>
    /// Picks the neighbour nearest to a + b - c, ties going to a, then b. With a = 10, b = 20, c =
    /// 15 the estimate is 15, the distances are 5, 5 and 0, and c is returned.
    /// </summary>
    static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in bytes)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return crc ^ 0xFFFFFFFFu;
    }
}
