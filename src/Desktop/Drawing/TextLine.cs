namespace Vessoria.Desktop.Drawing;

/// <summary>One laid-out line of a label: its text as the null-terminated UTF-8 raylib draws, and its width.</summary>
sealed class TextLine
{
    public TextLine(string text, float width)
    {
        Text = text;
        Width = width;
        var count = System.Text.Encoding.UTF8.GetByteCount(text);
        Utf8 = new byte[count + 1];
        System.Text.Encoding.UTF8.GetBytes(text, Utf8);
    }

    public string Text { get; }
    /// <summary>Width in pixels at the size and font the line was laid out for.</summary>
    public float Width { get; }
    public byte[] Utf8 { get; }
}
