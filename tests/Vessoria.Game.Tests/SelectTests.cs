/*
 * Runs the selection and start screens in a RewardedScene and checks what their buttons, the
 * Escape key and the player's language lead to. LoadSelect builds the usual selection screen with
 * a hidden ad popup; tests that need other objects call scene.Load with their own builder. Input
 * is scripted and takes effect when a frame is run, so a test acts, steps a frame and then reads
 * the active scene, the sounds or the ad counters. The scene is rebuilt for every test and
 * disposed after it.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services.Ads;

namespace Vessoria.Gameplay.Tests;

/// <summary>The start and selection screens: where their buttons and keys lead.</summary>
[Collection(GameStatics.Name)]
public sealed class SelectTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this scene is never shared
    /// between cases.
    /// </summary>
    readonly RewardedScene scene = new();
    Select select = null!;
    AdPopup popup = null!;

    public void Dispose() => scene.Dispose();

    void LoadSelect()
    {
        // Start and Game are empty, but they have to be registered so that leaving the menu has
        // somewhere to go.
        scene.Game.Scene("Start", () => { });
        scene.Game.Scene("Game", () => { });
        scene.Load(AdFill.Fill, () =>
        {
            popup = new GameObject("AdPopup").AddComponent<AdPopup>();
            popup.gameObject.SetActive(false);
            select = new GameObject("Canvas").AddComponent<Select>();
            select.adpopup = popup;
        });
    }

    static Button NamedButton(string name) => new GameObject(name).AddComponent<Button>();

    /// <summary>
    /// The number is the first run of digits in the name: "12b34" gives 12, not 1234, and leading
    /// zeros are dropped, so "0000000005" gives 5.
    /// </summary>
    [Theory]
    [InlineData("Drink (3)", 3)]
    [InlineData("Item_07", 7)]
    [InlineData("12b34", 12)]
    [InlineData("Drink_0000000005", 5)]
    public void A_drink_button_pours_the_drink_its_name_numbers(string name, int number)
    {
        LoadSelect();
        select.SelectItem(NamedButton(name));
        Assert.Equal(number, Gameplay.Game.itemIndex);
        Assert.True(scene.Playing("click"));
        // The drink's number and the click are there at once, but the scene only changes when the
        // next frame runs.
        scene.Game.Frame();
        Assert.Equal("Game", scene.Game.Runtime.Scenes.ActiveScene.name);
    }

    /// <summary>
    /// One name has no digits, and the other holds a number above 2147483647, the largest an int
    /// can take.
    /// </summary>
    [Theory]
    [InlineData("Drink")]
    [InlineData("Drink_99999999999")]
    public void A_button_without_a_usable_number_is_ignored_and_said_once(string name)
    {
        LoadSelect();
        // A known value beforehand makes it visible that the ignored button left the index alone.
        Gameplay.Game.itemIndex = 1;
        var button = NamedButton(name);
        select.SelectItem(button);
        select.SelectItem(button);
        scene.Game.Frame();

        Assert.Equal(1, Gameplay.Game.itemIndex);
        Assert.False(scene.Playing("click"));
        Assert.Equal("menu", scene.Game.Runtime.Scenes.ActiveScene.name);
        // Two presses of the same button must leave a single warning that carries its name.
        Assert.Single(scene.Game.Log, l => l.Level == LogLevel.Warning && l.Message.Contains(name));
    }

    [Fact]
    public void Escape_closes_an_open_offer_first_and_then_goes_back_to_the_start_screen()
    {
        LoadSelect();
        Assert.Same(popup, AdPopup.instance);
        AdPopup.Show();
        var input = scene.Game.Runtime.Input;

        input.SetScriptedKey(Key.Escape, true);
        scene.Game.Frame();
        // The key is released between the two presses so that the second one counts as a new press
        // and not as a key still held.
        input.SetScriptedKey(Key.Escape, false);
        Assert.False(popup.gameObject.activeSelf);
        // Closing the popup by Escape publishes exactly one Skipped result, and the next frame
        // confirms that the same press did not also leave the menu.
        Assert.Equal([VideoResult.Skipped], scene.Published);
        Assert.True(scene.Playing("click"));
        scene.Game.Frame();
        Assert.Equal("menu", scene.Game.Runtime.Scenes.ActiveScene.name);

        input.SetScriptedKey(Key.Escape, true);
        scene.Game.Frame();
        Assert.True(scene.Playing("back"));
        scene.Game.Frame();
        Assert.Equal("Start", scene.Game.Runtime.Scenes.ActiveScene.name);
    }

    /// <summary>Leaves the selection screen the way a player does: the back button, Escape, or a drink.</summary>
    void Leave(string way)
    {
        switch (way)
        {
            case "back button":
                select.Back();
                break;
            case "escape":
                scene.Game.Runtime.Input.SetScriptedKey(Key.Escape, true);
                scene.Game.Frame();
                scene.Game.Runtime.Input.SetScriptedKey(Key.Escape, false);
                break;
            default:
                select.SelectItem(NamedButton("Drink_01"));
                break;
        }
    }

    /// <summary>
    /// The interstitial appears when the count reaches 2: from 0 the change only moves the count to
    /// 1, from 1 it shows one ad. All ways out must count exactly once.
    /// </summary>
    [Theory]
    [InlineData("back button", 0, 0, 1, "Start")]
    [InlineData("back button", 1, 1, 2, "Start")]
    [InlineData("escape", 0, 0, 1, "Start")]
    [InlineData("escape", 1, 1, 2, "Start")]
    [InlineData("drink", 1, 1, 2, "Game")]
    public void Leaving_the_selection_counts_the_scene_change_for_the_interstitial(string way, int countBefore, int shown, int countAfter, string next)
    {
        AdmobController ads = null!;
        scene.Game.Scene("Start", () => { });
        scene.Game.Scene("Game", () => { });
        scene.Load(AdFill.Fill, () =>
        {
            ads = new GameObject("Ads").AddComponent<AdmobController>();
            // No popup is assigned here, so Escape leads straight back to the start screen.
            select = new GameObject("Canvas").AddComponent<Select>();
        });
        // Without a loaded ad, a count of none shown would prove nothing about the counter.
        Assert.True(ads.IsLoaded());
        // Counting from nought shows nothing yet: this only sets where the count stands.
        for (var i = 0; i < countBefore; i++) ads.SceneLoading();
        Assert.Equal(0, scene.Network.InterstitialsShown);

        Leave(way);
        scene.Game.Frame();

        Assert.Equal(countAfter, ads.LoadingsCount);
        Assert.Equal(shown, scene.Network.InterstitialsShown);
        Assert.Equal(next, scene.Game.Runtime.Scenes.ActiveScene.name);
    }

    [Fact]
    public void Pressing_and_releasing_a_drink_button_leaves_its_pictures_just_short_of_white()
    {
        LoadSelect();
        var go = new GameObject("Drink_02");
        var picture = go.AddComponent<Image>();
        var lockObj = new GameObject("Lock");
        var overlay = lockObj.AddComponent<Image>();
        var press = go.AddComponent<SelectItemButton>();
        press.image = picture;
        press.lockedImage = lockObj;

        press.OnPointerDown(default);
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f, 1f), picture.color, ColorNear);
        Assert.Equal(new Color(0.6f, 0.6f, 0.6f, 1f), overlay.color, ColorNear);
        // Release brings both pictures to 0.9 rather than back to 1, and the lock's overlay
        // follows the button's own picture in both steps.
        press.OnPointerUp(default);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f, 1f), picture.color, ColorNear);
        Assert.Equal(new Color(0.9f, 0.9f, 0.9f, 1f), overlay.color, ColorNear);
    }

    [Fact]
    public void A_new_picture_keeps_the_height_and_takes_its_proportions()
    {
        LoadSelect();
        var go = new GameObject("Drink_02");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(300, 400);
        var press = go.AddComponent<SelectItemButton>();
        press.image = go.AddComponent<Image>();
        var texture = new Texture2D("wide", 200, 100);
        press.sprite = new Sprite(texture);
        // Assigning the sprite is itself the step that resizes: the height stays at 400 while the
        // width goes from 300 to 600 for a picture 200 by 100.
        Assert.Equal(new Vector2(600, 400), go.GetComponent<RectTransform>()!.sizeDelta);
    }

    /// <summary>
    /// Colours count as equal when their channel differences add up to less than 0.00001, which
    /// absorbs float rounding. The hash is constant because nearly equal colours must not get
    /// different hashes.
    /// </summary>
    static readonly IEqualityComparer<Color> ColorNear = EqualityComparer<Color>.Create(
        (a, b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) + MathF.Abs(a.a - b.a) < 1e-5f,
        c => 0);

    /// <summary>
    /// A regional code such as ru-RU counts as Russian, whereas uk keeps the English texts that the
    /// builder put on the labels.
    /// </summary>
    [Theory]
    [InlineData("ru", "Лицензия", "Политика конфиденциальности")]
    [InlineData("ru-RU", "Лицензия", "Политика конфиденциальности")]
    [InlineData("uk", "Licence", "Privacy Policy")]
    [InlineData("en", "Licence", "Privacy Policy")]
    public void The_start_screen_speaks_russian_only_to_russian_players(string language, string licence, string policy)
    {
        Text licenceText = null!, policyText = null!;
        scene.Load(AdFill.Fill, () =>
        {
            var ui = new GameObject("Canvas").AddComponent<StartUI>();
            licenceText = new GameObject("LicensButton").AddComponent<Text>();
            licenceText.text = "Licence";
            ui.LicensButton = licenceText.gameObject.AddComponent<Button>();
            policyText = new GameObject("PoliceText").AddComponent<Text>();
            policyText.text = "Privacy Policy";
            ui.PoliceText = policyText;
        }, language);
        Assert.Equal(licence, licenceText.text);
        Assert.Equal(policy, policyText.text);
    }

    [Fact]
    public void Escape_on_the_start_screen_quits_at_once_without_a_sound_or_a_scene_change()
    {
        scene.Load(AdFill.Fill, () => new GameObject("Canvas").AddComponent<StartUI>());
        scene.Game.Runtime.Input.SetScriptedKey(Key.Escape, true);
        scene.Game.Frame();
        Assert.True(scene.Game.Runtime.Platform.QuitRequested);
        // No source at all may be playing, unlike on the selection screen, where Escape is heard
        // as "back" or "click".
        Assert.DoesNotContain(scene.Sounds.src, s => s.isPlaying);
        Assert.Equal("menu", scene.Game.Runtime.Scenes.ActiveScene.name);
    }
}
