/*
 * Checks ApngWriter by writing clips to memory and reading them back with two decoders: ApngFile
 * for the whole animation, and PngCodec for the still picture an ordinary PNG reader sees. Frame
 * builds the RGB input from a function of position and channel, and Write wraps the call under
 * test. Further tests cover refused arguments and the size of a clip that does not move.
 */
using Vessoria.Engine.Assets;

namespace Vessoria.Tests;

public class ApngWriterTests
{
    /// <summary>
    /// Lays the pixels out row by row, three bytes each: in a frame 3 wide, channel 2 of pixel (1,
    /// 1) lands at (1 * 3 + 1) * 3 + 2 = 14.
    /// </summary>
    static byte[] Frame(int width, int height, Func<int, int, int, byte> pixel)
    {
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                for (var c = 0; c < 3; c++) rgb[(y * width + x) * 3 + c] = pixel(x, y, c);
            }
        }
        return rgb;
    }

    static byte[] Write(IReadOnlyList<byte[]> frames, int width, int height, ushort num = 1, ushort den = 15, Action<int>? progress = null)
    {
        using var stream = new MemoryStream();
        ApngWriter.Write(stream, frames, width, height, num, den, progress);
        return stream.ToArray();
    }

    public static TheoryData<string, int, int, byte[][]> Clips()
    {
        // The fixed seed gives the same noise on each run, so a failure can be repeated; the three
        // noise frames still differ, as they draw on from one generator.
        var noise = new Random(5);
        byte Noise(int x, int y, int c) => (byte)noise.Next(256);
        return new TheoryData<string, int, int, byte[][]>
        {
            { "one pixel, one frame", 1, 1, [[10, 20, 30]] },
            // Steps of exactly 128 between neighbours: a filter's difference at the edge of a signed byte.
            { "steps of 128", 3, 2, [Frame(3, 2, (x, y, c) => (byte)((x + y) % 2 * 128)), Frame(3, 2, (x, y, c) => (byte)(255 - (x + y) % 2 * 128))] },
            { "noise, every filter worth trying", 17, 5, [Frame(17, 5, Noise), Frame(17, 5, Noise), Frame(17, 5, Noise)] },
            { "smooth ramps", 40, 9, [Frame(40, 9, (x, y, c) => (byte)(x * 6 + c)), Frame(40, 9, (x, y, c) => (byte)(y * 25 + c)), Frame(40, 9, (x, y, c) => (byte)(x * y))] },
        };
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_frame_reads_back_exactly_in_order_with_its_time_looping_forever(string why, int width, int height, byte[][] frames)
    {
        var heard = new List<int>();
        var file = Write(frames, width, height, 1, 15, heard.Add);
        var png = ApngFile.Read(file);

        Assert.Equal((width, height), (png.Width, png.Height));
        Assert.Equal(frames.Length, png.DeclaredFrames);
        // A loop count of 0 means endless repetition in APNG.
        Assert.Equal(0, png.Loops);
        Assert.Equal(frames.Length, png.Frames.Count);
        for (var i = 0; i < frames.Length; i++) Assert.True(frames[i].AsSpan().SequenceEqual(png.Frames[i]), why + ": frame " + i + " differs");
        Assert.All(png.Delays, d => Assert.Equal((1, 15), d));
        // Progress must be told once per frame, counting from 1 up to the number of frames.
        Assert.Equal(Enumerable.Range(1, frames.Length), heard);
        // The animation's chunks come before the picture's data, the first frame is the picture itself.
        Assert.Equal(["IHDR", "acTL", "fcTL", "IDAT"], png.Chunks.Take(4));
        // The first frame travels in IDAT, so each later one must take exactly one fdAT; a writer
        // that split a frame's data would fail here.
        Assert.Equal(frames.Length - 1, png.Chunks.Count(c => c == "fdAT"));
        Assert.True(PngCodec.TryDecode(file, out var rgba, out var w, out var h));
        Assert.Equal((width, height), (w, h));
        // The decoder gives four bytes a pixel against the input's three, hence the two strides;
        // alpha is not compared.
        for (var p = 0; p < width * height; p++)
        {
            for (var c = 0; c < 3; c++) Assert.Equal(frames[0][p * 3 + c], rgba[p * 4 + c]);
        }
    }

    [Fact]
    public void A_clip_it_cannot_make_is_refused_before_anything_is_written()
    {
        // Two by two pixels need 12 bytes, so the 11-byte frame is one short, while the 12-byte
        // ones fail only for the zero width or the zero denominator. One stream serves all four
        // calls, so its final length of 0 clears each of them.
        using var stream = new MemoryStream();
        Assert.Throws<ArgumentException>(() => ApngWriter.Write(stream, [], 2, 2, 1, 15));
        Assert.Throws<ArgumentException>(() => ApngWriter.Write(stream, [new byte[11]], 2, 2, 1, 15));
        Assert.Throws<ArgumentOutOfRangeException>(() => ApngWriter.Write(stream, [new byte[12]], 0, 2, 1, 15));
        Assert.Throws<ArgumentOutOfRangeException>(() => ApngWriter.Write(stream, [new byte[12]], 2, 2, 1, 0));
        Assert.Equal(0, stream.Length);
    }

    [Fact]
    public void A_still_frame_packs_far_smaller_than_its_pixels()
    {
        var still = Frame(360, 200, (x, y, c) => (byte)(40 + y / 4 + c * 30));
        var file = Write([still, still, still, still], 360, 200);
        // One frame is 360 * 200 * 3 = 216,000 bytes, so all four together must stay under 21,600.
        // Storing each of them nearly raw would fail by far.
        Assert.True(file.Length < still.Length / 10, file.Length + " bytes for " + 4 * still.Length + " of pixels");
    }
}
