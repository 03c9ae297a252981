using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>A scene for trying the cameras: the back camera full-screen on a screen texture, its devices in the log.</summary>
public static class CameraDebugScene
{
    public const string Name = "CameraDebug";

    public static void Build(Scene scene, GameRuntime runtime)
    {
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        camObj.AddComponent<Camera>().backgroundColor = Color.black;

        var canvas = UiKit.Canvas("Canvas");
        var display = new GameObject("CamTranslater");
        display.transform.SetParent(canvas.transform, false);
        display.AddComponent<RectTransform>().SetStretch();
        display.AddComponent<ScreenTexture>();
        display.AddComponent<RatioFitter>().aspectMode = RatioFitter.AspectMode.EnvelopeParent;
        display.AddComponent<CamTranslater>();
    }
}
