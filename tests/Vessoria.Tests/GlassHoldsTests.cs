using System.Numerics;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;

namespace Vessoria.Tests;

/// <summary>The real game scene with its fruit: whatever the player does, nothing passes through the glass.</summary>
[Collection(GameRuns.Name)]
public class GlassHoldsTests
{
    // 120°/s is the keys' rate, 480°/s a hard flick of the mouse, 900°/s a gamepad stick thrown over.
    [Theory]
    [InlineData(1, 120f)]
    [InlineData(5, 480f)]
    [InlineData(2, 480f)]
    [InlineData(0, 900f)]
    public void Fruit_leaves_the_glass_only_over_the_rim_even_when_it_is_turned_fast(int drinkNumber, float degreesPerSecond)
    {
        using var runtime = GameBoot.Boot(new BootSettings { Seed = 3, Drink = drinkNumber }, "Game");
        var host = new GameHost(runtime, new HeadlessPlatform { Paced = false }, new HostOptions { FixedDelta = 1.0 / 60 });
        for (var i = 0; i < 260; i++) host.RunFrame();

        var drink = Component.FindFirstObjectByType<Drink>()!;
        var halfWidth = drink.width / 2;
        var top = drink.points[2].point.LocalPosition.Y;
        var bottom = drink.points[0].point.LocalPosition.Y;
        var wentOver = new HashSet<GameObject>();
        var violations = new List<string>();
        var watched = Fruits.pool.Where(f => f.activeSelf).ToList();
        Assert.True(watched.Count >= 7, "too few objects dropped: " + watched.Count);

        // Swing the device back and forth between ±170° at that rate, then stand it upright.
        var angle = 0f;
        var direction = 1f;
        for (var frame = 0; frame < 420; frame++)
        {
            var step = degreesPerSecond / 60f;
            if (frame < 300)
            {
                angle += direction * step;
                if (MathF.Abs(angle) >= 170f)
                {
                    angle = MathF.CopySign(170f, angle);
                    direction = -direction;
                }
            }
            else
            {
                angle = MathF.Abs(angle) <= step ? 0 : angle - MathF.CopySign(step, angle);
            }
            host.Device.TiltOverride = angle;
            host.RunFrame();
            foreach (var f in watched)
            {
                if (!f.activeSelf || wentOver.Contains(f)) continue;
                var local = drink.transform.InverseTransformPoint(f.transform.Position);
                if (local.Y > top - 0.8f) wentOver.Add(f);
                else if (MathF.Abs(local.X) > halfWidth + 0.2f || local.Y < bottom - 0.2f)
                    violations.Add(f.name + " at frame " + frame + ": " + local);
            }
        }
        Assert.Empty(violations);
    }
}
