using Vessoria.Content;
using Vessoria.Engine;

namespace Vessoria.Bench;

/// <summary>The real game, headless, in its game scene as a player reaches it from the start screen.</summary>
internal sealed class BenchGame
{
    public readonly GameRuntime Runtime;
    public readonly GameHost Host;

    public BenchGame(int drink, string scene = "Game", bool liquidLayer = true)
    {
        Runtime = GameBoot.Boot(new BootSettings { Seed = 12345, Drink = drink, LiquidLayer = liquidLayer }, scene);
        Host = new GameHost(Runtime, new HeadlessPlatform { Paced = false }, new HostOptions { FixedDelta = 1.0 / 60 });
    }

    /// <summary>Holds the device turned by <paramref name="degrees"/>, clockwise.</summary>
    public void Tilt(float degrees) => Host.Device.TiltOverride = degrees;

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void Frame() => Host.RunFrame();
}
