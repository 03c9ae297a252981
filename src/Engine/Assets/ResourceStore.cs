using System.Numerics;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.Assets;

/// <summary>
/// Assets by path: pictures, sounds, texts and fonts from the assets folder, and object templates registered by
/// code. A missing file is reported once in the log and stands in as an empty asset; it never stops the game.
/// A screen can ask for what a later one will show (<see cref="Prepare"/>): the platform then decodes those
/// pictures and sounds in the background, so the later screen does not wait for them on its first frame.
/// </summary>
public sealed class ResourceStore(GameRuntime runtime)
{
    readonly Dictionary<string, Texture2D> textures = new();
    readonly Dictionary<string, Sprite> sprites = new();
    readonly Dictionary<string, AudioClip> clips = new();
    readonly Dictionary<string, Func<GameObject>> templateBuilders = new();
    readonly Dictionary<string, GameObject> templates = new();
    readonly Dictionary<string, string?> texts = new();

    /// <summary>The largest text asset read, bytes; a bigger file is reported and read as missing.</summary>
    public const long MaxTextBytes = 4 * 1024 * 1024;

    /// <summary>Extensions tried, in order, for a text asset named without one ("Localization").</summary>
    static readonly string[] TextExtensions = [".xml", ".txt", ".json"];
    /// <summary>The pictures and sounds each template's parts use, noted while it was built.</summary>
    readonly Dictionary<string, List<object>> templateAssets = new();
    readonly HashSet<object> requested = new(ReferenceEqualityComparer.Instance);
    readonly List<Texture2D> preparedTextures = new();
    readonly List<AudioClip> preparedClips = new();
    /// <summary>Where the assets loaded right now are noted, while a preparation or a template build runs.</summary>
    List<object>? noting;
    /// <summary>How many preparations are running now: what they load is asked for ahead, not used.</summary>
    int preparing;
    /// <summary>The assets loaded outside any preparation: what the screens built so far use themselves.</summary>
    readonly HashSet<object> inUse = new(ReferenceEqualityComparer.Instance);

    /// <summary>Notes an asset a load touched, for the scene or template being built and as used unless it is only asked for ahead.</summary>
    void Note(object asset)
    {
        noting?.Add(asset);
        if (preparing == 0) inUse.Add(asset);
    }

    /// <summary>
    /// What the latest scene's builder loaded or asked for ahead (templates with all their parts): the pictures and
    /// sounds that scene may show, and those it wants ready for the screens after it. A platform keeps these and may
    /// let go of the rest.
    /// </summary>
    public IReadOnlyList<object> SceneAssets => sceneAssets;
    /// <summary>Counts the scenes built, so a platform sees that <see cref="SceneAssets"/> changed.</summary>
    public int SceneAssetsVersion { get; private set; }
    List<object> sceneAssets = new();

    /// <summary>Runs a scene's builder, noting what it loads as <see cref="SceneAssets"/>.</summary>
    public void NoteScene(Action build)
    {
        var outer = noting;
        var noted = new List<object>();
        noting = noted;
        try
        {
            build();
        }
        finally
        {
            noting = outer;
            sceneAssets = noted;
            SceneAssetsVersion++;
        }
    }

    /// <summary>Pictures and sounds asked for ahead and not yet taken by the platform.</summary>
    public int PreparedCount => preparedTextures.Count + preparedClips.Count;

    /// <summary>
    /// Asks the platform to get ready, in the background, every file-backed picture and sound that
    /// <paramref name="loads"/> loads (templates it loads count with all their parts). While a scene is built each is
    /// asked for once; asked for while a screen shows, it is asked for again, since the platform may have let go of
    /// it with an earlier screen (a platform takes nothing twice that it already has).
    /// </summary>
    public void Prepare(Action<ResourceStore> loads)
    {
        var outer = noting;
        var noted = new List<object>();
        noting = noted;
        preparing++;
        try
        {
            loads(this);
        }
        finally
        {
            preparing--;
            noting = outer;
        }
        outer?.AddRange(noted);
        foreach (var asset in noted)
        {
            if (!requested.Add(asset) && outer != null) continue;
            if (asset is Texture2D { IsMissing: false, Path: not null } t) preparedTextures.Add(t);
            else if (asset is AudioClip { IsMissing: false, Path: not null } c) preparedClips.Add(c);
        }
    }

    /// <summary>
    /// Asks for every file-backed picture and sound loaded so far (the screen that is about to show), ahead of
    /// what was asked for earlier: the platform can decode them while its window is still opening.
    /// </summary>
    public void PrepareLoaded()
    {
        var pictures = new List<Texture2D>();
        var sounds = new List<AudioClip>();
        foreach (var t in textures.Values)
        {
            if (t is { IsMissing: false, Path: not null } && requested.Add(t)) pictures.Add(t);
        }
        foreach (var c in clips.Values)
        {
            if (c is { IsMissing: false, Path: not null } && requested.Add(c)) sounds.Add(c);
        }
        preparedTextures.InsertRange(0, pictures);
        preparedClips.InsertRange(0, sounds);
    }

    /// <summary>
    /// Moves into the lists every file-backed picture and sound that was loaded outside a preparation (what the
    /// screen about to show uses itself) and not yet handed to the platform, those also asked for ahead included;
    /// what was only asked for ahead stays for <see cref="TakePrepared"/>, so a platform can let the first screen's
    /// own go first and the rest wait until it shows.
    /// </summary>
    public void TakeInUse(List<Texture2D> pictures, List<AudioClip> sounds)
    {
        foreach (var t in textures.Values)
        {
            if (t is not { IsMissing: false, Path: not null } || !inUse.Contains(t)) continue;
            if (requested.Add(t) || preparedTextures.Remove(t)) pictures.Add(t);
        }
        foreach (var c in clips.Values)
        {
            if (c is not { IsMissing: false, Path: not null } || !inUse.Contains(c)) continue;
            if (requested.Add(c) || preparedClips.Remove(c)) sounds.Add(c);
        }
    }

    /// <summary>Prepares every picture and sound directly inside <paramref name="folder"/> (relative to <see cref="Root"/>).</summary>
    public void PrepareFolder(string folder) => Prepare(res =>
    {
        string[] files;
        try
        {
            files = Directory.GetFiles(FullPath(folder));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            runtime.Log.Error("Cannot list the assets in " + folder + ": " + e.Message);
            return;
        }
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            var relative = Path.Combine(folder, Path.GetFileName(file));
            if (file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) res.LoadTexture(relative);
            else if (file.EndsWith(".wav", StringComparison.OrdinalIgnoreCase)) res.LoadClip(relative);
        }
    });

    /// <summary>Moves the pictures and sounds asked for since the last call into the two lists.</summary>
    public void TakePrepared(List<Texture2D> pictures, List<AudioClip> sounds)
    {
        pictures.AddRange(preparedTextures);
        sounds.AddRange(preparedClips);
        preparedTextures.Clear();
        preparedClips.Clear();
    }

    /// <summary>The folder that asset paths are relative to.</summary>
    public string Root { get; set; } = AppContext.BaseDirectory;

    public string FullPath(string relative) => Path.GetFullPath(Path.Combine(Root, relative));

    public Texture2D LoadTexture(string path)
    {
        if (textures.TryGetValue(path, out var t))
        {
            Note(t);
            return t;
        }
        var full = FullPath(path);
        Span<byte> head = stackalloc byte[32];
        var ok = false;
        int w = 0, h = 0;
        try
        {
            using var f = File.OpenRead(full);
            var n = f.Read(head);
            ok = MediaInfo.TryReadPngSize(head[..n], out w, out h);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (!ok)
        {
            runtime.Log.Error("Picture missing or not a PNG: " + full);
            t = new Texture2D(Path.GetFileNameWithoutExtension(path), 1, 1) { IsMissing = true };
            t.SetPixels([255, 0, 255, 255], 1, 1);
        }
        else
        {
            t = new Texture2D(Path.GetFileNameWithoutExtension(path), w, h, full);
        }
        textures[path] = t;
        Note(t);
        return t;
    }

    /// <summary>A whole picture as a sprite with the given scale and pivot (fractions from the bottom-left).</summary>
    public Sprite LoadSprite(string path, float pixelsPerUnit = 100f, Vector2? pivot = null)
    {
        var p = pivot ?? new Vector2(0.5f, 0.5f);
        var key = path + "|" + pixelsPerUnit + "|" + p.X + "," + p.Y;
        if (sprites.TryGetValue(key, out var s))
        {
            Note(s.texture);
            return s;
        }
        s = new Sprite(LoadTexture(path), pixelsPerUnit, p, name: Path.GetFileNameWithoutExtension(path));
        sprites[key] = s;
        return s;
    }

    public AudioClip LoadClip(string path)
    {
        if (clips.TryGetValue(path, out var c))
        {
            Note(c);
            return c;
        }
        var full = FullPath(path);
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            // Only the headers: a long clip is megabytes of samples the engine never reads.
            using var file = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read, 4096);
            if (MediaInfo.TryReadWav(file, out var seconds, out var ch, out var rate))
            {
                c = new AudioClip(name, seconds, full) { Channels = ch, SampleRate = rate };
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        if (c == null)
        {
            runtime.Log.Error("Sound missing or not a PCM WAV: " + full);
            c = new AudioClip(name, 0f) { IsMissing = true };
        }
        clips[path] = c;
        Note(c);
        return c;
    }

    /// <summary>
    /// The text of the asset at <paramref name="path"/> (UTF-8, a byte-order mark honoured, undecodable bytes
    /// replaced), or null (reported once) when it is missing, unreadable or too large. A path without an
    /// extension finds the first of .xml, .txt and .json that exists. Read once, then kept.
    /// </summary>
    public string? LoadText(string path)
    {
        if (texts.TryGetValue(path, out var cached)) return cached;
        string? text = null;
        var full = ResolveText(path);
        try
        {
            var info = new FileInfo(full);
            if (!info.Exists) runtime.Log.Error("Text missing: " + full);
            else if (info.Length > MaxTextBytes) runtime.Log.Error("Text too large (" + info.Length + " bytes, at most " + MaxTextBytes + "): " + full);
            else text = File.ReadAllText(full, System.Text.Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            runtime.Log.Error("Text unreadable: " + full + ": " + e.Message);
        }
        texts[path] = text;
        return text;
    }

    string ResolveText(string path)
    {
        var full = FullPath(path);
        if (Path.HasExtension(path)) return full;
        foreach (var ext in TextExtensions)
        {
            if (File.Exists(full + ext)) return full + ext;
        }
        return full + TextExtensions[0];
    }

    readonly HashSet<string> fontFiles = new(StringComparer.Ordinal);

    public Font LoadFont(string path)
    {
        var full = FullPath(path);
        fontFiles.Add(full);
        return new Font(Path.GetFileNameWithoutExtension(path), full);
    }

    /// <summary>Every font file loaded so far (full paths): what a platform can rasterise ahead.</summary>
    public IReadOnlyCollection<string> FontFiles => fontFiles;

    /// <summary>Registers the code that builds the template found at a resource path.</summary>
    public void RegisterTemplate(string path, Func<GameObject> build) => templateBuilders[path] = build;

    public bool HasTemplate(string path) => templateBuilders.ContainsKey(path);

    /// <summary>The template at a path, built on first use; null (and logged) when there is none.</summary>
    public GameObject? Load(string path)
    {
        if (templates.TryGetValue(path, out var t))
        {
            if (templateAssets.TryGetValue(path, out var used))
            {
                foreach (var asset in used) Note(asset);
            }
            return t;
        }
        if (!templateBuilders.TryGetValue(path, out var build))
        {
            runtime.Log.Error("No template at resource path " + path);
            return null;
        }
        var outer = noting;
        var assets = new List<object>();
        noting = assets;
        try
        {
            t = build();
        }
        finally
        {
            noting = outer;
        }
        if (!t.IsTemplate) throw new InvalidOperationException("A template builder must make its object with Templates.Create: " + path);
        templates[path] = t;
        templateAssets[path] = assets;
        outer?.AddRange(assets);
        return t;
    }
}
