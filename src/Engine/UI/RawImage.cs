using Vessoria.Engine.Rendering;



namespace Vessoria.Engine.UI;

/// <summary>A whole texture, or the part of it <see cref="uvRect"/> picks, stretched over the rectangle (a camera feed, say).</summary>
public sealed class RawImage : Graphic
{
    public Texture2D? texture;
    /// <summary>The part of the texture shown, as fractions from its bottom-left; a negative width or height flips.</summary>
    public Rect uvRect = new(0, 0, 1, 1);

    internal override void Draw(DrawList list, Rect pixels, float groupAlpha, float scaleFactor)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0 || pixels.width <= 0 || pixels.height <= 0) return;
        if (texture == null)
        {
            list.AddRect(Position(pixels), Size(pixels), c);
            return;
        }
        float w = texture.width, h = texture.height;
        var source = new Rect(uvRect.x * w, (1 - uvRect.y - uvRect.height) * h, uvRect.width * w, uvRect.height * h);
        list.AddImage(texture, source, Position(pixels), Size(pixels), c);
    }
}
