/*
 * Checks how a canvas turns reference units into window pixels and how anchors, pivot, offsets,
 * parents and scale place a rectangle. Layout values are given in reference units with y up, while
 * the rectangles read back are window pixels from the top-left with y down. On the default 540 ×
 * 960 window the scale is one half, so most expected numbers are halved and flipped. Rectangles
 * are read straight after a change, with no Step between.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI.Tests;

public class LayoutTests
{
    /// <summary>
    /// The window is compared with 1080 × 1920. At 1080 × 1080 the ratios are 1 by width and 0.5625
    /// by height; match 0 takes the first, match 1 the second, and 0.5 their geometric mean,
    /// √0.5625 = 0.75, where a plain average would give 0.78.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 0.5f)]
    [InlineData(1080, 1080, 0f, 1f)]
    [InlineData(1080, 1080, 1f, 0.5625f)]
    [InlineData(1080, 1080, 0.5f, 0.75f)]
    [InlineData(2160, 1920, 0.5f, 1.41421356f)]
    public void ScaleFactorBlendsWidthAndHeightLogarithmically(int width, int height, float match, float expected)
    {
        using var game = new UiTestGame(g => g.Canvas.matchWidthOrHeight = match, width, height);
        Assert.Equal(expected, game.Canvas.scaleFactor, 4);
        // The canvas measures itself in reference units: 1080 pixels at a scale of 0.75 make it
        // 1440 wide.
        Assert.Equal(width / expected, game.Canvas.size.X, 2);
    }

    [Fact]
    public void ScaleFactorFollowsTheWindowWhenItIsResized()
    {
        using var game = new UiTestGame();
        var rt = game.Node("Box", Vector2.Zero, new Vector2(200, 100));
        // The window doubles after the box was made, so a scale or rectangle kept from before
        // would fail. At scale 1 the box starts at 540 - 100 = 440 across and 960 - 50 = 910 down.
        game.Runtime.Screen.Width = 1080;
        game.Runtime.Screen.Height = 1920;
        Assert.Equal(1f, game.Canvas.scaleFactor, 5);
        Near.Equal(new Rect(440, 910, 200, 100), rt.GetWorldRect());
    }

    /// <summary>
    /// Where the anchors lie apart, sizeDelta is added to the span between them: the strip is 1080
    /// - 100 = 980 units wide, so 490 pixels, and its middle pivot leaves 25 on each side. Where
    /// they meet, sizeDelta is the size itself.
    /// </summary>
    public static TheoryData<string, Vector2, Vector2, Vector2, Vector2, Vector2, Rect> Layouts => new()
    {
        // name, anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta, expected window pixels (top-left, y down)
        { "centred", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new Rect(220, 455, 100, 50) },
        { "top-left corner", new(0, 1), new(0, 1), new(0, 1), new(20, -30), new(300, 120), new Rect(10, 15, 150, 60) },
        { "bottom centre", new(0.5f, 0), new(0.5f, 0), new(0.5f, 0), new(0, 100), new(400, 200), new Rect(170, 810, 200, 100) },
        { "right edge, pivot right", new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-40, 0), new(100, 100), new Rect(470, 455, 50, 50) },
        { "horizontal strip at the top", new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(-100, 200), new Rect(25, 0, 490, 100) },
        { "full stretch", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero, new Rect(0, 0, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void AnchorsPivotAndSizeGiveTheWindowRect(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size, Rect expected)
    {
        using var game = new UiTestGame();
        var rt = game.Node(name, position, size);
        // Anchors and pivot are set after position and size, so setting them must leave
        // anchoredPosition and sizeDelta as they were.
        rt.anchorMin = anchorMin;
        rt.anchorMax = anchorMax;
        rt.pivot = pivot;
        Near.Equal(expected, rt.GetWorldRect());
        // The same rectangle as a share of the window, also measured from the top-left, hence the
        // much finer tolerance.
        Near.Equal(new Rect(expected.x / 540, expected.y / 960, expected.width / 540, expected.height / 960), rt.FractionRect, 1e-5f);
    }

    [Fact]
    public void StretchWithMarginsInsetsEachEdge()
    {
        using var game = new UiTestGame();
        var rt = game.Node("Fill", Vector2.Zero, new Vector2(10, 10));
        rt.SetStretch(left: 10, bottom: 20, right: 30, top: 40);
        // Left 10 and top 40 become 5 and 20 pixels; the width is (1080 - 10 - 30) / 2 = 520 and
        // the height (1920 - 20 - 40) / 2 = 930.
        Near.Equal(new Rect(5, 20, 520, 930), rt.ScreenRect);
        Assert.Equal(new Vector2(10, 20), rt.offsetMin);
        // The upper-right offset points inwards, so margins on the right and top come out
        // negative.
        Assert.Equal(new Vector2(-30, -40), rt.offsetMax);
    }

    [Fact]
    public void OffsetsMoveOneCornerAndKeepTheOther()
    {
        using var game = new UiTestGame();
        var rt = game.Node("Box", new Vector2(100, 50), new Vector2(200, 100));
        // With a pivot off the middle, moving one corner has to change both size and position in
        // the right shares, or the opposite corner would drift.
        rt.pivot = new Vector2(0.25f, 0.75f);
        var before = rt.GetWorldRect();
        rt.offsetMin += new Vector2(-20, -10);
        var after = rt.GetWorldRect();
        // The lower-left corner moved left and down (10 and 5 pixels); the upper-right stayed.
        Near.Equal(new Rect(before.x - 10, before.y, before.width + 10, before.height + 5), after);
        rt.offsetMax += new Vector2(20, 0);
        Near.Equal(new Rect(after.x, after.y, after.width + 10, after.height), rt.GetWorldRect());
    }

    [Fact]
    public void ChildrenLayOutInsideTheirParentsRect()
    {
        using var game = new UiTestGame();
        // A 600×800 panel whose lower-left corner is at (100, 200) in reference units.
        var panel = game.Node("Panel", new Vector2(100, 200), new Vector2(600, 800), anchor: Vector2.Zero);
        panel.pivot = Vector2.Zero;
        var inner = game.Node("Inner", Vector2.Zero, Vector2.Zero, panel.transform);
        inner.SetStretch(50, 50, 50, 50);
        var corner = game.Node("Corner", new Vector2(-10, -10), new Vector2(80, 40), inner.transform, anchor: Vector2.One);
        corner.pivot = Vector2.One;
        // A plain object between two rects passes its parent's rect through.
        var group = new GameObject("Group");
        group.transform.SetParent(inner.transform, false);
        var leaf = game.Node("Leaf", Vector2.Zero, Vector2.Zero, group.transform);
        leaf.SetStretch();

        // The panel's top is 960 - 100 - 400 = 460 down. Inner is 25 pixels in on each side, and
        // Corner ends 5 pixels short of inner's right edge at 325, so it starts at 325 - 5 - 40 =
        // 280.
        Near.Equal(new Rect(50, 460, 300, 400), panel.GetWorldRect());
        Near.Equal(new Rect(75, 485, 250, 350), inner.GetWorldRect());
        Near.Equal(new Rect(280, 490, 40, 20), corner.GetWorldRect());
        Near.Equal(inner.GetWorldRect(), leaf.GetWorldRect());
    }

    [Fact]
    public void LocalScaleScalesTheRectAndItsChildrenAboutThePivot()
    {
        using var game = new UiTestGame();
        var parent = game.Node("Parent", Vector2.Zero, new Vector2(400, 200));
        parent.transform.LocalScale = new Vector3(2, 2, 1);
        var child = game.Node("Child", new Vector2(100, 0), new Vector2(100, 100), parent.transform);
        // Doubled about its middle at (270, 480), the parent is 800 × 400 units, so 400 × 200
        // pixels.
        Near.Equal(new Rect(70, 380, 400, 200), parent.GetWorldRect());
        // 100 units right of the parent's centre becomes 200, and the child doubles too.
        Near.Equal(new Rect(320, 430, 100, 100), child.GetWorldRect());
    }
}
