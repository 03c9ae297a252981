/*
 * Steps the real game in process and looks at its objects directly after each frame. One test
 * swings the glass at several speeds and records any fruit found outside the walls without having
 * neared the rim. The other compares the liquid used by the physics with the drink's waterline and
 * outline after every step, also after the drink has been switched off and on. Both first let the
 * scene run, so that there is something in the glass to check.
 */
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
        // At 1/60 s a frame this is about 4.3 s, time for the fruit to drop in before the swinging
        // starts.
        for (var i = 0; i < 260; i++) host.RunFrame();

        var drink = Component.FindFirstObjectByType<Drink>()!;
        var halfWidth = drink.width / 2;
        // Both heights are in the glass's own axes and are read once; points[2] serves as the rim
        // and points[0] as the floor.
        var top = drink.points[2].point.LocalPosition.Y;
        var bottom = drink.points[0].point.LocalPosition.Y;
        var wentOver = new HashSet<GameObject>();
        var violations = new List<string>();
        // The list is fixed here, so a fruit activated later is not watched, and one that is
        // switched off is skipped in the loop.
        var watched = Fruits.pool.Where(f => f.activeSelf).ToList();
        Assert.True(watched.Count >= 7, "too few objects dropped: " + watched.Count);

        // Swing the device back and forth between ±170° at that rate, then stand it upright.
        var angle = 0f;
        var direction = 1f;
        for (var frame = 0; frame < 420; frame++)
        {
            // Degrees per frame: 120°/s gives 2° and 900°/s gives 15°.
            var step = degreesPerSecond / 60f;
            if (frame < 300)
            {
                angle += direction * step;
                if (MathF.Abs(angle) >= 170f)
                {
                    // Clamping before reversing keeps an overshoot out: at 15° a frame, 165 would
                    // go to 180 but is held at 170.
                    angle = MathF.CopySign(170f, angle);
                    direction = -direction;
                }
            }
            else
            {
                // The last step lands exactly on 0 instead of swinging past it and back.
                angle = MathF.Abs(angle) <= step ? 0 : angle - MathF.CopySign(step, angle);
            }
            host.Device.TiltOverride = angle;
            host.RunFrame();
            foreach (var f in watched)
            {
                if (!f.activeSelf || wentOver.Contains(f)) continue;
                // In the glass's own axes the walls stay upright however far it is turned, so
                // plain X and Y limits are enough.
                var local = drink.transform.InverseTransformPoint(f.transform.Position);
                // The rim is tested first: a fruit that once comes within 0.8 of it, or above, may
                // leave and is not checked again. Below that, 0.2 of slack is allowed past the
                // walls and floor.
                if (local.Y > top - 0.8f) wentOver.Add(f);
                else if (MathF.Abs(local.X) > halfWidth + 0.2f || local.Y < bottom - 0.2f)
                    violations.Add(f.name + " at frame " + frame + ": " + local);
            }
        }
        Assert.Empty(violations);
    }

    // Switched off and on, the drink steps after the glass's physics in the order of starting: the physics'
    // update order still puts it after the drink.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void What_floats_meets_the_liquid_at_the_waterline_and_the_walls_of_the_glass_as_turned_this_step(bool drinkRejoined)
    {
        using var run = new LiquidRun(2, ["200 tilt 110", "320 tilt -60", "420 tilt 0"]);
        run.RunTo(150);
        var drink = run.Drink!;
        var liquid = drink.GetComponent<GlassPhysics>()!.liquid!;
        // Off for four frames, then on again, which changes the order in which the components were
        // started.
        if (drinkRejoined) drink.enabled = false;
        run.RunTo(154);
        drink.enabled = true;

        var moved = 0;
        var lastWaterline = drink.waterline.Position.Y;
        for (var f = 154; f < 480; f++)
        {
            run.RunTo(f + 1);
            // With no space there is no waterline to compare, so the frame is passed over.
            if (drink.space <= 0) continue;
            var waterline = drink.waterline.Position.Y;
            if (waterline != lastWaterline) moved++;
            lastWaterline = waterline;
            // Exact equality is meant: a surface left over from the step before would differ while
            // the glass turns.
            Assert.True(waterline == liquid.SurfaceY, "frame " + f + ": the liquid's surface at " + liquid.SurfaceY + ", the waterline at " + waterline);
            var xs = drink.points.Select(p => p.point.Position.X).ToArray();
            Assert.True(xs.Min() == liquid.MinX && xs.Max() == liquid.MaxX, "frame " + f + ": the liquid spans " + liquid.MinX + ".." + liquid.MaxX + ", the glass " + xs.Min() + ".." + xs.Max());
        }
        // In a still glass the two would agree even if one lagged, so the run must have moved the
        // waterline often enough to prove something.
        Assert.True(moved > 100, "the waterline moved in only " + moved + " frames");
    }
}
