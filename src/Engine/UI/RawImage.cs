using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// A whole texture, or the part of it <see cref="uvRect"/> picks, stretched over the rectangle (a camera feed,
/// say). Unlike other graphics it turns with its transform's rotation about the rectangle's centre; the
/// pointer still meets the unturned rectangle.
/// </summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>The part of the texture shown, as fractions from its bottom-left; a negative width or height flips.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Draw(DrawList list, Rect pixels, float groupAlpha, float scaleFactor)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0 || pixels.width <= 0 || pixels.height <= 0) return;
        if (texture == null || texture.IsReleased)
        {
            if (texture == null) list.AddRect(Position(pixels), Size(pixels), c);
            return;
        }
        DrawTurned(list, texture, SourceOf(texture, uvRect), pixels, transform.Rotation, c);
    }

    /// <summary>
    /// The texture's pixels a UV rectangle picks (top-left origin, as the draw list wants them): the left and
    /// top edges of the covered area, with the UV rectangle's signs kept so a negative size flips.
    /// </summary>
    internal static Rect SourceOf(Texture2D texture, Rect uv)
    {
        float w = texture.width, h = texture.height;
        var left = MathF.Min(uv.x, uv.x + uv.width);
        var top = 1 - MathF.Max(uv.y, uv.y + uv.height);
        return new Rect(left * w, top * h, uv.width * w, uv.height * h);
    }

    /// <summary>Draws <paramref name="source"/> over <paramref name="pixels"/>, turned <paramref name="degrees"/> anticlockwise about its centre.</summary>
    internal static void DrawTurned(DrawList list, Texture2D texture, Rect source, Rect pixels, float degrees, Color color)
    {
        ref var cmd = ref list.Add(DrawKind.Sprite);
        cmd.Texture = texture;
        cmd.Source = source;
        cmd.Size = Size(pixels);
        cmd.Origin = cmd.Size / 2;
        cmd.Position = Position(pixels) + cmd.Origin;
        cmd.Rotation = -degrees;
        cmd.Color = color;
    }
}
