using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vessoria.Desktop.Drawing;

/// <summary>
/// Hands a large decoded picture, with its mipmap levels, to the GPU a band of rows at a time, so no single
/// frame pays for all of it: under a software renderer a 683 × 1120 picture with its levels takes 4–5 ms to
/// take in at once. The texture is only drawn once every level is in. It talks to OpenGL itself (Raylib
/// uploads a picture whole), through the very functions the window library looked up for its context (its
/// loader's table, filled when the window opens), never through an entry that is not loaded yet, and only on
/// the thread that has the context current: anywhere else <see cref="Step"/> refuses instead of calling
/// OpenGL, and before a window has opened <see cref="Supported"/> is false, so pictures go up whole.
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

    /// <summary>
    /// Whether pictures can be handed over in bands here and now: on Linux (X11), on the thread with the
    /// window's OpenGL context current, once the window library has loaded the functions the bands need.
    /// </summary>
    public static bool Supported => OperatingSystem.IsLinux() && HasCurrentContext() && Functions() != null;

    /// <summary>The OpenGL functions a band goes over with, each the window library's own.</summary>
    sealed class Gl
    {
        public delegate* unmanaged<int, uint*, void> GenTextures;
        public delegate* unmanaged<int, uint, void> BindTexture;
        public delegate* unmanaged<int, int, void> PixelStorei;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexImage2D;
        public delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void> TexSubImage2D;
        public delegate* unmanaged<int, int, int, void> TexParameteri;
    }

    static Gl? gl;

    /// <summary>
    /// The window library's OpenGL functions, read from its loader's table (glad's pointers in the raylib
    /// library) once every one of them is there; null before that (no window has opened yet), or where that
    /// table cannot be read. Read once: the pointers stay as they are for the life of the process.
    /// </summary>
    static Gl? Functions()
    {
        if (gl != null) return gl;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return null;
        nint Entry(string name) => NativeLibrary.TryGetExport(library, "glad_" + name, out var slot) ? *(nint*)slot : 0;
        var gen = Entry("glGenTextures");
        var bind = Entry("glBindTexture");
        var store = Entry("glPixelStorei");
        var image = Entry("glTexImage2D");
        var sub = Entry("glTexSubImage2D");
        var parameter = Entry("glTexParameteri");
        if (gen == 0 || bind == 0 || store == 0 || image == 0 || sub == 0 || parameter == 0) return null;
        gl = new Gl
        {
            GenTextures = (delegate* unmanaged<int, uint*, void>)gen,
            BindTexture = (delegate* unmanaged<int, uint, void>)bind,
            PixelStorei = (delegate* unmanaged<int, int, void>)store,
            TexImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)image,
            TexSubImage2D = (delegate* unmanaged<int, int, int, int, int, int, int, int, void*, void>)sub,
            TexParameteri = (delegate* unmanaged<int, int, int, void>)parameter,
        };
        return gl;
    }

    /// <summary>Whether this thread has an OpenGL context current (GLX); false where that cannot be asked.</summary>
    static bool HasCurrentContext()
    {
        try
        {
            return GlxGetCurrentContext() != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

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
    /// <exception cref="InvalidOperationException">Called where OpenGL cannot be: off the thread with the window's
    /// context, or before the window library has loaded its functions.</exception>
    public bool Step(double budgetMs)
    {
        var start = Stopwatch.GetTimestamp();
        var f = Functions();
        if (f == null || !HasCurrentContext())
            throw new InvalidOperationException("a picture can only be handed to OpenGL on the thread with the window's context, once the window is open");
        if (id == 0) Allocate(f);
        f.BindTexture(GlTexture2D, id);
        f.PixelStorei(GlUnpackAlignment, 1);
        var done = false;
        while (true)
        {
            var l = firstLevel + level;
            var w = LevelWidth(image, l);
            var h = LevelHeight(image, l);
            var rowBytes = w * 4;
            var rows = Math.Clamp(BandBytes / rowBytes, 1, h - row);
            var data = (byte*)image.Data + LevelOffset(image, l) + (long)row * rowBytes;
            f.TexSubImage2D(GlTexture2D, level, 0, row, w, rows, GlRgba, GlUnsignedByte, data);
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
        f.BindTexture(GlTexture2D, 0);
        if (done)
        {
            Raylib.UnloadImage(image);
            image.Data = null;
        }
        return done;
    }

    /// <summary>Makes the texture's storage, every level, with nothing in it yet.</summary>
    void Allocate(Gl f)
    {
        uint made;
        f.GenTextures(1, &made);
        id = made;
        f.BindTexture(GlTexture2D, id);
        for (var i = 0; i < levels; i++)
        {
            var l = firstLevel + i;
            f.TexImage2D(GlTexture2D, i, GlRgba8, LevelWidth(image, l), LevelHeight(image, l), 0, GlRgba, GlUnsignedByte, null);
        }
        f.TexParameteri(GlTexture2D, GlTextureMaxLevel, levels - 1);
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

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentContext")]
    private static partial nint GlxGetCurrentContext();
}
