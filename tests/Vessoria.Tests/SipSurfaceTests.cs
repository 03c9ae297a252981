using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;

namespace Vessoria.Tests;

[Collection(GameRuns.Name)]
public class SipSurfaceTests
{
    /// <summary>Where the straw's axis meets the level surface, in the waves' frame, and the surface's height there.</summary>
    static (float X, float Height, float Deepest) AtStraw(LiquidRun run)
    {
        var d = run.Drink!;
        Assert.True(GlassFrame.Read(d, out var glass));
        var t = d.Straw!.transform;
        var axis = Transform.Rotate(new Vector2(0, 1), t.Rotation);
        var x = t.Position.X + axis.X * (glass.SurfaceY - t.Position.Y) / axis.Y - glass.Centre.X;
        var waves = run.Life.Waves;
        var deepest = 0f;
        foreach (var h in waves.Heights) deepest = MathF.Min(deepest, h);
        return (x, waves.HeightAt(x), deepest);
    }

    [Fact]
    public void Sipping_draws_the_surface_down_at_the_straw_and_it_settles_back_after()
    {
        // Drink 0 comes with a straw; it is poured and at rest by frame 400.
        using var run = new LiquidRun(0, ["400 keydown S", "520 keyup S"]);
        run.RunTo(400);
        var (_, before, _) = AtStraw(run);
        run.RunTo(500);
        Assert.True(run.Drink!.sipping);
        var (x, during, deepest) = AtStraw(run);
        // A small dip that the eye sees, deepest at the straw, not a wave across the glass.
        Assert.True(during < before - 0.05f, "the surface at the straw stood at " + during + ", " + before + " before");
        Assert.InRange(during, -0.45f, 0f);
        Assert.True(during <= deepest + 0.05f, "the deepest point " + deepest + " is not at the straw (" + during + ")");
        var far = run.Life.Waves.HeightAt(x > 0 ? x - 6f : x + 6f);
        Assert.True(far > during + 0.05f, "far from the straw the surface stands at " + far);
        run.RunTo(700);
        Assert.False(run.Drink!.sipping);
        Assert.True(MathF.Abs(AtStraw(run).Height) < 0.03f);
    }
}
