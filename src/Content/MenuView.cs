using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Content;

/// <summary>What every menu screen stands on: its camera, its picture behind the buttons, and the café around it.</summary>
internal static class MenuView
{
    /// <summary>Builds the main camera and the screen's picture (at <paramref name="pixelsPerUnit"/>) in the scene being built.</summary>
    public static Camera Build(ResourceStore res, string picture, float pixelsPerUnit)
    {
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.backgroundColor = new Color(0.1f, 0.07f, 0.05f);
        cam.cullingMask = ~(1 << SceneBackdrop.Layer);
        // A phone's screen held upright: a wider window shows it as a column with the café around it.
        cam.maxAspect = UiKit.PortraitAspect;
        SceneBackdrop.Build(res);
        new GameObject("Background").AddComponent<SpriteRenderer>().sprite = res.LoadSprite(picture, pixelsPerUnit);
        return cam;
    }
}
