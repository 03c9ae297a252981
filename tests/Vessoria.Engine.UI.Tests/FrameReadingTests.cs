/*
 * Checks drawn output without a window. One test reads the draw list of a progress ring and tells
 * its lit pieces from the track by colour. The other hands a hand-made DrawList to FlatRaster and
 * reads single pixels back, for the scene's end mark, the offset of the rectangle read and a
 * turned sprite.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI.Tests;

public class FrameReadingTests
{
    /// <summary>
    /// The ring has 72 pieces, so a quarter lights 0.25 × 72 = 18. Progress above 1 is held at a
    /// full ring, as 1.7 shows.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.25f, 18)]
    [InlineData(0.5f, 36)]
    [InlineData(1f, 72)]
    [InlineData(1.7f, 72)]
    public void A_progress_ring_fills_clockwise_from_the_top_as_far_as_its_progress(float progress, int lit)
    {
        using var game = new UiTestGame();
        var ring = game.Node("Ring", Vector2.Zero, new Vector2(200, 200)).gameObject.AddComponent<ProgressRing>();
        ring.color = new Color(1f, 0.5f, 0f);
        ring.progress = progress;

        var quads = game.Drawing(DrawKind.Quad);
        Assert.Equal(72, quads.Count);
        var litQuads = quads.Where(q => q.Color == ring.color).ToList();
        Assert.Equal(lit, litQuads.Count);
        Assert.All(quads.Except(litQuads), q => Assert.Equal(ring.track, q.Color));
        // The pieces are spread evenly round the ring, so the mean of their positions is its
        // centre.
        var centre = quads.Select(q => q.Position).Aggregate(Vector2.Zero, (a, b) => a + b) / quads.Count;
        // An empty ring has no first lit piece to look at, and a full one has no end to check.
        if (lit == 0 || lit == 72) return;
        var radius = Vector2.Distance(quads[0].Position, centre);
        // The first lit piece starts at the top; with a quarter done the last lit one ends at the right.
        Assert.True(litQuads[0].Position.Y < centre.Y - 0.99f * radius && MathF.Abs(litQuads[0].Position.X - centre.X) < 1f);
        if (lit == 18) Assert.True(litQuads[^1].Corner1.X > centre.X + 0.99f * radius && MathF.Abs(litQuads[^1].Corner1.Y - centre.Y) < 1f);
    }

    [Fact]
    public void Frames_drawn_without_a_window_keep_the_scene_only_where_the_list_marks_its_end()
    {
        var list = new DrawList();
        list.AddClear(new Color(0, 0, 1));
        list.AddRect(new Vector2(10, 10), new Vector2(20, 20), new Color(1, 0, 0));
        // Marks the entries so far, the clear and the red square, as the scene; what is added
        // after this must not reach the pixels.
        list.SceneEnd = list.Count;
        // The interface over the scene.
        list.AddRect(new Vector2(0, 0), new Vector2(100, 100), new Color(0, 1, 0));
        var raster = new FlatRaster();
        raster.Draw(list, 5, 5, 40, 30);

        Assert.Equal((40, 30), (raster.Width, raster.Height));
        // Four bytes a pixel, in rows 40 wide, counted from the corner of the rectangle read.
        byte[] At(int x, int y) => raster.Pixels.Slice((y * 40 + x) * 4, 4).ToArray();
        // (15, 15) on screen is (10, 10) in the rectangle read: the scene's red square; outside it the clear.
        Assert.Equal([255, 0, 0, 255], At(10, 10));
        Assert.Equal([0, 0, 255, 255], At(30, 20));
        // A picture turned a quarter about its origin covers the turned rectangle.
        list.Clear();
        list.AddClear(Color.black);
        ref var sprite = ref list.Add(DrawKind.Sprite);
        sprite.Texture = new Texture2D("stick", 4, 4);
        sprite.Position = new Vector2(20, 10);
        sprite.Size = new Vector2(20, 2);
        sprite.Rotation = 90;
        raster.Draw(list, 0, 0, 40, 40);
        // Turned about (20, 10), the 20 × 2 sprite covers x 18 to 20 and y 10 to 30, so (19, 20)
        // is painted. Unturned it would have covered (35, 11), which has to stay black.
        Assert.NotEqual(0, raster.Pixels[((20 * 40) + 19) * 4]);
        Assert.Equal(0, raster.Pixels[((11 * 40) + 35) * 4]);
    }
}
