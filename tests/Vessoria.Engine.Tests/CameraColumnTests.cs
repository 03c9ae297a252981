/*
 * Checks how a camera's maxAspect and rect decide the pixels it covers, how points convert between
 * world and screen, and which draw commands the renderer emits for several cameras. It also checks
 * that a ViewCover sizes a sprite to its camera's view. Each test builds a scene through
 * TestGame.With, sets the screen size, and reads the camera at once or steps a frame and calls
 * Renderer.Build to read the command list. Screen y runs down from the top while world y runs up,
 * which the expected numbers rely on.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.Tests;

/// <summary>A camera limited to a portrait shape draws a centred column of a wider window, and a cover picture fills the rest.</summary>
public class CameraColumnTests
{
    const float Portrait = 9f / 16f;
    static readonly Color Tint = new(0.9f, 0.2f, 0.1f);

    /// <summary>
    /// The camera is returned without a step: TestGame.With has already run the scene callback, and
    /// pixelRect and aspect follow the screen size set afterwards.
    /// </summary>
    static (TestGame Game, Camera Camera) Portraited(int width, int height, float maxAspect = Portrait)
    {
        Camera cam = null!;
        var game = TestGame.With((_, _) =>
        {
            cam = new GameObject("Cam").AddComponent<Camera>();
            cam.maxAspect = maxAspect;
        });
        game.Runtime.Screen.Width = width;
        game.Runtime.Screen.Height = height;
        return (game, cam);
    }

    /// <summary>
    /// The column is as wide as height × 9/16, capped at the window, and the rest is split evenly:
    /// at 900 × 900 it is 506.25 wide and starts at (900 − 506.25) / 2 = 196.875. The 400 × 960
    /// window is already narrower than the limit, so the camera keeps all of it and its aspect
    /// drops to 400 / 960.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0, 540, 0.5625f)]
    [InlineData(400, 960, 0, 400, 0.416667f)]
    [InlineData(900, 900, 196.875f, 506.25f, 0.5625f)]
    [InlineData(1280, 720, 437.5f, 405, 0.5625f)]
    [InlineData(1920, 1080, 656.25f, 607.5f, 0.5625f)]
    public void A_wider_window_gets_a_centred_column_of_its_height(int width, int height, float x, float columnWidth, float aspect)
    {
        var (game, cam) = Portraited(width, height);
        using (game)
        {
            Assert.Equal(new Rect(x, 0, columnWidth, height), cam.pixelRect);
            Assert.Equal(aspect, cam.aspect, 5);
        }
    }

    /// <summary>
    /// A maxAspect of 0 means no limit, not a column of no width.
    /// </summary>
    [Fact]
    public void Without_a_limit_the_camera_takes_the_window()
    {
        var (game, cam) = Portraited(1280, 720, maxAspect: 0);
        using (game)
        {
            Assert.Equal(new Rect(0, 0, 1280, 720), cam.pixelRect);
            Assert.Equal(1280f / 720f, cam.aspect, 5);
        }
    }

    [Fact]
    public void Points_map_into_the_column_and_back()
    {
        var (game, cam) = Portraited(1280, 720);
        using (game)
        {
            // The world point lies half a column (405 / 2 / 72 = 2.8125 units) right of the camera
            // and one unit below it. Down in the world is a larger y on the screen, hence 360 +
            // 72.
            cam.transform.Position = new Vector3(0, -1, 0);
            // Size 5: 72 pixels a unit; the column's middle is x = 640.
            Assert.Equal(new Vector2(640 + 2.8125f * 72, 360 + 72), cam.WorldToScreenPoint(new Vector3(2.8125f, -2, 0)));
            // The column's top left corner: half a column left of the camera, and 5 units above
            // its y of −1, which gives 4.
            var back = cam.ScreenToWorldPoint(new Vector2(437.5f, 0));
            Assert.Equal(-2.8125f, back.X, 4);
            Assert.Equal(4f, back.Y, 4);
        }
    }

    [Fact]
    public void A_column_camera_fills_and_clips_its_column_and_a_full_window_camera_clears()
    {
        var game = TestGame.With((_, _) =>
        {
            // The lower depth makes this camera draw first. It has no maxAspect, so it covers the
            // whole window and may clear it.
            var under = new GameObject("Under").AddComponent<Camera>();
            under.depth = -2;
            var column = new GameObject("Column").AddComponent<Camera>();
            column.maxAspect = Portrait;
            column.backgroundColor = Tint;
            var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            sprite.sprite = new Sprite(new Texture2D("box", 100, 100), 100f);
        });
        using (game)
        {
            game.Runtime.Screen.Width = 1280;
            game.Runtime.Screen.Height = 720;
            game.Step();
            var list = new DrawList();
            game.Runtime.Renderer.Build(list);
            var kinds = new List<DrawKind>();
            foreach (var c in list.Commands) kinds.Add(c.Kind);
            // The lower camera clears the window and draws the sprite; the column camera clips to its column,
            // fills it with its colour (a clear would wipe the window) and draws the sprite in it.
            Assert.Equal(new[] { DrawKind.Clear, DrawKind.Sprite, DrawKind.ClipBegin, DrawKind.Rect, DrawKind.Sprite, DrawKind.ClipEnd }, kinds);
            var clip = list.Commands[2];
            Assert.Equal(new Vector2(437.5f, 0), clip.Position);
            Assert.Equal(new Vector2(405, 720), clip.Size);
            Assert.Equal(Tint, list.Commands[3].Color);
            // The sprite is 100 pixels at 100 pixels a unit, so one unit, or 72 screen pixels. It
            // sits at the window's middle because the column is centred there.
            Assert.Equal(new Vector2(640, 360), list.Commands[4].Position);
            Assert.Equal(new Vector2(72, 72), list.Commands[4].Size);
        }
    }

    [Fact]
    public void A_camera_given_part_of_its_column_clips_there_and_maps_points_into_it_and_back()
    {
        // The rect is taken as fractions of the column, not of the window: x is 437.5 + 0.25 × 405
        // = 538.75 and the width 0.5 × 405. Its y counts from the bottom, so a part from 0.2 up to
        // 1 touches the top of the screen and its pixel y is 0.
        var game = TestGame.With((_, _) =>
        {
            var cam = new GameObject("Part").AddComponent<Camera>();
            cam.maxAspect = Portrait;
            // The column's middle half across, from a fifth up to the top: 202.5 × 576 pixels at x 538.75.
            cam.rect = new Rect(0.25f, 0.2f, 0.5f, 0.8f);
            cam.orthographicSize = 4;
            cam.transform.Position = new Vector3(0, 1, 0);
            var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            sprite.sprite = new Sprite(new Texture2D("box", 100, 100), 100f);
        });
        using (game)
        {
            game.Runtime.Screen.Width = 1280;
            game.Runtime.Screen.Height = 720;
            game.Step();
            var cam = game.Runtime.World.Cameras[0];
            Assert.Equal(new Rect(538.75f, 0, 202.5f, 576), cam.pixelRect);
            Assert.Equal(202.5f / 576, cam.aspect, 5);
            // 576 pixels for 8 units: 72 a unit; the part's middle (640, 288) is the camera's position.
            Assert.Equal(new Vector2(640 + 72, 288 + 2 * 72), cam.WorldToScreenPoint(new Vector3(1, -1, 0)));
            var back = cam.ScreenToWorldPoint(new Vector2(640 + 72, 288 + 2 * 72));
            Assert.Equal(1f, back.X, 4);
            Assert.Equal(-1f, back.Y, 4);

            var list = new DrawList();
            game.Runtime.Renderer.Build(list);
            // With no camera covering the whole window, the list opens with the clip and no clear
            // comes before it.
            var clip = list.Commands[0];
            Assert.Equal(DrawKind.ClipBegin, clip.Kind);
            Assert.Equal(new Vector2(538.75f, 0), clip.Position);
            Assert.Equal(new Vector2(202.5f, 576), clip.Size);
        }
    }

    /// <summary>
    /// At 540 × 960 the column is exactly the window, so the opaque camera hides everything beneath
    /// it and two cameras draw the sprite. At 1280 × 720 the sides stay open and all three draw it.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1280, 720, true)]
    public void A_camera_a_later_opaque_camera_paints_over_entirely_is_not_drawn_at_all(int width, int height, bool underShows)
    {
        var game = TestGame.With((_, _) =>
        {
            var under = new GameObject("Under").AddComponent<Camera>();
            under.depth = -2;
            var column = new GameObject("Column").AddComponent<Camera>();
            column.maxAspect = Portrait;
            column.backgroundColor = Tint;
            var glassy = new GameObject("Glassy").AddComponent<Camera>();
            glassy.depth = 1;
            glassy.maxAspect = Portrait;
            glassy.backgroundColor = new Color(0, 0, 0, 0.5f);
            var sprite = new GameObject("Sprite").AddComponent<SpriteRenderer>();
            sprite.sprite = new Sprite(new Texture2D("box", 100, 100), 100f);
        });
        using (game)
        {
            game.Runtime.Screen.Width = width;
            game.Runtime.Screen.Height = height;
            game.Step();
            var list = new DrawList();
            game.Runtime.Renderer.Build(list);
            var sprites = 0;
            foreach (var c in list.Commands) sprites += c.Kind == DrawKind.Sprite ? 1 : 0;
            // The column cameras always show (a see-through clear hides nothing); the window-wide camera under
            // them shows only where the window is wider than the column.
            Assert.Equal(underShows ? 3 : 2, sprites);
        }
    }

    /// <summary>
    /// The view is 10 units high. At 1280 × 720 it is 17.78 wide, so the 6 × 10 picture grows to
    /// about 17.78 × 29.63; at 360 × 1200 it is 3 wide, so the height decides and the picture stays
    /// 6 × 10.
    /// </summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(900, 900)]
    [InlineData(360, 1200)]
    public void A_cover_picture_fills_its_cameras_whole_view_keeping_its_shape(int width, int height)
    {
        ViewCover cover = null!;
        SpriteRenderer picture = null!;
        var game = TestGame.With((_, _) =>
        {
            var cam = new GameObject("Cam").AddComponent<Camera>();
            cam.transform.Position = new Vector3(1, 2, 0);
            var go = new GameObject("Picture");
            picture = go.AddComponent<SpriteRenderer>();
            // 6 × 10 units, pivot at the bottom.
            picture.sprite = new Sprite(new Texture2D("picture", 600, 1000), 100f, new Vector2(0.5f, 0));
            cover = go.AddComponent<ViewCover>();
            cover.view = cam;
        });
        using (game)
        {
            game.Runtime.Screen.Width = width;
            game.Runtime.Screen.Height = height;
            game.Step();
            var viewWidth = 10f * width / height;
            // The test never sets a size itself, so reading Value also requires that the cover has
            // set one during the step.
            var size = picture.size!.Value;
            Assert.Equal(0.6f, size.X / size.Y, 4);
            Assert.True(size.X >= viewWidth - 1e-3f && size.Y >= 10 - 1e-3f, "view not covered: " + size);
            // One side must match the view exactly. Covering it alone would also pass with a
            // picture scaled far too large.
            Assert.True(MathF.Abs(size.X - viewWidth) < 1e-3f || MathF.Abs(size.Y - 10) < 1e-3f, "larger than it needs to be: " + size);
            // The bounds are compared, not the object's position, because the pivot is at the
            // picture's bottom: centring the view means placing the object below the camera.
            var b = picture.bounds;
            Assert.Equal(1f, b.center.X, 4);
            Assert.Equal(2f, b.center.Y, 4);
        }
    }
}
