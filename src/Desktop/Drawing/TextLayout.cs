namespace Vessoria.Desktop.Drawing;

/// <summary>Breaks text into lines that fit a width, given a way to measure a string.</summary>
public static class TextLayout
{
    /// <summary>
    /// Lines of <paramref name="text"/> no wider than <paramref name="maxWidth"/>, breaking at spaces and
    /// inside a word only when the word alone is too wide; explicit line breaks are kept. A width of zero
    /// or less means no wrapping.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = "";
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    line = candidate;
                    continue;
                }
                if (line.Length > 0) lines.Add(line);
                line = word;
                while (line.Length > 1 && measure(line) > maxWidth)
                {
                    var fit = 1;
                    while (fit < line.Length && measure(line[..(fit + 1)]) <= maxWidth) fit++;
                    lines.Add(line[..fit]);
                    line = line[fit..];
                }
            }
            lines.Add(line);
        }
        return lines;
    }

    /// <summary>The x offset of a line of width <paramref name="lineWidth"/> in a box.</summary>
    public static float AlignOffset(Engine.Rendering.TextAlign align, float boxWidth, float lineWidth) => align switch
    {
        Engine.Rendering.TextAlign.Center => (boxWidth - lineWidth) / 2f,
        Engine.Rendering.TextAlign.Right => boxWidth - lineWidth,
        _ => 0f,
    };
}
