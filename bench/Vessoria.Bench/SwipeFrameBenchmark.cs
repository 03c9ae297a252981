using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vessoria.Gameplay;

namespace Vessoria.Bench;

/// <summary>A headless game frame with the finger dragged across the glass: touches, the swipe area and manager, and the rest of the frame.</summary>
[MemoryDiagnoser]
public class SwipeFrameBenchmark
{
    BenchGame game = null!;
    int frame;

    [GlobalSetup]
    public void Setup()
    {
        game = new BenchGame(drink: 0);
        game.Frames(300);
        for (var i = 0; i < 100; i++) Frame();
        Console.WriteLine("// swipe: " + SwipeManager.swipeDirection + " at " + SwipeManager.swipeSpeed);
    }

    // Up and down the middle of the glass, away from the buttons, in 40-frame strokes.
    void Drag()
    {
        var t = frame++ % 80;
        var y = 300f + (t < 40 ? t : 80 - t) * 8f;
        game.Runtime.Input.SetMouse(new Vector2(270, y), new Vector2(0.5f, 1 - y / 960f));
        game.Runtime.Input.SetMouseButton(0, true);
    }

    [Benchmark]
    public void Frame()
    {
        Drag();
        game.Frame();
    }
}
