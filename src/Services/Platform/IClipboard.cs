using Vessoria.Engine;


namespace Vessoria.Services.Platform;

/// <summary>The system clipboard: text the player can paste elsewhere.</summary>
public interface IClipboard
{
    /// <summary>Puts <paramref name="text"/> on the clipboard; false when that is not possible now.</summary>
    bool SetText(string text);

    /// <summary>The text on the clipboard, or null when there is none or it cannot be read.</summary>
    string? GetText();
}
