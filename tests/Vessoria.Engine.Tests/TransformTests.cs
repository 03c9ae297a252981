/*
 * Tests how transforms combine with their parents, and how moving objects are drawn between fixed
 * steps. TransformTests mostly starts from Make, which builds a parent at (10, 5) turned by 90°
 * and a child under it, then checks poses in both directions. InterpolationTests steps a runtime
 * by chosen amounts of time and reads the draw pose, which can differ from the transform's actual
 * position. Each test owns its game and disposes it at the end.
 */
using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Tests;

public class TransformTests
{
    /// <summary>
    /// The scene lambda runs inside the TestGame constructor, so both transforms are set when it
    /// returns. The caller takes over the game and must dispose it.
    /// </summary>
    static (TestGame, Transform Parent, Transform Child) Make(Vector3 parentScale)
    {
        Transform? parent = null, child = null;
        var game = TestGame.With((_, _) =>
        {
            parent = new GameObject("P").transform;
            parent.Position = new(10, 5, 0);
            parent.Rotation = 90;
            parent.LocalScale = parentScale;
            child = new GameObject("C").transform;
            // Keeping the local pose leaves the child at the parent's origin, so tests can set
            // local values directly.
            child.SetParent(parent, worldPositionStays: false);
        });
        return (game, parent!, child!);
    }

    [Fact]
    public void Child_pose_follows_a_rotated_scaled_parent()
    {
        var (game, parent, child) = Make(new(2, 3, 1));
        using var _ = game;
        child.LocalPosition = new(1, 1, 0);

        // Scale (2,3) makes (1,1) into (2,3); a quarter turn makes that (-3,2).
        VectorAssert.Near(new(7, 7, 0), child.Position);
        // The child's own scale is untouched, so its world scale is just the parent's.
        VectorAssert.Near(new(2, 3, 1), child.LossyScale);
        // Positive rotation is counter-clockwise: at 90° Right points along +Y and Up along -X.
        Assert.Equal(new Vector2(0, 1), parent.Right, new Vector2Comparer());
        Assert.Equal(new Vector2(-1, 0), parent.Up, new Vector2Comparer());
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(3f, -4f)]
    [InlineData(-0.5f, 12f)]
    public void TransformPoint_and_InverseTransformPoint_round_trip(float x, float y)
    {
        // Unequal scales make the inverse undo each axis separately as well as the rotation.
        var (game, _, child) = Make(new(2, 0.5f, 1));
        using var _ = game;
        child.LocalPosition = new(1, 2, 0);
        var local = new Vector3(x, y, 0);
        var world = child.TransformPoint(local);
        VectorAssert.Near(local, child.InverseTransformPoint(world));
        VectorAssert.Near(child.Position, child.TransformPoint(Vector3.Zero));
    }

    [Theory]
    [InlineData(30f, -60f)]
    [InlineData(-135f, -225f)]
    [InlineData(90f, 0f)]
    public void World_rotation_set_under_a_rotated_parent(float world, float expectedLocal)
    {
        var (game, _, child) = Make(Vector3.One);
        using var _ = game;
        child.Rotation = world;
        // The parent's 90° is subtracted: 30 - 90 = -60 and -135 - 90 = -225. The comparison
        // ignores full turns, so a local value of 135 would also pass for the second.
        VectorAssert.NearAngle(expectedLocal, child.LocalRotation);
        VectorAssert.NearAngle(world, child.Rotation);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_by_default()
    {
        var (game, parent, _) = Make(new(2, 2, 1));
        using var _ = game;
        var t = new GameObject("Loose").transform;
        t.Position = new(3, 4, 0);
        t.Rotation = 10;
        t.SetParent(parent);
        VectorAssert.Near(new(3, 4, 0), t.Position);
        VectorAssert.NearAngle(10, t.Rotation);

        t.SetParent(null, worldPositionStays: false);
        // With no parent, local and world positions are the same. The world position itself may
        // have changed, since the local one was kept.
        VectorAssert.Near(t.LocalPosition, t.Position);
        // "C" is still the parent's child; hanging the parent under it would form a loop, so it is
        // refused.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(parent.GetChild(0)));
    }

    [Theory]
    [InlineData(10f, 30f, 20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(0f, -180f, 180f)]
    [InlineData(0f, 720f, 0f)]
    public void DeltaAngle_takes_the_short_way(float a, float b, float expected)
    {
        // The result is b - a brought into the range above -180 up to 180: 10 - 350 = -340 becomes
        // 20, and a half turn either way gives +180.
        Assert.Equal(expected, Transform.DeltaAngle(a, b), 4);
    }

    sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-5f;
        /// <summary>
        /// Values that compare equal must share a hash code, and with a tolerance only a constant
        /// guarantees that.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}

public class InterpolationTests
{
    sealed class Stepper : Component
    {
        protected internal override void FixedUpdate() => transform.LocalPosition += new Vector3(1, 0, 0);
    }

    static float DrawnX(GameRuntime runtime, Transform t)
    {
        // The alpha is how far time has moved from the last fixed step towards the next, so the
        // result depends on when this is called after a Step.
        t.GetDrawPose(runtime.Time.InterpolationAlpha, out var p, out _, out _);
        return p.X;
    }

    /// <summary>
    /// Time runs through 0.02, 0.03, 0.035 and 0.04 s with a fixed step of 0.02. The first three
    /// frames blend from 0 to 1 with alpha 0, 0.5 and 0.75; the fourth takes a second step and
    /// starts again at 1. Without blending, the latest position shows at once.
    /// </summary>
    [Theory]
    [InlineData(true, "0,0.5,0.75,1")]
    [InlineData(false, "1,1,1,2")]
    public void Moved_in_fixed_steps_is_drawn_between_its_last_two_poses(bool interpolate, string expected)
    {
        Transform? mover = null, rider = null;
        using var game = TestGame.With((_, _) =>
        {
            var go = new GameObject("M");
            go.AddComponent<Stepper>();
            mover = go.transform;
            mover.Interpolate = interpolate;
            rider = new GameObject("Rider").transform;
            rider.SetParent(mover, worldPositionStays: false);
            rider.LocalPosition = new(0, 1, 0);
        });
        var drawn = new List<string>();
        foreach (var d in new[] { 0.02, 0.01, 0.005, 0.005 })
        {
            game.Step(d);
            var x = DrawnX(game.Runtime, mover!);
            // The rider does not ask for interpolation itself, yet it must be drawn at the mover's
            // X, or it would shake against its parent.
            Assert.Equal(x, DrawnX(game.Runtime, rider!), 4);
            // Invariant formatting keeps a decimal comma from breaking the comma-separated result.
            drawn.Add(MathF.Round(x, 3).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        Assert.Equal(expected, string.Join(",", drawn));
    }

    [Fact]
    public void Moving_outside_a_fixed_step_teleports()
    {
        Transform? mover = null;
        using var game = TestGame.With((_, _) =>
        {
            var go = new GameObject("M");
            go.AddComponent<Stepper>();
            mover = go.transform;
            mover.Interpolate = true;
        });
        game.Step(0.03);
        // Set between fixed steps, so there is no older pose to blend from. Blending from 0 at
        // alpha 0.25 would draw 12.5 instead of 50.
        mover!.LocalPosition = new(50, 0, 0);
        mover.GetDrawPose(0.25f, out var p, out _, out _);
        Assert.Equal(50, p.X, 4);
    }
}
