using System.Globalization;

namespace Vessoria;

/// <summary>A window size written as WIDTHxHEIGHT in pixels, as the command line takes it.</summary>
public static class WindowSize
{
    /// <summary>The smallest side a window may have, pixels: anything smaller leaves no room for the glass.</summary>
    public const int Min = 160;
    /// <summary>The largest side, pixels: beyond any display.</summary>
    public const int Max = 8192;

    /// <summary>Reads "1280x720" (an upper-case X or × also separates); false for anything else or a side out of range.</summary>
    public static bool TryParse(string text, out int width, out int height)
    {
        width = height = 0;
        var parts = text.Trim().Split('x', 'X', '×');
        if (parts.Length != 2) return false;
        if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)) return false;
        return width is >= Min and <= Max && height is >= Min and <= Max;
    }
}
