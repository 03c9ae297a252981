using System.Numerics;
using Vessoria.Engine;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>The scene "Game": the main camera, the background that sets the view's width, the controller.</summary>
public static class GameScene
{
    public const string Name = "Game";

    public static void Build(Scene scene, ResourceStore res)
    {
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.depth = -1;
        cam.cullingMask = ~(1 << DrinkTemplates.DrinkLayer);
        cam.backgroundColor = new Color(0.08f, 0.06f, 0.05f);

        var bg = new GameObject("Background");
        var bgRenderer = bg.AddComponent<SpriteRenderer>();
        bgRenderer.sprite = res.LoadSprite("Sprites/background.png", 100f);
        bgRenderer.sortingOrder = -100;

        var controller = new GameObject("Game");
        var game = controller.AddComponent<Game>();
        game.bgRenderer = bgRenderer;
        bg.transform.LocalPosition = Vector3.Zero;
    }
}
