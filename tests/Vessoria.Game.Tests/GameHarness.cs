using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services;
using Vessoria.Services.Storage;



namespace Vessoria.Gameplay.Tests;

/// <summary>
/// A runtime with a preferences store in a fresh temporary folder and a list of everything logged. Scenes are
/// registered by the test and loaded with <see cref="Load"/>; nothing runs until the first frame.
/// </summary>
internal sealed class GameHarness : IDisposable
{
    const string TeardownScene = "teardown";
    readonly string folder;

    public GameHarness(int seed = 12345)
    {
        GameStatics.Reset();
        folder = Directory.CreateTempSubdirectory("vessoria-game-tests-").FullName;
        Runtime = new GameRuntime(seed) { RethrowComponentErrors = true };
        Runtime.Log.AddSink((level, message) => Log.Add((level, message)));
        Runtime.Prefs = PreferencesStore.Open(Path.Combine(folder, "prefs.json"), Runtime.Log);
        Runtime.Scenes.Register(TeardownScene, _ => { });
    }

    public GameRuntime Runtime { get; }
    public PreferencesStore Prefs => Runtime.Prefs;
    public List<(LogLevel Level, string Message)> Log { get; } = new();

    public int Warnings => Log.Count(l => l.Level == LogLevel.Warning);

    public void Scene(string name, Action build) => Runtime.Scenes.Register(name, _ => build());

    public void Load(string name) => Runtime.LoadFirstScene(name);

    public void Frame(double dt = DrinkFixture.Fps60) => Runtime.Step(dt);

    public void Frames(int count, double dt = DrinkFixture.Fps60)
    {
        for (var i = 0; i < count; i++) Runtime.Step(dt);
    }

    /// <summary>Runs frames of 20 ms until <paramref name="seconds"/> of frame time have passed.</summary>
    public void Seconds(double seconds) => Frames((int)Math.Round(seconds / DrinkFixture.Fps50), DrinkFixture.Fps50);

    public void Dispose()
    {
        Runtime.LoadFirstScene(TeardownScene);
        Runtime.Dispose();
        GameStatics.Reset();
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
