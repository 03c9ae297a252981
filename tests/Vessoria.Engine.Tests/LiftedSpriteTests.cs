/*
 * Checks the geometry of sprites drawn with `columnLift`. `Draw` renders one sprite in a throwaway
 * game and returns the draw commands; the tests pick out the quads and compare their corners and
 * texture ranges with the sprite drawn whole, or with each other.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.Tests;

/// <summary>A sprite whose top edge is lifted is drawn in slices that tile the sprite exactly and follow the lift.</summary>
public class LiftedSpriteTests
{
    /// <summary>The screen corners of a sprite command, clockwise from its top-left.</summary>
    static Vector2[] Corners(DrawCommand c)
    {
        var r = c.Rotation * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(r);
        // Takes a point in the sprite's own pixels, measures it from the origin, rotates it, and
        // adds the position, so the origin itself lands on `Position`.
        Vector2 At(float x, float y) => c.Position + new Vector2((x - c.Origin.X) * cos - (y - c.Origin.Y) * sin, (x - c.Origin.X) * sin + (y - c.Origin.Y) * cos);
        return [At(0, 0), At(c.Size.X, 0), At(c.Size.X, c.Size.Y), At(0, c.Size.Y)];
    }

    static DrawList Draw(float rotation, float[]? lift, Vector2 pivot)
    {
        var game = TestGame.With((_, _) =>
        {
            new GameObject("Cam").AddComponent<Camera>().orthographicSize = 5;
            var go = new GameObject("Liquid");
            go.transform.Rotation = rotation;
            var sr = go.AddComponent<SpriteRenderer>();
            sr.sprite = new Sprite(new Texture2D("liquid", 256, 1024), 100f, pivot);
            sr.size = new Vector2(4, 6);
            // Null draws the ordinary single command; an array gives the heights of the slice
            // edges in world units.
            sr.columnLift = lift;
        });
        using (game)
        {
            // Set before the step and the build because the scale depends on it: an orthographic
            // size of 5 shows 10 units over 960 pixels, or 96 pixels a unit.
            game.Runtime.Screen.Width = 540;
            game.Runtime.Screen.Height = 960;
            game.Step();
            var list = new DrawList();
            game.Runtime.Renderer.Build(list);
            return list;
        }
    }

    [Theory]
    [InlineData(0f, 0.5f, 1f)]
    [InlineData(30f, 0.5f, 1f)]
    [InlineData(-120f, 0.5f, 0.25f)]
    public void Unlifted_slices_cover_exactly_the_sprite_and_its_texture(float rotation, float px, float py)
    {
        var pivot = new Vector2(px, py);
        var whole = Draw(rotation, null, pivot).Commands[^1];
        var expected = Corners(whole);
        // Nine zero lifts mean nine edges and so eight slices, which together must look like the
        // unsliced sprite.
        var slices = Draw(rotation, new float[9], pivot);
        var quads = new List<DrawCommand>();
        foreach (var c in slices.Commands)
        {
            if (c.Kind == DrawKind.Quad) quads.Add(c);
        }
        Assert.Equal(8, quads.Count);
        // Allows a hundredth of a pixel, since the expected corners come from separate
        // floating-point trigonometry.
        static void Near(Vector2 a, Vector2 b) => Assert.True(Vector2.Distance(a, b) < 0.01f, $"{a} is not {b}");
        // In a quad `Position` is the top-left corner, and `Corner1` to `Corner3` continue
        // clockwise. The outer corners of the first and last slices must therefore meet the four
        // corners of the whole sprite.
        Near(expected[0], quads[0].Position);
        Near(expected[3], quads[0].Corner3);
        Near(expected[1], quads[^1].Corner1);
        Near(expected[2], quads[^1].Corner2);
        for (var i = 1; i < quads.Count; i++)
        {
            // Neighbours share their corners exactly: no seam, no overlap.
            Assert.Equal(quads[i - 1].Corner1, quads[i].Position);
            Assert.Equal(quads[i - 1].Corner2, quads[i].Corner3);
            Assert.Equal(quads[i - 1].Source.x + quads[i - 1].Source.width, quads[i].Source.x, 3);
        }
        // Slices divide the texture only across its width; each takes the full 1024 of its height,
        // and the last one must end at 256.
        Assert.All(quads, q => Assert.Equal((0f, 1024f), (q.Source.y, q.Source.height)));
        Assert.Equal(256f, quads[^1].Source.x + quads[^1].Source.width, 3);
    }

    [Fact]
    public void A_lift_moves_the_slice_edge_where_it_is_by_its_height_keeping_the_sprite_as_thick()
    {
        // Five edges make four slices, and only the edge shared by the first two is raised.
        float[] lift = [0, 0.5f, 0, 0, 0];
        var quads = new List<DrawCommand>();
        foreach (var c in Draw(0, lift, new Vector2(0.5f, 1f)).Commands)
        {
            if (c.Kind == DrawKind.Quad) quads.Add(c);
        }
        // 96 pixels a unit: the second point is 48 pixels higher, top and bottom; the rest stay where they were.
        Assert.Equal(quads[0].Position.Y - 48, quads[0].Corner1.Y, 3);
        Assert.Equal(quads[0].Corner3.Y - 48, quads[0].Corner2.Y, 3);
        Assert.Equal(quads[1].Position, quads[0].Corner1);
        // Top and bottom rise together, so the raised edge is as tall as the one at rest.
        Assert.Equal(quads[0].Corner3.Y - quads[0].Position.Y, quads[0].Corner2.Y - quads[0].Corner1.Y, 3);
        // The third slice starts at the next edge, which has no lift, so it must be back at the
        // level of the first.
        Assert.Equal(quads[2].Position.Y, quads[0].Position.Y, 3);
    }
}
