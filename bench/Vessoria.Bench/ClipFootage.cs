namespace Vessoria.Bench;

/// <summary>
/// Frames of real play for the clip ring: the clips the game saved (C in a scripted window run), read back from
/// their animated PNGs, which hold exactly the frames the ring kept. The folder is named by VESSORIA_CLIP_FOOTAGE.
/// </summary>
static class ClipFootage
{
    public const string Variable = "VESSORIA_CLIP_FOOTAGE";

    /// <summary>Each clip's frames (RGB, top row first), the clips in the order of their names; null without the variable.</summary>
    public static List<(int Width, int Height, List<byte[]> Frames)>? Load()
    {
        var folder = Environment.GetEnvironmentVariable(Variable);
        if (string.IsNullOrEmpty(folder)) return null;
        var clips = new List<(int, int, List<byte[]>)>();
        foreach (var file in Directory.GetFiles(folder, "*.png").Order(StringComparer.Ordinal)) clips.Add(Read(File.ReadAllBytes(file)));
        if (clips.Count == 0) throw new InvalidOperationException(folder + " holds no clip");
        return clips;
    }

    static (int Width, int Height, List<byte[]> Frames) Read(byte[] file)
    {
        var png = Tests.ApngFile.Read(file);
        return (png.Width, png.Height, png.Frames);
    }
}
