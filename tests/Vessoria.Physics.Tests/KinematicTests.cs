/*
 * Checks that kinematic bodies move by velocity, one sent to a pose with DriveTo and one following
 * its transform. Both scenes are built in a callback that runs inside the PhysicsGame constructor,
 * so the captured objects are set before the tests use them. The first test steps the physics
 * world directly, the second the whole runtime.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;
using Vessoria.Engine.Timing;

namespace Vessoria.Physics.Tests;

public class KinematicTests
{
    [Theory]
    [InlineData(0f, 90f, 90f)]
    [InlineData(170f, -170f, 20f)]
    [InlineData(-170f, 170f, -20f)]
    [InlineData(10f, 370f, 0f)]
    public void DriveTo_reaches_the_target_pose_after_one_step_turning_the_short_way(float from, float to, float turn)
    {
        GameObject paddle = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            paddle = PhysicsGame.Block("Paddle", Vector2.Zero, new Vector2(2, 0.2f), RigidbodyType2D.Kinematic);
            paddle.transform.Rotation = from;
        });
        var rb = paddle.GetComponent<Rigidbody2D>()!;
        rb.DriveTo(new Vector2(1, -0.5f), to, GameTime.FixedStep);
        Assert.Equal(turn / GameTime.FixedStep, rb.AngularVelocity, 0.01f);

        game.Physics.Step(GameTime.FixedStep);
        Assert.Equal(1f, rb.Position.X, 1e-4f);
        Assert.Equal(-0.5f, rb.Position.Y, 1e-4f);
        // The turn takes the shorter arc: from 170 to -170 the plain difference is -340, plus 360
        // is 20, so the body ends at 190, not -170.
        Assert.Equal(from + turn, rb.Rotation, 1e-3f);
        Assert.Equal(from + turn, paddle.transform.Rotation, 1e-3f);
    }

    [Fact]
    public void A_following_body_tracks_its_transform_by_velocity_and_pushes_what_is_in_the_way()
    {
        GameObject pusher = null!, crate = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            pusher = PhysicsGame.Block("Pusher", new Vector2(-3, 0.5f), new Vector2(1, 1), RigidbodyType2D.Kinematic);
            pusher.GetComponent<Rigidbody2D>()!.FollowTransform = true;
            crate = PhysicsGame.Block("Crate", new Vector2(0, 0.5f), new Vector2(1, 1));
            PhysicsGame.Block("Floor", new Vector2(0, -0.5f), new Vector2(30, 1), RigidbodyType2D.Static);
        });
        var rb = pusher.GetComponent<Rigidbody2D>()!;
        game.Run(0.5);
        for (var i = 0; i < 120; i++)
        {
            // Covers 6 units in 120 frames, or 3 units a second; the 6.1 limit leaves room for
            // about twice that.
            pusher.transform.Position = new Vector3(-3 + 6 * (i + 1) / 120f, 0.5f, 0);
            game.Runtime.Step(1.0 / 60);
            Assert.True(rb.Velocity.X < 6.1f, "never jumps: its speed is the transform's own");
        }
        game.Run(0.1);

        Assert.Equal(3f, rb.Position.X, 1e-3f);
        Assert.Equal(3f, pusher.transform.Position.X);
        // The pusher's right edge ends at 3.5 and the crate is 0.5 from centre to side, so 3.9
        // allows 0.1 of overlap.
        Assert.True(crate.transform.Position.X >= 3.9f, "the crate was pushed ahead, not passed through");
    }
}
