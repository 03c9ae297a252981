using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>The scene "Game": the main camera, the background that sets the view's width, the controller.</summary>
public static class GameScene
{
    public const string Name = "Game";
    /// <summary>Physics substeps per 0.02 s step: fine enough that no fruit crosses a wall in one.</summary>
    public const int PhysicsSubsteps = 4;

    public static void Build(Scene scene, GameRuntime runtime)
    {
        var res = runtime.Resources;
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

        runtime.Physics.Substeps = PhysicsSubsteps;
        var controller = new GameObject("Game");
        var game = controller.AddComponent<Game>();
        game.bgRenderer = bgRenderer;
        game.drinkFruits = FruitCatalogue.DrinkFruitLists(res);
        controller.AddComponent<popFruitHanddler>();
        FruitCatalogue.BuildPool(res);
        bg.transform.LocalPosition = Vector3.Zero;

        BuildHud(res);
        CameraBackdrop.Build(res, cam);
    }

    /// <summary>The shake hint, large in the middle (shown by the drink while the glass is empty), and the back button.</summary>
    static void BuildHud(ResourceStore res)
    {
        var canvas = UiKit.Canvas("HUD");
        var bold = res.LoadFont("Fonts/DejaVuSans-Bold.ttf");
        var hint = UiKit.Label(canvas, "ShakeText", "Shake!", bold, 190, new Vector2(0.5f, 0.5f), new Vector2(1060, 300), new Vector2(0, 120));
        hint.gameObject.SetActive(false);
        var (back, _) = UiKit.RoundButton(res, canvas, "BackButton", "icon_back", UiKit.Dark, new Vector2(0f, 1f), 170, new Vector2(130, -130));
        var hud = canvas.AddComponent<GameUI>();
        hud.shakeText = hint;
        hud.Back = back;
    }
}
