namespace Vessoria.Engine.Rendering;

/// <summary>
/// A picture: a file the backend loads, or pixels that code writes (a camera frame, a generated image).
/// </summary>
public sealed class Texture2D
{
    public Texture2D(string name, int width, int height, string? path = null)
    {
        this.name = name;
        this.width = width;
        this.height = height;
        Path = path;
    }

    public string name { get; }
    public int width { get; private set; }
    public int height { get; private set; }
    public string? Path { get; }
    public bool IsMissing { get; init; }

    /// <summary>RGBA pixels, top row first, for textures made in code; null for files.</summary>
    public byte[]? Pixels { get; private set; }
    /// <summary>Bumped whenever <see cref="Pixels"/> change, so the backend uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>Replaces the pixels (RGBA, top row first); called from the main thread only.</summary>
    public void SetPixels(byte[] rgba, int w, int h)
    {
        if (IsReleased) throw new InvalidOperationException("The texture was released.");
        if (rgba.Length < w * h * 4) throw new ArgumentException("Too few pixels for the size.", nameof(rgba));
        Pixels = rgba;
        width = w;
        height = h;
        Version++;
    }

    /// <summary>
    /// A copy of the pixels (RGBA, top row first): those set by code, or the file's, decoded; null when the
    /// file cannot be read. Reading a file's pixels is slow: not for every frame.
    /// </summary>
    public byte[]? ReadPixels()
    {
        if (Pixels != null) return (byte[])Pixels.Clone();
        if (Path == null) return null;
        try
        {
            if (!Assets.PngCodec.TryDecode(File.ReadAllBytes(Path), out var rgba, out var w, out var h)) return null;
            return w == width && h == height ? rgba : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    /// <summary>Marks the pixel buffer as changed in place.</summary>
    public void Touch() => Version++;

    /// <summary>Whether <see cref="Release"/> was called: the texture draws nothing and the backend frees its copy.</summary>
    public bool IsReleased { get; private set; }

    /// <summary>Lets go of the pixels for good, so the backend can free what it uploaded.</summary>
    public void Release()
    {
        IsReleased = true;
        Pixels = null;
        Version++;
    }

    public override string ToString() => name;
}
