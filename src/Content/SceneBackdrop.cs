using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Content;

/// <summary>
/// The café picture behind a whole window, drawn by a camera of its own under every other camera: where
/// a scene's view is a portrait column narrower than the window, the café shows at its sides.
/// </summary>
public static class SceneBackdrop
{
    /// <summary>The layer only the backdrop's camera draws.</summary>
    public const int Layer = 2;
    /// <summary>Below the main camera (-1) and the drink's (1).</summary>
    public const float CameraDepth = -2f;
    /// <summary>The sides are the café seen past the glass: dimmed a little so the glass leads.</summary>
    static readonly Color Dim = new(0.62f, 0.6f, 0.58f);

    /// <summary>Builds the backdrop's camera and picture in the scene being built; returns the camera.</summary>
    public static Camera Build(ResourceStore res)
    {
        var camObj = new GameObject("Backdrop Camera");
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.depth = CameraDepth;
        cam.cullingMask = 1 << Layer;
        cam.backgroundColor = new Color(0.08f, 0.06f, 0.05f);

        var picture = new GameObject("Backdrop") { layer = Layer };
        var sr = picture.AddComponent<SpriteRenderer>();
        sr.sprite = res.LoadSprite("Sprites/background.png", 100f);
        sr.color = Dim;
        picture.AddComponent<ViewCover>().view = cam;
        return cam;
    }
}
