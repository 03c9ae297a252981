using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// The older kind of screen picture: a texture over its object's rectangle, with a pixel inset instead of a
/// UV rectangle. The inset's x and y shift the picture by that many window pixels; the sign of its width and
/// height says which way round the picture runs along that axis (negative: mirrored), the size staying the
/// rectangle's. Like a raw image it turns with its transform about the rectangle's centre.
/// </summary>
public sealed class ScreenTexture : Graphic
{
    public Texture2D? texture;
    public Rect pixelInset = new(0, 0, 1, 1);

    public ScreenTexture() => raycastTarget = false;

    internal override void Draw(DrawList list, Rect pixels, float groupAlpha, float scaleFactor)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0 || pixels.width <= 0 || pixels.height <= 0 || texture == null || texture.IsReleased) return;
        var uv = new Rect(pixelInset.width < 0 ? 1 : 0, pixelInset.height < 0 ? 1 : 0, pixelInset.width < 0 ? -1 : 1, pixelInset.height < 0 ? -1 : 1);
        // Window pixels run down; the inset's y runs up, as the screen's positions do.
        var moved = new Rect(pixels.x + pixelInset.x, pixels.y - pixelInset.y, pixels.width, pixels.height);
        RawImage.DrawTurned(list, texture, RawImage.SourceOf(texture, uv), moved, transform.Rotation, c);
    }
}
