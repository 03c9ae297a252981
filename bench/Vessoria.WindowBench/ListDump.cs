/*
 * Turns a draw list into text: a size line, then one tab-separated line for each command that can
 * be written. Write puts down the command's kind and passes its fields to Nums and Col, which put
 * a tab before each value. The order and number of fields are the format, so a change here needs
 * the same change in the reader.
 */
using System.Globalization;
using System.Text;
using Vessoria.Engine.Rendering;

namespace Vessoria.WindowBench;

/// <summary>Writes a frame's draw list in the bare program's format (see bench/BareRaylib/DumpedList.cs).</summary>
static class ListDump
{
    public static void Write(string path, DrawList list, int width, int height, string defaultFont)
    {
        var sb = new StringBuilder();
        sb.Append("size\t").Append(width).Append('\t').Append(height).Append('\n');
        foreach (ref readonly var c in list.Commands)
        {
            switch (c.Kind)
            {
                case DrawKind.Clear:
                    Line(sb, "clear");
                    Col(sb, c.Color);
                    break;
                case DrawKind.Sprite:
                    // A texture without a path cannot be named in the file, so the command is left
                    // out before anything is appended.
                    if (c.Texture?.Path == null) break;
                    Line(sb, "sprite").Append('\t').Append(c.Texture.Path);
                    Nums(sb, c.Source.x, c.Source.y, c.Source.width, c.Source.height, c.Position.X, c.Position.Y, c.Size.X, c.Size.Y, c.Origin.X, c.Origin.Y, c.Rotation);
                    Col(sb, c.Color);
                    sb.Append('\t').Append(c.Blend switch { BlendMode.Additive => 1, BlendMode.Multiply => 2, _ => 0 });
                    break;
                case DrawKind.Quad:
                    if (c.Texture?.Path == null) break;
                    Line(sb, "quad").Append('\t').Append(c.Texture.Path);
                    // Unlike a sprite, a quad gives its texture's size first, and then four
                    // corners, starting with Position, in place of size, origin and rotation.
                    Nums(sb, c.Texture.width, c.Texture.height, c.Source.x, c.Source.y, c.Source.width, c.Source.height,
                        c.Position.X, c.Position.Y, c.Corner1.X, c.Corner1.Y, c.Corner2.X, c.Corner2.Y, c.Corner3.X, c.Corner3.Y);
                    Col(sb, c.Color);
                    sb.Append('\t').Append(c.Blend switch { BlendMode.Additive => 1, BlendMode.Multiply => 2, _ => 0 });
                    break;
                case DrawKind.Rect:
                    Line(sb, "rect");
                    Nums(sb, c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
                    Col(sb, c.Color);
                    break;
                case DrawKind.RoundedRect:
                    Line(sb, "rounded");
                    Nums(sb, c.Position.X, c.Position.Y, c.Size.X, c.Size.Y, c.Radius);
                    Col(sb, c.Color);
                    break;
                case DrawKind.Text:
                    if (string.IsNullOrEmpty(c.Text)) break;
                    Line(sb, "text").Append('\t').Append(c.Font?.Path ?? defaultFont);
                    Nums(sb, c.FontSize, c.Position.X, c.Position.Y);
                    Col(sb, c.Color);
                    // Tabs become spaces and a line break becomes a backslash and an n, so the
                    // text stays one field on one line.
                    sb.Append('\t').Append(c.Text.Replace("\t", " ", StringComparison.Ordinal).Replace("\n", "\\n", StringComparison.Ordinal));
                    break;
                case DrawKind.ClipBegin:
                    Line(sb, "clip");
                    Nums(sb, c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
                    break;
                case DrawKind.ClipEnd:
                    Line(sb, "endclip");
                    break;
            }
            // After a skipped command the text still ends in the previous line's break, so no
            // blank line is written.
            if (sb.Length > 0 && sb[^1] != '\n') sb.Append('\n');
        }
        File.WriteAllText(path, sb.ToString());
    }

    static StringBuilder Line(StringBuilder sb, string kind) => sb.Append(kind);

    static void Nums(StringBuilder sb, params ReadOnlySpan<float> values)
    {
        // "R" keeps enough digits to read the same float back, and the invariant culture keeps the
        // decimal point a point.
        foreach (var v in values) sb.Append('\t').Append(v.ToString("R", CultureInfo.InvariantCulture));
    }

    static void Col(StringBuilder sb, Color c)
    {
        // Channels go from 0–1 to whole 0–255: 0.5 gives 127.5, which rounds to 128, and 1.2 gives
        // 306, which is clamped to 255.
        foreach (var v in (ReadOnlySpan<float>)[c.r, c.g, c.b, c.a]) sb.Append('\t').Append(Math.Clamp((int)MathF.Round(v * 255f), 0, 255));
    }
}
