using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>A sprite stretched over the rectangle, or a plain coloured rectangle when there is no sprite.</summary>
public sealed class Image : Graphic
{
    public Sprite? sprite;
    /// <summary>Fits the sprite inside the rectangle at its own aspect ratio, centred, instead of stretching it.</summary>
    public bool preserveAspect;
    /// <summary>Rounds the corners of a sprite-less image by this many reference units (cut to half the shorter side); 0 keeps them square.</summary>
    public float cornerRadius;

    internal override void Draw(DrawList list, Rect pixels, float groupAlpha, float scaleFactor)
    {
        var c = DrawColor(groupAlpha);
        if (c.a <= 0 || pixels.width <= 0 || pixels.height <= 0) return;
        if (sprite == null)
        {
            if (cornerRadius > 0) list.AddRoundedRect(Position(pixels), Size(pixels), cornerRadius * scaleFactor, c);
            else list.AddRect(Position(pixels), Size(pixels), c);
            return;
        }
        var pos = Position(pixels);
        var size = Size(pixels);
        var src = sprite.rect;
        if (preserveAspect && src.width != 0 && src.height != 0)
        {
            var aspect = MathF.Abs(src.width / src.height);
            if (size.X / size.Y > aspect)
            {
                var w = size.Y * aspect;
                pos.X += (size.X - w) / 2;
                size.X = w;
            }
            else
            {
                var h = size.X / aspect;
                pos.Y += (size.Y - h) / 2;
                size.Y = h;
            }
        }
        list.AddImage(sprite.texture, src, pos, size, c);
        if (stateLift > 0)
        {
            // A light picture cannot be tinted lighter: the hover adds light over its shape instead.
            ref var glow = ref list.Add(DrawKind.Sprite);
            glow.Texture = sprite.texture;
            glow.Source = src;
            glow.Position = pos;
            glow.Size = size;
            glow.Color = Color.white.WithAlpha(stateLift * 0.6f * groupAlpha);
            glow.Blend = BlendMode.Additive;
        }
    }
}
