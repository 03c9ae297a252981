/*
 * Holds pictures as float colour with straight alpha and moves them to and from Skia's 8-bit
 * bitmaps. Art is written pixel by pixel through the indexer, layers drawn with Skia can be
 * blended in by OverlayFrom, and ToBitmap or ToImage then rounds the result to bytes. OverlayFrom
 * reads its layer back through Pixels.ToUnpremulBitmap, so both sides of the blend have straight
 * alpha. BleedIntoTransparent works on a finished bitmap, in place, and changes only the colour
 * bytes of pixels whose alpha is zero.
 */
using System.Numerics;
using SkiaSharp;

namespace ArtMaker;

/// <summary>A float RGBA picture with straight (unpremultiplied) alpha, for art computed pixel by pixel.</summary>
internal sealed class PixelImage(int width, int height)
{
    /// <summary>
    /// Row by row, top row first; a new picture starts as all zeros, which is fully transparent.
    /// </summary>
    private readonly Vector4[] pixels = new Vector4[width * height];

    public int Width { get; } = width;
    public int Height { get; } = height;

    /// <summary>
    /// Only the array's own bounds are checked, so x must stay within 0 to Width - 1: x = Width
    /// lands on the first pixel of the next row.
    /// </summary>
    public Vector4 this[int x, int y]
    {
        get => pixels[y * Width + x];
        set => pixels[y * Width + x] = value;
    }

    /// <summary>Quantises with a faint ordered-noise dither so soft gradients do not band.</summary>
    public SKBitmap ToBitmap(int ditherSeed = 17)
    {
        var bitmap = new SKBitmap(new SKImageInfo(Width, Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        Span<byte> bytes = bitmap.GetPixelSpan();
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                Vector4 p = pixels[y * Width + x];
                // One offset serves red, green and blue alike, so the dither shifts brightness
                // rather than tinting the pixel.
                float d = Noise.Hash(x, y, ditherSeed) - 0.5f;
                int i = (y * Width + x) * 4;
                bytes[i] = Quant(p.X, d);
                bytes[i + 1] = Quant(p.Y, d);
                bytes[i + 2] = Quant(p.Z, d);
                // Alpha at or beyond 0 and 1 skips the dither, so empty pixels stay fully empty
                // and solid ones fully solid; values between get half the noise.
                bytes[i + 3] = p.W <= 0f ? (byte)0 : p.W >= 1f ? (byte)255 : Quant(p.W, d * 0.5f);
            }
        }
        return bitmap;
    }

    /// <summary>
    /// The dither decides which way a value between two steps rounds: 0.5 gives 127.5, so -0.2
    /// yields 127 and +0.2 yields 128. Clamping comes before the cast because a byte would wrap,
    /// turning 258 into 2.
    /// </summary>
    private static byte Quant(float v, float dither) => (byte)Math.Clamp((int)MathF.Round(v * 255f + dither), 0, 255);

    public SKImage ToImage()
    {
        using SKBitmap bitmap = ToBitmap();
        return SKImage.FromBitmap(bitmap);
    }
}

internal static class Pixels
{
    public static SKBitmap ToUnpremulBitmap(SKImage image)
    {
        var bitmap = new SKBitmap(new SKImageInfo(image.Width, image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul));
        using SKPixmap pixmap = bitmap.PeekPixels();
        // ReadPixels converts into the bitmap's RGBA, straight-alpha layout, which callers index
        // as four bytes per pixel.
        if (!image.ReadPixels(pixmap, 0, 0))
            throw new InvalidOperationException("Could not read back a rendered image.");
        return bitmap;
    }

    /// <summary>Gives fully transparent pixels the average colour of their nearest visible neighbours
    /// (alpha stays zero), so texture filtering at sprite edges keeps the sprite's own colour.</summary>
    public static void BleedIntoTransparent(SKBitmap bitmap, int passes = 12)
    {
        int w = bitmap.Width, h = bitmap.Height;
        Span<byte> px = bitmap.GetPixelSpan();
        var known = new bool[w * h];
        bool any = false;
        for (int i = 0; i < w * h; i++)
        {
            known[i] = px[i * 4 + 3] > 0;
            any |= known[i];
        }
        // With no visible pixel there is no colour to spread, and the average further down would
        // divide by zero.
        if (!any)
            return;

        // New colours wait here until the scan ends, so each pass grows the known area by one
        // pixel in all eight directions, whatever the scan order.
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < passes; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int i = y * w + x;
                    if (known[i])
                        continue;
                    int r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        int yy = y + dy;
                        if (yy < 0 || yy >= h) continue;
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int xx = x + dx;
                            if (xx < 0 || xx >= w || (dx == 0 && dy == 0)) continue;
                            int j = yy * w + xx;
                            if (!known[j]) continue;
                            r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                        }
                    }
                    if (n > 0)
                        next.Add((i, (byte)(r / n), (byte)(g / n), (byte)(b / n)));
                }
            }
            if (next.Count == 0)
                break;
            foreach ((int i, byte r, byte g, byte b) in next)
            {
                px[i * 4] = r; px[i * 4 + 1] = g; px[i * 4 + 2] = b;
                known[i] = true;
            }
        }

        // Whatever is still far from any visible pixel takes the picture's average visible colour.
        long sr = 0, sg = 0, sb = 0, count = 0;
        // Alpha is tested here instead of known, so colours filled in by the passes do not weigh
        // on the average.
        for (int i = 0; i < w * h; i++)
        {
            if (px[i * 4 + 3] == 0) continue;
            sr += px[i * 4]; sg += px[i * 4 + 1]; sb += px[i * 4 + 2]; count++;
        }
        byte ar = (byte)(sr / count), ag = (byte)(sg / count), ab = (byte)(sb / count);
        for (int i = 0; i < w * h; i++)
        {
            if (known[i]) continue;
            px[i * 4] = ar; px[i * 4 + 1] = ag; px[i * 4 + 2] = ab;
        }
    }
}

internal static class PixelImageExtensions
{
    /// <summary>Straight-alpha "over": paints colour c with alpha a on top of dst.</summary>
    public static System.Numerics.Vector4 Over(this System.Numerics.Vector4 dst, System.Numerics.Vector3 c, float a)
    {
        a = Math.Clamp(a, 0f, 1f);
        // Returning early also keeps outA above zero for the division below.
        if (a <= 0f)
            return dst;
        float outA = a + dst.W * (1f - a);
        var dstRgb = new System.Numerics.Vector3(dst.X, dst.Y, dst.Z);
        // Each colour counts by its share of the final alpha: with a and dst.W both 0.5, outA is
        // 0.75, so c weighs 2/3 and dst 1/3.
        System.Numerics.Vector3 rgb = (c * a + dstRgb * dst.W * (1f - a)) / outA;
        return new System.Numerics.Vector4(rgb, outA);
    }

    /// <summary>Composites a Skia-drawn layer on top of this picture, in float.</summary>
    public static void OverlayFrom(this PixelImage target, SKSurface layer)
    {
        using SKImage image = layer.Snapshot();
        using SKBitmap bitmap = Pixels.ToUnpremulBitmap(image);
        ReadOnlySpan<byte> px = bitmap.GetPixelSpan();
        for (int y = 0; y < target.Height; y++)
            for (int x = 0; x < target.Width; x++)
            {
                // The target's width serves as the layer's row length too, so the layer must be
                // equally wide and at least as tall.
                int i = (y * target.Width + x) * 4;
                byte a = px[i + 3];
                if (a == 0) continue;
                var c = new System.Numerics.Vector3(px[i] / 255f, px[i + 1] / 255f, px[i + 2] / 255f);
                target[x, y] = target[x, y].Over(c, a / 255f);
            }
    }
}
