/*
 * Checks GameUI, the HUD of the game scene: the hint's language and pulse, the list of stacked
 * objects, and the way back to the start screen. LoadGame builds the HUD with real sound and
 * advert controllers and runs one frame. Going back, by button or Escape, stops the sounds, plays
 * one of its own, counts the scene change for the adverts and asks for the Start scene.
 * DrinkHintTests uses a DrinkFixture instead, to follow the hint as a drink empties and fills.
 */
using Vessoria.Engine;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class GameUITests : IDisposable
{
    readonly GameHarness game = new();
    GameUI hud = null!;
    Text shakeText = null!;
    Button back = null!;
    SoundController sounds = null!;
    AdmobController ads = null!;

    public void Dispose() => game.Dispose();

    /// <summary>The game scene's HUD (hint text on its own object, back button), with the kept sound and advert controllers.</summary>
    void LoadGame(string language = "en")
    {
        // Set before the scene is built, so the HUD finds the language in place when it picks the
        // hint's text.
        game.Runtime.Platform.Language = language;
        game.Scene("game", () =>
        {
            var hintObj = new GameObject("ShakeText");
            shakeText = hintObj.AddComponent<Text>();
            var backObj = new GameObject("Back");
            back = backObj.AddComponent<Button>();
            var hudObj = new GameObject("HUD");
            hud = hudObj.AddComponent<GameUI>();
            hud.shakeText = shakeText;
            hud.Back = back;

            sounds = new GameObject("Sounds").AddComponent<SoundController>();
            sounds.clip = [new AudioClip("click", 0.5f), new AudioClip("back", 0.5f), new AudioClip("idle", 30f), new AudioClip("pop", 1f)];
            ads = new GameObject("Ads").AddComponent<AdmobController>();
        });
        // The scene that Back leads to must be registered. It is empty, so no new HUD takes the
        // place of the old one.
        game.Scene("Start", () => { });
        game.Load("game");
        game.Frame();
    }

    /// <summary>
    /// Throws unless exactly one source holds the clip, so a test may only ask for a clip that has
    /// been played.
    /// </summary>
    AudioSource Src(string name) => sounds.src.Single(s => s.clip!.name == name);

    // Languages as systems report them: locale names with region and encoding, tags, bare codes.
    [Theory]
    [InlineData("ru", "Потряси!")]
    [InlineData("ru_RU.UTF-8", "Потряси!")]
    [InlineData("ru_RU", "Потряси!")]
    [InlineData("ru-RU", "Потряси!")]
    [InlineData("RU", "Потряси!")]
    [InlineData("en_US.UTF-8", "Shake!")]
    [InlineData("de-DE", "Shake!")]
    [InlineData("uk_UA.UTF-8", "Shake!")]
    [InlineData("C", "Shake!")]
    public void Hint_text_follows_the_language(string language, string text)
    {
        // Of these cases only those whose language code is ru, in either letter case and with or
        // without region and encoding, give Russian; uk and C get English.
        LoadGame(language);

        Assert.Equal(text, shakeText.text);
        Assert.Same(hud, GameUI.Instance);
    }

    /// <summary>
    /// The wave climbs from 0.2 to 1.0 in 0.8 s and falls back by 1.6 s, one unit of alpha a
    /// second. At 1.2 s it is 0.4 past the peak, so 1.0 - 0.4 = 0.6; 2.0 s is 0.4 s into the next
    /// wave, and -0.4 s matches 1.2 s.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(0.4f, 0.6f)]
    [InlineData(0.8f, 1.0f)]
    [InlineData(1.2f, 0.6f)]
    [InlineData(1.6f, 0.2f)]
    [InlineData(2.0f, 0.6f)]
    [InlineData(-0.4f, 0.6f)]
    public void Hint_alpha_is_a_triangle_wave(float time, float alpha)
    {
        Assert.Equal(alpha, GameUI.HintAlpha(time), 1e-4f);
    }

    [Fact]
    public void A_shown_hint_pulses_in_white()
    {
        LoadGame();
        game.Seconds(0.4);
        game.Frame(DrinkFixture.Fps50);

        // Read after the last frame, so it is the time that frame drew with; the colour is
        // compared without a tolerance.
        var t = game.Runtime.Time.time;
        Assert.Equal(new Color(1, 1, 1, GameUI.HintAlpha(t)), shakeText.color);
    }

    [Fact]
    public void A_hidden_hint_keeps_its_colour()
    {
        LoadGame();
        shakeText.gameObject.SetActive(false);
        var colour = new Color(0.1f, 0.2f, 0.3f, 0.4f);
        shakeText.color = colour;

        game.Seconds(1);

        Assert.Equal(colour, shakeText.color);
    }

    /// <summary>
    /// The unknown object is switched off all the same, while the list and the object on it stay as
    /// they were.
    /// </summary>
    [Fact]
    public void Taking_an_object_not_on_the_stack_off_only_switches_it_off()
    {
        LoadGame();
        var a = new GameObject("a");
        var stranger = new GameObject("stranger");
        hud.SetSteck(a);

        hud.DestroyStack(stranger);

        Assert.Equal([a], hud.ReturnList);
        Assert.False(stranger.activeSelf);
        Assert.True(a.activeSelf);
    }

    [Fact]
    public void An_object_stacked_twice_is_taken_off_once_per_call()
    {
        LoadGame();
        var a = new GameObject("a");

        hud.SetSteck(a);
        hud.SetSteck(a);
        Assert.Equal(2, hud.ReturnList.Count);

        // Removes one of the two entries but switches the object off at once, so the list still
        // holds an inactive object.
        hud.DestroyStack(a);

        Assert.Equal([a], hud.ReturnList);
        Assert.False(a.activeSelf);
    }

    public static TheoryData<string> BackWays => new() { "button", "escape" };

    void PressBack(string way)
    {
        if (way == "button")
        {
            back.onClick.Invoke();
        }
        else
        {
            // Escape is only seen during a frame, so one is run with the key down. The button's
            // handler runs at once without a frame, and callers have to allow for that difference.
            game.Runtime.Input.SetKey(Key.Escape, true);
            game.Frame();
            game.Runtime.Input.SetKey(Key.Escape, false);
        }
    }

    [Theory]
    [MemberData(nameof(BackWays))]
    public void Back_stops_the_sounds_plays_back_and_returns_to_the_start_screen(string way)
    {
        LoadGame();
        // Idle lasts 30 s and click 0.5 s, far longer than the few frames run here, so neither can
        // have ended by itself when the test finds it stopped.
        sounds.Play("idle", true);
        sounds.Play("click", false);
        game.Frame();

        PressBack(way);

        Assert.False(Src("idle").isPlaying);
        Assert.False(Src("click").isPlaying);
        Assert.True(Src("back").isPlaying);
        Assert.Equal(1, ads.LoadingsCount);
        // Pressing the button only asks for the scene, and the change comes with the next frame.
        // With Escape, PressBack has already run that frame.
        if (way == "button")
        {
            Assert.True(game.Runtime.Scenes.LoadPending);
            Assert.Equal("game", game.Runtime.Scenes.ActiveScene.name);
            game.Frame();
        }
        Assert.Equal("Start", game.Runtime.Scenes.ActiveScene.name);
        // The HUD goes with its scene, while the sound controller is kept across the change.
        Assert.Null(GameUI.Instance);
        Assert.Same(sounds, SoundController.Instance);
    }

    /// <summary>
    /// With three changes counted, going back is the fourth and shows an advert; with four counted
    /// it is the fifth and shows none.
    /// </summary>
    [Theory]
    [InlineData("button", 3, 1, 4)]
    [InlineData("button", 4, 0, 5)]
    [InlineData("escape", 3, 1, 4)]
    [InlineData("escape", 4, 0, 5)]
    public void Back_counts_the_scene_change_for_the_adverts(string way, int countBefore, int shown, int countAfter)
    {
        LoadGame();
        // Counted before the first interstitial has loaded, so none of these shows one.
        for (var i = 0; i < countBefore; i++) ads.SceneLoading();
        // Gives the interstitial time to load; without one ready, the case that expects an advert
        // would show none.
        game.Frames(70);
        Assert.Equal(0, game.Runtime.Ads.InterstitialsShown);

        PressBack(way);

        Assert.Equal(shown, game.Runtime.Ads.InterstitialsShown);
        Assert.Equal(countAfter, ads.LoadingsCount);
    }
}

[Collection(GameStatics.Name)]
public sealed class DrinkHintTests
{
    [Fact]
    public void The_drink_shows_the_hint_only_while_it_is_empty()
    {
        using var f = new DrinkFixture();
        var hintObj = new GameObject("ShakeText");
        var text = hintObj.AddComponent<Text>();
        var hudObj = new GameObject("HUD");
        var ui = hudObj.AddComponent<GameUI>();
        ui.shakeText = text;
        f.Frames(10);
        Assert.True(Drink.isFilling.Value);
        Assert.False(hintObj.activeSelf);

        f.SetLevelNotFilling(0);
        f.Frame();
        Assert.True(f.Drink.isEmpty);
        Assert.True(hintObj.activeSelf);
        // Half a second more with an empty glass: the hint must stay on, not just appear for one
        // frame.
        f.Frames(30);
        Assert.True(hintObj.activeSelf);

        f.Drink.Fill();
        f.Frame();
        Assert.False(f.Drink.isEmpty);
        Assert.False(hintObj.activeSelf);
    }
}
