/*
 * Supplies the surfaces, colours, paints and gradients that the drawing code builds on, plus a few
 * whole effects such as shadow, grain and blur. It holds no state: each helper returns a new
 * object or draws straight onto the canvas it is given. Returned surfaces, paints and shaders
 * belong to the caller, who disposes of them.
 */
using System.Numerics;
using SkiaSharp;

namespace ArtMaker;

/// <summary>Shared drawing helpers: colours, gradients, soft shapes and grain.</summary>
internal static class Paint
{
    public static SKSurface NewSurface(int width, int height)
    {
        // Create returns null on failure, so the check stops here with a clear error instead of
        // failing later at the first drawing call.
        var surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Could not create a drawing surface.");
        surface.Canvas.Clear(SKColors.Transparent);
        return surface;
    }

    /// <summary>
    /// Alpha is a share from 0 to 1, rounded and clamped: 0.35 becomes 89. The colour channels are
    /// only cast, so they must already lie in 0 to 255.
    /// </summary>
    public static SKColor Rgb(int r, int g, int b, float alpha = 1f) =>
        new((byte)r, (byte)g, (byte)b, (byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));

    /// <summary>
    /// Calls with a float land here because SkiaSharp's own method takes a byte. A whole literal
    /// such as 1 would pick that one and mean 1 of 255, so write 1f.
    /// </summary>
    public static SKColor WithAlpha(this SKColor c, float alpha) =>
        c.WithAlpha((byte)Math.Clamp((int)MathF.Round(alpha * 255f), 0, 255));

    /// <summary>
    /// Channels are cut down, not rounded: halfway from 0 to 255 gives 127. A t outside 0 to 1
    /// extrapolates until the clamp stops it.
    /// </summary>
    public static SKColor Mix(SKColor a, SKColor b, float t) => new(
        (byte)Math.Clamp(a.Red + (b.Red - a.Red) * t, 0, 255),
        (byte)Math.Clamp(a.Green + (b.Green - a.Green) * t, 0, 255),
        (byte)Math.Clamp(a.Blue + (b.Blue - a.Blue) * t, 0, 255),
        (byte)Math.Clamp(a.Alpha + (b.Alpha - a.Alpha) * t, 0, 255));

    public static SKColor Scale(SKColor c, float k) => new(
        (byte)Math.Clamp(c.Red * k, 0, 255), (byte)Math.Clamp(c.Green * k, 0, 255), (byte)Math.Clamp(c.Blue * k, 0, 255), c.Alpha);

    public static Vector3 V(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    public static SKPaint Fill(SKColor color) => new() { IsAntialias = true, Color = color, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor color, float width) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Soft(SKColor color, float sigma) => new()
    {
        IsAntialias = true, Color = color, Style = SKPaintStyle.Fill,
        MaskFilter = sigma > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma) : null,
    };

    public static SKShader Linear(SKPoint a, SKPoint b, SKColor[] colors, float[]? positions = null) =>
        SKShader.CreateLinearGradient(a, b, colors, positions, SKShaderTileMode.Clamp);

    public static SKShader Radial(SKPoint centre, float radius, SKColor[] colors, float[]? positions = null) =>
        SKShader.CreateRadialGradient(centre, radius, colors, positions, SKShaderTileMode.Clamp);

    /// <summary>Fills a path with a shader.</summary>
    public static void FillPath(SKCanvas canvas, SKPath path, SKShader shader, float blur = 0f)
    {
        using var paint = new SKPaint { IsAntialias = true, Shader = shader, MaskFilter = blur > 0 ? SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur) : null };
        canvas.DrawPath(path, paint);
    }

    /// <summary>A soft drop shadow under a shape, offset downwards.</summary>
    public static void Shadow(SKCanvas canvas, SKPath path, float dy, float sigma, float alpha)
    {
        // Nothing is cut out under the shape, so draw the shadow before the shape itself.
        using var paint = Soft(SKColors.Black.WithAlpha(alpha), sigma);
        canvas.Save();
        canvas.Translate(0, dy);
        canvas.DrawPath(path, paint);
        canvas.Restore();
    }

    /// <summary>Fine luminance grain over what is already drawn, kept inside existing alpha.</summary>
    public static void Grain(SKCanvas canvas, int width, int height, float strength, int seed)
    {
        var img = new PixelImage(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                // The noise is centred on zero: its sign picks white or black and its size the
                // opacity. With strength 0.03, a value of 0.3 gives white at 0.018.
                float n = Noise.Hash(x, y, seed) - 0.5f;
                img[x, y] = n > 0 ? new Vector4(1, 1, 1, n * 2 * strength) : new Vector4(0, 0, 0, -n * 2 * strength);
            }
        using SKImage image = img.ToImage();
        // SrcATop keeps the canvas's own alpha, so transparent areas receive no grain.
        using var paint = new SKPaint { BlendMode = SKBlendMode.SrcATop };
        canvas.DrawImage(image, 0, 0, paint);
    }

    /// <summary>Draws an image blurred by sigma onto the canvas.</summary>
    public static void DrawBlurred(SKCanvas canvas, SKImage image, float sigma, SKRect? dest = null)
    {
        // Clamp repeats the border pixels, so the picture's edges do not fade towards transparent
        // as they blur.
        using var paint = new SKPaint { ImageFilter = SKImageFilter.CreateBlur(sigma, sigma, SKShaderTileMode.Clamp) };
        canvas.DrawImage(image, dest ?? SKRect.Create(image.Width, image.Height), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), paint);
    }

    public static SKPoint P(float x, float y) => new(x, y);

    public static float Smoothstep(float e0, float e1, float x)
    {
        // The edges must differ, as their distance is the divisor. From 0 to 1, x = 0.25 gives
        // 0.156; with e0 above e1 the curve falls instead of rising.
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
