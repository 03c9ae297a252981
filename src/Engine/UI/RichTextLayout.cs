using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// A rich text broken into lines for one width: each line a row of segments of one style, with their
/// strings, offsets and widths in pixels. Made once per change of text, size or width; drawing and hit
/// tests then only read it.
/// </summary>
public sealed class RichTextLayout
{
    /// <summary>Line advance as a multiple of the font size, as the desktop draws text.</summary>
    public const float LineHeight = TextFit.LineHeight;
    /// <summary>The most characters laid out; the rest of a longer text is left out.</summary>
    public const int MaxCharacters = 20000;

    /// <summary>One drawn piece: a run of one style on one line.</summary>
    public readonly record struct Segment(string Text, int Line, float X, float Width, int Style);

    readonly List<Segment> segments = new();
    readonly List<float> lineWidths = new();
    readonly List<RichTextStyle> styles = new();

    public IReadOnlyList<Segment> Segments => segments;
    public IReadOnlyList<RichTextStyle> Styles => styles;
    public int LineCount => lineWidths.Count;
    public float Size { get; private set; }
    /// <summary>The text as drawn, markup removed.</summary>
    public string PlainText { get; private set; } = "";
    public float LinePitch => Size * LineHeight;
    public float Height => LineCount * LinePitch;

    public float LineWidth(int line) => lineWidths[line];

    /// <summary>
    /// Lays out <paramref name="markup"/> at <paramref name="size"/> pixels, breaking at spaces to fit
    /// <paramref name="maxWidth"/> (zero or less: no breaking but at line breaks), inside a word only when the
    /// word alone is too wide.
    /// </summary>
    public static RichTextLayout Build(string markup, Font? font, float size, float maxWidth, ITextMeasurer measurer)
    {
        var layout = new RichTextLayout { Size = size };
        var styleOfChar = new List<int>();
        var plain = RichTextMarkup.Parse(markup, layout.styles, styleOfChar);
        if (plain.Length > MaxCharacters) plain = plain[..MaxCharacters];
        layout.PlainText = plain;
        new Breaker(layout, plain, styleOfChar, font, size, maxWidth, measurer).Run();
        return layout;
    }

    /// <summary>The index of the segment at a point in pixels from the box's top-left (lines start at <paramref name="top"/>), or -1.</summary>
    public int SegmentAt(float x, float y, float top, float boxWidth, TextAlign align)
    {
        if (LinePitch <= 0) return -1;
        var line = (int)MathF.Floor((y - top) / LinePitch);
        if (y < top || line >= LineCount) return -1;
        var left = AlignOffset(align, boxWidth, lineWidths[line]);
        for (var i = 0; i < segments.Count; i++)
        {
            var s = segments[i];
            if (s.Line == line && x >= left + s.X && x < left + s.X + s.Width) return i;
        }
        return -1;
    }

    /// <summary>The x offset of a line of width <paramref name="lineWidth"/> in a box.</summary>
    public static float AlignOffset(TextAlign align, float boxWidth, float lineWidth) => align switch
    {
        TextAlign.Center => (boxWidth - lineWidth) / 2f,
        TextAlign.Right => boxWidth - lineWidth,
        _ => 0f,
    };

    sealed class Breaker(RichTextLayout layout, string text, List<int> styleOfChar, Font? font, float size, float maxWidth, ITextMeasurer measurer)
    {
        public void Run()
        {
            var start = 0;
            while (start <= text.Length)
            {
                var end = text.IndexOf('\n', start);
                if (end < 0) end = text.Length;
                Paragraph(start, end);
                start = end + 1;
            }
        }

        // Greedy: as many words as fit, breaking only at spaces.
        void Paragraph(int start, int end)
        {
            var lineStart = -1;
            var lineEnd = start;
            var width = 0f;
            var i = start;
            while (i < end)
            {
                var wordStart = i;
                while (wordStart < end && text[wordStart] == ' ') wordStart++;
                if (wordStart >= end) break;
                var wordEnd = wordStart;
                while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
                var wordWidth = Measure(wordStart, wordEnd);
                if (lineStart >= 0)
                {
                    var gap = Measure(lineEnd, wordStart);
                    if (maxWidth <= 0 || width + gap + wordWidth <= maxWidth)
                    {
                        width += gap + wordWidth;
                        lineEnd = wordEnd;
                        i = wordEnd;
                        continue;
                    }
                    Line(lineStart, lineEnd);
                }
                lineStart = wordStart;
                lineEnd = wordEnd;
                width = wordWidth;
                // A word wider than the whole line is cut where it must be.
                while (maxWidth > 0 && width > maxWidth && lineEnd - lineStart > 1)
                {
                    var fit = FitPrefix(lineStart, lineEnd);
                    Line(lineStart, lineStart + fit);
                    lineStart += fit;
                    width = Measure(lineStart, lineEnd);
                }
                i = wordEnd;
            }
            if (lineStart < 0) Line(start, start);
            else Line(lineStart, lineEnd);
        }

        // The most characters from start that fit the width (at least one); widths grow with length.
        int FitPrefix(int start, int end)
        {
            int lo = 1, hi = end - start - 1;
            while (lo < hi)
            {
                var mid = (lo + hi + 1) / 2;
                if (Measure(start, start + mid) <= maxWidth) lo = mid;
                else hi = mid - 1;
            }
            return lo;
        }

        float Measure(int start, int end)
        {
            var w = 0f;
            var i = start;
            while (i < end)
            {
                var j = i + 1;
                while (j < end && styleOfChar[j] == styleOfChar[i]) j++;
                w += measurer.Width(font, text.AsSpan(i, j - i), size);
                i = j;
            }
            return w;
        }

        void Line(int start, int end)
        {
            var line = layout.lineWidths.Count;
            var x = 0f;
            var i = start;
            while (i < end)
            {
                var j = i + 1;
                while (j < end && styleOfChar[j] == styleOfChar[i]) j++;
                var piece = text.Substring(i, j - i);
                var w = measurer.Width(font, piece, size);
                layout.segments.Add(new Segment(piece, line, x, w, styleOfChar[i]));
                x += w;
                i = j;
            }
            layout.lineWidths.Add(x);
        }
    }
}
