using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;

namespace Vessoria.Content;

/// <summary>The scene "Game": the main camera, the background that sets the view's width, the controller.</summary>
public static class GameScene
{
    public const string Name = "Game";
    /// <summary>Physics substeps per 0.02 s step: fine enough that no fruit crosses a wall in one.</summary>
    public const int PhysicsSubsteps = 4;
    /// <summary>The back button's diameter and its gap to the column's top-left corner, reference pixels.</summary>
    const float BackButtonSize = 120f, BackButtonMargin = 24f;

    public static void Build(Scene scene, GameRuntime runtime)
    {
        var res = runtime.Resources;
        var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
        var cam = camObj.AddComponent<Camera>();
        cam.orthographicSize = 5f;
        cam.depth = -1;
        cam.cullingMask = ~(1 << DrinkTemplates.DrinkLayer | 1 << SceneBackdrop.Layer);
        cam.backgroundColor = new Color(0.08f, 0.06f, 0.05f);
        // The glass is the screen of a phone held upright: a wider window shows it as a column of the
        // window's height, with the café around it.
        cam.maxAspect = UiKit.PortraitAspect;
        SceneBackdrop.Build(res);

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

        BuildHud(res, game);
        var camera = CameraBackdrop.Build(res, cam);
        game.topControls.Add(camera.GetComponent<RectTransform>()!);
        SwipeInput.Build();
        // The drink about to be poured is this screen's own: named here, the pictures the selection had decoded
        // for it stay through the change of screen instead of being let go and loaded again, on the frame that
        // first draws them, when the glass fills.
        ScreenPreparation.Drink(res, Game.itemIndex);
        // Decoded in the background while this screen shows.
        ScreenPreparation.FromGame(res);
    }

    /// <summary>
    /// The shake hint, large in the middle (shown by the drink while the glass is empty), and the back
    /// button, both over the glass; the coins opposite it, the rewards rising where they are earned, and the
    /// badge of the M key's mute. The back button sits in the strip at the top that a full glass leaves
    /// clear: over the surface and the fruit riding on it, under the top edge of the glass. Beside the muted
    /// badge, the one that shows while nothing can be saved.
    /// </summary>
    static void BuildHud(ResourceStore res, Game game)
    {
        var canvas = UiKit.Canvas("HUD");
        // The arrows and the stick tilt the glass, Space and A shake it, until a panel opens or a control shows the focus.
        canvas.GetComponent<Canvas>()!.leavesKeysToScene = true;
        var column = UiKit.Column(canvas);
        var bold = res.LoadFont("Fonts/DejaVuSans-Bold.ttf");
        var hint = UiKit.Label(column, "ShakeText", "Shake!", bold, 190, new Vector2(0.5f, 0.5f), new Vector2(1060, 300), new Vector2(0, 120));
        UiKit.Localized(hint, TextKeys.ShakeHint);
        hint.gameObject.SetActive(false);
        var tiltHint = UiKit.TiltHint(column, res.LoadFont("Fonts/DejaVuSans.ttf"));
        var (back, _) = UiKit.RoundButton(res, column, "BackButton", "icon_back", UiKit.Dark, new Vector2(0f, 1f), BackButtonSize, new Vector2(BackButtonMargin, -BackButtonMargin));
        // The coins sit level with the back button, so the player sees each reward land in the balance.
        var coins = UiKit.CoinBalance(res, column, new Vector2(1f, 1f), new Vector2(-45, -78));
        game.topControls.Add(back.GetComponent<RectTransform>()!);
        game.topControls.Add(coins.GetComponent<RectTransform>()!);

        var rewardsObj = new GameObject("Rewards");
        rewardsObj.transform.SetParent(canvas.transform, false);
        rewardsObj.AddComponent<RectTransform>().SetStretch();
        var rewards = rewardsObj.AddComponent<RewardPopups>();
        rewards.font = bold;
        rewards.bottomRoom = UiKit.BannerRoom;

        var badgeObj = UiKit.Child(column, "MutedBadge", new Vector2(1f, 1f), new Vector2(84, 84), new Vector2(-55, -205));
        var badge = badgeObj.AddComponent<Image>();
        badge.sprite = res.LoadSprite("Sprites/Ui/badge_muted.png");
        badge.preserveAspect = true;
        badge.raycastTarget = false;
        badgeObj.AddComponent<MasterMuteBadge>().badge = badge;
        UiKit.UnsavedBadge(res, column, UiKit.UnsavedBadgeBesideMuted);

        var runtime = GameRuntime.Current;
        var tabs = Choosers.Build(res, column, LanguageNames.EnglishName(runtime.Platform.Language) == LanguageNames.Russian, runtime.Prefs.GetString(GlassChooser.PrefKey, ""));
        var snapshot = HudSnapshot.Build(res, canvas, column);
        var clip = HudSnapshot.BuildClip(res, column);
        game.bottomControls.Add(tabs.f_button!.GetComponent<RectTransform>()!);
        game.bottomControls.Add(tabs.g_butoon!.GetComponent<RectTransform>()!);
        game.bottomControls.Add(snapshot.button!.GetComponent<RectTransform>()!);
        game.bottomControls.Add(clip.button!.GetComponent<RectTransform>()!);

        tiltHint.panels = tabs;
        var hud = canvas.AddComponent<GameUI>();
        hud.panels = tabs;
        hud.shakeText = hint;
        hud.Back = back;
        hud.rewards = rewards;
        hud.clean = canvas.AddComponent<CleanView>();
    }
}
