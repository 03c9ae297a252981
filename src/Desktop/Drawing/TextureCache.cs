using System.Diagnostics;
using Raylib_cs;
using Vessoria.Engine.Diagnostics;
using EngineTexture = Vessoria.Engine.Rendering.Texture2D;
using GpuTexture = Raylib_cs.Texture2D;

namespace Vessoria.Desktop.Drawing;

/// <summary>
/// The GPU copy of each engine texture: files are loaded once, pixel textures are uploaded again when
/// their version changes. A texture that cannot be loaded is remembered as missing and draws nothing.
/// Pictures asked for ahead (<see cref="Prepare"/>) are decoded on worker threads, their mipmaps built there
/// too, and uploaded within a share of each frame (<see cref="UploadPrepared"/>), a large one a band of rows at a
/// time and only from the mipmap level the window needs; one drawn before its turn is finished at once.
/// Pictures belong to the screens that use them: when a new screen is built, the pictures from files that it
/// does not name (<see cref="SceneChanged"/>) are let go of, so the screens left behind hold no memory; a screen
/// that names them again has them decoded afresh in the background, and one drawn without being named is loaded
/// as it is drawn.
/// </summary>
sealed class TextureCache : IDisposable
{
    /// <summary>Pictures at least this many pixels on a side get mipmaps once drawn shrunk, so they stay smooth.</summary>
    const int MipmapMinSide = 512;
    /// <summary>
    /// A picture decoded ahead has its mipmaps built on the worker only when its shorter side is at least this long.
    /// The software renderer pads every level of a texture to whole 64 × 64 tiles, so the levels of a thin picture
    /// (a drink's 1024 × 64 surface strips) cost more than the picture itself: 592 KB against 256 KB for a strip.
    /// A thin one is uploaded as it is, and decoded again with its mipmaps the first time it is drawn shrunk.
    /// </summary>
    const int AheadMipmapMinSide = 512;
    /// <summary>Drawn at under this share of its size on either side, a picture counts as shrunk.</summary>
    const float ShrunkShare = 0.75f;
    /// <summary>Uploading decoded pictures stops for the frame once it has taken this long, milliseconds (one always goes).</summary>
    const double UploadBudgetMs = 1.5;
    /// <summary>Pictures of more bytes than this (with their mipmaps) are handed over in bands across frames.</summary>
    const long BandedMinBytes = 1024 * 1024;
    /// <summary>Letting go of the pictures a screen left behind stops for the frame once it has taken this long, milliseconds.</summary>
    const double LetGoBudgetMs = 1.0;

    sealed class Entry
    {
        public GpuTexture Texture;
        public bool Loaded;
        /// <summary>Uploaded from a smaller mipmap level than the file's own size (the window did not need more).</summary>
        public bool Reduced;
        public int Version = -1;
        /// <summary>Large enough to need mipmaps when shrunk, and not yet given them.</summary>
        public bool WantsMipmaps;
        /// <summary>Drawn shrunk once: decoded again, it is decoded with its mipmaps whatever its shape.</summary>
        public bool Mipmapped;
        /// <summary>The picture being decoded on a worker, until it is uploaded.</summary>
        public Task<Image>? Decoding;
        /// <summary>0 while its decoding waits in the queue, 1 once a worker has begun it, 2 once the frame took it over.</summary>
        public int DecodeState;
        /// <summary>A large picture being handed to the GPU a band at a time, until it is all in.</summary>
        public BandedUpload? Upload;
        public string? Path;
        /// <summary>The screen (a count of screens) that last drew this picture, named it or asked for it ahead.</summary>
        public int Scene;
    }

    readonly Dictionary<EngineTexture, Entry> entries = new(ReferenceEqualityComparer.Instance);
    /// <summary>Where a picture that cannot be loaded is told (the terminal and the log file).</summary>
    readonly GameLog log;

    public TextureCache(GameLog log) => this.log = log;
    // Textures made in code (camera pictures come and go), checked for release after each frame.
    readonly List<EngineTexture> pixelTextures = new();
    readonly List<Entry> decoding = new();
    /// <summary>Large pictures part-way to the GPU, oldest first.</summary>
    readonly List<Entry> uploading = new();
    /// <summary>Cancelled on dispose: pictures not yet begun are then never decoded.</summary>
    readonly CancellationTokenSource closing = new();

    int screenWidth, screenHeight;
    /// <summary>Screens shown so far; the one showing now.</summary>
    int scene;
    /// <summary>Pictures the screens before this one left behind, let go of a few a frame; the next of them.</summary>
    readonly List<EngineTexture> leaving = new();
    int leavingNext;
    /// <summary>Frames counted by <see cref="LetGoOfLeft"/>; the first one of the screen showing.</summary>
    long frames, leaveFrom;

    /// <summary>
    /// A new screen was built, with the assets it named (what it draws, and what it wants ready for the screens
    /// after it): those are kept, and those let go of earlier are decoded again in the background; every other
    /// picture from a file is queued to be let go of over the frames after the new screen's first
    /// (<see cref="LetGoOfLeft"/>): unloading a screen's worth of pictures takes several milliseconds, which the
    /// first frame of a screen, the one that builds and uploads the most, cannot spare.
    /// </summary>
    public void SceneChanged(IReadOnlyList<object> assets)
    {
        scene++;
        for (var i = 0; i < assets.Count; i++)
        {
            if (assets[i] is not EngineTexture { IsMissing: false, Pixels: null, Path: not null } texture) continue;
            if (entries.TryGetValue(texture, out var e)) e.Scene = scene;
            else Prepare(texture);
        }
        QueueUnused();
        leaveFrom = frames + 1;
    }

    /// <summary>Pictures from files that are on the GPU now.</summary>
    internal int LoadedFiles
    {
        get
        {
            var n = 0;
            foreach (var e in entries.Values)
            {
                if (e.Loaded && e.Path != null) n++;
            }
            return n;
        }
    }

    /// <summary>Whether <paramref name="texture"/> has been asked for (decoding, decoded or on the GPU).</summary>
    internal bool IsAskedFor(EngineTexture texture) => entries.ContainsKey(texture);

    /// <summary>Whether <paramref name="texture"/> is on the GPU now.</summary>
    internal bool IsLoaded(EngineTexture texture) => entries.TryGetValue(texture, out var e) && e.Loaded;

    /// <summary>Whether pictures are still being decoded or handed over.</summary>
    internal bool Busy => decoding.Count + uploading.Count > 0;

    /// <summary>Pictures waiting to be let go of.</summary>
    internal int Leaving => leaving.Count;

    /// <summary>Queues the pictures from files that the screen showing has neither drawn nor named.</summary>
    void QueueUnused()
    {
        leaving.Clear();
        foreach (var (texture, e) in entries)
        {
            if (Unused(e)) leaving.Add(texture);
        }
        leavingNext = 0;
    }

    /// <summary>
    /// Whether a picture may be let go of: from a file, on the GPU, and neither drawn nor named by the screen showing.
    /// Pictures still on their way are left to arrive (the queue may be the next screen's); one that failed to load
    /// stays as it is, so it is not reported again.
    /// </summary>
    bool Unused(Entry e) => e.Path != null && e.Loaded && e.Scene != scene && e.Decoding == null && e.Upload == null;

    /// <summary>
    /// Once a frame: from the second frame of a new screen on, lets go of the pictures it left behind until the
    /// frame's share of time is spent (one always goes). A picture the screen has drawn or named meanwhile stays.
    /// </summary>
    public void LetGoOfLeft()
    {
        frames++;
        if (leavingNext >= leaving.Count || frames <= leaveFrom) return;
        var start = Stopwatch.GetTimestamp();
        while (leavingNext < leaving.Count)
        {
            var texture = leaving[leavingNext++];
            if (entries.TryGetValue(texture, out var e) && Unused(e))
            {
                entries.Remove(texture);
                Raylib.UnloadTexture(e.Texture);
            }
            if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= LetGoBudgetMs) break;
        }
        if (leavingNext < leaving.Count) return;
        leaving.Clear();
        leavingNext = 0;
    }

    /// <summary>
    /// The window's drawing size. A large picture decoded ahead is uploaded from the smallest of its mipmap levels
    /// that still covers this size on both sides (a full-window picture cannot show more), which makes its upload
    /// several times cheaper; once the window outgrows such a picture, it is decoded again and uploaded whole.
    /// </summary>
    public void SetScreen(int width, int height)
    {
        if (width == screenWidth && height == screenHeight) return;
        var grew = width > screenWidth || height > screenHeight;
        screenWidth = width;
        screenHeight = height;
        if (!grew) return;
        foreach (var e in entries.Values)
        {
            if (!e.Reduced || e.Decoding != null || e.Upload != null || e.Path == null || (e.Texture.Width >= width && e.Texture.Height >= height)) continue;
            StartDecoding(e, e.Path);
        }
    }

    void StartDecoding(Entry e, string path)
    {
        var token = closing.Token;
        e.DecodeState = 0;
        var mipmaps = e.Mipmapped;
        e.Decoding = BackgroundDecoding.Run(() => token.IsCancellationRequested || Interlocked.CompareExchange(ref e.DecodeState, 1, 0) != 0 ? default : Decode(path, mipmaps));
        decoding.Add(e);
    }

    /// <summary>Starts decoding <paramref name="texture"/>'s file on a worker, unless it is loaded or on its way.</summary>
    public void Prepare(EngineTexture texture)
    {
        if (texture.IsMissing || texture.Pixels != null || texture.Path is not { } path || entries.ContainsKey(texture)) return;
        var e = new Entry { Path = path, Scene = scene };
        entries.Add(texture, e);
        StartDecoding(e, path);
    }

    /// <summary>Uploads decoded pictures until this frame's share of time is spent.</summary>
    public void UploadPrepared()
    {
        if (decoding.Count == 0 && uploading.Count == 0) return;
        var start = Stopwatch.GetTimestamp();
        while (true)
        {
            // Large pictures already on their way go on first, so each is finished before another is begun.
            while (uploading.Count > 0)
            {
                var e = uploading[0];
                var left = UploadBudgetMs - Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                if (!e.Upload!.Step(Math.Max(0, left))) return;
                uploading.RemoveAt(0);
                CompleteUpload(e);
                if (Stopwatch.GetElapsedTime(start).TotalMilliseconds >= UploadBudgetMs) return;
            }
            var index = decoding.FindIndex(static e => e.Decoding!.IsCompleted);
            if (index < 0) return;
            var next = decoding[index];
            decoding.RemoveAt(index);
            Finish(next, inBands: true);
            if (next.Upload == null && Stopwatch.GetElapsedTime(start).TotalMilliseconds >= UploadBudgetMs) return;
        }
    }

    /// <summary>Makes a picture handed over in bands drawable: its filtering, and the entry's texture.</summary>
    void CompleteUpload(Entry e)
    {
        var upload = e.Upload!;
        e.Upload = null;
        var t = upload.Texture;
        upload.Dispose();
        Use(e, t, upload.Reduced);
    }

    void Use(Entry e, GpuTexture t, bool reduced)
    {
        Raylib.SetTextureFilter(t, t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        // A picture decoded again for a grown window replaces the smaller copy drawn meanwhile.
        if (e.Loaded) Raylib.UnloadTexture(e.Texture);
        e.WantsMipmaps = t.Mipmaps <= 1 && Math.Max(t.Width, t.Height) >= MipmapMinSide;
        e.Reduced = reduced;
        e.Texture = t;
        e.Loaded = true;
    }

    /// <summary>
    /// Reads and decodes a picture file (a worker's part: no GPU calls), with its mipmaps when it is large
    /// enough on both sides to be drawn shrunk, or when <paramref name="mipmaps"/> asks for them. An image without
    /// data means the file could not be read.
    /// </summary>
    static Image Decode(string path, bool mipmaps = false)
    {
        if (!File.Exists(path)) return default;
        var image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return default;
        if (mipmaps || Math.Min(image.Width, image.Height) >= AheadMipmapMinSide) Raylib.ImageMipmaps(ref image);
        return image;
    }

    /// <summary>
    /// How many mipmap levels of a <paramref name="width"/> × <paramref name="height"/> picture with
    /// <paramref name="levels"/> levels can be left out while the rest still covers the window.
    /// </summary>
    public static int LevelsToSkip(int width, int height, int levels, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0) return 0;
        var skip = 0;
        while (skip + 1 < levels && width >> (skip + 1) >= screenWidth && height >> (skip + 1) >= screenHeight) skip++;
        return skip;
    }

    /// <summary>
    /// Uploads a decoded picture. One still waiting in the queue is decoded here and now (the frame needs it, and
    /// the queue may hold a whole screen's pictures ahead of it); one a worker has begun is waited for. With
    /// <paramref name="inBands"/>, a large one is only begun: the next frames hand it over (<see cref="UploadPrepared"/>).
    /// </summary>
    unsafe void Finish(Entry e, bool inBands = false)
    {
        var task = e.Decoding!;
        e.Decoding = null;
        Image image;
        try
        {
            image = !task.IsCompleted && Interlocked.CompareExchange(ref e.DecodeState, 2, 0) == 0 ? Decode(e.Path!, e.Mipmapped) : task.GetAwaiter().GetResult();
        }
        catch (Exception ex)
        {
            log.Warning("cannot load picture: " + e.Path + " (" + ex.Message + ")");
            return;
        }
        if (image.Data == null)
        {
            log.Warning(File.Exists(e.Path) ? "cannot load picture: " + e.Path : "picture not found: " + e.Path);
            return;
        }
        var skip = LevelsToSkip(image.Width, image.Height, image.Mipmaps, screenWidth, screenHeight);
        if (inBands && BandedUpload.Supported && image.Format == PixelFormat.UncompressedR8G8B8A8 && BandedUpload.Bytes(image, skip) > BandedMinBytes)
        {
            e.Upload = new BandedUpload(image, skip);
            uploading.Add(e);
            return;
        }
        var upload = image;
        if (skip > 0)
        {
            upload = new Image
            {
                Data = (byte*)image.Data + BandedUpload.LevelOffset(image, skip),
                Width = Math.Max(1, image.Width >> skip),
                Height = Math.Max(1, image.Height >> skip),
                Mipmaps = image.Mipmaps - skip,
                Format = image.Format,
            };
        }
        var t = Raylib.LoadTextureFromImage(upload);
        Raylib.UnloadImage(image);
        if (t.Id == 0)
        {
            log.Warning("cannot load picture: " + e.Path);
            return;
        }
        Use(e, t, skip > 0);
    }

    /// <summary>
    /// The GPU texture for drawing <paramref name="texture"/> at <paramref name="drawnWidth"/> × <paramref name="drawnHeight"/>
    /// pixels of its source rectangle's <paramref name="sourceWidth"/> × <paramref name="sourceHeight"/>; null when there is
    /// nothing to draw. Mipmaps cost a lot to build, so a large picture gets them the first time it is drawn shrunk: a
    /// picture from a file is decoded again with them on a worker and drawn as it is until they arrive (the software
    /// renderer's own mipmap building takes 50 ms the first time, for the code it compiles).
    /// </summary>
    public GpuTexture? Get(EngineTexture texture, float sourceWidth, float sourceHeight, float drawnWidth, float drawnHeight)
    {
        if (Get(texture) is not { } t) return null;
        var e = entries[texture];
        if (e.WantsMipmaps
            && (MathF.Abs(drawnWidth) < MathF.Abs(sourceWidth) * ShrunkShare || MathF.Abs(drawnHeight) < MathF.Abs(sourceHeight) * ShrunkShare))
        {
            e.WantsMipmaps = false;
            e.Mipmapped = true;
            if (e.Path != null && e.Decoding == null && e.Upload == null)
            {
                StartDecoding(e, e.Path);
                return t;
            }
            Raylib.GenTextureMipmaps(ref e.Texture);
            Raylib.SetTextureFilter(e.Texture, TextureFilter.Trilinear);
            t = e.Texture;
        }
        return t;
    }

    /// <summary>The GPU texture <paramref name="texture"/> has now, without waiting for or finishing anything; null when none yet.</summary>
    internal GpuTexture? Peek(EngineTexture texture) => entries.TryGetValue(texture, out var e) && e.Loaded ? e.Texture : null;

    /// <summary>The GPU texture for <paramref name="texture"/>, or null when there is nothing to draw.</summary>
    public GpuTexture? Get(EngineTexture texture)
    {
        if (texture.IsMissing || texture.IsReleased) return null;
        if (!entries.TryGetValue(texture, out var e))
        {
            e = new Entry { Scene = scene };
            entries.Add(texture, e);
            if (texture.Pixels == null) LoadFile(texture, e);
            else pixelTextures.Add(texture);
        }
        else if (e.Decoding != null && !e.Loaded)
        {
            decoding.Remove(e);
            Finish(e);
        }
        else if (e.Upload != null && !e.Loaded)
        {
            // Drawn before its bands are all in: the rest goes now.
            e.Upload.Step(double.PositiveInfinity);
            uploading.Remove(e);
            CompleteUpload(e);
        }
        if (texture.Pixels != null && e.Version != texture.Version) Upload(texture, e);
        e.Scene = scene;
        return e.Loaded ? e.Texture : null;
    }

    void LoadFile(EngineTexture texture, Entry e)
    {
        e.Path = texture.Path;
        if (texture.Path == null || !File.Exists(texture.Path))
        {
            if (texture.Path != null) log.Warning("picture not found: " + texture.Path);
            return;
        }
        var t = Raylib.LoadTexture(texture.Path);
        if (t.Id == 0)
        {
            log.Warning("cannot load picture: " + texture.Path);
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
            e.Upload?.Dispose();
            e.Upload = null;
            if (e.Loaded) Raylib.UnloadTexture(e.Texture);
        }
        decoding.Clear();
        uploading.Clear();
        closing.Dispose();
        entries.Clear();
        pixelTextures.Clear();
    }
}
