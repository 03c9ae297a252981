using System.Buffers.Binary;

namespace Vessoria.Engine.Assets;

/// <summary>Reads the few facts the engine needs from media files without decoding them.</summary>
public static class MediaInfo
{
    /// <summary>Width and height from a PNG header; false when the bytes are not a PNG.</summary>
    public static bool TryReadPngSize(ReadOnlySpan<byte> head, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
        if (head.Length < 24 || !head[..8].SequenceEqual(signature)) return false;
        if (head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
        width = BinaryPrimitives.ReadInt32BigEndian(head[16..]);
        height = BinaryPrimitives.ReadInt32BigEndian(head[20..]);
        return width > 0 && height > 0;
    }

    /// <summary>
    /// Length in seconds, channels and rate of a PCM WAV file read from <paramref name="stream"/> (seekable), reading
    /// only the chunk headers and the format, never the samples; false when it is not one.
    /// </summary>
    public static bool TryReadWav(Stream stream, out float seconds, out int channels, out int sampleRate)
    {
        seconds = 0;
        channels = sampleRate = 0;
        Span<byte> head = stackalloc byte[16];
        if (!ReadExactly(stream, head[..12]) || !head[..4].SequenceEqual("RIFF"u8) || !head.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        var length = stream.Length;
        long pos = 12;
        var bytesPerSecond = 0;
        while (pos + 8 <= length)
        {
            stream.Position = pos;
            if (!ReadExactly(stream, head[..8])) return false;
            var size = BinaryPrimitives.ReadInt32LittleEndian(head[4..]);
            if (size < 0) return false;
            var body = pos + 8;
            if (head[..4].SequenceEqual("fmt "u8) && body + 16 <= length)
            {
                if (!ReadExactly(stream, head)) return false;
                channels = BinaryPrimitives.ReadInt16LittleEndian(head[2..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(head[4..]);
                bytesPerSecond = BinaryPrimitives.ReadInt32LittleEndian(head[8..]);
            }
            else if (head[..4].SequenceEqual("data"u8))
            {
                if (bytesPerSecond <= 0) return false;
                var available = Math.Min(size, length - body);
                seconds = available / (float)bytesPerSecond;
                return true;
            }
            var next = body + size + (size & 1);
            if (next > length) return false;
            pos = next;
        }
        return false;
    }

    static bool ReadExactly(Stream stream, Span<byte> buffer)
    {
        try
        {
            stream.ReadExactly(buffer);
            return true;
        }
        catch (EndOfStreamException)
        {
            return false;
        }
    }

    /// <summary>Length in seconds, channels and rate of a PCM WAV file; false when it is not one.</summary>
    public static bool TryReadWav(ReadOnlySpan<byte> data, out float seconds, out int channels, out int sampleRate)
    {
        seconds = 0;
        channels = sampleRate = 0;
        if (data.Length < 12 || !data[..4].SequenceEqual("RIFF"u8) || !data.Slice(8, 4).SequenceEqual("WAVE"u8)) return false;
        var pos = 12;
        var bytesPerSecond = 0;
        while (pos + 8 <= data.Length)
        {
            var id = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadInt32LittleEndian(data[(pos + 4)..]);
            if (size < 0) return false;
            var body = pos + 8;
            if (id.SequenceEqual("fmt "u8) && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(data[(body + 2)..]);
                sampleRate = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 4)..]);
                bytesPerSecond = BinaryPrimitives.ReadInt32LittleEndian(data[(body + 8)..]);
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (bytesPerSecond <= 0) return false;
                var available = Math.Min(size, data.Length - body);
                seconds = available / (float)bytesPerSecond;
                return true;
            }
            // A corrupt size can point past the end; long arithmetic keeps it from wrapping round.
            var next = (long)body + size + (size & 1);
            if (next > data.Length) return false;
            pos = (int)next;
        }
        return false;
    }
}
