using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>
/// The start screen: play goes to the drink selection, the more-games and policy buttons open their links,
/// Escape closes the settings when they are open, and quits otherwise; the pad's Start opens and closes them. A Russian player sees the licence and policy captions in Russian.
/// </summary>
public sealed class StartUI : Component
{
    /// <summary>The store application's search for the publisher's other games.</summary>
    public const string MoreGamesUrl = "market://search?q=pub:Quillfern";

    public Button? playButton;
    public Button? moreGamesButton;
    public Button? policyButton;
    public Text? PoliceText;
    public Button? LicensButton;
    /// <summary>The privacy-policy document's web address, a setting of the start screen.</summary>
    public string policyUrl = "";
    /// <summary>The scene play leads to.</summary>
    public string selectScene = "Select";
    /// <summary>The settings dialog; Escape closes it before it quits.</summary>
    public SettingsDialog? settings;

    protected override void Start()
    {
        playButton?.onClick.AddListener(Play);
        moreGamesButton?.onClick.AddListener(MoreGames);
        policyButton?.onClick.AddListener(Policy);
        if (LanguageNames.EnglishName(Runtime.Platform.Language) != LanguageNames.Russian) return;
        var licence = LicensButton?.GetComponent<Text>();
        if (licence != null) licence.text = "Лицензия";
        if (PoliceText != null) PoliceText.text = "Политика конфиденциальности";
    }

    protected override void Update()
    {
        // The pad's Start opens and closes the settings, as the gear does.
        if (Input.settingsRequested && settings != null) settings.Toggle();
        if (!Input.GetKeyDown(Key.Escape)) return;
        if (settings != null && settings.IsOpen) settings.Close();
        else Runtime.Platform.Quit();
    }

    public void Play()
    {
        SoundController.Instance?.Play("click", false);
        Scenes.LoadScene(selectScene);
        AdmobController.Instance?.SceneLoading();
    }

    public void MoreGames()
    {
        SoundController.Instance?.Play("click", false);
        Links.Open(Runtime, MoreGamesUrl);
    }

    public void Policy()
    {
        SoundController.Instance?.Play("click", false);
        Links.Open(Runtime, policyUrl);
    }
}
