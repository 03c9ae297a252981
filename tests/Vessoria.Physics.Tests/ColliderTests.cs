/*
 * Checks polygon, edge chain, circle and open box colliders by what they refuse, what they hold up
 * and which points they cover. Resting tests run the world and read the final height, while shape
 * tests ask OverlapPoint without running it, so a change to a collider has to show at the next
 * query.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;

namespace Vessoria.Physics.Tests;

public class ColliderTests
{
    /// <summary>
    /// In order: too few corners; nine corners on a circle, where only the count is wrong; a third
    /// corner that dents the outline inwards; and three corners in a line, which enclose no area.
    /// </summary>
    public static TheoryData<Vector2[]> BadPolygons => new()
    {
        new Vector2[] { new(0, 0), new(1, 0) },
        Enumerable.Range(0, 9).Select(i => Transform.Direction(i * 40f)).ToArray(),
        new Vector2[] { new(0, 0), new(2, 0), new(1, 0.2f), new(1, 2) },
        new Vector2[] { new(0, 0), new(1, 0), new(2, 0) },
    };

    [Theory]
    [MemberData(nameof(BadPolygons))]
    public void A_polygon_must_be_convex_with_three_to_eight_corners(Vector2[] points)
    {
        var go = new GameObject("Template", null);
        var poly = go.AddComponent<PolygonCollider2D>();
        Assert.Throws<ArgumentException>(() => poly.Points = points);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_clockwise_or_counter_clockwise_polygon_rests_on_the_floor(bool clockwise)
    {
        GameObject piece = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            piece = new GameObject("Wedge");
            piece.transform.Position = new Vector3(0, 1, 0);
            piece.AddComponent<Rigidbody2D>();
            // Listed counter-clockwise, with the bottom edge at the object's own y = 0, so the
            // piece rests with its position at 0 and not at half its height.
            Vector2[] pts = [new(-1, 0), new(1, 0), new(1, 1), new(-1, 1)];
            piece.AddComponent<PolygonCollider2D>().Points = clockwise ? pts.Reverse().ToArray() : pts;
            PhysicsGame.Block("Floor", new Vector2(0, -0.5f), new Vector2(10, 1), RigidbodyType2D.Static);
        });
        game.Run(1.5);
        Assert.Equal(0f, piece.transform.Position.Y, 0.05f);
        // An area of 2 × 1 at density 1. Both windings must give the same positive mass.
        Assert.Equal(2f, piece.GetComponent<Rigidbody2D>()!.Mass, 1e-3f);
    }

    [Fact]
    public void An_edge_chain_holds_bodies_above_it()
    {
        GameObject ball = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            ball = PhysicsGame.Ball("Ball", new Vector2(0, 2), 0.5f);
            var ground = new GameObject("Ground");
            ground.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
            // A shallow V with its lowest point under the ball. Touching both slopes, the centre
            // sits at about 0.5 × √1.04 = 0.51, and the symmetry keeps x at 0.
            ground.AddComponent<EdgeChainCollider2D>().Points = [new(-5, 1), new(0, 0), new(5, 1)];
        });
        game.Run(3);
        Assert.Equal(0f, ball.transform.Position.X, 0.05f);
        Assert.InRange(ball.transform.Position.Y, 0.4f, 0.7f);
    }

    [Fact]
    public void Colliders_added_or_disabled_later_reshape_the_body()
    {
        GameObject go = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            go = new GameObject("Body");
            go.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
        });
        // A body without colliders covers no point, so the hits below come from the circle.
        Assert.Null(game.Physics.OverlapPoint(Vector2.Zero));
        var c = go.AddComponent<CircleCollider2D>();
        Assert.NotNull(game.Physics.OverlapPoint(Vector2.Zero));
        c.Offset = new Vector2(3, 0);
        // The old place must be free as well as the new one taken, or the former shape would still
        // be in the body.
        Assert.Null(game.Physics.OverlapPoint(Vector2.Zero));
        Assert.NotNull(game.Physics.OverlapPoint(new Vector2(3, 0)));
        c.enabled = false;
        Assert.Null(game.Physics.OverlapPoint(new Vector2(3, 0)));
    }

    [Fact]
    public void An_open_box_is_solid_at_the_sides_and_bottom_and_open_at_the_top()
    {
        GameObject glass = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            glass = new GameObject("Glass");
            glass.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
            var box = glass.AddComponent<OpenBoxCollider2D>();
            // Size is the inner space and the walls lie outside it: the left wall spans x from
            // -2.5 to -2 and the bottom y from -3.5 to -3.
            box.Size = new Vector2(4, 6);
            box.WallThickness = 0.5f;
        });
        var p = game.Physics;
        Assert.NotNull(p.OverlapPoint(new Vector2(-2.25f, 0)));
        Assert.NotNull(p.OverlapPoint(new Vector2(2.25f, 2.9f)));
        Assert.NotNull(p.OverlapPoint(new Vector2(0, -3.25f)));
        // The corner where wall and bottom meet must be filled, with no gap to slip through.
        Assert.NotNull(p.OverlapPoint(new Vector2(-2.4f, -3.4f)));
        Assert.Null(p.OverlapPoint(new Vector2(0, 0)));
        // Just inside the inner corner, which shows that the walls take nothing from the inner
        // space.
        Assert.Null(p.OverlapPoint(new Vector2(-1.95f, -2.95f)));
        Assert.Null(p.OverlapPoint(new Vector2(0, 3.2f)));
        // The side walls end at y = 3, level with the opening.
        Assert.Null(p.OverlapPoint(new Vector2(-2.25f, 3.1f)));
    }
}
