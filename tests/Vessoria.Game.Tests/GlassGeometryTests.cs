/*
 * Checks the geometry of the drink's glass: the outline taken from the main camera, and the
 * surface height and `bandwidth` that UpdateLiquid works out from the turn and the fill. Some
 * tests run a frame so that the drink measures itself, while SmallGlass places a 2 by 4 glass by
 * hand, which keeps the expected numbers small enough to work out on paper. Pour then sets the
 * fill and recomputes at once, without a frame. AreaBelow measures the liquid from the corners
 * alone, so the random test can check turns and levels that have no hand-worked answer.
 */
using System.Numerics;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other, so tests that touch
/// the same static state cannot overlap.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class GlassGeometryTests
{
    const float Tol = 1e-3f;

    /// <summary>
    /// Both rows fit a half height of size + 0.6 and a half width of size × 0.5625 + 0.6. Size 4
    /// with the camera at height 1 gives 2.25 + 0.6 = 2.85 to the side, a bottom at 1 − 4.6 = −3.6
    /// and a top at 1 + 4.6 = 5.6.
    /// </summary>
    [Theory]
    [InlineData(5f, 0f, 3.4125f, -5.6f, 5.6f)]
    [InlineData(4f, 1f, 2.85f, -3.6f, 5.6f)]
    public void Outline_is_the_main_camera_view_plus_margin(float size, float cameraY, float halfWidth, float bottom, float top)
    {
        using var f = new DrinkFixture(new DrinkSetup { MainCameraSize = size, MainCameraY = cameraY });
        f.Frame();
        var d = f.Drink;

        Assert.Equal(size, d.cam.orthographicSize);
        Assert.Equal(new Vector3(0, cameraY, -10), d.cam.transform.LocalPosition);
        AssertNear(new Vector2(-halfWidth, bottom), d.pointLeftBottom.Position);
        AssertNear(new Vector2(halfWidth, bottom), d.pointRightBottom.Position);
        AssertNear(new Vector2(halfWidth, top), d.pointRightTop.Position);
        AssertNear(new Vector2(-halfWidth, top), d.pointLeftTop.Position);
        Assert.Equal(2 * halfWidth, d.width, Tol);
        Assert.Equal(top - bottom, d.height, Tol);
        // The area gets a wider tolerance because multiplying the two sides magnifies their
        // rounding errors.
        Assert.Equal(2 * halfWidth * (top - bottom), d.maxSpace, 1e-2f);
    }

    [Fact]
    public void Corners_form_a_ring_from_bottom_left_counter_clockwise()
    {
        using var f = new DrinkFixture();
        f.Frame();
        var d = f.Drink;

        Assert.Equal(4, d.points.Length);
        Assert.Same(d.pointLeftBottom, d.points[0].point);
        Assert.Same(d.pointRightBottom, d.points[1].point);
        Assert.Same(d.pointRightTop, d.points[2].point);
        Assert.Same(d.pointLeftTop, d.points[3].point);
        for (var i = 0; i < 4; i++)
        {
            // Adding 3 modulo 4 steps back by one without a negative index: corner 0 has corner 3
            // as its left and corner 1 as its right.
            Assert.Same(d.points[(i + 3) % 4], d.points[i].left);
            Assert.Same(d.points[(i + 1) % 4], d.points[i].right);
        }
    }

    /// <summary>A glass 2 wide and 4 high centred on the origin, turned by <paramref name="rotation"/>; nothing has run.</summary>
    static DrinkFixture SmallGlass(float rotation)
    {
        var f = new DrinkFixture(new DrinkSetup { Position = Vector3.Zero });
        var d = f.Drink;
        // The corners are placed while the glass is upright, and the rotation set at the end
        // carries them round the origin. Turning first would leave these world positions as an
        // upright outline.
        d.pointLeftBottom.Position = new Vector3(-1, -2, 0);
        d.pointRightBottom.Position = new Vector3(1, -2, 0);
        d.pointRightTop.Position = new Vector3(1, 2, 0);
        d.pointLeftTop.Position = new Vector3(-1, 2, 0);
        d.points =
        [
            new Drink.CornerPoint(d.pointLeftBottom),
            new Drink.CornerPoint(d.pointRightBottom),
            new Drink.CornerPoint(d.pointRightTop),
            new Drink.CornerPoint(d.pointLeftTop),
        ];
        for (var i = 0; i < 4; i++)
        {
            d.points[i].left = d.points[(i + 3) % 4];
            d.points[i].right = d.points[(i + 1) % 4];
        }
        // The area, 2 × 4, is set by hand because no frame has measured it. `width` and `height`
        // are not set here, so tests on this glass must not rely on them.
        d.maxSpace = 8;
        d.transform.Rotation = rotation;
        return f;
    }

    /// <summary>
    /// `level` is a share of the full area, not a height: 0.25 of the small glass is 2 units of
    /// area.
    /// </summary>
    static void Pour(Drink d, float level)
    {
        d.space = level * d.maxSpace;
        d.UpdateLiquid();
    }

    /// <summary>
    /// Upright, the surface lies at −2 + 4 × level, so 0.8 gives 1.2. `bandwidth` is still 0 at
    /// 0.99 because the liquid has not reached the top edge.
    /// </summary>
    [Theory]
    [InlineData(0f, -2f)]
    [InlineData(0.25f, -1f)]
    [InlineData(0.8f, 1.2f)]
    [InlineData(0.99f, 1.96f)]
    public void Upright_waterline_rises_with_the_level(float level, float y)
    {
        using var f = SmallGlass(0);
        Pour(f.Drink, level);

        AssertNear(new Vector2(0, y), f.Drink.waterline.Position);
        Assert.Equal(0f, f.Drink.waterline.Rotation);
        Assert.Equal(0f, f.Drink.bandwidth);
    }

    /// <summary>
    /// The surface must stop at y = 2, although the rule for lower levels would put 1.2 at 2.8. An
    /// upright top edge has no rise between its corners, so a share taken along that rise would be
    /// 0 / 0; hence the NaN checks.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(1.2f)]
    public void Upright_full_or_more_keeps_the_waterline_at_the_top(float level)
    {
        using var f = SmallGlass(0);
        Pour(f.Drink, level);

        var p = f.Drink.waterline.Position;
        Assert.False(float.IsNaN(p.Y) || float.IsNaN(p.X));
        Assert.Equal(2f, p.Y, Tol);
        Assert.False(float.IsNaN(f.Drink.bandwidth));
    }

    [Fact]
    public void Turned_corners_follow_the_drink()
    {
        using var f = SmallGlass(30);
        var d = f.Drink;

        // A positive turn is counter-clockwise: (−1, −2) goes to (−0.866 + 1, −0.5 − 1.732) =
        // (0.134, −2.232).
        AssertNear(new Vector2(0.134f, -2.232f), d.pointLeftBottom.Position);
        AssertNear(new Vector2(1.866f, -1.232f), d.pointRightBottom.Position);
        AssertNear(new Vector2(-0.134f, 2.232f), d.pointRightTop.Position);
        AssertNear(new Vector2(-1.866f, 1.232f), d.pointLeftTop.Position);
    }

    // Mirrored turns put the lowest corner on either side of the glass; the surface must come out the same.
    [Theory]
    [InlineData(30f, 0.1f, -1.400f, 0f)]
    [InlineData(30f, 0.5f, 0f, 0f)]
    [InlineData(30f, 0.8f, 1.039f, 0f)]
    [InlineData(30f, 0.9f, 1.400f, 0.168f)]
    [InlineData(-30f, 0.1f, -1.400f, 0f)]
    [InlineData(-30f, 0.5f, 0f, 0f)]
    [InlineData(-30f, 0.8f, 1.039f, 0f)]
    [InlineData(-30f, 0.9f, 1.400f, 0.168f)]
    public void Turned_waterline_cuts_off_the_liquid_area(float rotation, float level, float y, float bandwidth)
    {
        using var f = SmallGlass(rotation);
        Pour(f.Drink, level);

        // At 30 degrees and level 0.1 the liquid is a triangle of area 0.8 on the lowest corner,
        // 0.832 high, so y = −2.232 + 0.832 = −1.400. At 0.9 the surface is at 1.400, above the
        // lower end of the top edge at 1.232; the edge rises by 1 to 2.232, so 0.168 of it is
        // under the surface, which is the expected `bandwidth`.
        AssertNear(new Vector2(0, y), f.Drink.waterline.Position);
        Assert.Equal(0f, f.Drink.waterline.Rotation);
        Assert.Equal(bandwidth, f.Drink.bandwidth, 2e-3f);
    }

    /// <summary>The area of the turned glass below height <paramref name="y"/>: its outline clipped at y, by the shoelace formula.</summary>
    static double AreaBelow(Drink d, double y)
    {
        var ring = d.points.Select(p => (X: (double)p.point.Position.X, Y: (double)p.point.Position.Y)).ToArray();
        var clipped = new List<(double X, double Y)>();
        for (var i = 0; i < ring.Length; i++)
        {
            var a = ring[i];
            var b = ring[(i + 1) % ring.Length];
            if (a.Y <= y) clipped.Add(a);
            // The ends lie on different sides of y here, so the division below cannot be by zero.
            // A corner exactly at y may be added twice, which adds no area.
            if ((a.Y < y) != (b.Y < y))
            {
                var t = (y - a.Y) / (b.Y - a.Y);
                clipped.Add((a.X + (b.X - a.X) * t, y));
            }
        }
        var twice = 0.0;
        for (var i = 0; i < clipped.Count; i++)
        {
            var a = clipped[i];
            var b = clipped[(i + 1) % clipped.Count];
            twice += a.X * b.Y - b.X * a.Y;
        }
        // The sign of the sum depends on the direction round the ring, so only its size counts.
        return Math.Abs(twice) / 2;
    }

    [Fact]
    public void At_any_turn_and_level_the_liquid_below_the_waterline_is_the_level_share_of_the_glass()
    {
        using var f = new DrinkFixture();
        f.Frame();
        var d = f.Drink;
        // The fixed seed repeats the same 500 cases on each run, so a failure can be reproduced.
        var rng = new Random(20240611);

        for (var i = 0; i < 500; i++)
        {
            var rotation = (float)(rng.NextDouble() * 360 - 180);
            var level = (float)rng.NextDouble();
            d.transform.Rotation = rotation;
            Pour(d, level);

            // Dividing by width × height rather than `maxSpace` also ties the drink's stored area
            // to its real outline.
            var share = AreaBelow(d, d.waterline.Position.Y) / (d.width * (double)d.height);
            Assert.True(Math.Abs(share - level) <= 1e-6, "turn " + rotation + ", level " + level + ": the liquid is " + share + " of the glass");
        }
    }

    [Fact]
    public void Corners_are_ordered_lowest_lower_neighbour_higher_neighbour_opposite()
    {
        using var f = SmallGlass(30);
        var d = f.Drink;
        // The fill is set directly because Pour would call the overload that sorts the corners
        // itself. At 30 degrees the heights are −2.232, −1.232, 1.232 and 2.232, which is the
        // order passed in below.
        d.space = 0.9f * d.maxSpace;
        Vector3[] ordered = [d.pointLeftBottom.Position, d.pointRightBottom.Position, d.pointLeftTop.Position, d.pointRightTop.Position];
        d.UpdateLiquid(ordered);
        var expected = (d.waterline.Position, d.bandwidth);

        // Both results are overwritten so that values left from the first call cannot make the
        // comparison pass.
        d.waterline.Position = Vector3.Zero;
        d.bandwidth = -1;
        d.UpdateLiquid();

        Assert.Equal(expected, (d.waterline.Position, d.bandwidth));
    }

    /// <summary>
    /// At 150 degrees the lowest corner is the glass's left top one, so the surface must follow the
    /// lowest point and not a fixed corner.
    /// </summary>
    [Theory]
    [InlineData(30f, -2.232f)]
    [InlineData(-30f, -2.232f)]
    [InlineData(150f, -2.232f)]
    public void Empty_turned_glass_has_its_surface_on_the_lowest_corner(float rotation, float lowestY)
    {
        using var f = SmallGlass(rotation);
        Pour(f.Drink, 0);

        Assert.Equal(lowestY, f.Drink.waterline.Position.Y, Tol);
        Assert.Equal(0f, f.Drink.bandwidth);
    }

    [Fact]
    public void Upside_down_glass_pours_through_its_whole_top_edge()
    {
        using var f = SmallGlass(180);
        Pour(f.Drink, 0.3f);

        // Upside down, the top edge is the lowest side, so any liquid covers it all and the share
        // is 1.
        Assert.Equal(1f, f.Drink.bandwidth);
    }

    [Fact]
    public void Showing_the_liquid_turns_the_renderers_on()
    {
        using var f = SmallGlass(0);
        Pour(f.Drink, 0.5f);

        Assert.True(f.Drink.GetComponent<SpriteRenderer>()!.enabled);
        Assert.True(f.Drink.waterline.gameObject.GetComponent<SpriteRenderer>()!.enabled);
    }

    static void AssertNear(Vector2 expected, Vector3 actual)
    {
        Assert.Equal(expected.X, actual.X, Tol);
        Assert.Equal(expected.Y, actual.Y, Tol);
    }
}
