using BenchmarkDotNet.Attributes;
using Vessoria.Gameplay;

namespace Vessoria.Bench;

/// <summary>A headless game frame with eleven fruit and ice objects floating in the glass: physics, buoyancy, HUD, draw list.</summary>
[MemoryDiagnoser]
public class FloatingFrameBenchmark
{
    BenchGame game = null!;

    [Params(0f, 20f)]
    public float TiltDegrees;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(drink: 1);
        game.Frames(240);
        // Top the automatic drops up to the dropper's limit: eleven objects on the stack.
        string[] kinds = ["orange", "ice", "mint", "strawberry", "lemon", "cherry"];
        for (var k = 0; GameUI.Instance!.ReturnList.Count < 11 && k < 40; k++)
        {
            popFruitHanddler.inst!.Inst(Fruits.Get(kinds[k % kinds.Length]), TipeAddingScores.none, 0, false);
            game.Frames(10);
        }
        game.Tilt(TiltDegrees);
        game.Frames(300);
        Console.WriteLine("// floating objects on the stack: " + GameUI.Instance.ReturnList.Count + ", physics bodies: " + game.Runtime.Physics.BodyCount);
    }

    [Benchmark]
    public void Frame() => game.Frame();
}
