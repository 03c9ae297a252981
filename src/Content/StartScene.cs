using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;

namespace Vessoria.Content;

/// <summary>
/// The scene "Start": the title over the café background, play, more games, the privacy policy and the
/// licence, the background-music toggle, the settings button and its dialog, and the sound and advert controllers, which live on from here for
/// the whole run.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";
    /// <summary>The privacy-policy document.</summary>
    public const string PolicyUrl = "https://quillfern.games/vessoria/privacy";

    // "More games" in the middle of the column, the music button to its right with a gap of 20.
    const float MoreGamesY = -500, MusicX = 460f / 2 + 20 + 170f / 2;

    /// <summary>The settings button's diameter in reference pixels.</summary>
    const float GearSize = 130;

    static readonly string[] ClipNames = ["click", "back", "coins", "coktail_splash", "coktail_empty", "empty_ice", "idle", "ice_ice", "ice_glass", "drop_splash", "gulp", "burp", "fizz_hiss"];

    public static void Build(Scene scene, GameRuntime runtime)
    {
        var res = runtime.Resources;
        var ru = LanguageNames.EnglishName(runtime.Platform.Language) == LanguageNames.Russian;
        var bold = res.LoadFont("Fonts/DejaVuSans-Bold.ttf");

        MenuView.Build(res, "Sprites/background.png", 100f);

        var sounds = new GameObject("SoundController");
        var controller = sounds.AddComponent<SoundController>();
        foreach (var clip in ClipNames) controller.clip.Add(res.LoadClip("Sounds/" + clip + ".wav"));
        sounds.AddComponent<Gamedate>();

        var ads = new GameObject("AdmobController");
        var admob = ads.AddComponent<AdmobController>();
        AdSettings.Apply(admob);
        new GameObject("ShowOrvaneAd").AddComponent<ShowOrvaneAd>();
        new GameObject("NativeFeatues").AddComponent<NativeFeatues>();

        var canvas = UiKit.Canvas("Canvas");
        var column = UiKit.Column(canvas);
        MenuBubbles.Build(res, canvas);
        UiKit.Localized(UiKit.Label(column, "Title", "Vessoria", bold, 170, new Vector2(0.5f, 1f), new Vector2(1000, 240), new Vector2(0, -330)), TextKeys.Title);
        UiKit.Localized(UiKit.Label(column, "Tagline", ru ? "Наклоняй · Выливай · Встряхивай" : "Tilt · Pour · Shake", null, 56,
            new Vector2(0.5f, 1f), new Vector2(1000, 90), new Vector2(0, -500)), TextKeys.Tagline).color = new Color(1f, 0.93f, 0.82f, 0.9f);

        var (play, _) = UiKit.RoundButton(res, column, "PlayButton", "icon_play", UiKit.Accent, new Vector2(0.5f, 0.5f), 380, new Vector2(0, -40));
        play.defaultFocus = true;
        UiKit.Localized(UiKit.Label(column, "PlayLabel", ru ? "Играть" : "Play", bold, 72, new Vector2(0.5f, 0.5f), new Vector2(600, 110), new Vector2(0, -330)), TextKeys.Play);

        var (moreGames, moreGamesCaption) = UiKit.TextButton(column, "MoreGamesButton", ru ? "Другие игры" : "More games", bold, 48,
            new Vector2(0.5f, 0.5f), new Vector2(460, 110), new Vector2(0, MoreGamesY), res, UiKit.Dark);

        UiKit.Localized(moreGamesCaption, TextKeys.MoreGames);

        // Beside "More games", on the same anchor, so the two stay together in a window of any height.
        var (music, icon) = UiKit.RoundButton(res, column, "MusicButton", "icon_sound_off", UiKit.Dark, new Vector2(0.5f, 0.5f), 170, new Vector2(MusicX, MoreGamesY));
        var toggle = music.gameObject.AddComponent<soumdMuteButton>();
        toggle.img = icon;
        toggle.mute = res.LoadSprite("Sprites/Ui/icon_sound_off.png");
        toggle.notMute = res.LoadSprite("Sprites/Ui/icon_sound_on.png");

        var linkColour = new Color(1f, 0.93f, 0.82f, 0.85f);
        var (policy, policyText) = UiKit.TextButton(column, "PolicyButton", "Privacy Policy", null, 38,
            new Vector2(0.5f, 0f), new Vector2(620, 70), new Vector2(-170, UiKit.BannerRoom + 55));
        policyText.color = linkColour;
        UiKit.Localized(policyText, TextKeys.PrivacyPolicy);
        var (licence, licenceText) = UiKit.TextButton(column, "LicensButton", "Licence", null, 38,
            new Vector2(0.5f, 0f), new Vector2(260, 70), new Vector2(300, UiKit.BannerRoom + 55));
        licenceText.color = linkColour;
        UiKit.Localized(licenceText, TextKeys.Licence);
        licence.onClick.AddPersistentListener(() => Licences.Show(runtime));

        UiKit.Localized(UiKit.Label(column, "Hint", ru ? "← → наклон · Пробел — встряхнуть" : "← → tilt · Space shakes", null, 40,
            new Vector2(0.5f, 0f), new Vector2(1000, 70), new Vector2(0, UiKit.BannerRoom + 125)), TextKeys.StartHint).color = new Color(1, 1, 1, 0.9f);

        UiKit.CoinBalance(res, column, new Vector2(1f, 1f), new Vector2(-45, -78));
        UiKit.UnsavedBadge(res, column, UiKit.UnsavedBadgeUnderCoins);

        // The gear, level with the coins across the top; the dialog it opens lies over everything on the screen.
        var (gear, _) = UiKit.RoundButton(res, column, "SettingsButton", "icon_settings", UiKit.Dark, new Vector2(0f, 1f), GearSize, new Vector2(45, -78 + (GearSize - 104) / 2));
        var settings = SettingsView.Build(canvas, bold);
        gear.onClick.AddPersistentListener(settings.Open);

        var menu = canvas.AddComponent<StartUI>();
        menu.settings = settings;
        menu.playButton = play;
        menu.moreGamesButton = moreGames;
        menu.policyButton = policy;
        menu.PoliceText = policyText;
        menu.LicensButton = licence;
        menu.policyUrl = PolicyUrl;
        menu.selectScene = SelectScene.Name;
        // Decoded in the background while this screen shows.
        ScreenPreparation.FromStart(res, runtime.Prefs.GetString(GlassChooser.PrefKey, ""));
    }
}
