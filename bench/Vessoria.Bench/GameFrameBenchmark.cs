using BenchmarkDotNet.Attributes;

namespace Vessoria.Bench;

/// <summary>
/// One headless frame of a glass being drunk and refilled: the drink turned to and fro, pouring out,
/// emptying, refilled on F, fruit dropping in and falling out. Logic, physics steps and the draw list.
/// </summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    BenchGame game = null!;
    int frame;

    /// <summary>With the living liquid over the drink (waves, stream, fizz, splashes, sounds) or without.</summary>
    [Params(false, true)]
    public bool Liquid { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(drink: 0, liquidLayer: Liquid);
        game.Frames(600);
    }

    [Benchmark]
    public void Frame()
    {
        // A four-second cycle: upright while it fills, turned over, upright again, F to refill when empty.
        var t = frame++ % 240;
        game.Tilt(t is >= 120 and < 200 ? 150f : 0f);
        game.Runtime.Input.SetScriptedKey(Engine.Devices.Key.F, t == 230);
        game.Frame();
    }
}
