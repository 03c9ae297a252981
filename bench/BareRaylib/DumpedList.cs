using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace BareRaylib;

/// <summary>
/// A frame's draw commands as the game's window benchmark writes them, one a line, fields split by tabs:
/// <c>size W H</c> first, then <c>clear R G B A</c>, <c>sprite PATH SX SY SW SH X Y W H OX OY ROT R G B A BLEND</c>,
/// <c>quad PATH TW TH SX SY SW SH X0 Y0 X1 Y1 X2 Y2 X3 Y3 R G B A BLEND</c> (a picture stretched over four corners),
/// <c>rect X Y W H R G B A</c>, <c>rounded X Y W H RADIUS R G B A</c>, <c>text FONT SIZE X Y R G B A TEXT</c>,
/// <c>clip X Y W H</c> and <c>endclip</c>. Drawn with plain Raylib calls, in order.
/// </summary>
sealed class DumpedList
{
    /// <summary>The size fonts are rasterised at, as the game does, pixels.</summary>
    const int FontBaseSize = 64;

    readonly List<string[]> lines = new();
    readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, Font> fonts = new(StringComparer.Ordinal);
    readonly Dictionary<string, SortedSet<int>> letters = new(StringComparer.Ordinal);
    Command[] commands = [];

    public int Width { get; private set; }
    public int Height { get; private set; }

    enum Op { Clear, Sprite, Quad, Rect, Rounded, Text, Clip, EndClip }

    struct Command
    {
        public Op Kind;
        public Texture2D Texture;
        public Font Font;
        public Rectangle Source, Dest;
        public Vector2 Origin;
        /// <summary>A quad's corners after the first (which is in Origin): top-right, bottom-right, bottom-left.</summary>
        public Vector2 Corner1, Corner2, Corner3;
        public float Rotation, Size;
        public Color Color;
        public int Blend;
        public sbyte[] Text;
    }

    public static DumpedList Read(string path)
    {
        var list = new DumpedList();
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            var parts = line.Split('\t');
            if (parts[0] == "size")
            {
                list.Width = Int(parts, 1);
                list.Height = Int(parts, 2);
            }
            else list.lines.Add(parts);
        }
        if (list.Width <= 0 || list.Height <= 0) throw new FormatException("no 'size' line");
        return list;
    }

    /// <summary>Loads the pictures and fonts the list names (after the window is open).</summary>
    public void Load()
    {
        // Each font with the letters its texts use, as the game makes its atlases (not only ASCII).
        foreach (var p in lines)
        {
            if (p[0] != "text" || p.Length < 10) continue;
            if (!letters.TryGetValue(p[1], out var set)) letters[p[1]] = set = new SortedSet<int>();
            foreach (var rune in p[9].EnumerateRunes()) set.Add(rune.Value);
        }
        var result = new List<Command>();
        foreach (var p in lines)
        {
            var c = new Command { Text = [] };
            switch (p[0])
            {
                case "clear":
                    c.Kind = Op.Clear;
                    c.Color = Col(p, 1);
                    break;
                case "sprite":
                    c.Kind = Op.Sprite;
                    c.Texture = Texture(p[1]);
                    c.Source = new Rectangle(F(p, 2), F(p, 3), F(p, 4), F(p, 5));
                    c.Dest = new Rectangle(F(p, 6), F(p, 7), F(p, 8), F(p, 9));
                    c.Origin = new Vector2(F(p, 10), F(p, 11));
                    c.Rotation = F(p, 12);
                    c.Color = Col(p, 13);
                    c.Blend = Int(p, 17);
                    break;
                case "quad":
                    c.Kind = Op.Quad;
                    c.Texture = Texture(p[1]);
                    // Texture coordinates from the source rectangle over the picture's own size.
                    var tw = F(p, 2);
                    var th = F(p, 3);
                    c.Source = new Rectangle(F(p, 4) / tw, F(p, 5) / th, (F(p, 4) + F(p, 6)) / tw, (F(p, 5) + F(p, 7)) / th);
                    c.Origin = new Vector2(F(p, 8), F(p, 9));
                    c.Corner1 = new Vector2(F(p, 10), F(p, 11));
                    c.Corner2 = new Vector2(F(p, 12), F(p, 13));
                    c.Corner3 = new Vector2(F(p, 14), F(p, 15));
                    c.Color = Col(p, 16);
                    c.Blend = Int(p, 20);
                    break;
                case "rect":
                    c.Kind = Op.Rect;
                    c.Dest = new Rectangle(F(p, 1), F(p, 2), F(p, 3), F(p, 4));
                    c.Color = Col(p, 5);
                    break;
                case "rounded":
                    c.Kind = Op.Rounded;
                    c.Dest = new Rectangle(F(p, 1), F(p, 2), F(p, 3), F(p, 4));
                    c.Rotation = F(p, 5);
                    c.Color = Col(p, 6);
                    break;
                case "text":
                    c.Kind = Op.Text;
                    c.Font = FontAt(p[1]);
                    c.Size = F(p, 2);
                    c.Dest = new Rectangle(F(p, 3), F(p, 4), 0, 0);
                    c.Color = Col(p, 5);
                    var bytes = System.Text.Encoding.UTF8.GetBytes(p[9].Replace("\\n", "\n", StringComparison.Ordinal));
                    c.Text = new sbyte[bytes.Length + 1];
                    Buffer.BlockCopy(bytes, 0, c.Text, 0, bytes.Length);
                    break;
                case "clip":
                    c.Kind = Op.Clip;
                    c.Dest = new Rectangle(F(p, 1), F(p, 2), F(p, 3), F(p, 4));
                    break;
                case "endclip":
                    c.Kind = Op.EndClip;
                    break;
                default:
                    throw new FormatException("unknown command '" + p[0] + "'");
            }
            result.Add(c);
        }
        commands = result.ToArray();
    }

    public unsafe void Draw()
    {
        var blend = 0;
        foreach (ref readonly var c in commands.AsSpan())
        {
            switch (c.Kind)
            {
                case Op.Clear:
                    Raylib.ClearBackground(c.Color);
                    break;
                case Op.Sprite:
                    if (c.Blend != blend)
                    {
                        if (blend != 0) Raylib.EndBlendMode();
                        if (c.Blend != 0) Raylib.BeginBlendMode((BlendMode)c.Blend);
                        blend = c.Blend;
                    }
                    if (c.Texture.Id != 0) Raylib.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Color);
                    break;
                case Op.Quad:
                    if (c.Blend != blend)
                    {
                        if (blend != 0) Raylib.EndBlendMode();
                        if (c.Blend != 0) Raylib.BeginBlendMode((BlendMode)c.Blend);
                        blend = c.Blend;
                    }
                    if (c.Texture.Id != 0) Quad(in c);
                    break;
                case Op.Rect:
                    Raylib.DrawRectangleRec(c.Dest, c.Color);
                    break;
                case Op.Rounded:
                    var shorter = MathF.Min(c.Dest.Width, c.Dest.Height);
                    if (shorter > 0) Raylib.DrawRectangleRounded(c.Dest, Math.Clamp(c.Rotation * 2f / shorter, 0f, 1f), 8, c.Color);
                    break;
                case Op.Text:
                    fixed (sbyte* text = c.Text) Raylib.DrawTextEx(c.Font, text, new Vector2(c.Dest.X, c.Dest.Y), c.Size, 0, c.Color);
                    break;
                case Op.Clip:
                    Raylib.BeginScissorMode((int)c.Dest.X, (int)c.Dest.Y, (int)c.Dest.Width, (int)c.Dest.Height);
                    break;
                case Op.EndClip:
                    Raylib.EndScissorMode();
                    break;
            }
        }
        if (blend != 0) Raylib.EndBlendMode();
    }

    /// <summary>As the game draws a quad: one textured quad in the batch, corners counter-clockwise.</summary>
    static void Quad(in Command c)
    {
        float u0 = c.Source.X, v0 = c.Source.Y, u1 = c.Source.Width, v1 = c.Source.Height;
        Rlgl.SetTexture(c.Texture.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.Color.R, c.Color.G, c.Color.B, c.Color.A);
        Rlgl.Normal3f(0, 0, 1);
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(c.Origin.X, c.Origin.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(c.Corner3.X, c.Corner3.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(c.Corner2.X, c.Corner2.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(c.Corner1.X, c.Corner1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void Unload()
    {
        foreach (var t in textures.Values) Raylib.UnloadTexture(t);
        foreach (var f in fonts.Values) Raylib.UnloadFont(f);
    }

    Texture2D Texture(string path)
    {
        if (textures.TryGetValue(path, out var t)) return t;
        t = File.Exists(path) ? Raylib.LoadTexture(path) : default;
        if (t.Id != 0)
        {
            if (Math.Max(t.Width, t.Height) >= 512) Raylib.GenTextureMipmaps(ref t);
            Raylib.SetTextureFilter(t, t.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
            Raylib.SetTextureWrap(t, TextureWrap.Clamp);
        }
        textures[path] = t;
        return t;
    }

    Font FontAt(string path)
    {
        if (fonts.TryGetValue(path, out var f)) return f;
        if (!File.Exists(path)) f = Raylib.GetFontDefault();
        else
        {
            // ASCII and every letter the list's texts use.
            var wanted = new SortedSet<int>(Enumerable.Range(32, 95));
            if (letters.TryGetValue(path, out var used)) wanted.UnionWith(used);
            var codepoints = wanted.ToArray();
            f = Raylib.LoadFontEx(path, FontBaseSize, codepoints, codepoints.Length);
        }
        Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        fonts[path] = f;
        return f;
    }

    static float F(string[] p, int i) => i < p.Length && float.TryParse(p[i], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException("field " + i + " of '" + p[0] + "' is not a number");

    static int Int(string[] p, int i) => (int)F(p, i);

    static Color Col(string[] p, int i) => new((byte)Int(p, i), (byte)Int(p, i + 1), (byte)Int(p, i + 2), (byte)Int(p, i + 3));
}
