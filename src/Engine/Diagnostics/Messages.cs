using System.Text;

namespace Vessoria.Engine.Diagnostics;

/// <summary>Pieces of text made safe and tidy for one line of a message to the player or the log.</summary>
public static class Messages
{
    /// <summary>
    /// <paramref name="text"/> with every control or invisible character shown as '?' and cut to at most
    /// <paramref name="max"/> characters (the cut marked with "…"), so a terminal shows it as it is.
    /// </summary>
    public static string Printable(string text, int max = 80)
    {
        var sb = new StringBuilder(Math.Min(text.Length, max + 1));
        var shown = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            if (shown == max)
            {
                sb.Append('…');
                break;
            }
            var category = Rune.GetUnicodeCategory(rune);
            var hidden = category is System.Globalization.UnicodeCategory.Control or System.Globalization.UnicodeCategory.Format
                or System.Globalization.UnicodeCategory.Surrogate or System.Globalization.UnicodeCategory.OtherNotAssigned
                or System.Globalization.UnicodeCategory.LineSeparator or System.Globalization.UnicodeCategory.ParagraphSeparator;
            if (hidden) sb.Append('?');
            else sb.Append(rune.ToString());
            shown++;
        }
        return sb.ToString();
    }

    /// <summary>A system message ready to go inside a sentence: trimmed, without its closing full stop.</summary>
    public static string Clause(string message)
    {
        var s = message.ReplaceLineEndings(" ").Trim();
        while (s.EndsWith('.') && !s.EndsWith("...", StringComparison.Ordinal)) s = s[..^1].TrimEnd();
        return s;
    }
}
