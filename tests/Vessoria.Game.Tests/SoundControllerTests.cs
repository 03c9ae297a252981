/*
 * Exercises SoundController and the mute button through a GameHarness that the tests advance frame
 * by frame. Most tests call LoadMenu, which registers two scenes, loads "menu" and runs a frame so
 * that the sources exist; they then act through Play, Stop, AllStop, isMute or the button's
 * onClick and read the outcome from the sources and the image. The scene builder fills sounds,
 * muteButton and muteImage while a scene loads, so they are null before that. On a reload sounds
 * keeps the first controller, whereas the button fields move to the newest button.
 */
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;

namespace Vessoria.Gameplay.Tests;

/// <summary>
/// SoundController.Instance is static, so this class must not overlap with others that use the
/// game's statics; xUnit runs the classes of one collection one after another.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class SoundControllerTests : IDisposable
{
    readonly GameHarness game = new();
    SoundController sounds = null!;

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The names are the keys that Play, Stop and Src look up, and the four entries are the 4 in
    /// the source counts below. A test that checks progress within "click" has to stay inside its
    /// 0.5 s.
    /// </summary>
    static List<AudioClip?> Clips() =>
    [
        new AudioClip("click", 0.5f),
        new AudioClip("back", 0.5f),
        new AudioClip("idle", 30f),
        new AudioClip("pop", 2f),
    ];

    /// <summary>A scene "menu" with the controller and, optionally, the mute button; the controller is set up on the first frame.</summary>
    void LoadMenu(List<AudioClip?>? clips = null, bool button = false)
    {
        var firstLoad = true;
        game.Scene("menu", () =>
        {
            var controller = new GameObject("Sounds").AddComponent<SoundController>();
            controller.clip = clips ?? Clips();
            // Reloading "menu" runs this builder again. Without the flag, sounds would then point
            // at the duplicate controller, which destroys itself, and no longer at the survivor.
            if (firstLoad) sounds = controller;
            firstLoad = false;
            if (button) AddButton();
        });
        // An empty scene that gives a test somewhere to go before it returns to "menu".
        game.Scene("other", () => { });
        game.Load("menu");
        game.Frame();
    }

    /// <summary>
    /// Both sprites live as long as the test, so buttons built by different loads share them and
    /// Assert.Same still holds after a reload.
    /// </summary>
    readonly Sprite muteSprite = new(new Texture2D("mute", 8, 8), 100f);
    readonly Sprite notMuteSprite = new(new Texture2D("not-mute", 8, 8), 100f);
    Button muteButton = null!;
    Image muteImage = null!;

    /// <summary>
    /// Runs once per scene load and overwrites both fields, so after a reload a test presses and
    /// inspects the new button, not the one from the earlier scene.
    /// </summary>
    void AddButton()
    {
        var go = new GameObject("MuteButton");
        muteImage = go.AddComponent<Image>();
        muteButton = go.AddComponent<Button>();
        var toggle = go.AddComponent<soumdMuteButton>();
        toggle.img = muteImage;
        toggle.mute = muteSprite;
        toggle.notMute = notMuteSprite;
    }

    /// <summary>
    /// Single throws when no source, or more than one, has the name, so a missing or doubled source
    /// fails the test right here.
    /// </summary>
    AudioSource Src(string name) => sounds.src.Single(s => s.clip!.name == name);

    [Fact]
    public void Sources_are_made_on_the_first_frame_one_per_clip()
    {
        game.Scene("menu", () => sounds = new GameObject("Sounds").AddComponent<SoundController>());
        sounds = null!;
        game.Load("menu");
        // The clips can still be handed over after the load because the sources are built in the
        // first frame, not when the component is added.
        sounds.clip = Clips();
        Assert.Empty(sounds.src);

        game.Frame();

        Assert.Same(sounds, SoundController.Instance);
        Assert.Equal(["click", "back", "idle", "pop"], sounds.src.Select(s => s.clip!.name));
        Assert.All(sounds.src, s => Assert.False(s.isPlaying));
    }

    /// <summary>
    /// The flag is text: "true" counts in either case, while an absent key or a word that is no
    /// boolean, such as "yes", means not muted.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("False", false)]
    [InlineData("True", true)]
    [InlineData("true", true)]
    [InlineData("yes", false)]
    public void The_stored_mute_flag_is_applied_at_set_up(string? stored, bool muted)
    {
        // Has to come before LoadMenu, since the flag is applied while the controller sets up.
        if (stored != null) game.Prefs.SetString("mute_sound", stored);

        LoadMenu();

        Assert.Equal(4, sounds.src.Count);
        Assert.All(sounds.src, s => Assert.Equal(muted, s.mute));
        Assert.Equal(muted, sounds.isMute);
    }

    [Fact]
    public void Muting_stores_the_flag_and_mutes_every_source_at_once()
    {
        LoadMenu();

        sounds.isMute = true;

        Assert.Equal("True", game.Prefs.GetString("mute_sound"));
        Assert.All(sounds.src, s => Assert.True(s.mute));

        sounds.isMute = false;

        Assert.Equal("False", game.Prefs.GetString("mute_sound"));
        Assert.All(sounds.src, s => Assert.False(s.mute));
    }

    [Fact]
    public void Playing_a_sound_again_restarts_it()
    {
        LoadMenu();
        sounds.Play("click", false);
        var click = Src("click");
        // PlayVersion goes up by one with each start. That tells a restart from a sound that
        // merely went on playing, which isPlaying can't do.
        var firstVersion = click.PlayVersion;
        game.Frames(10);
        // Shows that playback had moved on, so the time of 0 checked later can only come from the
        // restart.
        Assert.True(click.time > 0.1f);

        sounds.Play("click", false);

        Assert.True(click.isPlaying);
        Assert.Equal(firstVersion + 1, click.PlayVersion);
        Assert.Equal(0f, click.time);
        Assert.False(click.loop);
    }

    [Fact]
    public void AllStop_stops_what_plays_and_leaves_the_rest()
    {
        LoadMenu();
        sounds.Play("idle", true);
        sounds.Play("click", false);
        var pop = Src("pop");
        var popVersion = pop.PlayVersion;
        game.Frame();

        sounds.AllStop();

        Assert.False(Src("idle").isPlaying);
        Assert.False(Src("click").isPlaying);
        Assert.False(pop.isPlaying);
        // "pop" was silent before the call, and its unchanged version shows that AllStop did not
        // start it on the way.
        Assert.Equal(popVersion, pop.PlayVersion);
        Assert.True(Src("idle").loop);
    }

    [Fact]
    public void An_unknown_sound_plays_nothing_and_is_logged_once()
    {
        LoadMenu();

        // Play and Stop share the record of names already reported: three calls with the same
        // unknown name give one warning.
        sounds.Play("missing", false);
        sounds.Play("missing", true);
        sounds.Stop("missing");

        Assert.All(sounds.src, s => Assert.False(s.isPlaying));
        Assert.Single(game.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("missing"));
    }

    [Fact]
    public void A_missing_clip_is_skipped_and_the_others_keep_their_names()
    {
        // The gap makes positions differ: "back" is clip 2 but source 1. Playing it by name must
        // still reach the right source.
        LoadMenu([new AudioClip("click", 0.5f), null, new AudioClip("back", 0.5f)]);

        Assert.Equal(["click", "back"], sounds.src.Select(s => s.clip!.name));
        sounds.Play("back", false);
        Assert.True(Src("back").isPlaying);
        Assert.False(Src("click").isPlaying);
    }

    [Fact]
    public void A_second_controller_in_a_later_scene_removes_itself()
    {
        LoadMenu();
        var first = sounds;
        first.Play("idle", true);

        game.Runtime.Scenes.LoadScene("menu");
        game.Frame();
        // One frame after the load the newcomer still exists beside the first controller; the
        // following frame removes it.
        var second = Component.FindFirstObjectByType<SoundController>();
        Assert.NotSame(first, second);
        game.Frame();

        Assert.True(second!.gameObject.IsDestroyed);
        Assert.Same(first, SoundController.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(4, first.src.Count);
        Assert.True(Src("idle").isPlaying);
    }

    [Fact]
    public void Mute_button_switches_the_background_loop_and_shows_which()
    {
        LoadMenu(button: true);
        var click = Src("click");
        var idle = Src("idle");

        muteButton.onClick.Invoke();
        game.Frame();

        // Each press plays "click" once, so its version doubles as a count of presses: 1 here, 2
        // after the next one.
        Assert.Equal(1, click.PlayVersion);
        Assert.True(idle.isPlaying);
        Assert.True(idle.loop);
        // The picture shows the state, not the action: notMute while the loop runs, mute once it
        // has stopped.
        Assert.Same(notMuteSprite, muteImage.sprite);

        muteButton.onClick.Invoke();
        game.Frame();

        Assert.Equal(2, click.PlayVersion);
        Assert.False(idle.isPlaying);
        Assert.Same(muteSprite, muteImage.sprite);
    }

    [Fact]
    public void Mute_button_before_any_press_shows_mute()
    {
        LoadMenu(button: true);
        game.Frame();

        Assert.Same(muteSprite, muteImage.sprite);
    }

    [Fact]
    public void Back_in_its_scene_the_button_shows_the_loop_that_still_plays_keeps_it_going_and_a_press_stops_it()
    {
        LoadMenu(button: true);
        var idle = Src("idle");
        muteButton.onClick.Invoke();
        // Lets the loop run far enough that a restart, which puts time back to 0, would fail the
        // 0.4 s check below.
        game.Frames(30);

        game.Runtime.Scenes.LoadScene("other");
        game.Frame();
        game.Runtime.Scenes.LoadScene("menu");
        game.Frames(2);
        Assert.True(idle.isPlaying);
        var version = idle.PlayVersion;
        Assert.True(idle.time > 0.4f);
        // The music is remembered as on: the new button says so and does not start it over.
        Assert.Same(notMuteSprite, muteImage.sprite);
        Assert.Equal(version, idle.PlayVersion);

        // This is the button built by the reload, and it has to stop the loop that the earlier
        // scene's button started.
        muteButton.onClick.Invoke();
        game.Frame();

        Assert.False(idle.isPlaying);
        Assert.Same(muteSprite, muteImage.sprite);
    }

    /// <summary>
    /// Holds M for one frame and releases it for another. Without the release, a second call would
    /// find the key still down and there would be no new press.
    /// </summary>
    void PressM()
    {
        game.Runtime.Input.SetKey(Key.M, true);
        game.Frame();
        game.Runtime.Input.SetKey(Key.M, false);
        game.Frame();
    }

    /// <summary>
    /// An even number of presses leaves the loop off and an odd number leaves it on. With 1 press
    /// the picture goes from notMute to mute under M; the press made meanwhile turns the loop off,
    /// so it stays mute after the second M.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_speaker_shows_muted_while_M_mutes_everything_then_the_toggles_own_state(int presses)
    {
        MasterMute.Install(game.Runtime);
        LoadMenu(button: true);
        for (var i = 0; i < presses; i++) muteButton.onClick.Invoke();
        game.Frame();
        var own = presses % 2 == 0 ? muteSprite : notMuteSprite;
        Assert.Same(own, muteImage.sprite);

        PressM();
        Assert.True(game.Runtime.Audio.MasterMute);
        Assert.Same(muteSprite, muteImage.sprite);

        // The music can still be switched while everything is muted; the picture waits for M.
        muteButton.onClick.Invoke();
        game.Frame();
        Assert.Same(muteSprite, muteImage.sprite);

        PressM();
        Assert.False(game.Runtime.Audio.MasterMute);
        // The expectation is the reverse of own, because the press made under M flipped the
        // toggle.
        Assert.Same(presses % 2 == 0 ? notMuteSprite : muteSprite, muteImage.sprite);
    }
}
