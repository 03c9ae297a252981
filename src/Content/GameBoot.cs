using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Content;

/// <summary>
/// The one way a run of the game begins, for the program, the tests and the benchmarks alike: a runtime
/// with the game's content and services, the statics of the game's design reset, and a first scene.
/// </summary>
public static class GameBoot
{
    /// <summary>Builds the runtime with the content registered; no scene is loaded yet.</summary>
    public static GameRuntime Create(BootSettings settings) => Finish(Begin(settings), settings);

    /// <summary>
    /// The first part of <see cref="Create"/>: the runtime with its log and its store, nothing registered yet. What
    /// the store keeps decides the window, which can then open while <see cref="Finish"/> runs on another thread.
    /// </summary>
    public static GameRuntime Begin(BootSettings settings)
    {
        StartupMarks.Mark("boot begins");
        var runtime = new GameRuntime(settings.Seed) { RethrowComponentErrors = settings.RethrowComponentErrors };
        StartupMarks.Mark("runtime constructed");
        settings.Log?.Invoke(runtime.Log);
        StartupMarks.Mark("log attached");
        runtime.Log.Info("Random seed " + settings.Seed + " (replay this run with --seed " + settings.Seed + ").");
        if (settings.OpenStore != null) runtime.Prefs = settings.OpenStore(runtime.Log);
        StartupMarks.Mark("store open");
        return runtime;
    }

    /// <summary>
    /// The rest of <see cref="Create"/> for a runtime from <see cref="Begin"/>, on whichever thread: the content, the
    /// services with the game's font, the settings and the language.
    /// </summary>
    public static GameRuntime Finish(GameRuntime runtime, BootSettings settings)
    {
        runtime.MakeCurrent();
        ContentPack.Register(runtime, settings.AssetsFolder);
        StartupMarks.Mark("content registered");
        if (settings.Cameras != null) CameraDevices.Install(runtime, settings.Cameras(runtime.Log));
        StartupMarks.Mark("cameras listed");
        var font = runtime.Resources.LoadFont("Fonts/DejaVuSans.ttf");
        runtime.Ads.Mode = settings.Ads;
        runtime.Ads.Font = font;
        ToastOverlay.Install(runtime).Font = font;
        AlertDialogs.Install(runtime).Font = font;
        var sheets = TextSheets.Install(runtime);
        sheets.Font = font;
        sheets.BoldFont = runtime.Resources.LoadFont("Fonts/DejaVuSans-Bold.ttf");
        MasterMute.Install(runtime);
        StartupMarks.Mark("fonts, adverts, dialogs");
        UnsavedProgress.Install(runtime);
        LiquidSettings.Of(runtime).Enabled = settings.LiquidLayer;
        // The stored language and text size, unless the command line chose the language.
        GameSettings.Install(runtime, settings.SystemLanguage ?? settings.Language, settings.Language, settings.LanguageFixed);
        DesignStatics.Reset();
        if (settings.Drink is { } drink) Game.itemIndex = drink;
        StartupMarks.Mark("settings and language");
        return runtime;
    }

    /// <summary>
    /// Opens <paramref name="scene"/>. Any scene but the consent scene starts as though consent had been given
    /// and the player had come from the start screen, so what the start screen keeps for the whole run (the
    /// sound and advert controllers) is there.
    /// </summary>
    public static void Start(GameRuntime runtime, string scene)
    {
        if (scene == ContentPack.FirstScene)
        {
            runtime.LoadFirstScene(scene);
            return;
        }
        runtime.LoadFirstScene(ContentPack.MenuScene);
        if (scene == ContentPack.MenuScene) return;
        runtime.Step(0);
        runtime.LoadFirstScene(scene);
    }

    /// <summary>Builds the runtime and opens <paramref name="scene"/> (the consent scene by default).</summary>
    public static GameRuntime Boot(BootSettings settings, string? scene = null)
    {
        var runtime = Create(settings);
        Start(runtime, scene ?? ContentPack.FirstScene);
        return runtime;
    }
}
