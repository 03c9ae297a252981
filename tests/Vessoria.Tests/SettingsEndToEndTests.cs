/*
 * Drives the settings dialog through a real game runtime on a headless platform and checks what it
 * changes on screen, in the services and in the stored preferences. Start builds the runtime and
 * host over a preferences file in the test's own folder; calling it again within a test plays the
 * part of a restart on the same data. Click and Press then feed input and run frames, since
 * nothing reacts until a frame has run. The lookups search the active scene afresh, so they follow
 * the latest start, and tests about stored values write the file before the first one.
 */
using System.Numerics;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;
using Vessoria.Services.Storage;

namespace Vessoria.Tests;

/// <summary>
/// The settings dialog on the real start screen, headless: opened from the gear, closed by Escape and its ✕,
/// every entry pressed where it is drawn, its effect on the screen and in the saved data, and what a later
/// start makes of it.
/// </summary>
[Collection(GameRuns.Name)]
public sealed class SettingsEndToEndTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each theory row gets a folder of its own
    /// and starts without saved data.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vessoria-settings-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by the log sink that Start installs; it keeps growing over several starts of one
    /// test.
    /// </summary>
    readonly List<string> logged = new();
    GameRuntime? runtime;
    GameHost? host;

    /// <summary>
    /// The folder must exist before the test body runs, because some tests write prefs.json there
    /// ahead of the first start.
    /// </summary>
    public SettingsEndToEndTests() => Directory.CreateDirectory(folder);

    public void Dispose()
    {
        // The runtime goes first, as its preferences store lives in the folder deleted next. It is
        // null when a test failed before starting the game.
        runtime?.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    string PrefsPath => Path.Combine(folder, "prefs.json");

    /// <summary>A start of the game on the start screen with the saved data of this test's folder.</summary>
    GameRuntime Start(string language = "en", bool languageFixed = false, int width = 540, int height = 960, string? systemLanguage = null)
    {
        // A second call is a restart: the old runtime's preferences are flushed and it is disposed
        // before a new store opens the same file, so the new game reads what the last one left.
        if (runtime != null)
        {
            runtime.Prefs.Flush();
            runtime.Dispose();
        }
        runtime = GameBoot.Create(new BootSettings
        {
            Seed = 5,
            Language = language,
            SystemLanguage = systemLanguage,
            LanguageFixed = languageFixed,
            OpenStore = log => PreferencesStore.Open(PrefsPath, log),
            Log = log => log.AddSink((_, message) => logged.Add(message)),
            Ads = Services.Ads.AdFill.Offline,
            RethrowComponentErrors = true,
        });
        GameBoot.Start(runtime, StartScene.Name);
        host = new GameHost(runtime, new HeadlessPlatform { Paced = false, Width = width, Height = height }, new HostOptions { FixedDelta = 1.0 / 60 });
        Frames(3);
        return runtime;
    }

    /// <summary>
    /// Needs a started game, as the host is made in Start. Each frame advances the game by the
    /// fixed 1/60 second.
    /// </summary>
    void Frames(int count)
    {
        for (var i = 0; i < count; i++) host!.RunFrame();
    }

    GameRuntime Game => runtime ?? throw new InvalidOperationException("the game has not started");

    /// <summary>
    /// Looked up at each use, because a restart builds another dialog.
    /// </summary>
    SettingsDialog Dialog => Component.FindFirstObjectByType<SettingsDialog>()!;

    /// <summary>
    /// Inactive objects are searched too, so parts of a closed dialog can be found. The first match
    /// in root order wins when a name occurs twice, and a name that is missing throws.
    /// </summary>
    GameObject Find(string name)
    {
        var all = new List<RectTransform>();
        foreach (var root in runtime!.Scenes.ActiveScene.RootObjects) root.GetComponentsInChildren(all, includeInactive: true);
        return all.First(rt => rt.gameObject.name == name).gameObject;
    }

    Text Caption(string button) => Find(button).GetComponentInChildren<Text>()!;

    /// <summary>A press and release of the left button at the middle of <paramref name="name"/> as drawn.</summary>
    void Click(string name)
    {
        // The pointer goes where the layout really put the object, so a control that is covered
        // does not get the press. The rect counts y upwards while the first position given to
        // SetMouse counts it from the top, hence the flip; the second is a fraction of the screen
        // and is not flipped. On a 540 × 960 screen a centre at (270, 240) becomes (270, 720) and
        // (0.5, 0.25).
        var r = Find(name).GetComponent<RectTransform>()!.GetWorldRect();
        var screen = runtime!.Screen;
        var at = new Vector2(r.x + r.width / 2, r.y + r.height / 2);
        runtime.Input.SetMouse(new Vector2(at.X, screen.Height - at.Y), new Vector2(at.X / screen.Width, at.Y / screen.Height));
        runtime.Input.SetMouseButton(0, true);
        // The button is held for a whole frame, so the game sees press and release as separate
        // changes.
        Frames(1);
        runtime.Input.SetMouseButton(0, false);
        Frames(2);
    }

    void Press(Key key)
    {
        runtime!.Input.SetKey(key, true);
        Frames(1);
        runtime.Input.SetKey(key, false);
        Frames(1);
    }

    [Fact]
    public void The_gear_opens_the_dialog_over_the_screen_and_Escape_or_its_close_button_shuts_it_before_Escape_quits()
    {
        Start();
        Assert.False(Dialog.IsOpen);
        Click("SettingsButton");
        Assert.True(Dialog.IsOpen);
        Assert.Equal("Settings", Dialog.title!.text);

        // The veil takes the press meant for the play button beneath it.
        Click("PlayButton");
        Assert.Equal(StartScene.Name, Game.Scenes.ActiveScene.name);
        Assert.True(Dialog.IsOpen);

        // With the dialog open, Escape is used up by closing it; only the next one, with the
        // dialog shut, asks to quit.
        Press(Key.Escape);
        Assert.False(Dialog.IsOpen);
        Assert.False(Game.Platform.QuitRequested);

        // Toggle opens the dialog without the gear and returns true for having done so.
        Assert.True(SettingsDialog.Toggle(Game));
        Assert.True(Dialog.IsOpen);
        Click("CloseButton");
        Assert.False(Dialog.IsOpen);

        Press(Key.Escape);
        Assert.True(Game.Platform.QuitRequested);
    }

    [Fact]
    public void A_chosen_language_refills_every_label_at_once_and_on_the_next_start_where_a_lang_option_still_wins()
    {
        Start("en", systemLanguage: "en");
        Click("SettingsButton");
        // The empty entry stands for the system's language. The switch steps through this list in
        // order, which the press counts below rely on.
        Assert.Equal(["", "en", "ru", "de", "pt"], Dialog.LanguageChoices());
        Assert.Equal("System · English", Caption("LanguageSwitch").text);
        Assert.Equal("Play", Find("PlayLabel").GetComponent<Text>()!.text);

        // From the empty entry the first press picks "en" and the second "ru".
        Click("LanguageSwitch");
        Click("LanguageSwitch");

        Assert.Equal("ru", Game.Platform.Language);
        Assert.Equal("Играть", Find("PlayLabel").GetComponent<Text>()!.text);
        Assert.Equal("Наклоняй · Выливай · Встряхивай", Find("Tagline").GetComponent<Text>()!.text);
        Assert.Equal("Лицензия", Find("LicensButton").GetComponent<Text>()!.text);
        Assert.Equal("Настройки", Dialog.title!.text);
        Assert.Equal("Русский", Caption("LanguageSwitch").text);
        Assert.Equal("ru", Game.Prefs.GetString(GameSettings.LanguageKey));

        // The language passed in is "en" again, but without languageFixed the stored "ru" takes
        // precedence.
        Start("en", systemLanguage: "en");
        Assert.Equal("ru", Game.Platform.Language);
        Assert.Equal("Играть", Find("PlayLabel").GetComponent<Text>()!.text);

        // A fixed language overrides the stored choice for this run but does not replace it: "ru"
        // is still in the preferences.
        Start("de", languageFixed: true, systemLanguage: "en");
        Assert.Equal("de", Game.Platform.Language);
        Assert.Equal("Spielen", Find("PlayLabel").GetComponent<Text>()!.text);

        // Round past the last language to the system's again: the choice is forgotten.
        Click("SettingsButton");
        // The presses step on from the stored "ru", not from the "de" in use: "de", "pt", then the
        // empty entry. Counted from "de", three presses would end on "en" and leave the key
        // stored.
        Click("LanguageSwitch");
        Click("LanguageSwitch");
        Click("LanguageSwitch");
        Assert.Equal("", Dialog.LanguageChoices()[0]);
        Assert.False(Game.Prefs.HasKey(GameSettings.LanguageKey));
        // With no choice stored the system's "en" applies, even though this run began with a fixed
        // "de".
        Assert.Equal("en", Game.Platform.Language);
        Assert.Equal("Play", Find("PlayLabel").GetComponent<Text>()!.text);
    }

    /// <summary>
    /// A null stored answer means the key must be gone, which differs from a stored 0 for a
    /// refusal. The opposite answer set first is a refusal for the Allow rows and a permission for
    /// the Deny and Forget rows.
    /// </summary>
    [Theory]
    [InlineData("CameraAllow", PermissionNames.Camera, 1, "Camera: allowed")]
    [InlineData("CameraDeny", PermissionNames.Camera, 0, "Camera: denied")]
    [InlineData("CameraForget", PermissionNames.Camera, null, "Camera: not asked")]
    [InlineData("PicturesAllow", PermissionNames.WriteExternalStorage, 1, "Saving pictures: allowed")]
    [InlineData("PicturesDeny", PermissionNames.WriteExternalStorage, 0, "Saving pictures: denied")]
    [InlineData("PicturesForget", PermissionNames.WriteExternalStorage, null, "Saving pictures: not asked")]
    public void A_permissions_buttons_change_its_stored_answer_and_its_row_tells_it(string button, string permission, int? stored, string shown)
    {
        Start();
        // Answered the other way before, so every button has something to change.
        Game.Permissions.Set(permission, stored != 1);
        Click("SettingsButton");
        Click(button);

        var key = PermissionService.KeyOf(permission);
        Assert.Equal(stored, Game.Prefs.HasKey(key) ? Game.Prefs.GetInt(key) : null);
        var row = permission == PermissionNames.Camera ? Dialog.camera : Dialog.pictures;
        Assert.Equal(shown, row.label!.text);

        // An answer given elsewhere while the dialog is open shows at once.
        Game.Permissions.Forget(permission);
        // The row picks up the changed answer when a frame runs, without the dialog being
        // reopened.
        Frames(1);
        Assert.EndsWith("not asked", row.label.text);
    }

    [Fact]
    public void Music_and_sounds_switch_at_once_are_kept_and_agree_with_the_speaker_button_and_M()
    {
        Start();
        var speaker = Find("MusicButton").GetComponent<soumdMuteButton>()!;
        Click("SettingsButton");
        // Nothing is stored yet, so this is the default: music is off until it is switched on.
        Assert.Equal("Off", Caption("MusicSwitch").text);

        Click("MusicSwitch");
        Assert.Equal(1, Game.Prefs.GetInt(GameSettings.MusicKey));
        Assert.True(SoundController.Instance!.IsPlaying("idle"));
        Assert.False(speaker.ShowsMuted);
        Assert.Equal("On", Dialog.musicValue!.text);

        Click("SoundsSwitch");
        Assert.True(Game.Audio.MasterMute);
        Assert.Equal(1, Game.Prefs.GetInt(MasterMute.Key));
        Assert.Equal("Off", Dialog.soundsValue!.text);
        // M flips the same master mute as the dialog's switch, and the dialog's label has to
        // follow although it was not pressed itself.
        Press(Key.M);
        Assert.False(Game.Audio.MasterMute);
        Assert.Equal("On", Dialog.soundsValue.text);

        // Music left on plays again on the next start, without a press.
        Start();
        Frames(2);
        Assert.True(SoundController.Instance!.IsPlaying("idle"));

        // The restart left the dialog closed, so it has to be opened again before its switch can
        // be clicked.
        Click("SettingsButton");
        Click("MusicSwitch");
        Assert.False(SoundController.Instance.IsPlaying("idle"));
        Assert.True(Find("MusicButton").GetComponent<soumdMuteButton>()!.ShowsMuted);
    }

    [Fact]
    public void Fullscreen_is_asked_of_the_platform_and_kept_and_a_headless_run_only_remembers_it()
    {
        Start();
        Click("SettingsButton");
        Click("FullscreenSwitch");
        Assert.True(Game.Platform.FullscreenRequest);
        Assert.Equal(1, Game.Prefs.GetInt(GameSettings.FullscreenKey));
        Assert.Equal("On", Dialog.fullscreenValue!.text);
        // The request and the stored value change, but the headless screen itself never turns
        // fullscreen.
        Assert.False(Game.Screen.Fullscreen);

        Click("FullscreenSwitch");
        Assert.False(Game.Platform.FullscreenRequest);
        // Switching off stores a 0 and keeps the key, unlike the language, whose key is removed on
        // the way back to the system's.
        Assert.Equal(0, Game.Prefs.GetInt(GameSettings.FullscreenKey));
        Assert.Equal("Off", Dialog.fullscreenValue.text);
    }

    [Fact]
    public void The_text_size_scales_the_screens_labels_and_is_kept_for_the_next_start()
    {
        Start();
        // The coins' number has room to grow; the play label's box is snug, so it grows only as far as it fits.
        float Coins() => Find("Amount").GetComponent<Text>()!.DrawnFontSize;
        float Play() => Find("PlayLabel").GetComponent<Text>()!.DrawnFontSize;
        // Sizes at the default scale, kept as the measure for both later checks. The local
        // functions find their labels anew on each call, so they also work after the restart.
        var (coins, play) = (Coins(), Play());
        var pill = Find("CoinBalance").GetComponent<RectTransform>()!.sizeDelta.X;
        Click("SettingsButton");
        Click("TextSize150");
        Assert.Equal(150, Game.Prefs.GetInt(GameSettings.TextSizeKey));
        Assert.Equal(coins * 1.5f, Coins(), 0.01f);
        // At least 5% larger shows that the label did grow; the full 1.5 times is the ceiling its
        // box may keep it from reaching.
        Assert.InRange(Play(), play * 1.05f, play * 1.5f);
        Assert.True(Find("CoinBalance").GetComponent<RectTransform>()!.sizeDelta.X > pill, "the coins' pill kept its width");

        Start();
        Assert.Equal(1.5f, TextScale.Current(Game));
        Assert.Equal(coins * 1.5f, Coins(), 0.01f);
        Click("SettingsButton");
        Click("TextSize100");
        Assert.Equal(coins, Coins(), 0.01f);
        Assert.Equal(play, Play(), 0.01f);
    }

    [Theory]
    [InlineData("settings.text_size", "{\"type\":\"int\",\"value\":175}", "text size 175")]
    [InlineData("settings.text_size", "{\"type\":\"int\",\"value\":99}", "text size 99")]
    [InlineData("settings.language", "{\"type\":\"string\",\"value\":\"xx\"}", "\"xx\"")]
    public void A_stored_setting_that_makes_no_sense_is_named_in_the_log_and_the_default_used(string key, string value, string named)
    {
        // Written before Start, which opens the store from this file.
        File.WriteAllText(PrefsPath, "{\"version\":1,\"values\":{\"" + key + "\":" + value + "}}");
        Start("en");
        Assert.Equal(1f, TextScale.Current(Game));
        Assert.Equal("en", Game.Platform.Language);
        Click("SettingsButton");
        Assert.True(Dialog.IsOpen);
        Assert.Contains(logged, m => m.Contains(named, StringComparison.Ordinal));
        // The senseless value is passed over but not erased: its key is still stored after the
        // start and after the dialog has opened.
        Assert.True(Game.Prefs.HasKey(key));
    }

    /// <summary>
    /// Five window shapes, narrow, tall and wide, each in English and Russian, make ten cases.
    /// </summary>
    public static TheoryData<int, int, string> ShapesAndLanguages()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in new[] { (540, 960), (360, 640), (300, 900), (1280, 720), (1920, 1080) })
        {
            data.Add(w, h, "en");
            data.Add(w, h, "ru");
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(ShapesAndLanguages))]
    public void At_the_largest_text_size_every_text_of_the_dialog_fits_its_box_inside_the_card_and_none_overlaps(int width, int height, string language)
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,\"values\":{\"settings.text_size\":{\"type\":\"int\",\"value\":150}}}");
        Start(language, width: width, height: height);
        Click("SettingsButton");
        var card = Find("Card").GetComponent<RectTransform>()!.GetWorldRect();
        var labels = new List<Text>();
        Find("Card").GetComponentsInChildren(labels);
        var list = new DrawList();
        // Draws the interface into a list of commands, so the checks see the boxes and font sizes
        // that would be drawn rather than the layout's intentions.
        UiSystem.Of(Game).Draw(list, Game.Screen);
        var texts = new List<DrawCommand>();
        foreach (var c in list.Commands)
        {
            if (c.Kind != DrawKind.Text) continue;
            var box = new Rect(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);
            // The list also holds the texts of the screen behind. Comparing by reference accepts a
            // command only when it carries the very string object of a label on the card, so equal
            // wording alone is not enough.
            if (!labels.Exists(l => ReferenceEquals(l.text, c.Text))) continue;
            Assert.True(box.x >= card.x && box.xMax <= card.xMax && box.y >= card.y && box.yMax <= card.yMax, $"\"{c.Text}\" {box} leaves the card {card}");
            texts.Add(c);
        }
        // Guards the loops below, which would pass without checking anything if no text had been
        // matched.
        Assert.True(texts.Count >= 20, "only " + texts.Count + " texts on the card");
        foreach (var c in texts)
            Assert.True(TextFit.Fits(c.Text, c.Font, c.FontSize, c.Size.X, c.Size.Y, !c.NoWrap, TextMeasure.Of(Game)), $"\"{c.Text}\" at {c.FontSize} overflows its box");
        // Starting j after i compares each pair once and no text with itself. The comparisons are
        // strict, so boxes may touch: one ending at x = 100 and another starting there do not
        // overlap.
        for (var i = 0; i < texts.Count; i++)
        {
            for (var j = i + 1; j < texts.Count; j++)
            {
                Rect a = new(texts[i].Position.X, texts[i].Position.Y, texts[i].Size.X, texts[i].Size.Y), b = new(texts[j].Position.X, texts[j].Position.Y, texts[j].Size.X, texts[j].Size.Y);
                Assert.False(a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax, $"\"{texts[i].Text}\" runs into \"{texts[j].Text}\"");
            }
        }
    }

    [Fact]
    public void Frames_with_the_dialog_open_allocate_nothing()
    {
        Start();
        Click("SettingsButton");
        Assert.True(Dialog.IsOpen);
        // Opening the dialog and its first frames may allocate; these 30 let that settle before
        // counting starts.
        Frames(30);
        // The counter covers the current thread, the one that runs the frames, so a single
        // allocation in the 120 frames below fails the test.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
