using Vessoria.Engine;

namespace Vessoria.Gameplay;

/// <summary>
/// Whether a run draws the living liquid (waves, the stream, fizz, splashes and the sounds of a drink) over
/// the drink. The drink's own numbers never depend on it; it can be switched off to compare runs.
/// </summary>
public sealed class LiquidSettings
{
    public bool Enabled { get; set; } = true;

    /// <summary>The settings of a runtime, made on first use (switched on).</summary>
    public static LiquidSettings Of(GameRuntime runtime) => runtime.Services.GetOrAdd(static _ => new LiquidSettings());
}
