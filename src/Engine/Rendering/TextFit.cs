namespace Vessoria.Engine.Rendering;

/// <summary>
/// Whether a text fits a box as the platform draws it (broken at spaces to the box's width, lines 1.2 font
/// sizes apart), and the largest font size at which it does. A word is never cut to fit: where one is too
/// wide the size comes down instead, so a label never reaches past its box into its neighbours.
/// </summary>
public static class TextFit
{
    /// <summary>Line advance as a multiple of the font size, as the desktop draws text.</summary>
    public const float LineHeight = 1.2f;
    /// <summary>The smallest size a text is shrunk to, as a share of the size asked for.</summary>
    public const float SmallestShare = 0.25f;
    // Halving steps of the search: the answer is within 1/512 of the size asked for.
    const int Steps = 9;
    // Measurements are sums of glyph advances; a hair's rounding is no overflow.
    const float Slack = 0.01f;

    /// <summary>
    /// Whether <paramref name="text"/> at <paramref name="size"/> pixels fits a box <paramref name="width"/>
    /// by <paramref name="height"/>: every line (a paragraph, or with <paramref name="wrap"/> the words of
    /// one that fit side by side) no wider than the box, and all of them no taller.
    /// </summary>
    public static bool Fits(ReadOnlySpan<char> text, Font? font, float size, float width, float height, bool wrap, ITextMeasurer measurer)
    {
        // Nothing drawn takes no room.
        if (size <= 0 || text.IsEmpty) return true;
        var lines = 0;
        var start = 0;
        while (true)
        {
            var rest = text[start..];
            var end = rest.IndexOf('\n');
            var paragraph = end < 0 ? rest : rest[..end];
            if (paragraph.Length > 0 && paragraph[^1] == '\r') paragraph = paragraph[..^1];
            var count = wrap ? WrappedLines(paragraph, font, size, width, measurer) : measurer.Width(font, paragraph, size) <= width + Slack ? 1 : -1;
            if (count < 0) return false;
            lines += count;
            if (end < 0) break;
            start += end + 1;
        }
        return lines * size * LineHeight <= height + Slack;
    }

    /// <summary>
    /// The largest size, at most <paramref name="size"/>, at which <paramref name="text"/> fits the box (see
    /// <see cref="Fits"/>); a text that fits nowhere above <see cref="SmallestShare"/> of it gets that.
    /// </summary>
    public static float Size(ReadOnlySpan<char> text, Font? font, float size, float width, float height, bool wrap, ITextMeasurer measurer)
    {
        if (size <= 0 || text.IsEmpty || Fits(text, font, size, width, height, wrap, measurer)) return size;
        float lo = size * SmallestShare, hi = size;
        for (var i = 0; i < Steps; i++)
        {
            var mid = (lo + hi) / 2;
            if (Fits(text, font, mid, width, height, wrap, measurer)) lo = mid;
            else hi = mid;
        }
        return lo;
    }

    // Greedy, as the desktop breaks lines: as many words as fit; -1 when a word alone is too wide.
    static int WrappedLines(ReadOnlySpan<char> paragraph, Font? font, float size, float width, ITextMeasurer measurer)
    {
        if (measurer.Width(font, paragraph, size) <= width + Slack) return 1;
        var lines = 1;
        var lineStart = -1;
        var i = 0;
        while (i < paragraph.Length)
        {
            var wordStart = i;
            while (wordStart < paragraph.Length && paragraph[wordStart] == ' ') wordStart++;
            if (wordStart >= paragraph.Length) break;
            var wordEnd = wordStart;
            while (wordEnd < paragraph.Length && paragraph[wordEnd] != ' ') wordEnd++;
            if (measurer.Width(font, paragraph[wordStart..wordEnd], size) > width + Slack) return -1;
            if (lineStart < 0) lineStart = wordStart;
            else if (measurer.Width(font, paragraph[lineStart..wordEnd], size) > width + Slack)
            {
                lines++;
                lineStart = wordStart;
            }
            i = wordEnd;
        }
        return lines;
    }
}

/// <summary>
/// The fitted size of one label, kept until its text, font, size, box or measurer changes, so a label
/// drawn again unchanged measures nothing and allocates nothing.
/// </summary>
public sealed class FittedTextSize
{
    string? text;
    Font? font;
    float size, width, height, fitted;
    bool wrap;
    ITextMeasurer? measurer;

    /// <summary>How many times the size has been worked out (for tests).</summary>
    public int FitCount { get; private set; }

    /// <summary>The size <paramref name="value"/> is drawn at in its box: <see cref="TextFit.Size"/>, worked out again only when something changed.</summary>
    public float Get(string value, Font? valueFont, float valueSize, float boxWidth, float boxHeight, bool wrapLines, ITextMeasurer by)
    {
        // The same string compares at once; an equal one set afresh is no change either.
        if (measurer == by && text == value && font == valueFont && size == valueSize && width == boxWidth && height == boxHeight && wrap == wrapLines) return fitted;
        text = value;
        font = valueFont;
        size = valueSize;
        width = boxWidth;
        height = boxHeight;
        wrap = wrapLines;
        measurer = by;
        fitted = TextFit.Size(value, valueFont, valueSize, boxWidth, boxHeight, wrapLines, by);
        FitCount++;
        return fitted;
    }
}
