using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.UI;
using Vessoria.Services;

namespace Vessoria.Gameplay;

/// <summary>
/// The player's settings that the settings dialog changes, each kept in the store and applied at once: the
/// background music, the interface language, the text size and fullscreen (sound on and off is the
/// <see cref="MasterMute"/>'s, the permissions the <see cref="Services.Platform.PermissionService"/>'s). One
/// per runtime; <see cref="Install"/> applies what is stored when a run begins.
/// </summary>
public sealed class GameSettings
{
    /// <summary>The chosen interface language's code ("ru", "de"); absent or empty for the system's.</summary>
    public const string LanguageKey = "settings.language";
    /// <summary>The text size in percent: one of <see cref="TextSizes"/>.</summary>
    public const string TextSizeKey = "settings.text_size";
    /// <summary>1 when the background music plays.</summary>
    public const string MusicKey = "settings.music";
    /// <summary>1 for a fullscreen window; the window also writes it as it closes.</summary>
    public const string FullscreenKey = "window_fullscreen";

    /// <summary>The text sizes offered, in percent of the designed size.</summary>
    public static readonly IReadOnlyList<int> TextSizes = [100, 125, 150];

    const string MusicClip = "idle";

    readonly GameRuntime runtime;
    readonly List<Norvo.NorvoTextSource> sources = new();
    readonly List<Norvo.NorvoLocalizeMe> labels = new();

    GameSettings(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The settings of <paramref name="runtime"/>, made on first use (the system's language taken as English until <see cref="Install"/>).</summary>
    public static GameSettings Of(GameRuntime runtime) => runtime.Services.GetOrAdd(static r => new GameSettings(r));

    /// <summary>The language of the player's system, which the "System" choice follows.</summary>
    public string SystemLanguage { get; private set; } = "en";

    /// <summary>Whether the command line chose this run's language; a stored choice waits for a later run.</summary>
    public bool LanguageFixedForRun { get; private set; }

    /// <summary>
    /// Applies the stored settings as a run begins: the text size, and the stored language unless
    /// <paramref name="fixedForRun"/> (a language given on the command line) keeps <paramref name="runLanguage"/>.
    /// A stored value that makes no sense is named in the log and the default used; the entry is left as it is.
    /// </summary>
    public static GameSettings Install(GameRuntime runtime, string systemLanguage, string runLanguage, bool fixedForRun)
    {
        var settings = Of(runtime);
        settings.SystemLanguage = systemLanguage;
        settings.LanguageFixedForRun = fixedForRun;
        runtime.Platform.Language = fixedForRun ? runLanguage : settings.LanguageChoice is { Length: > 0 } chosen ? chosen : runLanguage;
        TextScale.Of(runtime).Value = settings.TextSize / 100f;
        return settings;
    }

    /// <summary>The stored language choice: a code of <see cref="InterfaceLanguages"/>, or empty for the system's.</summary>
    public string LanguageChoice
    {
        get
        {
            var stored = runtime.Prefs.GetString(LanguageKey, "");
            if (stored.Length == 0 || InterfaceLanguages.Find(stored) != null) return stored;
            runtime.Log.Once("settings.language", LogLevel.Warning, "The stored interface language \"" + stored + "\" is not one the game has; the system's is used.");
            return "";
        }
    }

    /// <summary>
    /// Chooses the interface language (a code of <see cref="InterfaceLanguages"/>, or empty for the system's),
    /// stores it and fills every label on screen again in it.
    /// </summary>
    public void ChooseLanguage(string choice)
    {
        if (choice.Length > 0 && InterfaceLanguages.Find(choice) == null)
        {
            runtime.Log.Warning("No interface language \"" + choice + "\"; the language stays as it was.");
            return;
        }
        if (choice.Length == 0) runtime.Prefs.DeleteKey(LanguageKey);
        else runtime.Prefs.SetString(LanguageKey, choice);
        var language = choice.Length == 0 ? SystemLanguage : choice;
        if (language == runtime.Platform.Language) return;
        runtime.Platform.Language = language;
        runtime.Log.Info("Interface language: " + LanguageNames.EnglishName(language) + ".");
        RefillLabels();
    }

    /// <summary>Every dictionary in the loaded scenes reloads in the current language, and every label it fills takes its text again.</summary>
    public void RefillLabels()
    {
        sources.Clear();
        labels.Clear();
        Collect(runtime.Scenes.ActiveScene);
        Collect(runtime.Scenes.Kept);
        foreach (var source in sources)
        {
            if (source.runtimeLanguageDefinition && source.inited) source.Init(true);
        }
        foreach (var label in labels) label.Init();
        sources.Clear();
        labels.Clear();
    }

    void Collect(Scene scene)
    {
        foreach (var root in scene.RootObjects)
        {
            if (root.IsDestroying) continue;
            root.GetComponentsInChildren(sources, includeInactive: true);
            root.GetComponentsInChildren(labels, includeInactive: true);
        }
    }

    /// <summary>The text size in percent, one of <see cref="TextSizes"/>; 100 when nothing (or nothing sensible) is stored.</summary>
    public int TextSize
    {
        get
        {
            var stored = runtime.Prefs.GetInt(TextSizeKey, 100);
            if (TextSizes.Contains(stored)) return stored;
            runtime.Log.Once("settings.text_size", LogLevel.Warning, "The stored text size " + stored + " % is not one the game offers; 100 % is used.");
            return 100;
        }
        set
        {
            if (!TextSizes.Contains(value)) throw new ArgumentOutOfRangeException(nameof(value), value, "not an offered text size");
            runtime.Prefs.SetInt(TextSizeKey, value);
            TextScale.Of(runtime).Value = value / 100f;
        }
    }

    /// <summary>Whether the background music is on; switching it starts or stops the music's loop.</summary>
    public bool MusicOn
    {
        get => runtime.Prefs.GetInt(MusicKey, 0) == 1;
        set
        {
            runtime.Prefs.SetInt(MusicKey, value ? 1 : 0);
            var sounds = SoundController.Instance;
            if (sounds == null || sounds.IsDestroyed) return;
            if (value) StartMusic(sounds);
            else sounds.Stop(MusicClip);
        }
    }

    /// <summary>Starts the music's loop if it is on and not already playing (a screen that shows the toggle calls it).</summary>
    public void ResumeMusic()
    {
        var sounds = SoundController.Instance;
        if (MusicOn && sounds != null && !sounds.IsDestroyed) StartMusic(sounds);
    }

    static void StartMusic(SoundController sounds)
    {
        if (!sounds.IsPlaying(MusicClip)) sounds.Play(MusicClip, true);
    }

    /// <summary>Whether all sound is on (the M key's master mute off).</summary>
    public bool SoundsOn
    {
        get => !runtime.Audio.MasterMute;
        set => MasterMute.Set(runtime, !value);
    }

    /// <summary>Fullscreen as asked and not yet done, or as the window is.</summary>
    public bool Fullscreen => runtime.Platform.FullscreenRequest ?? runtime.Screen.Fullscreen;

    /// <summary>Asks the window for fullscreen or a window, and stores the choice for the next start.</summary>
    public void SetFullscreen(bool on)
    {
        runtime.Platform.RequestFullscreen(on);
        runtime.Prefs.SetInt(FullscreenKey, on ? 1 : 0);
    }
}
