using BenchmarkDotNet.Attributes;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Gameplay;

namespace Vessoria.Bench;

/// <summary>A headless game frame with eleven fruit and ice objects floating in the glass: physics, buoyancy, HUD, draw list.</summary>
[MemoryDiagnoser]
public class FloatingFrameBenchmark
{
    GameRuntime runtime = null!;
    readonly DrawList drawList = new();
    Action render = null!;

    [Params(0f, 20f)]
    public float TiltDegrees;

    public int Floating { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime();
        render = () => runtime.Renderer.Build(drawList);
        ContentPack.Register(runtime);
        Drink.isFilling.Value = false;
        Game.itemIndex = 1;
        runtime.LoadFirstScene(ContentPack.FirstScene);
        runtime.Step(0);
        runtime.LoadFirstScene("Game");
        for (var i = 0; i < 240; i++) runtime.Step(1.0 / 60, render);
        // Top the automatic drops up to the dropper's limit: eleven objects on the stack.
        string[] kinds = ["orange", "ice", "mint", "strawberry", "lemon", "cherry"];
        for (var k = 0; GameUI.Instance!.ReturnList.Count < 11 && k < 40; k++)
        {
            popFruitHanddler.inst!.Inst(Fruits.Get(kinds[k % kinds.Length]), TipeAddingScores.none, 0, false);
            for (var i = 0; i < 10; i++) runtime.Step(1.0 / 60, render);
        }
        var (sin, cos) = MathF.SinCos(TiltDegrees * MathF.PI / 180f);
        runtime.Input.SetAcceleration(new System.Numerics.Vector3(sin, -cos, 0));
        for (var i = 0; i < 300; i++) runtime.Step(1.0 / 60, render);
        Floating = GameUI.Instance.ReturnList.Count;
        Console.WriteLine("// floating objects on the stack: " + Floating + ", physics bodies: " + runtime.Physics.BodyCount);
    }

    [Benchmark]
    public void Frame() => runtime.Step(1.0 / 60, render);
}
