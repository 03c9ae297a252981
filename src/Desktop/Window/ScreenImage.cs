using Raylib_cs;

namespace Vessoria.Desktop.Window;

/// <summary>What the window's back buffer holds, read as an image of its pixels.</summary>
static class ScreenImage
{
    /// <summary>
    /// The whole drawn frame at the window's pixel size (RGBA, top row first); unload it with
    /// <see cref="Raylib.UnloadImage"/>. Raylib's own read-back multiplies the window's size by the desktop's
    /// content scale once more, reading beyond the frame on a scaled desktop; this reads what was drawn.
    /// </summary>
    public static unsafe Image Load()
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        return new Image
        {
            Data = Rlgl.ReadScreenPixels(width, height),
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
    }
}
