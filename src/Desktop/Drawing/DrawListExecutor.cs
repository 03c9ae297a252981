using System.Numerics;
using Raylib_cs;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using RlBlend = Raylib_cs.BlendMode;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;

namespace Vessoria.Desktop.Drawing;

/// <summary>Draws the engine's draw list with raylib, between BeginDrawing and EndDrawing.</summary>
public sealed class DrawListExecutor : IDisposable, ITextMeasurer
{
    /// <summary>Line advance as a multiple of the font size.</summary>
    const float LineHeight = 1.2f;
    /// <summary>Extra space between letters, pixels at the base size.</summary>
    const float LetterSpacing = 0f;
    /// <summary>Segments per rounded corner.</summary>
    const int RoundedSegments = 8;

    readonly TextureCache textures;
    readonly FontCache fonts;
    readonly Stack<(int X, int Y, int W, int H)> clips = new();
    Engine.Rendering.BlendMode blend;

    /// <summary>Draws with fonts and pictures loaded as they are first drawn; what cannot be loaded is told to <paramref name="log"/>.</summary>
    /// <remarks>With <paramref name="waitForFonts"/>, text at a size not made yet waits for it rather than borrowing another size's letters.</remarks>
    public DrawListExecutor(string defaultFontPath, GameLog log, bool waitForFonts = false)
    {
        fonts = new FontCache(defaultFontPath, log) { WaitForAtlases = waitForFonts };
        textures = new TextureCache(log);
    }

    /// <summary>
    /// Draws with the fonts <paramref name="preloaded"/> is rasterising and the pictures <paramref name="pictures"/>
    /// is decoding, both started before the window opened; a font that cannot be loaded is told to <paramref name="log"/>.
    /// </summary>
    internal DrawListExecutor(string defaultFontPath, FontAtlasJobs preloaded, TextureCache pictures, GameLog log, bool waitForFonts = false)
    {
        fonts = new FontCache(defaultFontPath, log, preloaded) { WaitForAtlases = waitForFonts };
        textures = pictures;
    }

    /// <summary>
    /// Draws every command of <paramref name="list"/> in order; <paramref name="afterScene"/>, when given, runs
    /// once the scene is drawn and before the interface over it (<see cref="DrawList.SceneEnd"/>).
    /// </summary>
    public void Execute(DrawList list, Action? afterScene = null)
    {
        fonts.NewFrame();
        blend = Engine.Rendering.BlendMode.Alpha;
        var commands = list.Commands;
        var sceneEnd = afterScene != null ? list.SceneEnd : -1;
        for (var i = 0; i < commands.Length; i++)
        {
            if (i == sceneEnd) afterScene!();
            ref readonly var c = ref commands[i];
            switch (c.Kind)
            {
                case DrawKind.Clear:
                    Raylib.ClearBackground(ToRaylib(c.Color));
                    break;
                case DrawKind.Quad:
                    DrawQuad(c);
                    break;
                case DrawKind.Sprite:
                    DrawSprite(in c);
                    break;
                case DrawKind.Rect:
                    SetBlend(Engine.Rendering.BlendMode.Alpha);
                    Raylib.DrawRectangleV(c.Position, c.Size, ToRaylib(c.Color));
                    break;
                case DrawKind.RoundedRect:
                    SetBlend(Engine.Rendering.BlendMode.Alpha);
                    DrawRoundedRect(in c);
                    break;
                case DrawKind.RoundedOutline:
                    SetBlend(Engine.Rendering.BlendMode.Alpha);
                    DrawRoundedOutline(in c);
                    break;
                case DrawKind.Text:
                    SetBlend(Engine.Rendering.BlendMode.Alpha);
                    DrawText(in c);
                    break;
                case DrawKind.ClipBegin:
                    PushClip(c.Position, c.Size);
                    break;
                case DrawKind.ClipEnd:
                    PopClip();
                    break;
            }
        }
        if (sceneEnd == commands.Length) afterScene!();
        SetBlend(Engine.Rendering.BlendMode.Alpha);
        if (clips.Count > 0)
        {
            clips.Clear();
            Raylib.EndScissorMode();
        }
        textures.Sweep();
    }

    /// <summary>A new screen shows: the pictures it named are kept, the others let go of over the frames after its first.</summary>
    public void SceneChanged(IReadOnlyList<object> assets) => textures.SceneChanged(assets);

    /// <summary>The pictures' GPU copies, for tests.</summary>
    internal TextureCache Pictures => textures;

    /// <summary>Starts decoding a picture in the background ahead of its first draw.</summary>
    public void Prepare(Engine.Rendering.Texture2D texture) => textures.Prepare(texture);

    /// <summary>The window's drawing size, which decides how much of a large picture is uploaded.</summary>
    public void SetScreen(int width, int height) => textures.SetScreen(width, height);

    /// <summary>Uploads some of the pictures decoded in the background; called once a frame.</summary>
    public void UploadPrepared() => textures.UploadPrepared();

    /// <summary>Lets go of a frame's share of the pictures the screens before this one left behind.</summary>
    public void LetGoOfLeft() => textures.LetGoOfLeft();

    /// <summary>The width and height of one line of text, in pixels.</summary>
    public Vector2 MeasureText(Engine.Rendering.Font? font, string text, float size)
        => Raylib.MeasureTextEx(fonts.Get(font, size), text, size, Spacing(size));

    /// <summary>The width of one line as this executor draws it: the engine's labels lay out with this.</summary>
    public float Width(Engine.Rendering.Font? font, ReadOnlySpan<char> text, float size)
        => text.IsEmpty || size <= 0 ? 0 : Raylib.MeasureTextEx(fonts.Get(font, size), text.ToString(), size, Spacing(size)).X;

    /// <summary>Font sizes being rasterised that text is waiting for (drawn meanwhile from the nearest atlas).</summary>
    public int FontsPending => fonts.Pending;

    void DrawSprite(in DrawCommand c)
    {
        if (c.Texture == null || textures.Get(c.Texture, c.Source.width, c.Source.height, c.Size.X, c.Size.Y) is not { } tex) return;
        SetBlend(c.Blend);
        var src = new Rectangle(c.Source.x, c.Source.y, c.Source.width, c.Source.height);
        if (tex.Width != c.Texture.width)
        {
            // Uploaded at a smaller mipmap level: the source rectangle is in the file's pixels.
            var k = (float)tex.Width / c.Texture.width;
            src = new Rectangle(src.X * k, src.Y * k, src.Width * k, src.Height * k);
        }
        var dest = new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
        Raylib.DrawTexturePro(tex, src, dest, c.Origin, c.Rotation, ToRaylib(c.Color));
    }

    /// <summary>A texture stretched over four corners: slices of a picture that meet exactly, edge on edge.</summary>
    void DrawQuad(in DrawCommand c)
    {
        if (c.Texture == null || c.Texture.width <= 0 || c.Texture.height <= 0) return;
        var across = Vector2.Distance(c.Position, c.Corner1);
        var down = Vector2.Distance(c.Position, c.Corner3);
        if (textures.Get(c.Texture, c.Source.width, c.Source.height, across, down) is not { } tex) return;
        SetBlend(c.Blend);
        float w = c.Texture.width, h = c.Texture.height;
        var u0 = c.Source.x / w;
        var u1 = (c.Source.x + c.Source.width) / w;
        var v0 = c.Source.y / h;
        var v1 = (c.Source.y + c.Source.height) / h;
        var colour = ToRaylib(c.Color);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
        Rlgl.Normal3f(0, 0, 1);
        // Counter-clockwise as the batch expects: top-left, bottom-left, bottom-right, top-right.
        Rlgl.TexCoord2f(u0, v0);
        Rlgl.Vertex2f(c.Position.X, c.Position.Y);
        Rlgl.TexCoord2f(u0, v1);
        Rlgl.Vertex2f(c.Corner3.X, c.Corner3.Y);
        Rlgl.TexCoord2f(u1, v1);
        Rlgl.Vertex2f(c.Corner2.X, c.Corner2.Y);
        Rlgl.TexCoord2f(u1, v0);
        Rlgl.Vertex2f(c.Corner1.X, c.Corner1.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    void DrawRoundedRect(in DrawCommand c)
    {
        var shorter = MathF.Min(c.Size.X, c.Size.Y);
        if (shorter <= 0) return;
        // Raylib takes the radius as a share of half the shorter side.
        var roundness = Math.Clamp(c.Radius * 2f / shorter, 0f, 1f);
        Raylib.DrawRectangleRounded(new Rectangle(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y), roundness, RoundedSegments, ToRaylib(c.Color));
    }

    void DrawRoundedOutline(in DrawCommand c)
    {
        var shorter = MathF.Min(c.Size.X, c.Size.Y);
        if (shorter <= 0 || c.LineWidth <= 0) return;
        var line = MathF.Min(c.LineWidth, shorter / 2);
        // Raylib centres the line on the rectangle's edge and sets it outside; this keeps it within.
        var inner = new Rectangle(c.Position.X + line, c.Position.Y + line, c.Size.X - 2 * line, c.Size.Y - 2 * line);
        var innerShorter = MathF.Min(inner.Width, inner.Height);
        var radius = MathF.Max(0f, c.Radius - line);
        var roundness = innerShorter > 0 ? Math.Clamp(radius * 2f / innerShorter, 0f, 1f) : 1f;
        Raylib.DrawRectangleRoundedLinesEx(inner, roundness, RoundedSegments, line, ToRaylib(c.Color));
    }

    unsafe void DrawText(in DrawCommand c)
    {
        if (string.IsNullOrEmpty(c.Text) || c.FontSize <= 0) return;
        var size = c.FontSize;
        // The atlas made for this size: small text keeps its thin strokes.
        var font = fonts.Get(c.Font, size);
        var spacing = Spacing(size);
        var lines = WrappedLines(c, font, size, spacing);
        var color = ToRaylib(c.Color);
        var blockHeight = lines.Length * size * LineHeight;
        var y = c.Position.Y + c.VerticalAlign switch
        {
            TextVerticalAlign.Middle => (c.Size.Y - blockHeight) / 2,
            TextVerticalAlign.Bottom => c.Size.Y - blockHeight,
            _ => 0,
        };
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            if (line.Text.Length > 0)
            {
                var x = c.Position.X + TextLayout.AlignOffset(c.Align, c.Size.X, line.Width);
                // The bytes are made once per label: the string overloads would encode them again every frame.
                fixed (byte* text = line.Utf8)
                {
                    Raylib.DrawTextEx(font, (sbyte*)text, new Vector2(MathF.Round(x), MathF.Round(y)), size, spacing, color);
                }
            }
            y += size * LineHeight;
        }
    }

    // Labels rarely change, so their wrapped and measured lines are kept: drawing them again allocates nothing.
    readonly Dictionary<(string Text, float Width, float Size, bool NoWrap, uint FontTexture), TextLine[]> wrapCache = new();
    const int WrapCacheLimit = 512;

    TextLine[] WrappedLines(in DrawCommand c, RlFont font, float size, float spacing)
    {
        var key = (c.Text!, c.Size.X, size, c.NoWrap, font.Texture.Id);
        if (wrapCache.TryGetValue(key, out var cached)) return cached;
        if (wrapCache.Count >= WrapCacheLimit) wrapCache.Clear();
        var lines = Layout(c.Text!, c.Size.X, c.NoWrap, font, size, spacing);
        wrapCache[key] = lines;
        return lines;
    }

    // Apart from the look-up: the measuring lambda's captures would otherwise be allocated on every call,
    // cached or not.
    static TextLine[] Layout(string text, float width, bool noWrap, RlFont font, float size, float spacing)
    {
        var texts = noWrap
            ? new List<string>(text.Split('\n'))
            : TextLayout.Wrap(text, width, s => Raylib.MeasureTextEx(font, s, size, spacing).X);
        var lines = new TextLine[texts.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = new TextLine(texts[i], texts[i].Length > 0 ? Raylib.MeasureTextEx(font, texts[i], size, spacing).X : 0f);
        }
        return lines;
    }

    static float Spacing(float size) => LetterSpacing * size / FontCache.BaseSize;

    void SetBlend(Engine.Rendering.BlendMode mode)
    {
        if (mode == blend) return;
        if (blend != Engine.Rendering.BlendMode.Alpha) Raylib.EndBlendMode();
        blend = mode;
        if (mode == Engine.Rendering.BlendMode.Additive) Raylib.BeginBlendMode(RlBlend.Additive);
        else if (mode == Engine.Rendering.BlendMode.Multiply) Raylib.BeginBlendMode(RlBlend.Multiplied);
    }

    void PushClip(Vector2 position, Vector2 size)
    {
        var x0 = (int)MathF.Floor(position.X);
        var y0 = (int)MathF.Floor(position.Y);
        var x1 = (int)MathF.Ceiling(position.X + size.X);
        var y1 = (int)MathF.Ceiling(position.Y + size.Y);
        // Raylib's scissor does not nest, so an inner clip is cut to the outer one.
        if (clips.TryPeek(out var outer))
        {
            x0 = Math.Max(x0, outer.X);
            y0 = Math.Max(y0, outer.Y);
            x1 = Math.Min(x1, outer.X + outer.W);
            y1 = Math.Min(y1, outer.Y + outer.H);
        }
        var clip = (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        clips.Push(clip);
        Raylib.BeginScissorMode(clip.x0, clip.y0, clip.Item3, clip.Item4);
    }

    void PopClip()
    {
        if (clips.Count == 0) return;
        clips.Pop();
        if (clips.TryPeek(out var outer)) Raylib.BeginScissorMode(outer.X, outer.Y, outer.W, outer.H);
        else Raylib.EndScissorMode();
    }

    static RlColor ToRaylib(Engine.Rendering.Color c) => new(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    public void Dispose()
    {
        textures.Dispose();
        fonts.Dispose();
    }
}
