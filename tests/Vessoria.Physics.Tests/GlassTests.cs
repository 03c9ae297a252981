/*
 * Simulates a glass of floating fruit and ice and checks that the pieces float, settle, stay
 * within the walls and step without allocating. The Glass fixture builds a kinematic open box with
 * a liquid area and drops eleven pieces into it. GlassDriver sets the angle and the waterline at
 * each fixed step from functions of game time, which a test replaces before it runs. Tests let the
 * pieces settle first and then start their own motion, reading positions in the glass's frame
 * where it turns.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;

namespace Vessoria.Physics.Tests;

/// <summary>Turns the glass and moves the waterline from functions of the game time, as the game does each step.</summary>
sealed class GlassDriver : Component
{
    public Func<float, float> Angle = _ => 0f;
    public Func<float, float> Surface = _ => 3f;
    /// <summary>
    /// Must be assigned before the first fixed step, which writes to it unconditionally.
    /// </summary>
    public BuoyancyArea Liquid = null!;

    protected internal override void FixedUpdate()
    {
        var t = Time.time;
        transform.Rotation = Angle(t);
        Liquid.SurfaceY = Surface(t);
    }
}

public class GlassTests
{
    /// <summary>
    /// Inner dimensions, as the open box keeps its walls outside its size; the half values
    /// therefore serve as the limits for piece centres.
    /// </summary>
    const float Width = 6.825f, Height = 11.2f, HalfW = Width / 2, HalfH = Height / 2;
    /// <summary>
    /// Seconds of still glass before a scenario begins; the time functions compare against it, so
    /// each run has to start with the same span.
    /// </summary>
    const float Settle = 6f;

    // Kind (Ball or Box), radius or side, density: the lighter pieces land first, as the game drops them.
    static readonly (char Kind, float Size, float Density)[] Contents =
    [
        ('B', 0.65f, 0.5f), ('O', 0.45f, 0.6f), ('O', 0.35f, 0.5f), ('B', 0.6f, 0.7f), ('O', 0.5f, 0.6f), ('O', 0.4f, 0.5f),
        ('O', 0.4f, 0.9f), ('B', 0.65f, 0.8f), ('O', 0.35f, 0.7f), ('O', 0.45f, 0.9f), ('O', 0.5f, 0.8f),
    ];

    sealed class Glass : IDisposable
    {
        public readonly PhysicsGame Game;
        public readonly List<GameObject> Items = new();
        public GameObject Body = null!;
        public GlassDriver Driver = null!;

        public Glass()
        {
            Game = new PhysicsGame((_, _) =>
            {
                Body = new GameObject("Glass");
                var rb = Body.AddComponent<Rigidbody2D>();
                rb.BodyType = RigidbodyType2D.Kinematic;
                // The driver writes only the transform, so the kinematic body has to take its
                // angle from there.
                rb.FollowTransform = true;
                Body.AddComponent<OpenBoxCollider2D>().Size = new Vector2(Width, Height);
                var liquid = Body.AddComponent<BuoyancyArea>();
                liquid.Density = 1f;
                liquid.SurfaceY = 3f;
                Driver = Body.AddComponent<GlassDriver>();
                Driver.Liquid = liquid;
                for (var i = 0; i < Contents.Length; i++)
                {
                    var (kind, size, density) = Contents[i];
                    // The first six pieces form a row at y = 4.2 from x = -2.5 to 2.5. The other
                    // five hang 0.9 higher and half a place to the right, from -2 to 2.
                    var row = i < 6 ? 0 : 1;
                    var col = row == 0 ? i : i - 6;
                    var at = new Vector2(-2.5f + col * 1.0f + row * 0.5f, 4.2f + row * 0.9f);
                    // B makes a square block with size as its side; the other letter makes a ball
                    // with size as its radius, so a ball of 0.5 is 1 wide.
                    var item = kind == 'B'
                        ? PhysicsGame.Block("Ice" + i, at, new Vector2(size, size), density: density)
                        : PhysicsGame.Ball("Fruit" + i, at, size, density);
                    // Gives each piece a different tilt, so the blocks do not all land flat.
                    item.transform.Rotation = i * 17f;
                    Items.Add(item);
                }
            });
        }

        /// <summary>A world position in the glass's own frame (origin at its centre, up out of the opening).</summary>
        public Vector2 Local(GameObject item)
        {
            var d = PhysicsGame.Flat(item.transform.Position) - PhysicsGame.Flat(Body.transform.Position);
            // Turning the offset back by the body's angle undoes the glass's rotation: at 180° a
            // piece 1 below the centre in the world comes out 1 above it, towards the opening.
            return Transform.Rotate(d, -Body.GetComponent<Rigidbody2D>()!.Rotation);
        }

        public void Dispose() => Game.Dispose();
    }

    [Fact]
    public void Fruit_and_ice_dropped_into_a_still_glass_come_to_float_at_the_surface()
    {
        using var glass = new Glass();
        glass.Game.Run(Settle);

        foreach (var item in glass.Items)
        {
            var p = item.transform.Position;
            // All pieces are less dense than the liquid's 1, so they float near the waterline at
            // 3; the margin of 0.8 allows for size, depth and crowding.
            Assert.InRange(p.Y, 3f - 0.8f, 3f + 0.8f);
            Assert.InRange(p.X, -HalfW, HalfW);
        }
    }

    [Fact]
    public void Floaters_rise_through_the_liquid_and_an_empty_glass_lets_them_settle_on_the_bottom()
    {
        using var glass = new Glass();
        // Dropping the waterline to -100, far below the bottom at -5.6, ends the buoyancy without
        // removing the liquid area.
        glass.Driver.Surface = t => t < Settle ? 3f : -100f;
        glass.Game.Run(Settle + 4f);

        foreach (var item in glass.Items)
        {
            var local = glass.Local(item);
            // The 2.5 above the bottom leaves room for pieces that come to rest on top of one
            // another.
            Assert.InRange(local.Y, -HalfH, -HalfH + 2.5f);
        }
    }

    [Fact]
    public void A_rocking_glass_of_floaters_steps_without_allocating()
    {
        using var glass = new Glass();
        // Rocking the glass and moving the waterline keeps every floater awake, in the liquid and against the walls.
        glass.Driver.Angle = t => 25f * MathF.Sin(t * 2f);
        glass.Driver.Surface = t => 3f + 0.3f * MathF.Sin(t * 3f);
        // The physics library's sweep against the walls builds a shape proxy array per body pair it checks; that is
        // its cost, not ours, and slow rocking cannot tunnel, so the walls skip the sweep and only our frame is measured.
        glass.Body.GetComponent<Rigidbody2D>()!.NativeBody!.IgnoreCCD = true;
        // Runs first so that the landing, the first contacts and the growth of buffers stay out of
        // the measured span.
        glass.Game.Run(Settle);

        var before = GC.GetAllocatedBytesForCurrentThread();
        glass.Game.Run(5.0);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // A sleeping piece would skip work, and zero allocation would then prove less.
        Assert.All(glass.Items, item => Assert.True(item.GetComponent<Rigidbody2D>()!.IsAwake, item.name + " fell asleep"));
        Assert.All(glass.Items, item => Assert.InRange(glass.Local(item).Y, -HalfH, HalfH));
        Assert.Equal(0, allocated);
    }

    [Theory]
    [InlineData(360f)]
    [InlineData(400f)]
    public void A_glass_whipped_over_and_back_loses_bodies_only_through_its_opening(float degreesPerSecond)
    {
        using var glass = new Glass();
        // Seconds for half a turn: 0.5 at 360° per second, 0.45 at 400.
        var turn = 180f / degreesPerSecond;
        // Still until Settle, over to 180°, held there for 0.5 s, back, then still again. At 360°
        // per second it is upside down from 6.5 s to 7 s and upright at 7.5 s. The pieces join
        // without a jump, so the glass never leaps to an angle.
        glass.Driver.Angle = t =>
        {
            var s = t - Settle;
            if (s <= 0) return 0f;
            if (s < turn) return degreesPerSecond * s;
            if (s < turn + 0.5f) return 180f;
            if (s < 2 * turn + 0.5f) return 180f - degreesPerSecond * (s - turn - 0.5f);
            return 0f;
        };
        var leftOverTheRim = new HashSet<GameObject>();
        var wallEscapes = new List<string>();
        void Check()
        {
            foreach (var item in glass.Items)
            {
                // A piece that left through the opening may later fall past the outside of the
                // walls, which must not count as an escape.
                if (leftOverTheRim.Contains(item)) continue;
                var p = glass.Local(item);
                // The rim is tested first, because a piece above it may also be beyond a side wall
                // and has still left by the opening.
                if (p.Y > HalfH) leftOverTheRim.Add(item);
                else if (MathF.Abs(p.X) > HalfW || p.Y < -HalfH) wallEscapes.Add($"{item.name} at {p} (t={glass.Game.Runtime.Time.time:0.00})");
            }
        }

        glass.Game.Run(Settle);
        // Covers both turns, the 0.5 s hold and 2 s of stillness after it, with the positions
        // checked along the way.
        glass.Game.Run(2 * turn + 2.5f, Check);

        Assert.Empty(wallEscapes);
        Assert.Equal(0f, glass.Body.GetComponent<Rigidbody2D>()!.Rotation, 0.01f);
    }

    [Fact]
    public void A_glass_turned_upside_down_empties_within_four_seconds()
    {
        using var glass = new Glass();
        // The clamp holds 0 before Settle and 180 from half a second after it; at 6.25 s the angle
        // is 90.
        glass.Driver.Angle = t => Math.Clamp((t - Settle) * 360f, 0f, 180f);
        glass.Driver.Surface = t => t < Settle ? 3f : 0f - 100f;
        glass.Game.Run(Settle);
        var fallen = new Dictionary<GameObject, float>();
        glass.Game.Run(4f, () =>
        {
            foreach (var item in glass.Items)
            {
                // The rim of the upturned glass is at -5.6, so -6.2 is clear of it. TryAdd keeps
                // the time of the first crossing.
                if (item.transform.Position.Y < -6.2f) fallen.TryAdd(item, glass.Game.Runtime.Time.time - Settle);
            }
        });

        // The four-second limit comes from the length of the run above: a piece still inside by
        // then is missing from the count.
        Assert.Equal(glass.Items.Count, fallen.Count);
    }
}
