/*
 * Checks that pixels survive PNG encoding, decoding and reading back from a file, that unusable
 * input is refused, and that blocks of terrain layer weights land where they should. Each test
 * works on data small enough to follow by hand.
 */
using Vessoria.Engine.Assets;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.Tests;

public class PictureTests
{
    /// <summary>
    /// 37 and 251 share no factor, so values repeat only after 251 bytes. The 7 by 5 picture has
    /// 140, all different, and a swapped row or channel would show.
    /// </summary>
    static byte[] Pattern(int w, int h)
    {
        var rgba = new byte[w * h * 4];
        for (var i = 0; i < rgba.Length; i++) rgba[i] = (byte)(i * 37 % 251);
        return rgba;
    }

    [Fact]
    public void Pixels_survive_a_PNG_and_a_file_texture_reads_its_own_back()
    {
        var rgba = Pattern(7, 5);
        var png = PngCodec.Encode(rgba, 7, 5);
        Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], png[..4]);
        Assert.True(PngCodec.TryDecode(png, out var back, out var w, out var h));
        Assert.Equal((7, 5), (w, h));
        Assert.Equal(rgba, back);

        var path = Path.Combine(Path.GetTempPath(), "vessoria-png-" + Guid.NewGuid().ToString("N") + ".png");
        File.WriteAllBytes(path, png);
        try
        {
            Assert.Equal(rgba, new Texture2D("file", 7, 5, path).ReadPixels());
            // The file holds 7 by 5 pixels, so a texture declared 8 by 5 must give null.
            Assert.Null(new Texture2D("wrong size", 8, 5, path).ReadPixels());
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void Nothing_to_encode_or_decode_is_refused_plainly()
    {
        Assert.False(PngCodec.TryDecode([1, 2, 3, 4], out _, out _, out _));
        Assert.Throws<InvalidDataException>(() => PngCodec.Encode(new Texture2D("missing", 4, 4, "/no/such/file.png")));
        // 2 by 2 pixels need 16 bytes, and 4 are given.
        Assert.Throws<ArgumentException>(() => PngCodec.Encode(new byte[4], 2, 2));
    }

    [Fact]
    public void A_ground_reads_and_writes_blocks_of_layer_weights()
    {
        var ground = new TerrainData(4, 3);
        var block = new float[2, 3, 3];
        block[1, 2, 0] = 0.7f;
        block[0, 0, 2] = 0.25f;
        // The block is indexed row, column, layer but placed by x then y: block[1, 2, 0] put at x
        // 1, y 2 lands at all[3, 3, 0].
        ground.SetAlphamaps(1, 2, block);
        var all = ground.GetAlphamaps(0, 0, 4, 4);
        Assert.Equal(0.7f, all[3, 3, 0]);
        Assert.Equal(0.25f, all[2, 1, 2]);
        Assert.Equal(0f, all[0, 0, 0]);
        // Columns 3 and 4 are asked for, but the last is 3.
        Assert.Throws<ArgumentOutOfRangeException>(() => ground.GetAlphamaps(3, 0, 2, 1));
        Assert.Throws<ArgumentException>(() => ground.SetAlphamaps(0, 0, new float[1, 1, 2]));
    }
}
