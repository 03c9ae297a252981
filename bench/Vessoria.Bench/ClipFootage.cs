using System.Buffers.Binary;
using System.IO.Compression;

namespace Vessoria.Bench;

/// <summary>
/// Frames of real play for the clip ring: the clips the game saved (C in a scripted window run), read back from
/// their animated PNGs, which hold exactly the frames the ring kept. The folder is named by VESSORIA_CLIP_FOOTAGE.
/// </summary>
static class ClipFootage
{
    public const string Variable = "VESSORIA_CLIP_FOOTAGE";

    /// <summary>Each clip's frames (RGB, top row first), the clips in the order of their names; null without the variable.</summary>
    public static List<(int Width, int Height, List<byte[]> Frames)>? Load()
    {
        var folder = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(folder)) return null;
        var clips = new List<(int, int, List<byte[]>)>();
        foreach (var file in Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal)) clips.Add(Read(File.ReadAllBytes(file)));
        if (clips.Count == 0) throw new InvalidOperationException(folder + " holds no clip");
        return clips;
    }

    static (int Width, int Height, List<byte[]> Frames) Read(byte[] file)
    {
        int width = 0, height = 0;
        var frames = new List<byte[]>();
        MemoryStream? frame = null;
        for (var at = 8; at < file.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                    height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                    break;
                case "fcTL" or "IEND":
                    if (frame != null) frames.Add(Unfilter(Inflate(frame), width, height));
                    frame = type == "fcTL" ? new MemoryStream() : null;
                    break;
                case "IDAT":
                    frame?.Write(data);
                    break;
                case "fdAT":
                    frame?.Write(data[4..]);
                    break;
            }
            at += 12 + length;
        }
        return (width, height, frames);
    }

    static byte[] Inflate(MemoryStream z)
    {
        z.Position = 0;
        using var input = new ZLibStream(z, CompressionMode.Decompress);
        using var output = new MemoryStream();
        input.CopyTo(output);
        return output.ToArray();
    }

    static byte[] Unfilter(byte[] raw, int width, int height)
    {
        var row = width * 3;
        var rgb = new byte[height * row];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (row + 1)];
            for (var i = 0; i < row; i++)
            {
                int x = raw[y * (row + 1) + 1 + i];
                int a = i >= 3 ? rgb[y * row + i - 3] : 0, b = y > 0 ? rgb[(y - 1) * row + i] : 0, c = y > 0 && i >= 3 ? rgb[(y - 1) * row + i - 3] : 0;
                var p = a + b - c;
                int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                rgb[y * row + i] = (byte)(filter switch
                {
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) >> 1),
                    4 => x + (pa <= pb && pa <= pc ? a : pb <= pc ? b : c),
                    _ => x,
                });
            }
        }
        return rgb;
    }
}
