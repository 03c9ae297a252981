/*
 * Checks the capsule collider: which sizes it accepts, how high it rests standing or lying, its
 * mass, and whether a long rod settles inside an open box. The size test needs no physics world,
 * as the setter itself must throw. The others build a scene in the PhysicsGame callback, let it
 * run and look at the final pose.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;

namespace Vessoria.Physics.Tests;

public class CapsuleTests
{
    /// <summary>
    /// The refused sizes are a zero width, a length equal to the width, a length below it, and a
    /// negative width.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.5f, 0.3f)]
    [InlineData(-0.2f, 1f)]
    public void A_capsule_is_longer_than_it_is_wide(float width, float length)
    {
        var go = new GameObject("Template", null);
        var capsule = go.AddComponent<CapsuleCollider2D>();
        Assert.Throws<ArgumentOutOfRangeException>(() => capsule.Size = new Vector2(width, length));
    }

    /// <summary>
    /// With the floor's top at y = 0 the centre rests at half the extent that points up: 4 / 2 = 2
    /// when standing, 0.4 / 2 = 0.2 when lying.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f)]
    [InlineData(90f, 0.2f)]
    public void A_capsule_rests_on_its_end_or_its_side(float rotation, float restingHeight)
    {
        GameObject rod = null!;
        using var game = new PhysicsGame((_, _) =>
        {
            rod = new GameObject("Rod");
            rod.transform.Position = new Vector3(0, 3, 0);
            rod.transform.Rotation = rotation;
            // Damping slows the turn, which helps the rod stay upright on its narrow end.
            rod.AddComponent<Rigidbody2D>().AngularDamping = 5f;
            rod.AddComponent<CapsuleCollider2D>().Size = new Vector2(0.4f, 4f);
            PhysicsGame.Block("Floor", new Vector2(0, -0.5f), new Vector2(20, 1), RigidbodyType2D.Static);
        });
        game.Run(2);
        Assert.Equal(restingHeight, rod.transform.Position.Y, 0.05f);
        // Eight corners round the ends: nearly the area of the true shape (0.4 × 3.6 plus a disc of 0.2).
        Assert.Equal(0.4f * 3.6f + MathF.PI * 0.04f, rod.GetComponent<Rigidbody2D>()!.Mass, 0.04f);
    }

    [Fact]
    public void A_rod_longer_than_the_box_is_wide_leans_across_it_and_comes_to_rest()
    {
        GameObject rod = null!;
        var speeds = new List<float>();
        using var game = new PhysicsGame((_, _) =>
        {
            rod = new GameObject("Rod");
            rod.transform.Position = new Vector3(0.5f, 4, 0);
            rod.transform.Rotation = 70f;
            rod.AddComponent<Rigidbody2D>();
            // At 7.6 the rod cannot lie flat in a box 6.8 wide, so it has to end up leaning.
            rod.AddComponent<CapsuleCollider2D>().Size = new Vector2(0.42f, 7.6f);
            var glass = new GameObject("Glass");
            glass.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Static;
            glass.AddComponent<OpenBoxCollider2D>().Size = new Vector2(6.8f, 11f);
        });
        game.Run(6, () => speeds.Add(rod.GetComponent<Rigidbody2D>()!.Velocity.Length()));
        var leaning = Mathf.NormalizeAngle(rod.transform.Rotation);
        // Leaves out both an upright rod near 0° and a flat one near 90°, whichever way it leans.
        Assert.InRange(MathF.Abs(leaning), 10f, 80f);
        // The largest of the last 30 samples is used, so a single late twitch fails the test even
        // if the rod is slow on average.
        Assert.True(speeds.TakeLast(30).Max() < 0.05f, "still moving at " + speeds.TakeLast(30).Max() + " m/s");
    }
}
