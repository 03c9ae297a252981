using SkiaSharp;

namespace ArtMaker;

/// <summary>The program file's icon for Windows: the window icon drawn afresh at 16, 32, 48 and 256 pixels
/// (not shrunk from one picture), packed into one .ico. The small sizes are 32-bit bitmaps with their
/// transparency mask, which every part of Windows and every installer tool reads; the 256 one is a PNG, as
/// Explorer expects for its large views.</summary>
internal static class WindowsIcon
{
    private static readonly int[] Sizes = [16, 32, 48, 256];

    public static void Write(Output output, string path)
    {
        using var images = new AssetImages(output.Root);
        var entries = new List<(int Size, byte[] Data)>();
        foreach (int size in Sizes)
        {
            using SKSurface s = Paint.NewSurface(size, size);
            s.Canvas.Scale(size / 256f);
            WindowIcon.Draw(s.Canvas, images);
            using SKImage image = s.Snapshot();
            using SKBitmap bitmap = Pixels.ToUnpremulBitmap(image);
            entries.Add((size, size >= 256 ? Png(bitmap) : Dib(bitmap)));
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using (FileStream file = File.Create(path))
            Pack(file, entries);
        output.Record(Path.GetRelativePath(output.Root, path), path);
    }

    private static byte[] Png(SKBitmap bitmap)
    {
        using SKImage image = SKImage.FromBitmap(bitmap);
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    /// <summary>An icon bitmap: the header with twice the height (colour rows, then the mask's), BGRA rows
    /// bottom up, and a 1-bit mask (rows padded to 4 bytes) set where a pixel is fully transparent.</summary>
    private static byte[] Dib(SKBitmap bitmap)
    {
        int n = bitmap.Width;
        int maskStride = (n + 31) / 32 * 4;
        using var data = new MemoryStream();
        using var w = new BinaryWriter(data);
        w.Write(40);
        w.Write(n);
        w.Write(2 * n);
        w.Write((short)1);
        w.Write((short)32);
        w.Write(0);
        w.Write(n * n * 4 + maskStride * n);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        w.Write(0);
        for (int y = n - 1; y >= 0; y--)
            for (int x = 0; x < n; x++)
            {
                SKColor p = bitmap.GetPixel(x, y);
                w.Write(p.Blue);
                w.Write(p.Green);
                w.Write(p.Red);
                w.Write(p.Alpha);
            }
        for (int y = n - 1; y >= 0; y--)
        {
            var row = new byte[maskStride];
            for (int x = 0; x < n; x++)
                if (bitmap.GetPixel(x, y).Alpha == 0)
                    row[x / 8] |= (byte)(0x80 >> (x % 8));
            w.Write(row);
        }
        w.Flush();
        return data.ToArray();
    }

    /// <summary>The .ico container: its header, a directory entry per picture (a size of 256 is written as 0),
    /// then the pictures in the same order.</summary>
    private static void Pack(Stream stream, List<(int Size, byte[] Data)> entries)
    {
        using var w = new BinaryWriter(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        w.Write((short)0);
        w.Write((short)1);
        w.Write((short)entries.Count);
        int offset = 6 + 16 * entries.Count;
        foreach ((int size, byte[] data) in entries)
        {
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((short)1);
            w.Write((short)32);
            w.Write(data.Length);
            w.Write(offset);
            offset += data.Length;
        }
        foreach ((_, byte[] data) in entries)
            w.Write(data);
    }
}
