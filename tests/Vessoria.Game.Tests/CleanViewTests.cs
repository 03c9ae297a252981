/*
 * Checks that CleanView hides and restores the screen's controls together: canvases, toasts and
 * the ad banner. xUnit builds a new instance for each test, so the constructor loads a fresh
 * "game" scene and Dispose ends its harness. Tests drive the view with the H key, a modal, Hold
 * and Release, or a scene change, and most then compare the whole screen through AssertHidden.
 */
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class CleanViewTests : IDisposable
{
    readonly GameHarness game = new();
    CleanView view = null!;
    CanvasGroup hudGroup = null!;
    Canvas other = null!;
    Canvas backdrop = null!;
    ToastOverlay toasts = null!;

    sealed class Modal : IModal
    {
        public bool HoldsInput { get; set; } = true;
    }

    public CleanViewTests()
    {
        toasts = ToastOverlay.Install(game.Runtime);
        game.Scene("game", () =>
        {
            var hud = new GameObject("HUD");
            hud.AddComponent<Canvas>();
            hudGroup = hud.AddComponent<CanvasGroup>();
            // Not 1, so a restore that simply set full alpha would fail: the group must return to
            // the 0.9 it had.
            hudGroup.alpha = 0.9f;
            var ui = hud.AddComponent<GameUI>();
            view = hud.AddComponent<CleanView>();
            ui.clean = view;
            other = new GameObject("CameraButtonCanvas").AddComponent<Canvas>();
            var cam = new GameObject("Cam").AddComponent<Vessoria.Engine.Rendering.Camera>();
            backdrop = new GameObject("Backdrop").AddComponent<Canvas>();
            backdrop.worldCamera = cam;
        });
        game.Scene("Start", () => { });
        game.Load("game");
        game.Frame();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Takes two frames, one with the key down and one with it up, so that the next call is a new
    /// press and not a key still held.
    /// </summary>
    void Press(Key k)
    {
        game.Runtime.Input.SetKey(k, true);
        game.Frame();
        game.Runtime.Input.SetKey(k, false);
        game.Frame();
    }

    /// <summary>
    /// Expects one state everywhere at once. A canvas without a CanvasGroup counts as alpha 1,
    /// since nothing dims it.
    /// </summary>
    void AssertHidden(bool hidden)
    {
        Assert.Equal(hidden, view.Applied);
        Assert.Equal(hidden ? 0f : 0.9f, hudGroup.alpha);
        Assert.Equal(!hidden, hudGroup.interactable);
        Assert.Equal(!hidden, hudGroup.blocksRaycasts);
        Assert.Equal(hidden ? 0f : 1f, other.GetComponent<CanvasGroup>()?.alpha ?? 1f);
        Assert.Equal(hidden, toasts.Hidden);
        Assert.Equal(hidden, game.Runtime.Ads.BannerHidden);
        // The camera's picture is part of the glass, never hidden.
        Assert.Equal(1f, backdrop.GetComponent<CanvasGroup>()?.alpha ?? 1f);
    }

    [Fact]
    public void H_hides_every_screen_canvas_the_toasts_and_the_banner_and_H_brings_them_back_as_they_were()
    {
        Press(Vessoria.Engine.Devices.Key.H);
        AssertHidden(true);
        Press(Vessoria.Engine.Devices.Key.H);
        AssertHidden(false);
        Assert.Equal("game", game.Runtime.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Something_that_covers_the_game_brings_the_controls_back()
    {
        Press(Vessoria.Engine.Devices.Key.H);
        var modal = new Modal();
        game.Runtime.Input.AddModal(modal);
        game.Frame();
        AssertHidden(false);
        game.Runtime.Input.RemoveModal(modal);
        game.Frame();
        // The modal ended the clean view and did not just suspend it, so the controls stay after
        // it goes.
        AssertHidden(false);
    }

    [Fact]
    public void A_picture_held_over_the_clean_view_leaves_it_as_the_player_set_it()
    {
        view.Hold();
        AssertHidden(true);
        view.Release();
        AssertHidden(false);

        // With H pressed first, Release must fall back to the player's own choice, hidden, where
        // above it fell back to shown.
        Press(Vessoria.Engine.Devices.Key.H);
        view.Hold();
        view.Release();
        AssertHidden(true);
        Assert.True(view.Clean);
    }

    [Fact]
    public void Leaving_the_scene_brings_back_the_toasts_and_the_banner_the_next_screen_shares()
    {
        Press(Vessoria.Engine.Devices.Key.H);
        game.Load("Start");
        game.Frame();
        // Toasts and banner hang on the runtime, not the scene, so they would stay hidden in
        // "Start" if the view left without restoring them.
        Assert.False(toasts.Hidden);
        Assert.False(game.Runtime.Ads.BannerHidden);
    }
}
