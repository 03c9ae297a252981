using BenchmarkDotNet.Attributes;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Gameplay;

namespace Vessoria.Bench;

/// <summary>One headless frame of the game scene with a drink in it: logic, physics steps and the draw list.</summary>
[MemoryDiagnoser]
public class GameFrameBenchmark
{
    GameRuntime runtime = null!;
    readonly DrawList drawList = new();
    Action render = null!;
    int frame;

    [Params(0f, 35f)]
    public float TiltDegrees;

    [GlobalSetup]
    public void Setup()
    {
        runtime = new GameRuntime();
        render = () => runtime.Renderer.Build(drawList);
        ContentPack.Register(runtime);
        Drink.isFilling.Value = false;
        Game.itemIndex = 0;
        runtime.LoadFirstScene(ContentPack.FirstScene);
        var (sin, cos) = MathF.SinCos(TiltDegrees * MathF.PI / 180f);
        runtime.Input.SetAcceleration(new System.Numerics.Vector3(sin, -cos, 0));
        // Let the drink appear and the first pour finish so the frame is the steady state.
        for (var i = 0; i < 400; i++) Frame();
    }

    [Benchmark]
    public void Frame()
    {
        // Keep the glass from running dry: refill on the F key whenever it empties.
        runtime.Input.SetKey(Key.F, (frame++ & 1) == 0);
        runtime.Step(1.0 / 60, render);
    }
}
