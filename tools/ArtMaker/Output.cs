/*
 * Turns surfaces and pixel images into PNG files below Root and keeps a tally of them. Both Save
 * overloads end in SaveBitmap, which makes the folder, writes the file and records its size;
 * PrintSummary then lists what has been recorded so far.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>Writes files under the asset root and remembers what it wrote for the closing summary.</summary>
internal sealed class Output(string root)
{
    /// <summary>
    /// Holds one entry per recorded write, so a path saved twice is listed and counted twice.
    /// </summary>
    private readonly List<(string Relative, long Bytes)> written = [];

    public string Root { get; } = root;

    public string PathFor(string relative)
    {
        // A rooted path would replace Root here, so callers pass relative ones.
        string full = System.IO.Path.Combine(Root, relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        return full;
    }

    /// <summary>Saves a finished canvas. Transparent pixels get their neighbours' colour so
    /// bilinear filtering in a straight-alpha renderer never pulls in dark fringes.</summary>
    public void Save(SKSurface surface, string relative)
    {
        using SKImage image = surface.Snapshot();
        using SKBitmap bitmap = Pixels.ToUnpremulBitmap(image);
        Pixels.BleedIntoTransparent(bitmap);
        SaveBitmap(bitmap, relative);
    }

    public void Save(PixelImage image, string relative, bool bleed = false)
    {
        using SKBitmap bitmap = image.ToBitmap();
        if (bleed)
            Pixels.BleedIntoTransparent(bitmap);
        SaveBitmap(bitmap, relative);
    }

    public void SaveBitmap(SKBitmap bitmap, string relative)
    {
        string full = PathFor(relative);
        using SKImage image = SKImage.FromBitmap(bitmap);
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        // The stream must be closed before Record reads the file's length from disk.
        using (FileStream stream = File.Create(full))
            data.SaveTo(stream);
        Record(relative, full);
    }

    /// <summary>
    /// The file must already exist, or reading its length throws. Slashes are unified so names sort
    /// alike on each platform.
    /// </summary>
    public void Record(string relative, string full) => written.Add((relative.Replace('\\', '/'), new FileInfo(full).Length));

    public void PrintSummary()
    {
        long total = 0;
        foreach ((string relative, long bytes) in written.OrderBy(w => w.Relative, StringComparer.Ordinal))
        {
            Console.WriteLine($"{bytes,10:N0}  {relative}");
            total += bytes;
        }
        Console.WriteLine($"{total,10:N0}  total in {written.Count} files under {Root}");
    }
}
