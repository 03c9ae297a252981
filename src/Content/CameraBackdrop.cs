using System.Numerics;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>The camera backdrop of the game screen: the live picture behind the glass, off at first, and its on/off button.</summary>
public static class CameraBackdrop
{
    /// <summary>What is left of the drink's own picture while the camera shows behind it: nothing, the room takes its place.</summary>
    const float PictureAlphaOverCamera = 0f;
    const float ButtonDiameter = 120f;

    /// <summary>The drink picture's material while the camera is live: see-through.</summary>
    public static readonly Material CamMat = new("CamMat", BlendMode.Alpha, Color.white.WithAlpha(PictureAlphaOverCamera));
    /// <summary>The drink picture's material otherwise: drawn as always.</summary>
    public static readonly Material NotCamMat = Material.Default;

    /// <summary>
    /// Builds the backdrop, drawn with <paramref name="behind"/> (a camera that draws before the drink's own),
    /// and the button in the top-right corner; returns the button's controller.
    /// </summary>
    public static camstat Build(ResourceStore res, Camera behind)
    {
        var backdrop = UiKit.Canvas("CameraBackdrop");
        backdrop.GetComponent<Canvas>()!.worldCamera = behind;
        var picture = new GameObject("CameraImage");
        picture.transform.SetParent(backdrop.transform, false);
        picture.AddComponent<RectTransform>().SetStretch();
        var raw = picture.AddComponent<RawImage>();
        raw.raycastTarget = false;
        picture.AddComponent<RatioFitter>().aspectMode = RatioFitter.AspectMode.EnvelopeParent;
        var rb = picture.AddComponent<rawBtn>();
        picture.SetActive(false);

        var canvas = UiKit.Canvas("CameraButtonCanvas");
        // In the strip over a full glass's surface, beside the back button (whose corner sits 24 px in).
        var (button, icon) = UiKit.RoundButton(res, UiKit.Column(canvas), "CameraButton", "icon_camera_on", UiKit.Dark, new Vector2(0f, 1f), ButtonDiameter, new Vector2(24 + 120 + 28, -24));
        var control = button.gameObject.AddComponent<camstat>();
        control.img = icon;
        control.On = res.LoadSprite("Sprites/Ui/icon_camera_on.png");
        control.Off = res.LoadSprite("Sprites/Ui/icon_camera_off.png");
        control.rb = rb;
        control.CamMat = CamMat;
        control.NotCamMat = NotCamMat;
        return control;
    }
}
