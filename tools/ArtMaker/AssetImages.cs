using SkiaSharp;

namespace ArtMaker;

/// <summary>Reads pictures this maker already wrote (fruit, straw, drink bodies) so later pictures can
/// reuse them and match the game exactly. Each file is decoded once.</summary>
internal sealed class AssetImages(string root) : IDisposable
{
    private readonly Dictionary<string, SKImage> cache = [];

    public string Root { get; } = root;

    public SKImage Get(string relative)
    {
        if (cache.TryGetValue(relative, out SKImage? image))
            return image;
        string path = Path.Combine(Root, relative);
        if (!File.Exists(path))
            throw new FileNotFoundException($"Missing {relative} under {Root}: run the maker without --only (or with the section that draws it) first.", path);
        image = SKImage.FromEncodedData(path)
            ?? throw new InvalidDataException($"Could not decode {path}.");
        cache[relative] = image;
        return image;
    }

    /// <summary>Draws a sprite centred on (x, y), turned by angle degrees, scaled so its height is height pixels.</summary>
    public void DrawCentred(SKCanvas c, string relative, float x, float y, float height, float angle = 0f, float alpha = 1f)
    {
        SKImage img = Get(relative);
        float w = height * img.Width / img.Height;
        c.Save();
        c.Translate(x, y);
        c.RotateDegrees(angle);
        using var paint = new SKPaint { Color = SKColors.White.WithAlpha(alpha) };
        c.DrawImage(img, SKRect.Create(-w / 2, -height / 2, w, height), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
        c.Restore();
    }

    public void Dispose()
    {
        foreach (SKImage image in cache.Values)
            image.Dispose();
        cache.Clear();
    }
}
