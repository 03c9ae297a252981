using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Rendering;

/// <summary>
/// Stretches its object's sprite, keeping the picture's shape, until it covers the whole view of a camera,
/// centred on it; cropped where the picture is narrower or wider than the view. Follows the window's size
/// every frame.
/// </summary>
public sealed class ViewCover : Component
{
    /// <summary>The camera whose view is covered.</summary>
    public Camera? view;

    SpriteRenderer? picture;

    protected internal override void Awake() => picture = GetComponent<SpriteRenderer>();

    protected internal override void Start() => Cover();

    protected internal override void LateUpdate() => Cover();

    /// <summary>Sizes and places the sprite over the camera's view as the window is now.</summary>
    public void Cover()
    {
        if (view == null || picture?.sprite is not { } sprite) return;
        var own = sprite.Size;
        if (own.X <= 0 || own.Y <= 0) return;
        var viewHeight = 2f * view.orthographicSize;
        var viewWidth = viewHeight * view.aspect;
        var scale = MathF.Max(viewWidth / own.X, viewHeight / own.Y);
        picture.size = own * scale;
        var centre = view.transform.Position;
        // The pivot may lie anywhere in the picture: put the picture's middle on the view's.
        var offset = (sprite.pivot - new Vector2(0.5f, 0.5f)) * own * scale;
        transform.Position = new Vector3(centre.X + offset.X, centre.Y + offset.Y, transform.Position.Z);
    }
}
