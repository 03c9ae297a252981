namespace Vessoria.Desktop.Camera;

/// <summary>
/// Turns YUYV 4:2:2 frames (Y0 U Y1 V for each pair of pixels, top row first) into RGBA, with the BT.601
/// limited-range matrix webcams use, in integer arithmetic.
/// </summary>
public static unsafe class YuyvConverter
{
    /// <summary>Converts <paramref name="width"/> × <paramref name="height"/> pixels; false when either buffer is too short or the width is odd.</summary>
    public static bool Convert(ReadOnlySpan<byte> yuyv, Span<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || (width & 1) != 0) return false;
        var pairs = width / 2 * height;
        if (yuyv.Length < pairs * 4 || rgba.Length < width * height * 4) return false;
        // The lengths were checked above; pointers spare a bounds check per byte.
        fixed (byte* source = yuyv, target = rgba)
        {
            var s = source;
            var d = target;
            for (var p = 0; p < pairs; p++, s += 4, d += 8)
            {
                int u = s[1] - 128, v = s[3] - 128;
                // Fixed point, 8 fractional bits: R = 1.164(Y−16) + 1.596V, G = … − 0.392U − 0.813V, B = … + 2.017U.
                int rv = 409 * v + 128, guv = -100 * u - 208 * v + 128, bu = 516 * u + 128;
                Pixel(d, 298 * (s[0] - 16), rv, guv, bu);
                Pixel(d + 4, 298 * (s[2] - 16), rv, guv, bu);
            }
        }
        return true;
    }

    static void Pixel(byte* d, int y, int rv, int guv, int bu)
    {
        d[0] = Clamp((y + rv) >> 8);
        d[1] = Clamp((y + guv) >> 8);
        d[2] = Clamp((y + bu) >> 8);
        d[3] = 255;
    }

    static byte Clamp(int v) => (byte)(v < 0 ? 0 : v > 255 ? 255 : v);
}
