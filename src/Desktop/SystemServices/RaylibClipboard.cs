using Raylib_cs;
using Vessoria.Engine;
using Vessoria.Services.Platform;

namespace Vessoria.Desktop.SystemServices;

/// <summary>The desktop clipboard through the window; without an open window nothing can be copied.</summary>
public sealed class RaylibClipboard : IClipboard
{
    public bool SetText(string text)
    {
        if (!Raylib.IsWindowReady()) return false;
        // The native side takes a C string: a NUL would cut the text short.
        Raylib.SetClipboardText(text.Replace("\0", ""));
        return true;
    }

    public string? GetText() => Raylib.IsWindowReady() ? Raylib.GetClipboardText_() : null;
}
