namespace Vessoria.Engine.Rendering;

/// <summary>A font file with the size it is rasterised at.</summary>
public sealed class Font(string name, string path)
{
    public string name { get; } = name;
    public string Path { get; } = path;
}
