/*
 * Tests the draw commands that images, texts, raw images and buttons produce. A test builds a
 * small scene in a UiTestGame, asks for the commands of one kind and compares position, size,
 * source and colour. The window is 540 × 960 pixels for a canvas of 1080 × 1920 units, so expected
 * sizes are half of those laid out, measured from the top-left corner. Later tests cover order
 * between canvases, alpha from groups, button tints through a press, and finally that repeated
 * frames allocate nothing.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI.Tests;

public class DrawingTests
{
    /// <summary>
    /// Pointer positions are given in canvas units, so this is the middle of the canvas and lies on
    /// a panel placed at zero.
    /// </summary>
    static readonly Vector2 Centre = new(540, 960);

    [Fact]
    public void AnImageWithASpriteDrawsTheSpriteOverItsRect()
    {
        var texture = new Texture2D("atlas", 256, 128);
        var sprite = new Sprite(texture, rect: new Rect(64, 0, 64, 32));
        using var game = new UiTestGame();
        var image = game.Panel("Icon", Vector2.Zero, new Vector2(400, 100));
        image.sprite = sprite;
        image.color = new Color(1, 0.5f, 0.25f, 0.8f);

        var c = Assert.Single(game.Drawing(DrawKind.Sprite));
        Assert.Same(texture, c.Texture);
        Assert.Equal(sprite.rect, c.Source);
        // 400 × 100 units become 200 × 50 pixels around the window's centre (270, 480), so the
        // corner is at 270 - 100 and 480 - 25.
        Assert.Equal(new Vector2(170, 455), c.Position);
        Assert.Equal(new Vector2(200, 50), c.Size);
        Assert.Equal(image.color, c.Color);
        Assert.Equal(0f, c.Rotation);

        // Keeping the 2:1 aspect inside a 4:1 rect narrows it to 100×50, centred.
        image.preserveAspect = true;
        c = Assert.Single(game.Drawing(DrawKind.Sprite));
        Assert.Equal(new Vector2(220, 455), c.Position);
        Assert.Equal(new Vector2(100, 50), c.Size);
    }

    [Fact]
    public void AnImageWithoutASpriteIsAPlainRect()
    {
        using var game = new UiTestGame();
        var image = game.Panel("Backdrop", Vector2.Zero, Vector2.Zero);
        // Stretching takes the size from the parent, so the zero size given above still fills the
        // whole window.
        image.rectTransform!.SetStretch();
        image.color = new Color(0, 0, 0, 0.5f);

        var c = Assert.Single(game.Drawing(DrawKind.Rect));
        Assert.Equal(Vector2.Zero, c.Position);
        Assert.Equal(new Vector2(540, 960), c.Size);
        Assert.Equal(image.color, c.Color);
    }

    /// <summary>
    /// The radius scales with the canvas just as the size does: 50 units become 25 pixels, half of
    /// the drawn height of 50, which makes the ends fully round.
    /// </summary>
    [Fact]
    public void AnImageWithoutASpriteRoundsItsCornersByTheScaledRadius()
    {
        using var game = new UiTestGame();
        var image = game.Panel("Pill", Vector2.Zero, new Vector2(300, 100));
        image.color = new Color(0, 0, 0, 0.7f);
        image.cornerRadius = 50;

        var c = Assert.Single(game.Drawing(DrawKind.RoundedRect));
        Assert.Equal(new Vector2(195, 455), c.Position);
        Assert.Equal(new Vector2(150, 50), c.Size);
        Assert.Equal(25f, c.Radius);
        Assert.Equal(image.color, c.Color);
        // The rounded command replaces the plain one; drawing both would show square corners
        // behind the round ones.
        Assert.Empty(game.Drawing(DrawKind.Rect));
    }

    /// <summary>
    /// An anchor is split into a horizontal and a vertical alignment, while the command's rectangle
    /// stays the same in all the cases.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, TextAlign.Left, TextVerticalAlign.Top)]
    [InlineData(TextAnchor.MiddleCenter, TextAlign.Center, TextVerticalAlign.Middle)]
    [InlineData(TextAnchor.MiddleLeft, TextAlign.Left, TextVerticalAlign.Middle)]
    [InlineData(TextAnchor.LowerCenter, TextAlign.Center, TextVerticalAlign.Bottom)]
    [InlineData(TextAnchor.LowerRight, TextAlign.Right, TextVerticalAlign.Bottom)]
    public void TextDrawsInItsRectAtTheScaledSize(TextAnchor alignment, TextAlign align, TextVerticalAlign vertical)
    {
        var font = new Font("title", "fonts/title.ttf");
        using var game = new UiTestGame();
        var label = game.Node("Score", new Vector2(0, 200), new Vector2(600, 120)).gameObject.AddComponent<Text>();
        label.text = "Score: 12";
        label.font = font;
        label.fontSize = 64;
        label.color = Color.white;
        label.alignment = alignment;

        var c = Assert.Single(game.Drawing(DrawKind.Text));
        Assert.Equal("Score: 12", c.Text);
        Assert.Same(font, c.Font);
        Assert.Equal(32f, c.FontSize);
        // Layout y points up and drawing y points down: 200 units up is 100 pixels above the
        // centre at 480, so the middle is at 380 and the top, half of 60 higher, at 350.
        Assert.Equal(new Vector2(120, 350), c.Position);
        Assert.Equal(new Vector2(300, 60), c.Size);
        Assert.Equal(align, c.Align);
        Assert.Equal(vertical, c.VerticalAlign);
        Assert.False(c.NoWrap);
        Assert.Equal(Color.white, c.Color);

        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // A missing font doesn't suppress the text: the command is still issued and carries the
        // null on.
        label.font = null;
        c = Assert.Single(game.Drawing(DrawKind.Text));
        Assert.True(c.NoWrap);
        Assert.Null(c.Font);
    }

    [Fact]
    public void ARawImageShowsItsUvRectOfTheTexture()
    {
        var feed = new Texture2D("camera", 640, 480);
        using var game = new UiTestGame();
        var raw = game.Node("Feed", Vector2.Zero, new Vector2(640, 480)).gameObject.AddComponent<RawImage>();
        raw.texture = feed;
        // Horizontally, 0.25 of 640 is column 160 and half the width is 320 columns.
        raw.uvRect = new Rect(0.25f, 0.5f, 0.5f, 0.5f);

        var c = Assert.Single(game.Drawing(DrawKind.Sprite));
        Assert.Same(feed, c.Texture);
        // The top half (uv from the bottom-left) is the first 240 rows of the texture.
        Assert.Equal(new Rect(160, 0, 320, 240), c.Source);
        Assert.Equal(new Vector2(320, 240), c.Size);
    }

    [Fact]
    public void CanvasesDrawBySortingOrderAndChildrenAfterParents()
    {
        using var game = new UiTestGame();
        // Created before the other panels but expected last, which shows that sortingOrder decides
        // and not the order of creation.
        var front = new GameObject("Front").AddComponent<Canvas>();
        front.sortingOrder = 3;
        game.Panel("FrontPanel", Vector2.Zero, new Vector2(10, 10), front.transform).color = new Color(0, 0, 1);
        var back = game.Panel("Back", Vector2.Zero, new Vector2(10, 10));
        back.color = new Color(1, 0, 0);
        game.Panel("BackChild", Vector2.Zero, new Vector2(10, 10), back.transform).color = new Color(0, 1, 0);
        // Neither a panel on an inactive object nor a disabled one may add a command, so the
        // comparison below lists exactly three colours.
        var hidden = game.Panel("Hidden", Vector2.Zero, new Vector2(10, 10));
        hidden.gameObject.SetActive(false);
        game.Panel("Disabled", Vector2.Zero, new Vector2(10, 10)).enabled = false;

        var rects = game.Drawing(DrawKind.Rect);
        Assert.Equal([new Color(1, 0, 0), new Color(0, 1, 0), new Color(0, 0, 1)], rects.Select(r => r.Color));
        // The UI draws after the cameras' clear.
        Assert.Equal(DrawKind.Clear, game.Draw()[0].Kind);
    }

    /// <summary>
    /// Alpha is multiplied down the tree, and a group also counts for the graphic on its own
    /// object: the panel gets 0.8 × 0.5 × 0.5 = 0.2, the white label 0.5 × 0.5 = 0.25.
    /// </summary>
    [Fact]
    public void CanvasGroupsMultiplyTheAlphaOfEverythingBelow()
    {
        using var game = new UiTestGame();
        var outer = game.Node("Outer", Vector2.Zero, new Vector2(500, 500));
        outer.AddComponent<CanvasGroup>().alpha = 0.5f;
        var panel = game.Panel("Panel", Vector2.Zero, new Vector2(400, 400), outer.transform);
        panel.color = new Color(1, 0.5f, 0, 0.8f);
        panel.AddComponent<CanvasGroup>().alpha = 0.5f;
        var label = game.Node("Label", Vector2.Zero, new Vector2(400, 100), panel.transform).gameObject.AddComponent<Text>();
        label.text = "hi";
        label.color = Color.white;

        Near.Equal(new Color(1, 0.5f, 0, 0.2f), Assert.Single(game.Drawing(DrawKind.Rect)).Color);
        Near.Equal(new Color(1, 1, 1, 0.25f), Assert.Single(game.Drawing(DrawKind.Text)).Color);
        // The groups affect the drawn colour only; the component keeps the alpha it was given.
        Assert.Equal(0.8f, panel.color.a);
    }

    /// <summary>
    /// Pressed multiplies by 0.78, so 0.5 becomes 0.39 and 1 becomes 0.78. Hovered moves 0.5 by 22
    /// % of the remaining 0.5, to 0.61, and leaves the full channels alone. The names must match
    /// the cases in the test's switch.
    /// </summary>
    public static TheoryData<string, Color> ButtonStates => new()
    {
        // The graphic's own colour is (0.5, 1, 1, 1): the states tint it, and the hover lifts it 22 % toward white.
        { "normal", new Color(0.5f, 1, 1) },
        { "hovered", new Color(0.61f, 1, 1) },
        { "pressed", new Color(0.39f, 0.78f, 0.78f) },
        { "pressed, pointer moved off", new Color(0.39f, 0.78f, 0.78f) },
        { "not interactable", new Color(0.39f, 0.78f, 0.78f, 0.5f) },
        { "group not interactable", new Color(0.39f, 0.78f, 0.78f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(ButtonStates))]
    public void AButtonTintsItsGraphicByState(string state, Color drawn)
    {
        using var game = new UiTestGame();
        var image = game.Panel("Ok", Vector2.Zero, new Vector2(300, 150));
        image.color = new Color(0.5f, 1, 1, 1);
        var button = image.AddComponent<Button>();
        // Starts with the pointer away from the button, so that "normal", which has no case below,
        // isn't drawn as hovered.
        game.PointAt(new Vector2(20, 20));
        switch (state)
        {
            case "hovered": game.PointAt(Centre); break;
            case "pressed": game.Press(Centre); break;
            // The press is still held after the pointer leaves, so the tint stays that of a
            // pressed button.
            case "pressed, pointer moved off": game.Press(Centre); game.PointAt(new Vector2(20, 20)); break;
            case "not interactable": button.interactable = false; break;
            case "group not interactable": image.AddComponent<CanvasGroup>().interactable = false; break;
        }
        game.Step();

        Near.Equal(drawn, Assert.Single(game.Drawing(DrawKind.Rect)).Color);
        // The tint exists in the draw command only; writing it back to the image would compound it
        // frame after frame.
        Assert.Equal(new Color(0.5f, 1, 1, 1), image.color);
    }

    [Fact]
    public void APressDarkensByTheButtonsOwnColoursForAsLongAsThePointerHoldsIt()
    {
        using var game = new UiTestGame();
        var image = game.Panel("Ok", Vector2.Zero, new Vector2(300, 150));
        var button = image.AddComponent<Button>();
        button.colors = new ColorBlock
        {
            normalColor = new Color(0.9f, 0.9f, 0.9f),
            highlightedColor = new Color(0.8f, 0.8f, 0.8f),
            pressedColor = new Color(0.3f, 0.4f, 0.5f),
            disabledColor = new Color(0.1f, 0.1f, 0.1f, 0.5f),
            colorMultiplier = 2f,
        };
        var off = new Vector2(20, 20);
        // The state's colour times the multiplier of 2, on an image that is white by default: 0.9
        // gives 1.8. Results above 1 are expected as they are, not cut off.
        var normal = new Color(1.8f, 1.8f, 1.8f);
        var hovered = new Color(1.6f, 1.6f, 1.6f);
        var pressed = new Color(0.6f, 0.8f, 1f);
        (string Step, Action Move, Color Tint)[] path =
        [
            ("away", () => game.PointAt(off), normal),
            ("over", () => game.PointAt(Centre), hovered),
            ("down", () => game.Press(Centre), pressed),
            ("held there", () => game.Step(), pressed),
            ("held, dragged off", () => game.PointAt(off), pressed),
            ("let go off it", () => game.Release(off), normal),
            ("down again", () => game.Press(Centre), pressed),
            ("let go on it", () => game.Release(Centre), hovered),
        ];

        // The moves form one continuous gesture and rely on the pointer state left by the move
        // before, so they can't be reordered or run alone.
        foreach (var (step, move, tint) in path)
        {
            move();
            game.Step();
            var drawn = Assert.Single(game.Drawing(DrawKind.Rect)).Color;
            // Compares the summed difference over the four channels, so that a failure can name
            // the step it happened in.
            Assert.True(MathF.Abs(drawn.r - tint.r) + MathF.Abs(drawn.g - tint.g) + MathF.Abs(drawn.b - tint.b) + MathF.Abs(drawn.a - tint.a) < 1e-4f, step + ": expected " + tint + ", drawn " + drawn);
        }

        // Without a colour transition a press leaves the graphic as it is.
        button.transition = ButtonTransition.None;
        game.Press(Centre);
        Near.Equal(Color.white, Assert.Single(game.Drawing(DrawKind.Rect)).Color);
        // Turning the transition off removes the tint only; the button still registers the press.
        Assert.True(button.IsPressed);
    }

    [Fact]
    public void TheTintGoesToTheTargetGraphicAndIsUndoneOnRelease()
    {
        using var game = new UiTestGame();
        var frame = game.Panel("Frame", Vector2.Zero, new Vector2(300, 150));
        // The frame lets the pointer through, so the press lands on the face and has to reach the
        // button on the parent.
        frame.raycastTarget = false;
        var face = game.Panel("Face", Vector2.Zero, new Vector2(300, 150), frame.transform);
        face.color = new Color(0.2f, 0.4f, 0.6f);
        var button = frame.AddComponent<Button>();
        button.targetGraphic = face;

        game.Press(Centre);
        // Parents draw before their children, so index 0 is the frame and index 1 the face.
        var rects = game.Drawing(DrawKind.Rect);
        Near.Equal(Color.white, rects[0].Color);
        Near.Equal(new Color(0.2f * 0.78f, 0.4f * 0.78f, 0.6f * 0.78f), rects[1].Color);

        // Released away from the button, because letting go on top of it would leave the hover
        // tint instead of the plain colour.
        game.Release(new Vector2(20, 20));
        Near.Equal(face.color, game.Drawing(DrawKind.Rect)[1].Color);

        // A disabled button leaves its graphic's colour alone.
        game.Press(Centre);
        // Draws once while the button is held, so that a tint is in place before disabling has to
        // undo it.
        game.Draw();
        button.enabled = false;
        Near.Equal(face.color, game.Drawing(DrawKind.Rect)[1].Color);
    }

    [Fact]
    public void SteadyFramesAllocateNothing()
    {
        using var game = new UiTestGame();
        var trace = new List<string>();
        var panel = game.Panel("Panel", Vector2.Zero, new Vector2(800, 800));
        panel.AddComponent<CanvasGroup>().alpha = 0.9f;
        game.Button("Ok", Vector2.Zero, new Vector2(300, 150), trace, panel.transform);
        var label = game.Node("Label", Vector2.Zero, new Vector2(300, 150), panel.transform).gameObject.AddComponent<Text>();
        label.text = "OK";
        // The press is never released, so the measured frames include a button in its pressed
        // state.
        game.Press(Centre);
        var ui = game.Ui;
        // Calling Update and Draw directly with one reused list keeps the allocations of the
        // game's own helper methods out of the count.
        var list = new DrawList();
        // A few unmeasured rounds let methods be compiled and the list grow to its final capacity.
        for (var i = 0; i < 3; i++)
        {
            ui.Update(1 / 60f);
            list.Clear();
            ui.Draw(list, game.Runtime.Screen);
        }

        // The counter is per thread, so this holds only while updating and drawing happen on the
        // calling thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            ui.Update(1 / 60f);
            list.Clear();
            ui.Draw(list, game.Runtime.Screen);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Confirms that the button stayed held throughout, so the tinted path really was part of
        // what was measured.
        Assert.True(game.Ui.PressedButton != null);
    }
}
