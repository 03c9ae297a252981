using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Gameplay;

namespace Vessoria.Tests;

/// <summary>The real game scene headless at 60 frames a second, with a script, and the drink's living surface at hand.</summary>
internal sealed class LiquidRun : IDisposable
{
    public const float Dt = 1f / 60;

    public LiquidRun(int drink, string[]? script = null, bool layer = true, int seed = 11, IFrameTrace? trace = null)
    {
        Runtime = GameBoot.Boot(new BootSettings { Seed = seed, Drink = drink, LiquidLayer = layer }, "Game");
        Host = new GameHost(Runtime, new HeadlessPlatform { Paced = false }, new HostOptions
        {
            FixedDelta = Dt,
            Script = script == null ? null : InputScript.Parse(script, "script"),
            Trace = trace,
        });
    }

    public GameRuntime Runtime { get; }
    public GameHost Host { get; }
    public Drink? Drink => Component.FindFirstObjectByType<Drink>();
    public LiquidLife Life => Component.FindFirstObjectByType<LiquidLife>() ?? throw new InvalidOperationException("no drink yet");

    /// <summary>Runs frames up to (not including) frame <paramref name="frame"/>.</summary>
    public void RunTo(int frame)
    {
        while (Host.FrameIndex < frame) Host.RunFrame();
    }

    public void Dispose() => Runtime.Dispose();
}
