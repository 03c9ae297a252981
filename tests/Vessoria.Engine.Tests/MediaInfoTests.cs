/*
 * Checks that picture sizes and sound lengths are read from PNG and WAV headers, and that damaged
 * headers are refused. The files are built in memory by small helpers that can also produce wrong
 * types, sizes and orders, and the readers must then return false instead of throwing. Each WAV
 * case goes through both the byte array and the stream reader, which must agree. A stream that
 * counts its bytes shows that the samples are not read.
 */
using System.Buffers.Binary;
using System.Text;
using Vessoria.Engine.Assets;
using Vessoria.Engine.UI;

namespace Vessoria.Engine.Tests;

public class MediaInfoTests
{
    /// <summary>
    /// Builds 33 bytes: signature 8, chunk length 4, chunk type 4, header data 13 and checksum 4.
    /// The fields after the height and the checksum stay zero, so the reader is expected to manage
    /// without them.
    /// </summary>
    static byte[] Png(int width, int height, string chunk = "IHDR")
    {
        var b = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(b, 0);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8), 13);
        Encoding.ASCII.GetBytes(chunk).CopyTo(b, 12);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(20), height);
        return b;
    }

    /// <summary>
    /// The height ends at byte 16 + 4 + 4 = 24, so a file cut to 24 bytes still gives its size and
    /// one cut to 23 does not. Zero and negative widths are refused.
    /// </summary>
    [Theory]
    [InlineData(640, 480, "IHDR", 33, true)]
    [InlineData(1, 1, "IHDR", 24, true)]
    [InlineData(640, 480, "IHDR", 23, false)]
    [InlineData(640, 480, "IDAT", 33, false)]
    [InlineData(0, 480, "IHDR", 33, false)]
    [InlineData(-5, 480, "IHDR", 33, false)]
    public void Png_size_from_the_header(int width, int height, string chunk, int length, bool ok)
    {
        var bytes = Png(width, height, chunk)[..length];
        Assert.Equal(ok, MediaInfo.TryReadPngSize(bytes, out var w, out var h));
        if (ok) Assert.Equal((width, height), (w, h));
    }

    [Fact]
    public void Png_with_a_wrong_signature_is_refused()
    {
        var bytes = Png(10, 10);
        bytes[1] = (byte)'J';
        Assert.False(MediaInfo.TryReadPngSize(bytes, out _, out _));
    }

    /// <summary>A RIFF file from (id, body) chunks; sizes can be overridden to fake corrupt headers.</summary>
    static byte[] Riff(string form, params (string Id, byte[] Body, int? Size)[] chunks)
    {
        // The overall size after RIFF is left at zero, so these cases also need a reader that does
        // not rely on it. The padding byte follows the real body length, not the claimed size,
        // which keeps later chunks on even offsets.
        var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0);
        w.Write(Encoding.ASCII.GetBytes(form));
        foreach (var (id, body, size) in chunks)
        {
            w.Write(Encoding.ASCII.GetBytes(id));
            w.Write(size ?? body.Length);
            w.Write(body);
            if (body.Length % 2 == 1) w.Write((byte)0);
        }
        return ms.ToArray();
    }

    /// <summary>
    /// A 16-byte PCM format body. The byte rate is rate * channels * bits / 8, so 8000 Hz 16-bit
    /// stereo gives 32000 bytes a second and a 4-byte sample frame.
    /// </summary>
    static (string, byte[], int?) Fmt(short channels, int rate, short bits)
    {
        var b = new byte[16];
        BinaryPrimitives.WriteInt16LittleEndian(b, 1);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(2), channels);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(4), rate);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(8), rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(12), (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(14), bits);
        return ("fmt ", b, null);
    }

    static (string, byte[], int?) Data(int bytes, int? claimed = null) => ("data", new byte[bytes], claimed);

    /// <summary>
    /// Length is data bytes over byte rate: 4000 / 8000 gives 0.5 s. Where the data claims 1048576
    /// bytes, the 8000 present at 16000 a second count, again 0.5 s. A size near int.MaxValue would
    /// overflow a 32-bit offset, and -8 would lead back to the start of the same 8-byte chunk
    /// header, endlessly. The last row holds 11 bytes, one short of the 12-byte RIFF header.
    /// </summary>
    public static TheoryData<string, byte[], bool, float, int, int> Wavs => new()
    {
        { "one second of 16-bit stereo", Riff("WAVE", Fmt(2, 8000, 16), Data(32000)), true, 1f, 2, 8000 },
        { "odd-sized chunk before the data", Riff("WAVE", Fmt(1, 8000, 8), ("LIST", new byte[3], null), Data(4000)), true, 0.5f, 1, 8000 },
        { "data claims more than the file holds", Riff("WAVE", Fmt(1, 8000, 16), Data(8000, claimed: 1 << 20)), true, 0.5f, 1, 8000 },
        { "data before format", Riff("WAVE", Data(100), Fmt(1, 8000, 16)), false, 0f, 0, 0 },
        { "no data chunk", Riff("WAVE", Fmt(1, 8000, 16)), false, 0f, 0, 0 },
        { "not a wave", Riff("AVI ", Fmt(1, 8000, 16), Data(100)), false, 0f, 0, 0 },
        { "chunk size near int.MaxValue", Riff("WAVE", Fmt(1, 8000, 16), ("junk", new byte[4], int.MaxValue), Data(100)), false, 0f, 0, 0 },
        { "negative chunk size", Riff("WAVE", Fmt(1, 8000, 16), ("junk", new byte[4], -8), Data(100)), false, 0f, 0, 0 },
        { "truncated header", "RIFF\0\0\0\0WAV"u8.ToArray(), false, 0f, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Wavs))]
    public void Wav_length_channels_and_rate(string what, byte[] file, bool ok, float seconds, int channels, int rate)
    {
        Assert.True(ok == MediaInfo.TryReadWav(file, out var s, out var c, out var r), what);
        Assert.True(ok == MediaInfo.TryReadWav(new MemoryStream(file), out var fs, out var fc, out var fr), what + " (from a stream)");
        if (!ok) return;
        Assert.Equal(seconds, s, 5);
        Assert.Equal((channels, rate), (c, r));
        Assert.Equal((s, c, r), (fs, fc, fr));
    }

    [Fact]
    public void Wav_from_a_stream_reads_the_headers_not_the_samples()
    {
        // The headers needed come to 12 + 8 + 16 + 8 + 8 = 52 bytes, so the limit of 64 holds only
        // if the 301-byte LIST body and its padding are skipped without reading, like the samples.
        var file = Riff("WAVE", Fmt(2, 44100, 16), ("LIST", new byte[301], null), Data(2_000_000));
        using var stream = new CountingStream(file);
        Assert.True(MediaInfo.TryReadWav(stream, out var seconds, out _, out _));
        Assert.Equal(2_000_000 / (44100f * 4), seconds, 4);
        Assert.True(stream.BytesRead < 64, stream.BytesRead + " bytes read");
    }

    sealed class CountingStream(byte[] bytes) : MemoryStream(bytes)
    {
        public long BytesRead { get; private set; }

        // A derived MemoryStream reads spans through this overload, so counting here counts every read once.
        public override int Read(byte[] buffer, int offset, int count)
        {
            var n = base.Read(buffer, offset, count);
            BytesRead += n;
            return n;
        }
    }
}
