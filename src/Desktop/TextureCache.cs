using Raylib_cs;
using EngineTexture = Vessoria.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vessoria.Desktop;

/// <summary>
/// The GPU copy of each engine texture: files are loaded once, pixel textures are uploaded again when
/// their version changes. A texture that cannot be loaded is remembered as missing and draws nothing.
/// </summary>
sealed class TextureCache : IDisposable
{
    /// <summary>Pictures at least this many pixels on a side get mipmaps once drawn shrunk, so they stay smooth.</summary>
    const int MipmapMinSide = 512;
    /// <summary>Drawn at under this share of its size on either side, a picture counts as shrunk.</summary>
    const float ShrunkShare = 0.75f;

    sealed class Entry
    {
        public GpuTexture Texture;
        public bool Loaded;
        public int Version = -1;
        /// <summary>Large enough to need mipmaps when shrunk, and not yet given them.</summary>
        public bool WantsMipmaps;
    }

    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    // Textures made in code (camera pictures come and go), checked for release after each frame.
    readonly List<EngineTexture> pixelTextures = new();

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
        foreach (var e in entries.Values)
        {
            if (e.Loaded) Raylib.UnloadTexture(e.Texture);
        }
        entries.Clear();
        pixelTextures.Clear();
    }
}
