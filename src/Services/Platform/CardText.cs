using Vessoria.Engine;
using Vessoria.Engine.Rendering;


namespace Vessoria.Services.Platform;

/// <summary>
/// Lays out the short texts of toasts and dialogs without a font at hand: widths are estimated from letter
/// classes, a little on the wide side, so the drawn lines always fit the card they were broken for.
/// </summary>
public static class CardText
{
    /// <summary>Line advance as a multiple of the font size, as the desktop draws text.</summary>
    public const float LineHeight = 1.2f;

    /// <summary>The estimated width of one line of <paramref name="text"/> at <paramref name="size"/> pixels.</summary>
    public static float Width(ReadOnlySpan<char> text, float size) => EstimatedTextMeasurer.Estimate(text, size);

    /// <summary>
    /// Breaks <paramref name="text"/> into lines no wider than <paramref name="maxWidth"/> at <paramref name="size"/>:
    /// at spaces, inside a word only when the word alone is too wide; explicit line breaks are kept.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, float size)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            var line = "";
            foreach (var word in paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (Width(candidate, size) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && Width(line, size) > maxWidth)
                {
                    var fit = 1;
                    while (fit < line.Length - 1 && Width(line.AsSpan(0, fit + 1), size) <= maxWidth) fit++;
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }
}
