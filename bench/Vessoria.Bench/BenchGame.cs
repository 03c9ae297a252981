using Vessoria.Content;
using Vessoria.Gameplay;
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;

namespace Vessoria.Bench;

/// <summary>The real game, headless, in its game scene as a player reaches it from the start screen.</summary>
internal sealed class BenchGame
{
    public readonly GameRuntime Runtime;
    public readonly Action Render;
    readonly DrawList drawList = new();

    public BenchGame(int drink)
    {
        Runtime = new GameRuntime();
        Render = () => Runtime.Renderer.Build(drawList);
        ContentPack.Register(Runtime);
        Drink.isFilling.Value = false;
        Game.itemIndex = drink;
        Runtime.LoadFirstScene(ContentPack.FirstScene);
        Runtime.Step(0);
        Runtime.LoadFirstScene("Game");
    }

    public void Tilt(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        Runtime.Input.SetAcceleration(new System.Numerics.Vector3(sin, -cos, 0));
    }

    public void Frames(int n)
    {
        for (var i = 0; i < n; i++) Frame();
    }

    public void Frame() => Runtime.Step(1.0 / 60, Render);
}
