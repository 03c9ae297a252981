using System.Text;
using Raylib_cs;
using Vessoria.Engine.Diagnostics;
using RlFont = Raylib_cs.Font;

namespace Vessoria.Desktop.Drawing;

/// <summary>
/// Fonts rasterised at the pixel sizes they are drawn at, so thin strokes stay whole in small text. A size
/// asks for the nearest of a few buckets at or above it (dense among small sizes, where a stroke is at most a
/// pixel or two, sparse among large ones) and is drawn scaled down a little from it; a bucket is rasterised
/// on the font workers the first time it is drawn, and until it is in, the nearest atlas at hand stands in.
/// The base size is made while the window opens. Each atlas holds Latin, Latin-1 and the modern Cyrillic letters
/// and the game's symbols; a font that cannot be loaded falls back to the default one.
/// </summary>
sealed class FontCache : IDisposable
{
    /// <summary>The size every font is rasterised at first, while the window opens, pixels.</summary>
    public const int BaseSize = 64;

    /// <summary>The pixel sizes atlases are made at; text is drawn from the smallest at or above its size.</summary>
    public static readonly int[] Sizes = [12, 14, 16, 18, 20, 24, 28, 32, 40, 48, 64, 96, 128];

    /// <summary>Tried when the default font file is missing.</summary>
    static readonly string[] SystemFallbacks = ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"];

    /// <summary>The letters and symbols every atlas holds.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();
    static readonly int BaseBucket = Array.IndexOf(Sizes, BaseSize);

    /// <summary>One font file's atlases, a slot per bucket; null path for raylib's built-in font.</summary>
    sealed class Face(string? path)
    {
        public readonly string? Path = path;
        public readonly RlFont?[] Atlases = new RlFont?[Sizes.Length];
        /// <summary>Buckets asked of the workers (made, under way, or failed).</summary>
        public readonly bool[] Asked = new bool[Sizes.Length];
    }

    readonly Dictionary<string, Face?> byPath = new(StringComparer.Ordinal);
    readonly List<Face> faces = new();
    readonly string defaultPath;
    Face? defaultFace;
    bool defaultResolved;

    readonly FontAtlasJobs jobs;
    /// <summary>Where a missing or broken font is told (the terminal and the log file).</summary>
    readonly GameLog log;

    /// <summary>
    /// Whether a size not yet made is waited for instead of stood in for: runs with a fixed frame time ask for it,
    /// so two runs of one script lay out and draw every text the same, however busy the workers were.
    /// </summary>
    public bool WaitForAtlases { get; init; }

    /// <summary>Atlases taken in since the frame began (<see cref="NewFrame"/>).</summary>
    int takenThisFrame;

    /// <summary>A frame begins: another finished atlas may be taken in.</summary>
    public void NewFrame() => takenThisFrame = 0;

    public FontCache(string defaultPath, GameLog log, FontAtlasJobs? jobs = null)
    {
        this.defaultPath = Normalise(defaultPath);
        this.log = log;
        this.jobs = jobs ?? new FontAtlasJobs([], BaseSize, Codepoints);
    }

    /// <summary>Starts rasterising the default font and <paramref name="others"/> on workers, before any window exists.</summary>
    public static FontAtlasJobs Preload(string defaultPath, IEnumerable<string> others) => new(others.Prepend(defaultPath).Select(Normalise).Distinct(), BaseSize, Codepoints);

    /// <summary>The bucket a text of <paramref name="pixelSize"/> is drawn from: the smallest size at or above it, else the largest.</summary>
    public static int BucketFor(float pixelSize)
    {
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize) return i;
        }
        return Sizes.Length - 1;
    }

    /// <summary>Size buckets being rasterised and not yet drawn from.</summary>
    public int Pending => jobs.Pending;

    /// <summary>The font at the base size, for <paramref name="font"/>, or the default font for null or an unloadable file.</summary>
    public RlFont Get(Engine.Rendering.Font? font) => Get(font, BaseSize);

    /// <summary>
    /// The atlas to draw <paramref name="font"/> with at <paramref name="pixelSize"/>: its own bucket's once made,
    /// the nearest one at hand meanwhile; the default font for null or an unloadable file.
    /// </summary>
    public RlFont Get(Engine.Rendering.Font? font, float pixelSize)
    {
        var face = font == null ? DefaultFace : FaceFor(font.Path) ?? DefaultFace;
        if (face?.Path == null) return Raylib.GetFontDefault();
        var bucket = BucketFor(pixelSize);
        if (face.Atlases[bucket] is { } ready) return ready;
        if (!face.Asked[bucket])
        {
            face.Asked[bucket] = true;
            jobs.Start(face.Path, Sizes[bucket]);
        }
        // One finished atlas a frame is taken in (its upload is a few megabytes): a screen that asks for several
        // sizes at once gets them over as many frames, the nearest standing in meanwhile.
        if (WaitForAtlases ? jobs.Has(face.Path, Sizes[bucket]) : takenThisFrame == 0 && jobs.IsReady(face.Path, Sizes[bucket]))
        {
            takenThisFrame++;
            var made = Finish(jobs.Take(face.Path, Sizes[bucket]));
            face.Atlases[bucket] = made;
            if (made is { } f) return f;
        }
        return Nearest(face, bucket);
    }

    /// <summary>The made atlas nearest to <paramref name="bucket"/>, a larger one first (scaled down, strokes keep better).</summary>
    static RlFont Nearest(Face face, int bucket)
    {
        for (var d = 1; d < Sizes.Length; d++)
        {
            if (bucket + d < Sizes.Length && face.Atlases[bucket + d] is { } up) return up;
            if (bucket - d >= 0 && face.Atlases[bucket - d] is { } down) return down;
        }
        return Raylib.GetFontDefault();
    }

    Face? FaceFor(string path)
    {
        if (byPath.TryGetValue(path, out var face)) return face;
        // The same file by another spelling of its path shares one face: rasterising is the slow part.
        var full = Normalise(path);
        if (full == defaultPath)
        {
            face = DefaultFace;
        }
        else
        {
            face = TryLoad(full);
            if (face == null) log.Warning("cannot load font " + path + "; using the default font");
        }
        byPath.Add(path, face);
        return face;
    }

    Face? DefaultFace
    {
        get
        {
            if (defaultResolved) return defaultFace;
            defaultResolved = true;
            defaultFace = TryLoad(defaultPath);
            if (defaultFace != null) return defaultFace;
            foreach (var path in SystemFallbacks)
            {
                defaultFace = TryLoad(path);
                if (defaultFace == null) continue;
                log.Warning("font not found at " + defaultPath + "; using " + path);
                return defaultFace;
            }
            log.Warning("font not found at " + defaultPath + "; using the built-in font (Latin only)");
            defaultFace = new Face(null);
            return defaultFace;
        }
    }

    /// <summary>The default font at the base size.</summary>
    public RlFont Default => Get(null, BaseSize);

    static string Normalise(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    /// <summary>A face for the file at <paramref name="path"/> with its base-size atlas, the preloaded one if it was; null when it cannot be loaded.</summary>
    Face? TryLoad(string path)
    {
        if (!File.Exists(path)) return null;
        var made = Finish(jobs.Take(path, BaseSize) ?? Raylib.LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length));
        if (made == null) return null;
        var face = new Face(path);
        face.Atlases[BaseBucket] = made;
        face.Asked[BaseBucket] = true;
        faces.Add(face);
        return face;
    }

    /// <summary>A loaded atlas made ready to draw (smooth scaling), or null for a failed one.</summary>
    static unsafe RlFont? Finish(RlFont? loaded)
    {
        if (loaded is not { } f) return null;
        if (f.GlyphCount == 0 || f.Texture.Id == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            if (f.GlyphCount > 0 && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) Raylib.UnloadFont(f);
            return null;
        }
        // Raylib's own loader keeps each glyph's picture too; text is drawn from the atlas alone.
        FontAtlasJobs.FreeGlyphImages(f.Glyphs, f.GlyphCount);
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    static int[] BuildCodepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
        // The letters of the languages written in Cyrillic today (U+0400–U+045F, and Ukrainian Ґ ґ). The rest of the
        // block, historic letters and those of the Caucasus and Central Asia, took a third of every atlas, and an
        // atlas is rasterised, uploaded and kept whole for each size.
        for (var c = 0x400; c <= 0x45F; c++) set.Add(c);
        set.Add(0x490);
        set.Add(0x491);
        foreach (var r in "₽•…—–‘’“”„№€«»·←→↑↓✕×▶".EnumerateRunes()) set.Add(r.Value);
        return set.ToArray();
    }

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        var unloaded = new HashSet<uint> { defaultId };
        foreach (var face in faces)
        {
            foreach (var atlas in face.Atlases)
            {
                if (atlas is { } font && unloaded.Add(font.Texture.Id)) Raylib.UnloadFont(font);
            }
        }
        faces.Clear();
        byPath.Clear();
        jobs.Dispose();
        defaultFace = null;
        defaultResolved = false;
    }
}
