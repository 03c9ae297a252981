using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vessoria.Desktop.Drawing;

/// <summary>
/// Coverage-only textures: a font atlas is white everywhere and only its alpha varies, so it is kept as one byte
/// a pixel (a red-only texture) and OpenGL is told to read it as white with the byte for alpha. The software
/// renderer keeps every texture in the game's own memory, where this halves what the atlases hold.
/// </summary>
static unsafe class AlphaTexture
{
    const int GlTexture2D = 0x0DE1, GlTextureSwizzleRgba = 0x8E46, GlRed = 0x1903, GlOne = 1;

    static bool looked;
    static delegate* unmanaged<uint, uint, void> bindTexture;
    static delegate* unmanaged<uint, uint, int*, void> texParameteriv;

    /// <summary>Whether the window's OpenGL can read a one-byte texture as white with alpha (OpenGL 3.3 always can, once raylib has loaded it).</summary>
    public static bool Available
    {
        get
        {
            Look();
            return bindTexture != null && texParameteriv != null;
        }
    }

    /// <summary>
    /// Uploads <paramref name="coverage"/> (one byte a pixel: the alpha of a white picture) as a texture drawn
    /// exactly as the same picture in gray and alpha would be; where that cannot be told to OpenGL, it is uploaded
    /// as gray and alpha. The image is the caller's to free.
    /// </summary>
    public static Texture2D Load(Image coverage)
    {
        if (coverage.Format != PixelFormat.UncompressedGrayscale) return Raylib.LoadTextureFromImage(coverage);
        if (!Available)
        {
            var copy = Raylib.ImageCopy(coverage);
            ToGrayAlpha(ref copy);
            var t = Raylib.LoadTextureFromImage(copy);
            Raylib.UnloadImage(copy);
            return t;
        }
        var texture = Raylib.LoadTextureFromImage(coverage);
        if (texture.Id == 0) return texture;
        // Raylib reads a gray texture as (gray, gray, gray, 1); the atlas's byte is its alpha over white.
        var swizzle = stackalloc int[] { GlOne, GlOne, GlOne, GlRed };
        bindTexture((uint)GlTexture2D, texture.Id);
        texParameteriv((uint)GlTexture2D, (uint)GlTextureSwizzleRgba, swizzle);
        bindTexture((uint)GlTexture2D, 0);
        return texture;
    }

    /// <summary>Turns a gray-and-alpha picture that is white wherever it shows into its alpha bytes alone (in place).</summary>
    public static void ToCoverage(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayAlpha || image.Data == null) return;
        var pixels = image.Width * image.Height;
        var data = (byte*)image.Data;
        for (var i = 0; i < pixels; i++) data[i] = data[i * 2 + 1];
        var shrunk = Raylib.MemRealloc(image.Data, (uint)pixels);
        if (shrunk != null) image.Data = shrunk;
        image.Format = PixelFormat.UncompressedGrayscale;
    }

    /// <summary>The way back: alpha bytes into white gray-and-alpha pixels (in place).</summary>
    public static void ToGrayAlpha(ref Image image)
    {
        if (image.Format != PixelFormat.UncompressedGrayscale || image.Data == null) return;
        var pixels = image.Width * image.Height;
        var grown = (byte*)Raylib.MemRealloc(image.Data, (uint)(pixels * 2));
        if (grown == null) return;
        for (var i = pixels - 1; i >= 0; i--)
        {
            grown[i * 2 + 1] = grown[i];
            grown[i * 2] = 255;
        }
        image.Data = grown;
        image.Format = PixelFormat.UncompressedGrayAlpha;
    }

    static void Look()
    {
        if (looked) return;
        // Raylib's OpenGL loader keeps each function's address in a variable of its own, filled when the window opened.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
        var bind = Slot(library, "glad_glBindTexture");
        var parameters = Slot(library, "glad_glTexParameteriv");
        if (bind == 0 || parameters == 0) return;
        looked = true;
        bindTexture = (delegate* unmanaged<uint, uint, void>)bind;
        texParameteriv = (delegate* unmanaged<uint, uint, int*, void>)parameters;
    }

    static nint Slot(nint library, string name) => NativeLibrary.TryGetExport(library, name, out var slot) && slot != 0 ? *(nint*)slot : 0;
}
