namespace Vessoria.Engine.Devices;

/// <summary>Key names as scripts and the command line write them.</summary>
public static class KeyNames
{
    /// <summary>Parses a key name as scripts write it: A–Z, 0–9, Escape, Space, Enter (KP_Enter is the same key), Backspace, Tab, arrows, PageUp, PageDown, Home, End, F1–F12.</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (text.Length == 1 && char.IsAsciiDigit(text[0]))
        {
            key = Key.Alpha0 + (text[0] - '0');
            return true;
        }
        if (text.Length == 1 && char.IsAsciiLetter(text[0]))
        {
            key = Key.A + (char.ToUpperInvariant(text[0]) - 'A');
            return true;
        }
        if (text.StartsWith("Alpha", StringComparison.OrdinalIgnoreCase)) return false;
        // The keypad's Enter reaches the game as Enter, so a script may name either.
        if (text.Equals("KP_Enter", StringComparison.OrdinalIgnoreCase))
        {
            key = Key.Enter;
            return true;
        }
        if (Enum.TryParse(text, ignoreCase: true, out key) && key != Key.None && Enum.IsDefined(key)) return true;
        key = Key.None;
        return false;
    }
}
