/*
 * Checks the camera backdrop of the game screen together with the button that toggles it and the
 * drink that changes its material to match. Load builds the three against fake cameras and
 * recorded toasts; Press or Tap then invokes the button, and the tests step frames to see each
 * part follow. Switching on runs in stages: the object turns active at once, the camera starts in
 * the next frame if permission is held, and the button and drink follow a frame later. A denial, a
 * failed opening or an unplugged camera switches the backdrop off again by itself. Anything set on
 * the fakes for the opening must be set before the tap.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class CameraBackdropTests : IDisposable
{
    /// <summary>
    /// The two materials the button gives the drink, with the camera on and off. The tests compare
    /// them to tell which state the drink shows.
    /// </summary>
    static readonly Material CamMat = new("CamMat", BlendMode.Alpha, Color.white.WithAlpha(0));
    static readonly Material NotCamMat = new("NotCamMat");

    readonly GameHarness game = new();
    readonly FakeCameras cameras = new();
    readonly List<(string Text, ToastLength Length)> toasts = new();
    readonly Sprite on = new(new Texture2D("on", 8, 8)), off = new(new Texture2D("off", 8, 8));
    rawBtn backdrop = null!;
    camstat button = null!;
    /// <summary>
    /// Stays null when Load is told to leave the drink out; DrinkMaterial must not be read then.
    /// </summary>
    Drink? drink;

    public CameraBackdropTests()
    {
        CameraDevices.Install(game.Runtime, cameras);
        game.Runtime.Toasts = new ListToasts(toasts);
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Appends to the test's own list, so the order, number and length of the toasts can be
    /// checked.
    /// </summary>
    sealed class ListToasts(List<(string, ToastLength)> shown) : IToasts
    {
        public void Show(string text, ToastLength length) => shown.Add((text, length));
    }

    /// <summary>
    /// The backdrop (off, as in the game screen) and its button, with a drink unless told otherwise. The camera
    /// was allowed before unless <paramref name="allowed"/> says it was never asked.
    /// </summary>
    void Load(bool withDrink = true, bool? allowed = true)
    {
        // Null writes nothing, so the permission counts as never asked and the first tap brings up
        // the question. True is stored as 1, which lets the camera start without asking.
        if (allowed is { } a) game.Prefs.SetInt(PermissionService.KeyOf(PermissionNames.Camera), a ? 1 : 0);
        game.Scene("game", () =>
        {
            new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            var picture = new GameObject("CameraImage");
            picture.transform.SetParent(canvas.transform, false);
            picture.AddComponent<RectTransform>().SetStretch();
            picture.AddComponent<RawImage>();
            picture.AddComponent<RatioFitter>().aspectMode = RatioFitter.AspectMode.EnvelopeParent;
            backdrop = picture.AddComponent<rawBtn>();
            // Switched off while the scene is still being built, so no camera opens until a tap.
            picture.SetActive(false);
            var buttonObj = new GameObject("CameraButton");
            buttonObj.transform.SetParent(canvas.transform, false);
            buttonObj.AddComponent<RectTransform>();
            var image = buttonObj.AddComponent<Image>();
            buttonObj.AddComponent<Button>().targetGraphic = image;
            button = buttonObj.AddComponent<camstat>();
            button.img = image;
            button.On = on;
            button.Off = off;
            button.rb = backdrop;
            button.CamMat = CamMat;
            button.NotCamMat = NotCamMat;
            if (withDrink) drink = Component.Instantiate(DrinkFixture.BuildTemplate(new DrinkSetup()), new Vector3(0, 0, 200), 0).GetComponent<Drink>();
        });
        game.Load("game");
        // The button finds the drink in its first frame and dresses it in the next.
        game.Frames(2);
    }

    /// <summary>
    /// Runs no frame, so a test can look at the state between the tap and what the next frame makes
    /// of it.
    /// </summary>
    void Press() => button.GetComponent<Button>()!.onClick.Invoke();

    /// <summary>A tap, and the frame it happens in.</summary>
    void Tap()
    {
        Press();
        game.Frame();
    }

    Material? DrinkMaterial => drink!.GetComponent<SpriteRenderer>()!.material;

    /// <summary>
    /// The turn is minus the rotation, or 180 minus it for a mirrored feed: 270 gives -270, but 270
    /// mirrored gives -90. Mirroring also flips the picture through a UV rectangle that starts at 1
    /// with width -1.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0f, 0f, 1f)]
    [InlineData(90, false, -90f, 0f, 1f)]
    [InlineData(270, false, -270f, 0f, 1f)]
    [InlineData(0, true, 180f, 1f, -1f)]
    [InlineData(270, true, -90f, 1f, -1f)]
    [InlineData(90, true, 90f, 1f, -1f)]
    public void The_picture_is_turned_and_flipped_to_undo_the_feed(int rotation, bool mirrored, float localRotation, float uvX, float uvWidth)
    {
        cameras.Rotation = rotation;
        cameras.Mirrored = mirrored;
        Load();
        Tap();
        // Fitted in the frame after the start.
        game.Frame();
        Assert.True(backdrop.isEnable);
        Assert.Equal(localRotation, backdrop.transform.LocalRotation);
        Assert.Equal(new Rect(uvX, 0, uvWidth, 1), backdrop.GetComponent<RawImage>()!.uvRect);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 480)]
    [InlineData(480, 640)]
    public void The_fitter_keeps_the_feeds_proportions(int width, int height)
    {
        cameras.Width = width;
        cameras.Height = height;
        Load();
        Tap();
        game.Frame();
        // Both values are taken from the feed as delivered: 480 by 640 gives 0.75.
        Assert.Equal((float)width / height, backdrop.GetComponent<RatioFitter>()!.aspectRatio);
        Assert.Same(backdrop.CameraTexture!.texture, backdrop.GetComponent<RawImage>()!.texture);
        Assert.Equal((width, height), (backdrop.CameraTexture.width, backdrop.CameraTexture.height));
    }

    [Fact]
    public void Switching_on_starts_the_camera_a_frame_later_and_the_drink_and_button_follow_a_frame_after()
    {
        Load();
        Assert.Equal(NotCamMat, DrinkMaterial);
        Assert.Same(on, button.img.sprite);
        Press();
        Assert.True(backdrop.gameObject.activeSelf);
        // The press alone only activates the object; the camera texture is made in the frame that
        // follows.
        Assert.Null(backdrop.CameraTexture);
        Assert.False(backdrop.isEnable);
        game.Frame();
        Assert.True(backdrop.isEnable);
        Assert.True(backdrop.CameraTexture!.isPlaying);
        game.Frame();
        Assert.Equal(CamMat, DrinkMaterial);
        Assert.Same(off, button.img.sprite);
    }

    [Fact]
    public void Off_and_on_again_makes_a_new_camera_texture_after_one_frame_and_drops_the_old_one()
    {
        Load();
        Tap();
        game.Frame();
        // Kept for comparison, as the property gives another texture after the restart.
        var first = backdrop.CameraTexture!;

        Tap();
        Assert.False(backdrop.gameObject.activeSelf);
        Assert.False(backdrop.isEnable);
        Assert.False(first.isPlaying);
        Assert.True(cameras.Feeds[0].Disposed);
        // The stopped texture stays stored until the next start.
        Assert.Same(first, backdrop.CameraTexture);
        // Switching off needs only the one frame inside Tap to reach the drink and button, as
        // there is no camera start to wait for.
        Assert.Equal(NotCamMat, DrinkMaterial);
        Assert.Same(on, button.img.sprite);

        Press();
        // The press does not touch the old texture. The frame after it stores the new one and
        // releases the old, so a reference to the old texture must not be used past that point.
        Assert.Same(first, backdrop.CameraTexture);
        game.Frame();
        Assert.NotSame(first, backdrop.CameraTexture);
        Assert.True(first.texture.IsReleased);
        Assert.True(backdrop.CameraTexture!.isPlaying);
        Assert.Equal(2, cameras.Feeds.Count);
    }

    [Fact]
    public void The_first_switch_on_asks_and_an_allowed_camera_starts_and_is_remembered()
    {
        Load(allowed: null);
        Tap();
        var dialogs = game.Runtime.Dialogs;
        Assert.Equal("Allow the game to use the camera?", dialogs.Showing!.Message);
        // A tap while the question is open switches the object on again: nothing changes.
        button.Toggle();
        Assert.True(backdrop.gameObject.activeSelf);
        game.Frame();
        // While the question is open the backdrop is active but has no camera, so being active
        // does not mean that a picture is live.
        Assert.Null(backdrop.CameraTexture);

        // The answer alone lets the waiting start go on; no second tap is needed.
        dialogs.Answer(DialogButton.Positive);
        game.Frames(2);
        Assert.True(backdrop.isEnable);
        Assert.Equal(1, game.Prefs.GetInt(PermissionService.KeyOf(PermissionNames.Camera)));
        Assert.Single(cameras.Feeds);
        Assert.Empty(toasts);
    }

    [Fact]
    public void A_denied_camera_switches_the_backdrop_off_and_the_next_tap_offers_to_allow_it()
    {
        Load(allowed: null);
        Tap();
        game.Runtime.Dialogs.Answer(DialogButton.Negative);
        game.Frames(2);
        Assert.False(backdrop.gameObject.activeSelf);
        Assert.False(backdrop.isEnable);
        Assert.Empty(cameras.Feeds);
        // A denial switches the backdrop off without a toast, unlike a camera that fails to open.
        Assert.Empty(toasts);
        Assert.Same(on, button.img.sprite);

        // Remembered: the next tap says why nothing happens and offers to allow the camera after all.
        Tap();
        Assert.StartsWith("You denied the game the camera", game.Runtime.Dialogs.Showing!.Message);
        game.Runtime.Dialogs.Answer(DialogButton.Positive);
        game.Frames(2);
        // Accepting the offer also switches the backdrop on and replaces the stored refusal with
        // 1.
        Assert.True(backdrop.isEnable);
        Assert.Single(cameras.Feeds);
        Assert.Equal(1, game.Prefs.GetInt(PermissionService.KeyOf(PermissionNames.Camera)));
    }

    [Theory]
    [InlineData(CameraFailure.NoDevice, "en", "No camera found")]
    [InlineData(CameraFailure.Busy, "en", "The camera is in use by another program")]
    [InlineData(CameraFailure.CannotOpen, "en", "The camera could not be opened")]
    [InlineData(CameraFailure.NoDevice, "ru", "Камера не найдена")]
    public void A_camera_that_will_not_open_switches_the_backdrop_off_with_a_toast(CameraFailure failure, string language, string toast)
    {
        // The language, like the failure, is set before the tap that makes the camera fail and the
        // toast appear.
        game.Runtime.Platform.Language = language;
        cameras.FailOnOpen = failure;
        Load();
        Tap();
        game.Frame();
        Assert.False(backdrop.gameObject.activeSelf);
        Assert.False(backdrop.isEnable);
        Assert.Equal([(toast, ToastLength.Long)], toasts);
        // The backdrop goes off in the frame of the failure; the button and drink are checked one
        // frame later, when they have seen it.
        game.Frame();
        Assert.Same(on, button.img.sprite);
        Assert.Equal(NotCamMat, DrinkMaterial);
    }

    [Fact]
    public void A_camera_unplugged_while_live_switches_the_backdrop_off_once_and_can_be_started_again()
    {
        Load();
        Tap();
        // Lets the camera start and run first, so the loss hits a live feed and not the opening.
        game.Frames(3);
        cameras.Feeds[0].Unplug();
        game.Frame();
        Assert.False(backdrop.gameObject.activeSelf);
        Assert.Equal([("The camera was disconnected", ToastLength.Long)], toasts);
        // More frames would show a toast repeated for the same loss.
        game.Frames(3);
        Assert.Single(toasts);

        // One tap is enough to start again, because the loss really switched the object off and
        // did not just stop the picture.
        Tap();
        game.Frame();
        Assert.True(backdrop.isEnable);
        Assert.Single(toasts);
    }

    [Fact]
    public void Without_a_drink_the_button_keeps_looking_and_still_shows_its_state()
    {
        Load(withDrink: false);
        Tap();
        game.Frames(2);
        Assert.Same(off, button.img.sprite);
        Assert.Null(button.drink);

        var late = Component.Instantiate(DrinkFixture.BuildTemplate(new DrinkSetup()), new Vector3(0, 0, 200), 0).GetComponent<Drink>()!;
        // One frame for the button to find the late drink and one to dress it. The camera is
        // already on, so it goes straight to the camera material.
        game.Frames(2);
        Assert.Same(late, button.drink);
        Assert.Equal(CamMat, late.GetComponent<SpriteRenderer>()!.material);
    }

    [Fact]
    public void A_see_through_picture_lets_the_room_show_through_the_drink()
    {
        Load();
        var camera = drink!.cam;
        Tap();
        game.Seconds(0.1);
        Assert.True(drink.IsSeeThrough);
        // The camera must stop clearing with its colour, or that colour would fill the places
        // meant to show the room.
        Assert.False(camera.clearWithColor);
        var liquid = drink.waterline.gameObject.GetComponent<SpriteRenderer>()!;
        // A range, since the point is that the liquid is neither opaque nor gone.
        Assert.InRange(liquid.color.a, 0.3f, 0.9f);

        Tap();
        game.Seconds(0.1);
        Assert.False(drink.IsSeeThrough);
        Assert.True(camera.clearWithColor);
        Assert.Equal(1f, liquid.color.a);
    }

    [Fact]
    public void The_device_helpers_open_camera_switches_the_backdrop_on()
    {
        game.Scene("menu", () => new GameObject("Native").AddComponent<NativeFeatues>());
        game.Load("menu");
        game.Frame();
        Load();
        // The helper was made in the menu scene, and its static instance must still work after the
        // game scene has loaded.
        NativeFeatues.inst!.OpenCamera();
        game.Frames(2);
        Assert.True(backdrop.isEnable);
        Assert.Empty(toasts);
    }
}
