/*
 * Checks TextLayout's wrapping and alignment as plain arithmetic, with a made-up measure in place
 * of a font.
 */
using Vessoria.Desktop.Drawing;
using Vessoria.Engine.Rendering;



namespace Vessoria.Desktop.Tests;

public class TextLayoutTests
{
    /// <summary>Every character 10 px wide.</summary>
    static float Measure(string s) => s.Length * 10f;

    /// <summary>
    /// At 75 px "aaa bbb" takes 70 and fits, while adding " ccc" would take 110. Width 0 turns
    /// wrapping off, leaving only the line breaks in the text.
    /// </summary>
    [Theory]
    [InlineData("short", 100f, new[] { "short" })]
    [InlineData("aaa bbb ccc", 75f, new[] { "aaa bbb", "ccc" })]
    [InlineData("abcdefghij", 35f, new[] { "abc", "def", "ghi", "j" })]
    [InlineData("Встряхни стакан", 90f, new[] { "Встряхни", "стакан" })]
    [InlineData("one\ntwo three", 0f, new[] { "one", "two three" })]
    [InlineData("a\r\n\nb", 100f, new[] { "a", "", "b" })]
    public void Wraps_at_spaces_and_breaks_only_overlong_words(string text, float width, string[] expected)
    {
        Assert.Equal(expected, TextLayout.Wrap(text, width, Measure));
    }

    /// <summary>
    /// The line leaves 100 - 40 = 60 px free: centring puts half before it, right alignment all.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.Left, 0f)]
    [InlineData(TextAlign.Center, 30f)]
    [InlineData(TextAlign.Right, 60f)]
    public void Aligns_a_line_within_its_box(TextAlign align, float offset)
    {
        Assert.Equal(offset, TextLayout.AlignOffset(align, 100f, 40f));
    }
}
