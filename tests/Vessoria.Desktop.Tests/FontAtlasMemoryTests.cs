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

    [Theory]
    // Letters end in the atlas's middle: it is cut just below the lowest one's padding.
    [InlineData(1024, 300f, 40f, 4, 344)]
    // A rectangle ending inside a row keeps that whole row.
    [InlineData(1024, 300f, 40.5f, 4, 345)]
    // Letters down to the bottom: nothing is cut, and padding never reaches past the atlas.
    [InlineData(512, 470f, 40f, 4, 512)]
    [InlineData(512, 500f, 40f, 4, 512)]
    public unsafe void An_atlas_keeps_the_rows_down_to_its_lowest_letter_and_padding(int height, float lowestY, float lowestHeight, int padding, int kept)
    {
        var recs = stackalloc Rectangle[3];
        recs[0] = new Rectangle(4, 4, 30, 44);
        recs[1] = new Rectangle(40, lowestY, 20, lowestHeight);
        recs[2] = new Rectangle(70, 4, 30, 44);
        Assert.Equal(kept, FontAtlasJobs.UsedHeight(recs, 3, padding, height));
    }

    /// <summary>
    /// The atlas the workers make is cut below its last row of letters, and text drawn from it, the lowest row's
    /// letters among it, is the very text drawn from raylib's whole square atlas of the same letters.
    /// </summary>
    [Fact(Timeout = WindowRun.Limit)]
    public unsafe void A_trimmed_atlas_draws_what_the_whole_square_drew()
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        Assert.True(File.Exists(Font), "the game's font is not in the source tree");
        using var window = WindowRun.OpenHidden(320, 200, "trimmed atlas");
        int[] letters = [.. Enumerable.Range(32, 95), .. Enumerable.Range(0x410, 0x40)];
        using var jobs = new FontAtlasJobs([Font], 40, letters);
        var trimmed = jobs.Take(Font, 40)!.Value;
        var whole = Raylib.LoadFontEx(Font, 40, letters, letters.Length);
        try
        {
            Assert.Equal(whole.Texture.Width, trimmed.Texture.Width);
            Assert.True(trimmed.Texture.Height < whole.Texture.Height, $"the atlas keeps all {whole.Texture.Height} rows");
            for (var i = 0; i < trimmed.GlyphCount; i++)
            {
                Assert.Equal(whole.Recs[i], trimmed.Recs[i]);
                Assert.True(trimmed.Recs[i].Y + trimmed.Recs[i].Height + trimmed.GlyphPadding <= trimmed.Texture.Height, $"glyph {i} is cut off");
            }
            // The last letters sit in the atlas's lowest row.
            var text = "Ag " + string.Concat(letters[^12..].Select(char.ConvertFromUtf32));
            Assert.Equal(DrawText(whole, text), DrawText(trimmed, text));
        }
        finally
        {
            Raylib.UnloadFont(trimmed);
            Raylib.UnloadFont(whole);
        }
    }

    static unsafe byte[] DrawText(Font font, string text)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 40, 160, 255));
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        Raylib.DrawTextEx(font, text, new Vector2(3.5f, 20.25f), 37, 0, new Color(255, 150, 40, 255));
        Raylib.DrawTextEx(font, text, new Vector2(2, 90), 52, 0, Color.White);
        return EndAndRead();
    }

    /// <summary>The atlas drawn scaled and tinted orange over blue; the frame's pixels.</summary>
    static unsafe byte[] Draw(Texture2D texture)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(20, 40, 160, 255));
        Raylib.SetTextureFilter(texture, TextureFilter.Bilinear);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(3.5f, 2.25f, 300, 190), Vector2.Zero, 0, new Color(255, 150, 40, 255));
        return EndAndRead();
    }

    /// <summary>Ends the frame being drawn and gives its pixels.</summary>
    static unsafe byte[] EndAndRead()
    {
        Rlgl.DrawRenderBatchActive();
        var screen = Raylib.LoadImageFromScreen();
        var pixels = new ReadOnlySpan<byte>(screen.Data, Raylib.GetPixelDataSize(screen.Width, screen.Height, screen.Format)).ToArray();
        Raylib.UnloadImage(screen);
        Raylib.EndDrawing();
        return pixels;
    }
}
