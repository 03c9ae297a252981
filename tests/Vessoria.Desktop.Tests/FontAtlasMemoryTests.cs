using System.Numerics;
using Raylib_cs;
using Vessoria.Desktop.Drawing;

namespace Vessoria.Desktop.Tests;

/// <summary>
/// Font atlases hold no more than they draw with: one byte a pixel on the GPU, no picture of each glyph beside it,
/// and text drawn exactly as before.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class FontAtlasMemoryTests
{
    static readonly string Font = TestFonts.DejaVuSans;

    [Fact]
    public unsafe void Coverage_bytes_go_back_to_the_same_gray_and_alpha_pixels()
    {
        // White everywhere, alpha varying, as a font atlas is; an odd size so no row is a round number of bytes.
        var image = Raylib.GenImageColor(7, 5, new Color(255, 255, 255, 0));
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedGrayAlpha);
        var data = (byte*)image.Data;
        for (var i = 0; i < 35; i++) data[i * 2 + 1] = (byte)(i * 7);
        var before = new ReadOnlySpan<byte>(data, 70).ToArray();

        AlphaTexture.ToCoverage(ref image);
        Assert.Equal(PixelFormat.UncompressedGrayscale, image.Format);
        for (var i = 0; i < 35; i++) Assert.Equal((byte)(i * 7), ((byte*)image.Data)[i]);

        AlphaTexture.ToGrayAlpha(ref image);
        Assert.Equal(PixelFormat.UncompressedGrayAlpha, image.Format);
        Assert.Equal(before, new ReadOnlySpan<byte>(image.Data, 70).ToArray());
        Raylib.UnloadImage(image);
    }

    /// <summary>
    /// The one-byte atlas, tinted over a coloured ground, draws the very pixels the gray-and-alpha one drew: a
    /// texture read as gray (the byte in every colour, opaque) would paint boxes round the letters instead.
    /// </summary>
    [Fact(Timeout = WindowRun.Limit)]
    public unsafe void A_one_byte_atlas_draws_what_gray_and_alpha_drew()
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        Assert.True(File.Exists(Font), "the game's font is not in the source tree");
        using var window = WindowRun.OpenHidden(320, 200, "one-byte atlas");
        Assert.True(AlphaTexture.Available, "the window's OpenGL gives no way to read a one-byte texture as alpha");
        using var jobs = new FontAtlasJobs([Font], 40, [.. "Ag—Жё".EnumerateRunes().Select(r => r.Value)]);
        var font = jobs.Take(Font, 40);
        Assert.NotNull(font);
        var f = font.Value;
        Assert.Equal(PixelFormat.UncompressedGrayscale, f.Texture.Format);
        for (var i = 0; i < f.GlyphCount; i++)
        {
            // Drawn and measured from the atlas alone: no glyph keeps a picture of its own.
            Assert.True(f.Glyphs[i].Image.Data == null, $"glyph {i} keeps its picture");
            Assert.True(f.Recs[i].Width > 0, $"glyph {i} has no place in the atlas");
        }
        Assert.True(Raylib.MeasureTextEx(f, "Ag—Жё", 40, 0).X > 40);

        // The same atlas as gray and alpha, as it was before.
        var atlas = Raylib.LoadImageFromTexture(f.Texture);
        AlphaTexture.ToGrayAlpha(ref atlas);
        var grayAlpha = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        try
        {
            var oneByte = Draw(f.Texture);
            var twoBytes = Draw(grayAlpha);
            Assert.Equal(twoBytes.Length, oneByte.Length);
            var differ = 0;
            for (var i = 0; i < oneByte.Length; i++)
            {
                if (oneByte[i] != twoBytes[i]) differ++;
            }
            Assert.Equal(0, differ);
            // And the letters are there at all: the tint shows over the ground.
            Assert.Contains(oneByte.Chunk(4), p => p[0] > 200 && p[2] < 120);
        }
        finally
        {
            Raylib.UnloadTexture(grayAlpha);
            Raylib.UnloadFont(f);
        }
    }

    /// <summary>The atlas drawn scaled and tinted orange over blue; the frame's pixels.</summary>
    static unsafe byte[] Draw(Texture2D texture)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 40, 160, 255));
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(3.5f, 2.25f, 300, 190), Vector2.Zero, 0, new Color(255, 150, 40, 255));
        Rlgl.DrawRenderBatchActive();
        var screen = Raylib.LoadImageFromScreen();
        var pixels = new ReadOnlySpan<byte>(screen.Data, Raylib.GetPixelDataSize(screen.Width, screen.Height, screen.Format)).ToArray();
        Raylib.UnloadImage(screen);
        Raylib.EndDrawing();
        return pixels;
    }
}
