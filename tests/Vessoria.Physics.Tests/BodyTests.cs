/*
 * Checks that a Rigidbody2D, its colliders and its game object agree with the physics world
 * through falling, teleporting, switching off and on, and destruction. Each test creates its
 * objects in the callback given to PhysicsGame, advances time with Run or with a single
 * Runtime.Step, and then compares the transform, the body and the world's own counts. Checks
 * placed before a step show what must hold at once, and those after it show what the simulation
 * makes of it.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;
using Vessoria.Engine.Timing;

namespace Vessoria.Physics.Tests;

public class BodyTests
{
    /// <summary>
    /// expectedDrop is the factor of t², half of -9.81 times the scale: scale 2 gives -9.81, and
    /// scale 0 leaves the ball hanging.
    /// </summary>
    [Theory]
    [InlineData(1f, -4.905f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, -9.81f)]
    [InlineData(0.5f, -2.4525f)]
    public void A_body_falls_half_g_t_squared_scaled_by_its_gravity_scale(float gravityScale, float expectedDrop)
    {
        GameObject ball = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            ball = PhysicsGame.Ball("Ball", new Vector2(0, 10));
            ball.GetComponent<Rigidbody2D>()!.GravityScale = gravityScale;
        });
        game.Run(1.0);

        // Time is taken from the steps that really ran, because whole fixed steps need not add up
        // to the second asked for. The 0.1 tolerance below covers the gap between stepwise
        // integration and the exact formula.
        var elapsed = game.Runtime.Time.fixedStepCount * GameTime.FixedStep;
        var expected = 10f + expectedDrop * elapsed * elapsed;
        Assert.Equal(expected, ball.transform.Position.Y, 0.1f);
        Assert.Equal(0f, ball.transform.Position.X, 1e-4f);
        Assert.True(ball.transform.Interpolate);
    }

    [Fact]
    public void Drawn_pose_lies_between_the_last_two_steps()
    {
        GameObject ball = null!;
        using var game = new PhysicsGame((_, _) => ball = PhysicsGame.Ball("Ball", new Vector2(0, 0)));
        game.Run(0.5);
        // A frame of 0.01 s is meant to end between two fixed steps; the check that alpha is below
        // 1 confirms it.
        game.Runtime.Step(0.01);
        var alpha = game.Runtime.Time.InterpolationAlpha;
        ball.transform.GetDrawPose(alpha, out var drawn, out _, out _);
        Assert.True(alpha < 1f);
        // The ball is falling, so a pose blended with the earlier step lies higher than the
        // simulated one. At alpha 1 the two would be equal and the comparison would fail.
        Assert.True(drawn.Y > ball.transform.Position.Y, "the drawn ball lags behind the simulated one while it falls");
    }

    [Fact]
    public void A_deactivated_object_leaves_the_world_and_comes_back_at_rest_where_it_was_placed()
    {
        GameObject ball = null!;
        using var game = new PhysicsGame((_, _) => ball = PhysicsGame.Ball("Ball", new Vector2(0, 0)));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        game.Run(0.5);
        // Free fall reaches about -4.9 after 0.5 s; this proves the ball was moving, so that the
        // zero velocity later means something.
        Assert.True(rb.Velocity.Y < -3f);
        Assert.Equal(1, game.Physics.BodyCount);

        ball.SetActive(false);
        // Checked without a step in between: the body must leave the world at the moment of
        // deactivation.
        Assert.Equal(0, game.Physics.BodyCount);
        Assert.False(rb.HasBody);
        game.Run(0.2);
        // Moved while it has no body, so the new place can reach the simulation only through
        // reactivation.
        ball.transform.Position = new Vector3(5, 10, 0);
        ball.SetActive(true);

        Assert.Equal(1, game.Physics.BodyCount);
        Assert.Equal(new Vector2(5, 10), rb.Position);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        game.Runtime.Step(1.0 / 60);
        Assert.Equal(5f, ball.transform.Position.X, 1e-4f);
        // One step of 1/60 s from rest drops the ball by about 9.81 / 3600 = 0.003, well inside
        // this range; a leftover speed near -5 would drop it by about 0.08 and fail.
        Assert.InRange(ball.transform.Position.Y, 9.99f, 10f);
    }

    [Fact]
    public void A_velocity_set_while_inactive_is_the_starting_velocity()
    {
        GameObject ball = null!;
        using var game = new PhysicsGame((_, _) => ball = PhysicsGame.Ball("Ball", new Vector2(0, 0)));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        ball.SetActive(false);
        // There is no body to take these values, so the component has to hold them until the
        // object is switched on.
        rb.Velocity = new Vector2(3, 0);
        rb.AngularVelocity = 90f;
        ball.SetActive(true);

        Assert.Equal(new Vector2(3, 0), rb.Velocity);
        Assert.Equal(90f, rb.AngularVelocity, 1e-3f);
        game.Run(0.5);
        Assert.Equal(0.5 * 3, ball.transform.Position.X, 0.1);
        // 90° per second for 0.5 s gives 45°; the tolerance allows for a step more or less.
        Assert.Equal(45f, ball.transform.Rotation, 3f);
    }

    [Fact]
    public void Teleport_places_the_body_and_stops_it()
    {
        GameObject ball = null!;
        using var game = new PhysicsGame((_, _) => ball = PhysicsGame.Ball("Ball", new Vector2(0, 0)));
        var rb = ball.GetComponent<Rigidbody2D>()!;
        rb.Velocity = new Vector2(4, 4);
        // The ball is in motion before the teleport, otherwise the zero velocities below would
        // prove nothing.
        game.Run(0.3);

        rb.Teleport(new Vector2(-2, 7), 30f);
        Assert.Equal(Vector2.Zero, rb.Velocity);
        Assert.Equal(0f, rb.AngularVelocity);
        Assert.Equal(new Vector2(-2, 7), rb.Position);
        // Alpha 0 asks for the older of the two poses. It must be the new place as well, or the
        // ball would be drawn sliding over from where it was.
        ball.transform.GetDrawPose(0f, out var drawn, out var drawnRot, out _);
        Assert.Equal(new Vector3(-2, 7, 0), drawn);
        Assert.Equal(30f, drawnRot, 1e-3f);
        game.Runtime.Step(1.0 / 60);
        Assert.Equal(-2f, ball.transform.Position.X, 1e-4f);
    }

    [Fact]
    public void A_destroyed_body_leaves_the_world()
    {
        GameObject ball = null!;
        using var game = new PhysicsGame((_, _) => ball = PhysicsGame.Ball("Ball", new Vector2(0, 0)));
        Component.Destroy(ball);
        // Counted only after a step, so the removal may be carried out as late as that.
        game.Runtime.Step(1.0 / 60);
        Assert.Equal(0, game.Physics.BodyCount);
    }

    [Fact]
    public void A_set_mass_overrides_the_colliders_densities()
    {
        GameObject box = null!;
        using var game = new PhysicsGame((_, _) => box = PhysicsGame.Block("Box", Vector2.Zero, new Vector2(2, 1), density: 3f));
        var rb = box.GetComponent<Rigidbody2D>()!;
        // Mass from density is area times density: 2 × 1 × 3 = 6.
        Assert.Equal(6f, rb.Mass, 1e-3f);
        rb.Mass = 1.5f;
        Assert.Equal(1.5f, rb.Mass, 1e-3f);
        // The new size would give 4 × 1 × 3 = 12 by density, so an unchanged 1.5 shows that the
        // set mass survives a reshaped collider.
        box.GetComponent<BoxCollider2D>()!.Size = new Vector2(4, 1);
        Assert.Equal(1.5f, rb.Mass, 1e-3f);
    }

    /// <summary>
    /// Category and mask are compared bit by bit: 2 &amp; 1 is 0, so that ball passes through, and
    /// ~1 has every bit except the one the ball uses. The ball's mask and the floor's category keep
    /// their defaults.
    /// </summary>
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 1, false)]
    [InlineData(1, ~1, false)]
    public void Shapes_collide_only_when_each_ones_category_is_in_the_others_mask(int ballCategory, int floorMask, bool collides)
    {
        GameObject ball = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            ball = PhysicsGame.Ball("Ball", new Vector2(0, 1), 0.5f);
            ball.GetComponent<CircleCollider2D>()!.Category = ballCategory;
            var floor = PhysicsGame.Block("Floor", new Vector2(0, -0.5f), new Vector2(10, 1), RigidbodyType2D.Static);
            floor.GetComponent<BoxCollider2D>()!.CollidesWith = floorMask;
        });
        game.Run(1.5);
        // The floor's top is at y = 0, so a ball of radius 0.5 rests at 0.5. With no contact it
        // falls about 11 in 1.5 s, far below -3.
        if (collides) Assert.Equal(0.5f, ball.transform.Position.Y, 0.05f);
        else Assert.True(ball.transform.Position.Y < -3f);
    }

    [Fact]
    public void A_collision_is_reported_once_after_the_step_and_the_handler_may_remove_bodies()
    {
        GameObject ball = null!, floor = null!;
        var hits = new List<Rigidbody2D>();
        using var game = new PhysicsGame((_, _) =>
        {
            ball = PhysicsGame.Ball("Ball", new Vector2(0, 2), 0.5f);
            floor = PhysicsGame.Block("Floor", new Vector2(0, -0.5f), new Vector2(10, 1), RigidbodyType2D.Static);
        });
        ball.GetComponent<Rigidbody2D>()!.CollisionEnter += other =>
        {
            hits.Add(other);
            // The next line takes a body out of the world, so the report has to arrive when no
            // step is in progress.
            Assert.False(game.Physics.IsStepping);
            other.gameObject.SetActive(false);
        };
        game.Run(2.0);

        // A single entry shows that the contact was reported once and that the argument is the
        // other body, not the ball's own.
        Assert.Equal([floor.GetComponent<Rigidbody2D>()!], hits);
        Assert.Equal(1, game.Physics.BodyCount);
        Assert.True(ball.transform.Position.Y < -1f, "with the floor gone the ball falls on");
    }

    [Fact]
    public void OverlapPoint_finds_the_body_under_a_point()
    {
        GameObject ball = null!, box = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            ball = PhysicsGame.Ball("Ball", new Vector2(0, 0), 0.5f);
            box = PhysicsGame.Block("Box", new Vector2(3, 0), new Vector2(1, 1), RigidbodyType2D.Static);
        });
        // This point is 0.42 from the centre, inside the radius of 0.5.
        Assert.Same(ball.GetComponent<Rigidbody2D>(), game.Physics.OverlapPoint(new Vector2(0.3f, 0.3f)));
        Assert.Same(box.GetComponent<Rigidbody2D>(), game.Physics.OverlapPoint(new Vector2(3.4f, -0.4f)));
        // This point is 0.57 from the centre: outside the circle but inside its bounding square,
        // so a test by bounds alone would fail here.
        Assert.Null(game.Physics.OverlapPoint(new Vector2(0.4f, 0.4f)));
        var all = new List<Rigidbody2D>();
        game.Physics.OverlapPointAll(new Vector2(3f, 0f), all);
        Assert.Single(all);
    }

    /// <summary>
    /// A pooled object's body is kept while it is off and taken back when it comes on: what was changed meanwhile
    /// (a collider's size, a collider switched off) holds, coming back allocates nothing, and destroying the object
    /// leaves nothing of it in the simulation.
    /// </summary>
    [Theory]
    [InlineData("as it was", 0.4f)]
    [InlineData("bigger", 1.0f)]
    [InlineData("collider off", float.NaN)]
    public void A_body_kept_while_its_object_is_off_comes_back_as_the_object_is_now(string change, float restingRadius)
    {
        // The floor's top is at y = 0, so the resting height equals the radius; NaN marks the row
        // in which the ball never comes to rest.
        GameObject ball = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            PhysicsGame.Block("Floor", new Vector2(0, -0.5f), new Vector2(20, 1), RigidbodyType2D.Static).GetComponent<Rigidbody2D>()!.SweptByOthers = false;
            ball = PhysicsGame.Ball("Ball", new Vector2(0, 2));
        });
        var rb = ball.GetComponent<Rigidbody2D>()!;
        var circle = ball.GetComponent<CircleCollider2D>()!;
        // Once round first: what the library makes on a first contact is not this test's concern.
        game.Run(2);
        // Round 0 switches the ball off and on unchanged in every row. Only round 1 applies the
        // change or demands zero allocation, so costs of a first reuse are not counted.
        for (var round = 0; round < 2; round++)
        {
            ball.SetActive(false);
            if (round == 1 && change == "bigger") circle.Radius = 1.0f;
            if (round == 1 && change == "collider off") circle.enabled = false;
            ball.transform.Position = new Vector3(3, 4, 0);
            // Only the activation may stand between the two readings, because anything else that
            // allocates on this thread would be counted with it.
            var before = GC.GetAllocatedBytesForCurrentThread();
            ball.SetActive(true);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (round == 1 && change == "as it was") Assert.Equal(0, allocated);
            Assert.Equal(new Vector2(3, 4), rb.Position);
            Assert.Equal(Vector2.Zero, rb.Velocity);
            game.Run(3);
        }
        // The floor and the ball: two rounds of off and on must not leave a second body behind.
        Assert.Equal(2, game.Physics.BodyCount);
        if (float.IsNaN(restingRadius)) Assert.True(ball.transform.Position.Y < -5, "a body without its shape fell through the floor");
        else Assert.Equal(restingRadius, ball.transform.Position.Y, 0.05f);

        Component.Destroy(ball);
        game.Runtime.Step(1.0 / 60);
        Assert.Equal(1, game.Physics.BodyCount);
        // The library's own list is checked too, since a body kept for reuse could still sit there
        // after the count has dropped; the floor is the one left.
        Assert.Single(game.Physics.Native.BodyList);
    }
}
