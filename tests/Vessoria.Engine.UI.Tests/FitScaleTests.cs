/*
 * Checks the Fit scale mode over several window shapes, with a reference canvas of 1080 × 1920
 * units. Fitted opens a game in that mode, and the tests compare the scale factor, the pixel
 * rectangles of anchored nodes, and the distance between a title and a button. The last test
 * changes the mode on a running canvas.
 */
using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI.Tests;

/// <summary>A portrait layout on a canvas that fits it whole, in phone, square and landscape windows.</summary>
public class FitScaleTests
{
    static UiTestGame Fitted(int width, int height) => new(g => g.Canvas.scaleMode = CanvasScaleMode.Fit, width, height);

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920. At 900 × 900 those are 0.833 and
    /// 0.46875, so the height decides; at 540 × 1200 they are 0.5 and 0.625, so the width does.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f)]
    [InlineData(360, 640, 1f / 3f)]
    [InlineData(900, 900, 0.46875f)]
    [InlineData(1280, 720, 0.375f)]
    [InlineData(1920, 1080, 0.5625f)]
    // Narrower than the reference: the width decides, the canvas grows taller than it.
    [InlineData(540, 1200, 0.5f)]
    public void The_scale_fits_the_reference_whole_in_the_window(int width, int height, float expected)
    {
        using var game = Fitted(width, height);
        Assert.Equal(expected, game.Canvas.scaleFactor, 5);
        var size = game.Canvas.size;
        // The canvas spans window / scale, which makes 1280 × 720 about 3413 × 1920 units. The
        // margin of 0.01 absorbs rounding in that division.
        Assert.True(size.X >= 1080 - 0.01f && size.Y >= 1920 - 0.01f, "the canvas is smaller than its layout: " + size);
    }

    /// <summary>
    /// At 1280 × 720 the scale is 0.375: the column is 405 wide and starts at (1280 - 405) / 2 =
    /// 437.5, its button 24 × 0.375 = 9 further in. The edge button ends 140 × 0.375 = 52.5 before
    /// the right side, so with a width of 63.75 it starts at 1163.75.
    /// </summary>
    public static TheoryData<int, int, Rect, Rect, Rect> Placed => new()
    {
        // window, the column, a button in its top-left corner, a button at the window's bottom-right (pixels, top-left origin)
        { 540, 960, new Rect(0, 0, 540, 960), new Rect(12, 12, 60, 60), new Rect(385, 735, 85, 85) },
        { 360, 640, new Rect(0, 0, 360, 640), new Rect(8, 8, 40, 40), new Rect(256.6667f, 490, 56.6667f, 56.6667f) },
        { 900, 900, new Rect(196.875f, 0, 506.25f, 900), new Rect(208.125f, 11.25f, 56.25f, 56.25f), new Rect(754.6875f, 689.0625f, 79.6875f, 79.6875f) },
        { 1280, 720, new Rect(437.5f, 0, 405, 720), new Rect(446.5f, 9, 45, 45), new Rect(1163.75f, 551.25f, 63.75f, 63.75f) },
        { 1920, 1080, new Rect(656.25f, 0, 607.5f, 1080), new Rect(669.75f, 13.5f, 67.5f, 67.5f), new Rect(1745.625f, 826.875f, 95.625f, 95.625f) },
    };

    [Theory]
    [MemberData(nameof(Placed))]
    public void The_column_is_centred_at_the_window_height_and_edge_anchors_keep_to_the_window(int width, int height, Rect column, Rect inColumn, Rect atEdge)
    {
        using var game = Fitted(width, height);
        // With the anchors below spread from 0 to 1 vertically, the height of 0 means the parent's
        // full height, while the width stays at 1080 units around the middle.
        var col = game.Node("Column", Vector2.Zero, new Vector2(1080, 0));
        col.anchorMin = new Vector2(0.5f, 0);
        col.anchorMax = new Vector2(0.5f, 1);
        var corner = game.Node("Back", Vector2.Zero, Vector2.Zero, col.transform);
        corner.SetAnchored(new Vector2(0, 1), new Vector2(120, 120), new Vector2(24, -24));
        // A child of the canvas rather than of the column, so it follows the window's corner when
        // the window is wider than the layout.
        var edge = game.Node("Sound", Vector2.Zero, Vector2.Zero);
        edge.SetAnchored(new Vector2(1, 0), new Vector2(170, 170), new Vector2(-140, 280));

        Near.Equal(column, col.GetWorldRect());
        Near.Equal(inColumn, corner.GetWorldRect());
        Near.Equal(atEdge, edge.GetWorldRect());
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(360, 640)]
    [InlineData(900, 900)]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    public void A_title_at_the_top_and_a_button_in_the_middle_stay_apart_whatever_the_window(int width, int height)
    {
        using var game = Fitted(width, height);
        // Laid out for 1080 × 1920 with 70 reference pixels between them.
        var title = game.Node("Title", Vector2.Zero, Vector2.Zero);
        title.SetAnchored(new Vector2(0.5f, 1), new Vector2(1000, 240), new Vector2(0, -330));
        var play = game.Node("Play", new Vector2(0, -40), new Vector2(380, 380));
        var t = title.GetWorldRect();
        var p = play.GetWorldRect();
        // Pixel y grows downwards, so the title's lower edge must not lie below the button's upper
        // edge.
        Assert.True(t.yMax <= p.y, $"the title ({t}) runs into the button ({p})");
        Assert.True(t.x >= 0 && t.xMax <= width && p.yMax <= height, "cut off by the window");
    }

    [Fact]
    public void Switching_the_mode_rescales_at_once()
    {
        using var game = new UiTestGame(width: 1280, height: 720);
        // The default mode takes the geometric mean of the two ratios: the root of 1.185 × 0.375
        // is about 0.667. Fit then drops to the smaller ratio, 0.375, with no frame stepped in
        // between.
        Assert.Equal(MathF.Sqrt(1280f / 1080 * 720f / 1920), game.Canvas.scaleFactor, 4);
        game.Canvas.scaleMode = CanvasScaleMode.Fit;
        Assert.Equal(0.375f, game.Canvas.scaleFactor, 5);
    }
}
