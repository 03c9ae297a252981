using Vessoria.Engine;


namespace Vessoria.Services.Platform;

/// <summary>A clipboard kept in memory, for runs without a desktop: copying works within the run.</summary>
public sealed class MemoryClipboard : IClipboard
{
    string? text;

    public bool SetText(string text)
    {
        this.text = text;
        return true;
    }

    public string? GetText() => text;
}
