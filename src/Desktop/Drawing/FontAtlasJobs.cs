using Raylib_cs;
using RlFont = Raylib_cs.Font;

namespace Vessoria.Desktop.Drawing;

/// <summary>
/// Fonts rasterised on worker threads, each file at each pixel size asked for: the first screen's are made
/// while the window opens, a size first drawn later is made in the background while the nearest atlas at hand
/// stands in, and only the atlas's upload is left for the main thread.
/// </summary>
sealed class FontAtlasJobs : IDisposable
{
    /// <summary>Padding around each glyph in the atlas, pixels (as raylib's own loader uses).</summary>
    const int GlyphPadding = 4;

    /// <summary>What a worker made: glyphs with their images, their rectangles in the atlas, and the atlas.</summary>
    sealed unsafe class Rasterised
    {
        public GlyphInfo* Glyphs;
        public Rectangle* Recs;
        public int Count;
        public Image Atlas;
    }

    readonly Dictionary<(string Path, int Size), Task<Rasterised?>> jobs = new();
    readonly int[] codepoints;

    /// <summary>Starts rasterising each font file (full paths) at <paramref name="size"/> pixels with the given letters.</summary>
    public FontAtlasJobs(IEnumerable<string> paths, int size, int[] codepoints)
    {
        this.codepoints = codepoints;
        foreach (var path in paths) Start(path, size);
    }

    /// <summary>Starts rasterising <paramref name="path"/> (a full path) at <paramref name="size"/> pixels, unless it is under way; false for a missing file.</summary>
    public bool Start(string path, int size)
    {
        if (jobs.ContainsKey((path, size))) return true;
        if (!File.Exists(path)) return false;
        var letters = codepoints;
        jobs.Add((path, size), Task.Run(() => Rasterise(path, size, letters)));
        return true;
    }

    /// <summary>Whether a job for <paramref name="path"/> at <paramref name="size"/> is waiting to be taken.</summary>
    public bool Has(string path, int size) => jobs.ContainsKey((path, size));

    /// <summary>Whether that job's worker has finished, so taking it does not wait.</summary>
    public bool IsReady(string path, int size) => jobs.TryGetValue((path, size), out var job) && job.IsCompleted;

    /// <summary>Jobs started and not yet taken.</summary>
    public int Pending => jobs.Count;

    static unsafe Rasterised? Rasterise(string path, int size, int[] codepoints)
    {
        var data = File.ReadAllBytes(path);
        GlyphInfo* glyphs;
        fixed (byte* d = data)
        fixed (int* cp = codepoints)
        {
            glyphs = Raylib.LoadFontData(d, data.Length, size, cp, codepoints.Length, FontType.Default);
        }
        if (glyphs == null) return null;
        Rectangle* recs = null;
        var atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
        // Text is drawn and measured from the atlas, the rectangles and the advances alone; nothing draws a
        // glyph's own picture, so none is kept beside the atlas (raylib's loader keeps a copy of each, about as
        // many bytes again as the atlas's letters).
        FreeGlyphImages(glyphs, codepoints.Length);
        // The atlas is white letters on clear: its alpha is all it says, a byte a pixel instead of two.
        AlphaTexture.ToCoverage(ref atlas);
        // Raylib makes the atlas a square of a power of two, a third of it or more often empty below the last
        // row of letters; only the rows that hold letters are handed to the GPU (the pixels stay where they are, so
        // the block is freed as it was allocated).
        if (recs != null) atlas.Height = UsedHeight(recs, codepoints.Length, GlyphPadding, atlas.Height);
        return new Rasterised { Glyphs = glyphs, Recs = recs, Count = codepoints.Length, Atlas = atlas };
    }

    /// <summary>
    /// The atlas's rows that a glyph is drawn from: down to the lowest glyph's rectangle with the padding drawn round
    /// it (text is drawn from each rectangle grown by the padding), at most <paramref name="height"/>.
    /// </summary>
    internal static unsafe int UsedHeight(Rectangle* recs, int count, int padding, int height)
    {
        var bottom = 0;
        for (var i = 0; i < count; i++)
        {
            var r = recs[i];
            bottom = Math.Max(bottom, (int)MathF.Ceiling(r.Y + r.Height) + padding);
        }
        return Math.Clamp(bottom, 1, height);
    }

    /// <summary>Frees each glyph's picture, leaving an empty one: freeing the font later frees nothing twice.</summary>
    internal static unsafe void FreeGlyphImages(GlyphInfo* glyphs, int count)
    {
        for (var i = 0; i < count; i++)
        {
            Raylib.UnloadImage(glyphs[i].Image);
            glyphs[i].Image = default;
        }
    }

    /// <summary>
    /// The font from the job for <paramref name="path"/>, its atlas uploaded now (waiting for the worker if it
    /// is still busy); null when there was no job or it failed, so the caller loads the file itself.
    /// </summary>
    public unsafe RlFont? Take(string path, int size)
    {
        if (!jobs.Remove((path, size), out var job)) return null;
        Rasterised? r;
        try
        {
            r = job.GetAwaiter().GetResult();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        if (r == null) return null;
        var texture = AlphaTexture.Load(r.Atlas);
        Raylib.UnloadImage(r.Atlas);
        var font = new RlFont { BaseSize = size, GlyphCount = r.Count, GlyphPadding = GlyphPadding, Texture = texture, Recs = r.Recs, Glyphs = r.Glyphs };
        if (texture.Id == 0)
        {
            Raylib.UnloadFont(font);
            return null;
        }
        return font;
    }

    /// <summary>Frees what workers made that was never taken; no graphics calls, so it is safe without a window.</summary>
    public unsafe void Dispose()
    {
        foreach (var job in jobs.Values)
        {
            Rasterised? r;
            try
            {
                r = job.GetAwaiter().GetResult();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }
            if (r == null) continue;
            Raylib.UnloadImage(r.Atlas);
            Raylib.UnloadFontData(r.Glyphs, r.Count);
            Raylib.MemFree(r.Recs);
        }
        jobs.Clear();
    }
}
