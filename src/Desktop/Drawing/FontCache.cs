using System.Text;
using Raylib_cs;
using Vessoria.Engine.Diagnostics;
using RlFont = Raylib_cs.Font;

namespace Vessoria.Desktop.Drawing;

/// <summary>
/// Fonts rasterised once at a large size and scaled per draw. Each holds Latin, Latin-1 and Cyrillic
/// letters and the game's symbols; a font that cannot be loaded falls back to the default one.
/// </summary>
sealed class FontCache : IDisposable
{
    /// <summary>Glyph size the atlas is rasterised at, pixels; text is scaled from it.</summary>
    public const int BaseSize = 64;

    /// <summary>Tried when the default font file is missing.</summary>
    static readonly string[] SystemFallbacks = ["/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"];

    static readonly int[] Codepoints = BuildCodepoints();

    readonly Dictionary<string, RlFont?> byPath = new(StringComparer.Ordinal);
    readonly string defaultPath;
    RlFont? defaultFont;
    bool defaultResolved;

    readonly FontAtlasJobs? jobs;
    /// <summary>Where a missing or broken font is told (the terminal and the log file).</summary>
    readonly GameLog log;

    public FontCache(string defaultPath, GameLog log, FontAtlasJobs? jobs = null)
    {
        this.defaultPath = Normalise(defaultPath);
        this.log = log;
        this.jobs = jobs;
    }

    /// <summary>Starts rasterising the default font and <paramref name="others"/> on workers, before any window exists.</summary>
    public static FontAtlasJobs Preload(string defaultPath, IEnumerable<string> others) => new(others.Prepend(defaultPath).Select(Normalise).Distinct(), BaseSize, Codepoints);

    /// <summary>The font for <paramref name="font"/>, or the default font for null or an unloadable file.</summary>
    public RlFont Get(Engine.Rendering.Font? font)
    {
        if (font == null) return Default;
        if (!byPath.TryGetValue(font.Path, out var f))
        {
            // The same file by another spelling of its path shares one atlas: rasterising is the slow part.
            var full = Normalise(font.Path);
            if (full == defaultPath)
            {
                f = Default;
            }
            else
            {
                f = TryLoad(full);
                if (f == null) log.Warning("cannot load font " + font.Path + "; using the default font");
            }
            byPath.Add(font.Path, f);
        }
        return f ?? Default;
    }

    public RlFont Default
    {
        get
        {
            if (defaultResolved) return defaultFont ?? Raylib.GetFontDefault();
            defaultResolved = true;
            defaultFont = TryLoad(defaultPath);
            if (defaultFont != null) return defaultFont.Value;
            foreach (var path in SystemFallbacks)
            {
                defaultFont = TryLoad(path);
                if (defaultFont == null) continue;
                log.Warning("font not found at " + defaultPath + "; using " + path);
                return defaultFont.Value;
            }
            log.Warning("font not found at " + defaultPath + "; using the built-in font (Latin only)");
            return Raylib.GetFontDefault();
        }
    }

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

    RlFont? TryLoad(string path)
    {
        if (!File.Exists(path)) return null;
        var f = jobs?.Take(path, BaseSize) ?? Raylib.LoadFontEx(path, BaseSize, Codepoints, Codepoints.Length);
        if (f.GlyphCount == 0 || f.Texture.Id == 0 || f.Texture.Id == Raylib.GetFontDefault().Texture.Id)
        {
            return null;
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        return f;
    }

    static int[] BuildCodepoints()
    {
        var set = new SortedSet<int>();
        for (var c = 32; c <= 126; c++) set.Add(c);
        for (var c = 0xA0; c <= 0xFF; c++) set.Add(c);
        for (var c = 0x400; c <= 0x4FF; c++)
        {
            // Combining signs (U+0483–U+0489) only decorate other letters and draw badly on their own.
            if (c is < 0x483 or > 0x489) set.Add(c);
        }
        foreach (var r in "₽•…—–‘’“”„№€«»·←→↑↓✕×▶".EnumerateRunes()) set.Add(r.Value);
        return set.ToArray();
    }

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        var unloaded = new HashSet<uint> { defaultId };
        foreach (var f in byPath.Values.Append(defaultFont))
        {
            if (f is { } font && unloaded.Add(font.Texture.Id)) Raylib.UnloadFont(font);
        }
        byPath.Clear();
        jobs?.Dispose();
        defaultFont = null;
        defaultResolved = false;
    }
}
