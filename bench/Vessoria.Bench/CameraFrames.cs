using StbImageWriteSharp;

namespace Vessoria.Bench;

/// <summary>Camera frames as webcams send them, made once for the benchmarks: YUYV bytes and a JPEG.</summary>
internal static class CameraFrames
{
    public static byte[] Yuyv(int width, int height)
    {
        var frame = new byte[width * height * 2];
        for (var i = 0; i < frame.Length; i += 4)
        {
            var x = i / 2 % width;
            frame[i] = (byte)(16 + x * 219 / width);
            frame[i + 1] = 90;
            frame[i + 2] = (byte)(16 + x * 219 / width);
            frame[i + 3] = 200;
        }
        return frame;
    }

    /// <summary>A JPEG of a gradient with some detail, at a webcam's usual quality.</summary>
    public static byte[] Jpeg(int width, int height)
    {
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var i = (y * width + x) * 3;
                rgb[i] = (byte)(x * 255 / width);
                rgb[i + 1] = (byte)(y * 255 / height);
                rgb[i + 2] = (byte)((x ^ y) & 0xFF);
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, ColorComponents.RedGreenBlue, stream, 85);
        return stream.ToArray();
    }
}
