using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vessoria.Desktop.Drawing;

/// <summary>
/// Hands a large decoded picture, with its mipmap levels, to the GPU a band of rows at a time, so no single
/// frame pays for all of it: under a software renderer a 683 × 1120 picture with its levels takes 4–5 ms to
/// take in at once. The texture is only drawn once every level is in. It talks to OpenGL itself (Raylib
/// uploads a picture whole), and so exists only where the system's OpenGL library can be reached by name.
/// </summary>
sealed unsafe partial class BandedUpload : IDisposable
{
    const int GlTexture2D = 0x0DE1, GlRgba = 0x1908, GlRgba8 = 0x8058, GlUnsignedByte = 0x1401;
    const int GlTextureMaxLevel = 0x813D, GlUnpackAlignment = 0x0CF5;
    /// <summary>Rows are handed over in bands of about this many bytes, so the time check comes often enough.</summary>
    const int BandBytes = 256 * 1024;

    Image image;
    readonly int firstLevel;
    readonly int levels;
    uint id;
    int level, row;

    /// <summary>Starts from a smaller mipmap level than the picture's own size.</summary>
    public bool Reduced => firstLevel > 0;

    /// <summary>Whether pictures can be handed over in bands here (Linux, where OpenGL is libGL.so.1).</summary>
    public static bool Supported => OperatingSystem.IsLinux();

    /// <summary>Takes over <paramref name="decoded"/> (RGBA, 8 bits a channel) and starts with level <paramref name="skip"/>.</summary>
    public BandedUpload(Image decoded, int skip)
    {
        image = decoded;
        firstLevel = skip;
        levels = decoded.Mipmaps - skip;
    }

    /// <summary>The picture's bytes from its first uploaded level on: what this upload has to hand over.</summary>
    public static long Bytes(Image image, int skip)
    {
        long total = 0;
        for (var l = skip; l < image.Mipmaps; l++) total += LevelBytes(image, l);
        return total;
    }

    /// <summary>The finished texture; valid once <see cref="Step"/> has returned true.</summary>
    public GpuTexture Texture => new()
    {
        Id = id,
        Width = Math.Max(1, image.Width >> firstLevel),
        Height = Math.Max(1, image.Height >> firstLevel),
        Mipmaps = levels,
        Format = PixelFormat.UncompressedR8G8B8A8,
    };

    /// <summary>Hands over bands until <paramref name="budgetMs"/> milliseconds are spent (one band always goes); true when all is in.</summary>
    public bool Step(double budgetMs)
    {
        var start = Stopwatch.GetTimestamp();
        if (id == 0) Allocate();
        GlBindTexture(GlTexture2D, id);
        GlPixelStorei(GlUnpackAlignment, 1);
        var done = false;
        while (true)
        {
            var l = firstLevel + level;
            var w = LevelWidth(image, l);
            var h = LevelHeight(image, l);
            var rowBytes = w * 4;
            var rows = Math.Clamp(BandBytes / rowBytes, 1, h - row);
            var data = (byte*)image.Data + LevelOffset(image, l) + (long)row * rowBytes;
            GlTexSubImage2D(GlTexture2D, level, 0, row, w, rows, GlRgba, GlUnsignedByte, data);
            row += rows;
            if (row >= h)
            {
                row = 0;
                level++;
                if (level >= levels)
                {
                    done = true;
                    break;
                }
            }
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= budgetMs) break;
        }
        GlBindTexture(GlTexture2D, 0);
        if (done)
        {
            Raylib.UnloadImage(image);
            image.Data = null;
        }
        return done;
    }

    /// <summary>Makes the texture's storage, every level, with nothing in it yet.</summary>
    void Allocate()
    {
        uint made;
        GlGenTextures(1, &made);
        id = made;
        GlBindTexture(GlTexture2D, id);
        for (var i = 0; i < levels; i++)
        {
            var l = firstLevel + i;
            GlTexImage2D(GlTexture2D, i, GlRgba8, LevelWidth(image, l), LevelHeight(image, l), 0, GlRgba, GlUnsignedByte, null);
        }
        GlTexParameteri(GlTexture2D, GlTextureMaxLevel, levels - 1);
    }

    /// <summary>Frees what is not handed over yet: the decoded picture, and the texture if it is not finished.</summary>
    public void Dispose()
    {
        if (image.Data == null) return;
        Raylib.UnloadImage(image);
        image.Data = null;
        if (id != 0) Rlgl.UnloadTexture(id);
        id = 0;
    }

    // The levels follow one another in the image's memory, largest first, each half the one before (at least 1).
    static int LevelWidth(Image image, int level) => Math.Max(1, image.Width >> level);

    static int LevelHeight(Image image, int level) => Math.Max(1, image.Height >> level);

    static long LevelBytes(Image image, int level) => Raylib.GetPixelDataSize(LevelWidth(image, level), LevelHeight(image, level), image.Format);

    /// <summary>Where mipmap level <paramref name="level"/> starts in a decoded picture's memory, bytes.</summary>
    public static long LevelOffset(Image image, int level)
    {
        long offset = 0;
        for (var l = 0; l < level; l++) offset += LevelBytes(image, l);
        return offset;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static partial void GlGenTextures(int count, uint* textures);

    [LibraryImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static partial void GlBindTexture(int target, uint texture);

    [LibraryImport("libGL.so.1", EntryPoint = "glPixelStorei")]
    private static partial void GlPixelStorei(int name, int value);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexImage2D")]
    private static partial void GlTexImage2D(int target, int level, int internalFormat, int width, int height, int border, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexSubImage2D")]
    private static partial void GlTexSubImage2D(int target, int level, int x, int y, int width, int height, int format, int type, void* pixels);

    [LibraryImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static partial void GlTexParameteri(int target, int name, int value);
}
