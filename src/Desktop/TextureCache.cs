using System.Diagnostics;
using Raylib_cs;
using EngineTexture = Vessoria.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vessoria.Desktop;

/// <summary>
/// The GPU copy of each engine texture: files are loaded once, pixel textures are uploaded again when
/// their version changes. A texture that cannot be loaded is remembered as missing and draws nothing.
/// Pictures asked for ahead (<see cref="Prepare"/>) are decoded on worker threads, their mipmaps built there
/// too, and uploaded a few a frame (<see cref="UploadPrepared"/>); one drawn before its turn is finished at once.
/// </summary>
sealed class TextureCache : IDisposable
{
    /// <summary>Pictures at least this many pixels on a side get mipmaps once drawn shrunk, so they stay smooth.</summary>
    const int MipmapMinSide = 512;
    /// <summary>Drawn at under this share of its size on either side, a picture counts as shrunk.</summary>
    const float ShrunkShare = 0.75f;
    /// <summary>Uploading decoded pictures stops for the frame once it has taken this long, milliseconds (one always goes).</summary>
    const double UploadBudgetMs = 1.5;

    sealed class Entry
    {
        public GpuTexture Texture;
        public bool Loaded;
        public int Version = -1;
        /// <summary>Large enough to need mipmaps when shrunk, and not yet given them.</summary>
        public bool WantsMipmaps;
        /// <summary>The picture being decoded on a worker, until it is uploaded.</summary>
        public Task<Image>? Decoding;
        public string? Path;
    }

    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Textures made in code (camera pictures come and go), checked for release after each frame.
    readonly List<EngineTexture> pixelTextures = new();
    readonly List<Entry> decoding = new();
    /// <summary>Cancelled on dispose: pictures not yet begun are then never decoded.</summary>
    readonly CancellationTokenSource closing = new();

    /// <summary>Starts decoding <paramref name="texture"/>'s file on a worker, unless it is loaded or on its way.</summary>
    public void Prepare(EngineTexture texture)
    {
        if (texture.IsMissing || texture.Pixels != null || texture.Path is not { } path || entries.ContainsKey(texture)) return;
        var token = closing.Token;
        var e = new Entry { Path = path, Decoding = Task.Run(() => token.IsCancellationRequested ? default : Decode(path)) };
        entries.Add(texture, e);
        decoding.Add(e);
    }

    /// <summary>Uploads decoded pictures until this frame's share of time is spent.</summary>
    public void UploadPrepared()
    {
        if (decoding.Count == 0) return;
        var start = Stopwatch.GetTimestamp();
        for (var i = 0; i < decoding.Count;)
        {
            var e = decoding[i];
            if (!e.Decoding!.IsCompleted)
            {
                i++;
                continue;
            }
            decoding.RemoveAt(i);
            Finish(e);
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= UploadBudgetMs) break;
        }
    }

    /// <summary>
    /// Reads and decodes a picture file (a worker's part: no GPU calls), with its mipmaps when it is large
    /// enough to be drawn shrunk. An image without data means the file could not be read.
    /// </summary>
    static Image Decode(string path)
    {
        if (!File.Exists(path)) return default;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return default;
        if (Math.Max(image.Width, image.Height) >= MipmapMinSide) Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>Uploads a decoded picture, waiting for its worker if it is not done.</summary>
    static unsafe void Finish(Entry e)
    {
        var task = e.Decoding!;
        e.Decoding = null;
        Image image;
        try
        {
            image = task.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            Console.Error.WriteLine("warning: cannot load picture: " + e.Path + " (" + ex.Message + ")");
            return;
        }
        if (image.Data == null)
        {
            Console.Error.WriteLine(File.Exists(e.Path) ? "warning: cannot load picture: " + e.Path : "warning: picture not found: " + e.Path);
            return;
        }
        var t = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (t.Id == 0)
        {
            Console.Error.WriteLine("warning: cannot load picture: " + e.Path);
            return;
        }
        Raylib.SetTextureFilter(t, t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        e.WantsMipmaps = t.Mipmaps <= 1 && Math.Max(t.Width, t.Height) >= MipmapMinSide;
        e.Texture = t;
        e.Loaded = true;
    }

    /// <summary>
    /// The GPU texture for drawing <paramref name="texture"/> at <paramref name="drawnWidth"/> × <paramref name="drawnHeight"/>
    /// pixels of its source rectangle's <paramref name="sourceWidth"/> × <paramref name="sourceHeight"/>; null when there is
    /// nothing to draw. Mipmaps cost a lot to build, so a large picture gets them the first time it is drawn shrunk.
    /// </summary>
    public GpuTexture? Get(EngineTexture texture, float sourceWidth, float sourceHeight, float drawnWidth, float drawnHeight)
    {
        if (Get(texture) is not { } t) return null;
        var e = entries[texture];
        if (e.WantsMipmaps
            && (MathF.Abs(drawnWidth) < MathF.Abs(sourceWidth) * ShrunkShare || MathF.Abs(drawnHeight) < MathF.Abs(sourceHeight) * ShrunkShare))
        {
            e.WantsMipmaps = false;
            Raylib.GenTextureMipmaps(ref e.Texture);
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
            t = e.Texture;
        }
        return t;
    }

    /// <summary>The GPU texture for <paramref name="texture"/>, or null when there is nothing to draw.</summary>
    public GpuTexture? Get(EngineTexture texture)
    {
        if (texture.IsMissing || texture.IsReleased) return null;
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry();
            entries.Add(texture, e);
            if (texture.Pixels == null) LoadFile(texture, e);
            else pixelTextures.Add(texture);
        }
        else if (e.Decoding != null)
        {
            decoding.Remove(e);
            Finish(e);
        }
        if (texture.Pixels != null && e.Version != texture.Version) Upload(texture, e);
        return e.Loaded ? e.Texture : null;
    }

    static void LoadFile(EngineTexture texture, Entry e)
    {
        if (texture.Path == null || !File.Exists(texture.Path))
        {
            if (texture.Path != null) Console.Error.WriteLine("warning: picture not found: " + texture.Path);
            return;
        }
        var t = Raylib.LoadTexture(texture.Path);
        if (t.Id == 0)
        {
            Console.Error.WriteLine("warning: cannot load picture: " + texture.Path);
            return;
        }
        Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
        e.WantsMipmaps = Math.Max(t.Width, t.Height) >= MipmapMinSide;
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        e.Texture = t;
        e.Loaded = true;
    }

    static unsafe void Upload(EngineTexture texture, Entry e)
    {
        e.Version = texture.Version;
        var pixels = texture.Pixels!;
        int w = texture.width, h = texture.height;
        if (w <= 0 || h <= 0) return;
        if (e.Loaded && e.Texture.Width == w && e.Texture.Height == h)
        {
            fixed (byte* p = pixels) Raylib.UpdateTexture(e.Texture, p);
            return;
        }
        if (e.Loaded) Raylib.UnloadTexture(e.Texture);
        e.Loaded = false;
        fixed (byte* p = pixels)
        {
            var image = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            var t = Raylib.LoadTextureFromImage(image);
            if (t.Id == 0) return;
            Raylib.SetTextureFilter(t, TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
            e.Texture = t;
            e.Loaded = true;
        }
    }

    /// <summary>Frees the GPU copies of the textures released since the last sweep.</summary>
    public void Sweep()
    {
        for (var i = pixelTextures.Count - 1; i >= 0; i--)
        {
            var texture = pixelTextures[i];
            if (!texture.IsReleased) continue;
            pixelTextures.RemoveAt(i);
            if (entries.Remove(texture, out var e) && e.Loaded) Raylib.UnloadTexture(e.Texture);
        }
    }

    public void Dispose()
    {
        closing.Cancel();
        foreach (var e in entries.Values)
        {
            if (e.Decoding != null)
            {
                // Decoded images live in native memory: wait for each worker and free what it made.
                try
                {
                    var image = e.Decoding.GetAwaiter().GetResult();
                    if (Raylib.IsImageValid(image)) Raylib.UnloadImage(image);
                }
                catch (Exception)
                {
                    // It failed: nothing to free.
                }
                e.Decoding = null;
            }
            if (e.Loaded) Raylib.UnloadTexture(e.Texture);
        }
        decoding.Clear();
        closing.Dispose();
        entries.Clear();
        pixelTextures.Clear();
    }
}
