/*
 * Runs the game without a display, tilts the device and compares the poses drawn in each frame
 * with the physics rotation. The host's frames and its 1/60 s physics steps need not coincide, and
 * InterpolationAlpha tells how far a frame lies between two steps.
 */
using System.Numerics;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;

namespace Vessoria.Tests;

/// <summary>What the player sees between physics steps: the turn is smooth and the surface stays level.</summary>
[Collection(GameRuns.Name)]
public class DrawnGlassTests
{
    [Fact]
    public void Between_physics_steps_the_glass_is_drawn_part_way_through_its_turn_with_a_level_surface()
    {
        using var runtime = GameBoot.Boot(new BootSettings { Seed = 12345 }, "Game");
        var host = new GameHost(runtime, new HeadlessPlatform { Paced = false }, new HostOptions { FixedDelta = 1.0 / 60 });
        for (var i = 0; i < 10; i++) host.RunFrame();
        var drink = Component.FindFirstObjectByType<Drink>()!;
        // Straight down turned by one radian, about 57 degrees: roughly (0.84, -0.54, 0), still of
        // length one.
        host.Device.Override = new Vector3(MathF.Sin(1f), -MathF.Cos(1f), 0);

        var seenBetween = 0;
        var last = drink.transform.Rotation;
        for (var frame = 0; frame < 30; frame++)
        {
            host.RunFrame();
            var now = drink.transform.Rotation;
            var alpha = runtime.Time.InterpolationAlpha;
            drink.cam.transform.GetDrawPose(alpha, out _, out var camRotation, out _);
            drink.waterline.GetDrawPose(alpha, out _, out var surfaceRotation, out _);
            Assert.Equal(0f, Mathf.NormalizeAngle(surfaceRotation), 3);
            // Only frames clearly between steps and with a real turn can show blending. From 10 to
            // 12 degrees, the camera must lie within 10.01 and 11.99.
            if (alpha is > 0.05f and < 0.95f && MathF.Abs(now - last) > 0.5f)
            {
                // Strictly between the last two physics poses, not stuck on either.
                var lo = MathF.Min(last, now);
                var hi = MathF.Max(last, now);
                Assert.InRange(camRotation, lo + 0.01f, hi - 0.01f);
                seenBetween++;
            }
            last = now;
        }
        // Without this the loop could pass having never checked the camera.
        Assert.True(seenBetween > 3, "no frame fell between two turning steps");
    }
}
