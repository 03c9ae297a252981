using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay;

/// <summary>
/// The settings dialog of the start screen: music and sounds on or off, the interface language (the system's
/// or a chosen one), the text size, fullscreen, and the two permissions with their state and the buttons that
/// allow, deny or forget them. Every entry is an ordinary button and takes effect at once; the close button
/// and Escape (through the screen) close it. What changes behind it (M, F11, a permission prompt) shows at once.
/// </summary>
public sealed class SettingsDialog : Component
{
    /// <summary>A permission's row: its name and state, and the three buttons that change it.</summary>
    public sealed class PermissionRow
    {
        public string permission = "";
        public Text? label;
        public Text? allowCaption, denyCaption, forgetCaption;
        internal string key = "";
        internal State shown = State.Unknown;
    }

    /// <summary>A permission as the dialog tells it.</summary>
    public enum State { Unknown, NotAsked, Allowed, Denied }

    static readonly (string En, string Ru) TitleText = ("Settings", "Настройки");
    static readonly (string En, string Ru) MusicText = ("Music", "Музыка");
    static readonly (string En, string Ru) SoundsText = ("Sounds", "Звуки");
    static readonly (string En, string Ru) LanguageText = ("Language", "Язык");
    static readonly (string En, string Ru) TextSizeText = ("Text size", "Размер текста");
    static readonly (string En, string Ru) FullscreenText = ("Fullscreen", "Во весь экран");
    static readonly (string En, string Ru) CameraText = ("Camera", "Камера");
    static readonly (string En, string Ru) PicturesText = ("Saving pictures", "Сохранение снимков");
    static readonly (string En, string Ru) OnText = ("On", "Вкл.");
    static readonly (string En, string Ru) OffText = ("Off", "Выкл.");
    static readonly (string En, string Ru) SystemText = ("System", "Как в системе");
    static readonly (string En, string Ru) NotAskedText = ("not asked", "не спрашивали");
    static readonly (string En, string Ru) AllowedText = ("allowed", "разрешено");
    static readonly (string En, string Ru) DeniedText = ("denied", "запрещено");
    static readonly (string En, string Ru) AllowText = ("Allow", "Разрешить");
    static readonly (string En, string Ru) DenyText = ("Deny", "Запретить");
    static readonly (string En, string Ru) ForgetText = ("Ask again", "Спросить снова");

    /// <summary>The veil and the card; shown while the dialog is open.</summary>
    public GameObject? dialog;
    public Text? title;
    public Text? musicLabel, soundsLabel, languageLabel, textSizeLabel, fullscreenLabel;
    public Text? musicValue, soundsValue, languageValue, fullscreenValue;
    /// <summary>The faces of the text-size buttons, in the order of <see cref="GameSettings.TextSizes"/>: the chosen one lit.</summary>
    public List<Image> textSizeFaces = new();
    public PermissionRow camera = new() { permission = PermissionNames.Camera };
    public PermissionRow pictures = new() { permission = PermissionNames.WriteExternalStorage };
    public Color chosenColor = new(0.98f, 0.55f, 0.25f);
    public Color otherColor = new(0.35f, 0.27f, 0.22f, 0.85f);

    // What the dialog shows now, so a change made elsewhere is seen without asking anything that allocates.
    bool shownMusic, shownSounds, shownFullscreen, shownRussian;
    int shownTextSize;
    string? shownLanguage;
    bool filled;

    /// <summary>Whether the dialog is open.</summary>
    public bool IsOpen => dialog != null && dialog.activeSelf;

    /// <summary>
    /// Opens the settings dialog of the screen on show, or closes it when open; false when this screen has
    /// none. The gamepad's Start button and the gear come here.
    /// </summary>
    public static bool Toggle(GameRuntime runtime)
    {
        var found = runtime.World.FindFirst<SettingsDialog>(includeInactive: false);
        if (found == null || found.IsDestroyed) return false;
        found.Toggle();
        return true;
    }

    /// <summary>Opens the dialog when closed, closes it when open.</summary>
    public void Toggle()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        if (dialog == null || IsOpen) return;
        SoundController.Instance?.Play("click", false);
        camera.key = PermissionService.KeyOf(camera.permission);
        pictures.key = PermissionService.KeyOf(pictures.permission);
        dialog.SetActive(true);
        Fill();
    }

    /// <summary>Closes the dialog (the close button, Escape).</summary>
    public void Close()
    {
        if (!IsOpen) return;
        SoundController.Instance?.Play("back", false);
        dialog!.SetActive(false);
    }

    GameSettings Settings => GameSettings.Of(Runtime);

    public void ToggleMusic()
    {
        SoundController.Instance?.Play("click", false);
        Settings.MusicOn = !Settings.MusicOn;
        Fill();
    }

    public void ToggleSounds()
    {
        Settings.SoundsOn = !Settings.SoundsOn;
        SoundController.Instance?.Play("click", false);
        Fill();
    }

    public void ToggleFullscreen()
    {
        SoundController.Instance?.Play("click", false);
        Settings.SetFullscreen(!Settings.Fullscreen);
        Fill();
    }

    /// <summary>The next language in the list: the system's, then each the game offers, then round again.</summary>
    public void NextLanguage()
    {
        SoundController.Instance?.Play("click", false);
        var choices = LanguageChoices();
        var at = choices.IndexOf(Settings.LanguageChoice);
        Settings.ChooseLanguage(choices[(at + 1) % choices.Count]);
        Fill();
    }

    /// <summary>The language choices in the order the button steps through them: empty (the system's) first, then the codes.</summary>
    public List<string> LanguageChoices()
    {
        var choices = new List<string> { "" };
        foreach (var language in InterfaceLanguages.Offered(Norvo.NorvoLocalizationManager.Instance)) choices.Add(language.Code);
        return choices;
    }

    /// <summary>Sets the text size to the <paramref name="index"/>th of <see cref="GameSettings.TextSizes"/>.</summary>
    public void ChooseTextSize(int index)
    {
        SoundController.Instance?.Play("click", false);
        Settings.TextSize = GameSettings.TextSizes[Math.Clamp(index, 0, GameSettings.TextSizes.Count - 1)];
        Fill();
    }

    public void AllowCamera() => SetPermission(camera, true);
    public void DenyCamera() => SetPermission(camera, false);
    public void ForgetCamera() => ForgetPermission(camera);
    public void AllowPictures() => SetPermission(pictures, true);
    public void DenyPictures() => SetPermission(pictures, false);
    public void ForgetPictures() => ForgetPermission(pictures);

    void SetPermission(PermissionRow row, bool allowed)
    {
        SoundController.Instance?.Play("click", false);
        Runtime.Permissions.Set(row.permission, allowed);
        Fill();
    }

    void ForgetPermission(PermissionRow row)
    {
        SoundController.Instance?.Play("click", false);
        Runtime.Permissions.Forget(row.permission);
        Fill();
    }

    /// <summary>A permission's state as the store holds it.</summary>
    State StateOf(PermissionRow row)
    {
        var prefs = Runtime.Prefs;
        if (row.key.Length == 0) row.key = PermissionService.KeyOf(row.permission);
        if (!prefs.HasKey(row.key)) return State.NotAsked;
        return prefs.GetInt(row.key, 0) == 1 ? State.Allowed : State.Denied;
    }

    protected override void Update()
    {
        if (!IsOpen) return;
        var settings = Settings;
        var russian = Russian;
        if (!filled || settings.MusicOn != shownMusic || settings.SoundsOn != shownSounds || settings.Fullscreen != shownFullscreen
            || settings.TextSize != shownTextSize || russian != shownRussian || !ReferenceEquals(Runtime.Platform.Language, shownLanguage)
            || StateOf(camera) != camera.shown || StateOf(pictures) != pictures.shown)
            Fill();
    }

    bool Russian => LanguageNames.EnglishName(Runtime.Platform.Language) == LanguageNames.Russian;

    /// <summary>Puts every entry's caption and state into the dialog, in the interface language.</summary>
    void Fill()
    {
        if (!IsOpen) return;
        var settings = Settings;
        var ru = Russian;
        filled = true;
        shownRussian = ru;
        shownLanguage = Runtime.Platform.Language;
        shownMusic = settings.MusicOn;
        shownSounds = settings.SoundsOn;
        shownFullscreen = settings.Fullscreen;
        shownTextSize = settings.TextSize;
        Set(title, Pick(TitleText, ru));
        Set(musicLabel, Pick(MusicText, ru));
        Set(soundsLabel, Pick(SoundsText, ru));
        Set(languageLabel, Pick(LanguageText, ru));
        Set(textSizeLabel, Pick(TextSizeText, ru));
        Set(fullscreenLabel, Pick(FullscreenText, ru));
        Set(musicValue, Pick(shownMusic ? OnText : OffText, ru));
        Set(soundsValue, Pick(shownSounds ? OnText : OffText, ru));
        Set(fullscreenValue, Pick(shownFullscreen ? OnText : OffText, ru));
        Set(languageValue, LanguageCaption(settings, ru));
        for (var i = 0; i < textSizeFaces.Count && i < GameSettings.TextSizes.Count; i++)
            textSizeFaces[i].color = GameSettings.TextSizes[i] == shownTextSize ? chosenColor : otherColor;
        FillRow(camera, Pick(CameraText, ru), ru);
        FillRow(pictures, Pick(PicturesText, ru), ru);
    }

    void FillRow(PermissionRow row, string name, bool ru)
    {
        row.shown = StateOf(row);
        var state = row.shown switch
        {
            State.Allowed => AllowedText,
            State.Denied => DeniedText,
            _ => NotAskedText,
        };
        Set(row.label, name + ": " + Pick(state, ru));
        Set(row.allowCaption, Pick(AllowText, ru));
        Set(row.denyCaption, Pick(DenyText, ru));
        Set(row.forgetCaption, Pick(ForgetText, ru));
    }

    /// <summary>The language entry's value: the chosen language by its own name, or "System" and the system's.</summary>
    string LanguageCaption(GameSettings settings, bool ru)
    {
        var choice = settings.LanguageChoice;
        if (choice.Length > 0) return InterfaceLanguages.Find(choice)?.OwnName ?? choice;
        var system = InterfaceLanguages.Find(settings.SystemLanguage);
        return system == null ? Pick(SystemText, ru) : Pick(SystemText, ru) + " · " + system.OwnName;
    }

    static void Set(Text? label, string text)
    {
        if (label != null) label.text = text;
    }

    static string Pick((string En, string Ru) text, bool ru) => ru ? text.Ru : text.En;
}
