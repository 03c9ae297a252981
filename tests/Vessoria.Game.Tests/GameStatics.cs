using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

/// <summary>
/// The game keeps some state in statics (the filling flag, the chosen drink, the scene's controller) and the
/// reactive library's clock is process-wide, so every test runs in this one serial collection and starts
/// from a clean slate.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameStatics
{
    public const string Name = "Game statics";

    public static void Reset() => DesignStatics.Reset();
}
