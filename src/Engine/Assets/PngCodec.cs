using StbImageSharp;
using StbImageWriteSharp;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.Assets;

/// <summary>PNG pictures to and from RGBA pixels (top row first), in managed code, so it works without a window.</summary>
public static class PngCodec
{
    /// <summary>The PNG file of <paramref name="width"/> × <paramref name="height"/> RGBA pixels.</summary>
    public static byte[] Encode(byte[] rgba, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A picture needs at least one pixel.");
        if (rgba.Length < width * height * 4) throw new ArgumentException("Too few pixels for the size.", nameof(rgba));
        using var stream = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, stream);
        return stream.ToArray();
    }

    /// <summary>The texture's pixels as a PNG file; throws when its pixels cannot be read.</summary>
    public static byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var rgba = texture.ReadPixels() ?? throw new InvalidDataException("The picture " + texture.name + " has no pixels to encode.");
        return Encode(rgba, texture.width, texture.height);
    }

    /// <summary>Decodes a PNG (or any picture stb reads) into RGBA pixels; false when the bytes are not one.</summary>
    public static bool TryDecode(byte[] file, out byte[] rgba, out int width, out int height)
    {
        rgba = [];
        width = height = 0;
        try
        {
            var image = ImageResult.FromMemory(file, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            rgba = image.Data;
            width = image.Width;
            height = image.Height;
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or IndexOutOfRangeException)
        {
            return false;
        }
    }
}
