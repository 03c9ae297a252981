using Vessoria.Engine.Diagnostics;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Storage;



namespace Vessoria.Content;

/// <summary>What a run of the game starts with.</summary>
public sealed record BootSettings
{
    /// <summary>The seed of the run's random draws; a fresh one unless the run is to be replayed.</summary>
    public required int Seed { get; init; }
    /// <summary>Where the assets are; beside the program by default.</summary>
    public string? AssetsFolder { get; init; }
    /// <summary>Called with the log before anything is logged, to add its sinks.</summary>
    public Action<GameLog>? Log { get; init; }
    /// <summary>Opens the player's saved data; without it a store that is never written stands in.</summary>
    public Func<GameLog, PreferencesStore>? OpenStore { get; init; }
    public AdFill Ads { get; init; } = AdFill.Fill;
    /// <summary>The interface language's two-letter code: the command line's, or the system's.</summary>
    public string Language { get; init; } = "en";
    /// <summary>The system's language, which the settings' "System" choice follows; <see cref="Language"/> when not given.</summary>
    public string? SystemLanguage { get; init; }
    /// <summary>Whether <see cref="Language"/> was asked for on the command line: it then wins over the stored choice for the run.</summary>
    public bool LanguageFixed { get; init; }
    /// <summary>The drink to pour, when not the default.</summary>
    public int? Drink { get; init; }
    /// <summary>Makes the run's cameras; without it the run has none.</summary>
    public Func<GameLog, Engine.Rendering.ICameraBackend>? Cameras { get; init; }
    /// <summary>Whether the drink's surface lives (waves, stream, fizz, splashes, its small sounds); the drink's numbers are the same either way.</summary>
    public bool LiquidLayer { get; init; } = true;
    /// <summary>Tests: a component's failure fails the test instead of being logged.</summary>
    public bool RethrowComponentErrors { get; init; }

    /// <summary>A seed nobody chose, for a run that is not a replay.</summary>
    public static int FreshSeed() => Random.Shared.Next();
}
