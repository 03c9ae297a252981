using BenchmarkDotNet.Attributes;
using Vessoria.Content;
using Vessoria.Engine.Timing;

namespace Vessoria.Bench;

/// <summary>A headless frame of the start screen with its bubbles rising: ticks, delayed launches, the rising tweens and the draw list.</summary>
[MemoryDiagnoser]
public class MenuBubblesBenchmark
{
    BenchGame game = null!;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(drink: 0, scene: StartScene.Name);
        // Long enough for the pool to be in the air and the tween slots to have grown to what it needs.
        game.Frames(1200);
        Console.WriteLine("// tweens running: " + Tweens.Of(game.Runtime).Running + " of a pool of " + MenuBubbles.PoolSize);
    }

    [Benchmark]
    public void Frame() => game.Frame();
}
