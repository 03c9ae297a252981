using System.Globalization;
using System.Text;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// Reads a rich text's markup: colour tags (<c>&lt;#0099ff&gt;</c>, <c>&lt;#09f&gt;</c>, <c>&lt;#0099ffcc&gt;</c>,
/// <c>&lt;color=#0099ff&gt;</c>, each closed by <c>&lt;/color&gt;</c>) and links (<c>&lt;link=ID&gt;</c> or
/// <c>&lt;link="ID"&gt;</c>, closed by <c>&lt;/link&gt;</c>), both nesting. The entity references &amp;lt;,
/// &amp;gt;, &amp;amp;, &amp;quot; and &amp;apos; show as their characters and never open a tag. Anything it
/// cannot read — an unknown or unfinished tag, a closing tag with nothing open, a bad colour — is shown as
/// the plain text it is.
/// </summary>
public static class RichTextMarkup
{
    /// <summary>The longest tag read as markup, characters; a longer one is plain text.</summary>
    const int MaxTagLength = 2048;

    /// <summary>The text as drawn, and for each of its characters the index of its style in <paramref name="styles"/>.</summary>
    public static string Parse(string markup, List<RichTextStyle> styles, List<int> styleOfChar)
    {
        styles.Clear();
        styleOfChar.Clear();
        styles.Add(default);
        var colours = new List<Color>();
        var links = new List<string>();
        var current = 0;
        var plain = new StringBuilder(markup.Length);
        var i = 0;
        while (i < markup.Length)
        {
            var ch = markup[i];
            if (ch == '<' && TryTag(markup, i, out var end, out var tag, out var value))
            {
                var changed = true;
                switch (tag)
                {
                    case TagKind.Colour:
                        colours.Add(ParseColour(value)!.Value);
                        break;
                    case TagKind.ColourEnd when colours.Count > 0:
                        colours.RemoveAt(colours.Count - 1);
                        break;
                    case TagKind.Link:
                        links.Add(value);
                        break;
                    case TagKind.LinkEnd when links.Count > 0:
                        links.RemoveAt(links.Count - 1);
                        break;
                    default:
                        changed = false;
                        break;
                }
                if (changed)
                {
                    current = StyleIndex(styles, new RichTextStyle(colours.Count > 0 ? colours[^1] : null, links.Count > 0 ? links[^1] : null));
                    i = end;
                    continue;
                }
            }
            if (ch == '&' && TryEntity(markup, i, out var decoded, out var length))
            {
                plain.Append(decoded);
                styleOfChar.Add(current);
                i += length;
                continue;
            }
            if (ch == '\r')
            {
                i++;
                continue;
            }
            plain.Append(ch);
            styleOfChar.Add(current);
            i++;
        }
        return plain.ToString();
    }

    enum TagKind { None, Colour, ColourEnd, Link, LinkEnd }

    static bool TryTag(string s, int start, out int end, out TagKind kind, out string value)
    {
        end = 0;
        kind = TagKind.None;
        value = "";
        var close = s.IndexOf('>', start + 1);
        if (close < 0 || close - start > MaxTagLength) return false;
        var body = s.AsSpan(start + 1, close - start - 1);
        if (body.IndexOf('<') >= 0) return false;
        end = close + 1;
        if (body.Equals("/color", StringComparison.OrdinalIgnoreCase)) kind = TagKind.ColourEnd;
        else if (body.Equals("/link", StringComparison.OrdinalIgnoreCase)) kind = TagKind.LinkEnd;
        else if (body.Length > 1 && body[0] == '#')
        {
            if (ParseColour(body) == null) return false;
            kind = TagKind.Colour;
            value = body.ToString();
        }
        else if (body.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(body["color=".Length..]);
            if (ParseColour(v) == null) return false;
            kind = TagKind.Colour;
            value = v.ToString();
        }
        else if (body.StartsWith("link=", StringComparison.OrdinalIgnoreCase))
        {
            var v = Unquote(body["link=".Length..]);
            if (v.IsEmpty) return false;
            kind = TagKind.Link;
            value = v.ToString();
        }
        return kind != TagKind.None;
    }

    static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> v)
    {
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) return v[1..^1];
        return v;
    }

    /// <summary>A colour written #rgb, #rrggbb or #rrggbbaa; null when it is none of these.</summary>
    public static Color? ParseColour(ReadOnlySpan<char> v)
    {
        if (v.Length < 2 || v[0] != '#') return null;
        var hex = v[1..];
        if (!uint.TryParse(hex, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var n)) return null;
        return hex.Length switch
        {
            3 => Color.FromBytes((byte)((n >> 8 & 0xF) * 17), (byte)((n >> 4 & 0xF) * 17), (byte)((n & 0xF) * 17)),
            6 => Color.FromBytes((byte)(n >> 16), (byte)(n >> 8), (byte)n),
            8 => Color.FromBytes((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n),
            _ => null,
        };
    }

    static readonly (string Name, char Char)[] Entities = [("&lt;", '<'), ("&gt;", '>'), ("&amp;", '&'), ("&quot;", '"'), ("&apos;", '\'')];

    static bool TryEntity(string s, int start, out char decoded, out int length)
    {
        foreach (var (name, c) in Entities)
        {
            if (string.CompareOrdinal(s, start, name, 0, name.Length) == 0)
            {
                decoded = c;
                length = name.Length;
                return true;
            }
        }
        decoded = '\0';
        length = 0;
        return false;
    }

    static int StyleIndex(List<RichTextStyle> styles, RichTextStyle style)
    {
        for (var i = 0; i < styles.Count; i++)
        {
            if (styles[i] == style) return i;
        }
        styles.Add(style);
        return styles.Count - 1;
    }
}
