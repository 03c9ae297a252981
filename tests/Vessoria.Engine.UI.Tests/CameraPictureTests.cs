/*
 * Tests how pictures such as a camera feed are sized, flipped, turned and layered. RatioFitter is
 * checked first as plain arithmetic and then on a node, where a frame has to write the size.
 * RawImage and ScreenTexture are checked through the single sprite command they produce, and the
 * last test reads the whole draw list to place canvases among cameras.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI.Tests;

public class CameraPictureTests
{
    /// <summary>
    /// Inside, the tighter side decides: 540 wide at 4:3 is 405 high. Covering, the other side
    /// does: 960 high needs a width of 1280. When the ratios already agree, as with 800 × 600, both
    /// give the room itself.
    /// </summary>
    [Theory]
    // room (w, h), ratio, cover → size
    [InlineData(540, 960, 4f / 3, false, 540, 405)]
    [InlineData(540, 960, 4f / 3, true, 1280, 960)]
    [InlineData(960, 540, 3f / 4, false, 405, 540)]
    [InlineData(960, 540, 3f / 4, true, 960, 1280)]
    [InlineData(800, 600, 4f / 3, true, 800, 600)]
    public void The_fitter_fits_inside_or_covers_its_parent_at_the_ratio(float w, float h, float ratio, bool cover, float expectedW, float expectedH)
    {
        var size = RatioFitter.Fitted(new Vector2(w, h), ratio, cover);
        Assert.Equal(expectedW, size.X, 2);
        Assert.Equal(expectedH, size.Y, 2);
    }

    /// <summary>
    /// Upright, 1920 high at 4:3 needs a width of 2560. After a quarter turn the picture's width
    /// runs along the canvas height, so 1920 × 1440 is enough: it appears 1440 wide and 1920 high.
    /// A half turn swaps nothing.
    /// </summary>
    [Theory]
    [InlineData(0f, 2560, 1920)]
    [InlineData(-90f, 1920, 1440)]
    [InlineData(-270f, 1920, 1440)]
    [InlineData(180f, 2560, 1920)]
    public void A_quarter_turned_picture_covers_the_canvas_with_its_sides_swapped(float rotation, float expectedW, float expectedH)
    {
        using var game = new UiTestGame();
        var rt = game.Node("Feed", Vector2.Zero, new Vector2(10, 10));
        rt.transform.LocalRotation = rotation;
        var fitter = rt.gameObject.AddComponent<RatioFitter>();
        fitter.aspectMode = RatioFitter.AspectMode.EnvelopeParent;
        fitter.aspectRatio = 4f / 3;
        // The fitter replaces the 10 × 10 start size during a frame, so the size can't be read
        // before this step.
        game.Step();
        // The canvas is 1080 × 1920 reference units.
        Assert.Equal(expectedW, rt.sizeDelta.X, 1);
        Assert.Equal(expectedH, rt.sizeDelta.Y, 1);
    }

    /// <summary>
    /// A negative width or height in uv keeps the source at the texture's corner and only turns the
    /// sign of its size: x 1 with width -1 gives 0 and -640, not 640 and -640.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 640f, 480f)]
    [InlineData(1f, 0f, -1f, 1f, 0f, 0f, -640f, 480f)]
    [InlineData(0f, 1f, 1f, -1f, 0f, 0f, 640f, -480f)]
    public void A_flipping_uv_rectangle_picks_the_whole_texture_backwards(float x, float y, float w, float h, float sx, float sy, float sw, float sh)
    {
        using var game = new UiTestGame();
        var raw = game.Node("Feed", Vector2.Zero, new Vector2(640, 480)).gameObject.AddComponent<RawImage>();
        raw.texture = new Texture2D("feed", 640, 480);
        raw.uvRect = new Rect(x, y, w, h);
        Assert.Equal(new Rect(sx, sy, sw, sh), Assert.Single(game.Drawing(DrawKind.Sprite)).Source);
    }

    [Fact]
    public void A_turned_raw_image_is_drawn_turned_about_its_centre()
    {
        using var game = new UiTestGame();
        var rt = game.Node("Feed", Vector2.Zero, new Vector2(400, 300));
        var raw = rt.gameObject.AddComponent<RawImage>();
        raw.texture = new Texture2D("feed", 640, 480);
        rt.transform.LocalRotation = -90;
        var c = Assert.Single(game.Drawing(DrawKind.Sprite));
        // Half scale: 200 × 150 pixels, centred in the 540 × 960 window, a quarter clockwise.
        Assert.Equal(new Vector2(200, 150), c.Size);
        // The origin is half the size and the position is the window's centre, so the turn pivots
        // on the middle of the picture.
        Assert.Equal(new Vector2(100, 75), c.Origin);
        Assert.Equal(new Vector2(270, 480), c.Position);
        // The signs are opposite: -90 on the transform is drawn as 90.
        Assert.Equal(90f, c.Rotation);
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 640f, 0f)]
    [InlineData(1f, 0f, -1f, 1f, -640f, 1f)]
    public void A_screen_textures_pixel_inset_shifts_it_and_its_sign_mirrors_it(float x, float y, float w, float h, float sourceWidth, float shift)
    {
        using var game = new UiTestGame();
        var rt = game.Node("Feed", Vector2.Zero, new Vector2(400, 300));
        var screen = rt.gameObject.AddComponent<ScreenTexture>();
        screen.texture = new Texture2D("feed", 640, 480);
        screen.pixelInset = new Rect(x, y, w, h);
        var c = Assert.Single(game.Drawing(DrawKind.Sprite));
        Assert.Equal(sourceWidth, c.Source.width);
        // The inset counts window pixels and is not scaled with the canvas: an x of 1 moves the
        // centre from 270 to 271, although the canvas is at half scale.
        Assert.Equal(270 + shift, c.Position.X);
    }

    [Fact]
    public void A_canvas_given_to_a_camera_draws_after_that_cameras_sprites_and_before_the_next_camera()
    {
        using var game = new UiTestGame();
        game.Runtime.MakeCurrent();
        var back = new GameObject("Back").AddComponent<Camera>();
        back.depth = -1;
        var front = new GameObject("Front").AddComponent<Camera>();
        front.depth = 1;
        front.clearWithColor = false;
        game.Canvas.worldCamera = back;
        game.Panel("Behind", Vector2.Zero, new Vector2(10, 10)).color = new Color(0, 1, 0);
        // Has no camera assigned, so its panel is expected after both cameras, as the very last
        // command.
        var overlay = new GameObject("Overlay").AddComponent<Canvas>();
        game.Panel("Over", Vector2.Zero, new Vector2(10, 10), overlay.transform).color = new Color(1, 0, 0);
        game.Step();

        var kinds = new List<(DrawKind Kind, Color Color)>();
        foreach (var c in game.Draw()) kinds.Add((c.Kind, c.Color));
        var green = kinds.FindIndex(k => k.Kind == DrawKind.Rect && k.Color.g == 1);
        // The test on green keeps a white rectangle, which also has full red, from being taken for
        // this panel.
        var red = kinds.FindIndex(k => k.Kind == DrawKind.Rect && k.Color.r == 1 && k.Color.g == 0);
        // The scene has no sprites, so the panel of back's canvas comes directly after the clear
        // at index 0.
        Assert.Equal(1, green);
        Assert.Equal(DrawKind.Clear, kinds[0].Kind);
        Assert.Equal(kinds.Count - 1, red);
    }
}
