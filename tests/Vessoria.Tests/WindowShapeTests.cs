/*
 * Boots the game scene headless at a given window size, runs it a fixed number of frames and
 * measures where things end up. Run does the booting, and each caller disposes the runtime it gets
 * back once its measuring is done. Positions of the glass are compared in world units; whatever
 * must not overlap is turned into window pixels first, through the glass's camera or the controls'
 * own rects. In those pixels y grows downward, so "above" means a smaller y. The small helpers at
 * the end and between the tests reduce sprites and controls to such pixel edges.
 */
using System.Numerics;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Ads;

namespace Vessoria.Tests;

/// <summary>The real game scene in windows of every shape: the glass keeps its portrait shape, the HUD and the banner keep off what floats.</summary>
[Collection(GameRuns.Name)]
public class WindowShapeTests
{
    /// <summary>
    /// The caller owns the runtime and must dispose it. The step is fixed at 1/60 second, so the
    /// frame count sets the game time: 3 frames just lay the scene out, 420 are seven seconds. The
    /// host is returned for tests that change something and then run more frames.
    /// </summary>
    static (GameRuntime Runtime, GameHost Host) Run(int width, int height, int frames, int drink = 5, int seed = 7)
    {
        var runtime = GameBoot.Boot(new BootSettings { Seed = seed, Drink = drink }, "Game");
        var host = new GameHost(runtime, new HeadlessPlatform { Paced = false, Width = width, Height = height }, new HostOptions { FixedDelta = 1.0 / 60 });
        for (var i = 0; i < frames; i++) host.RunFrame();
        return (runtime, host);
    }

    /// <summary>
    /// The positions are copied out by ToArray inside the using, as the lazy Select would otherwise
    /// read the glass after its runtime is gone.
    /// </summary>
    static Vector3[] Corners(int width, int height)
    {
        var (runtime, _) = Run(width, height, 3);
        using (runtime)
        {
            var drink = Component.FindFirstObjectByType<Drink>()!;
            return drink.points.Select(p => p.point.Position).ToArray();
        }
    }

    /// <summary>
    /// Each portrait window is 9:16, such as 405 by 720, but its pixel size often differs from the
    /// first window's. The corners must agree all the same, since they are in world units. The last
    /// row compares two portrait windows of different size.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 405, 720)]
    [InlineData(900, 900, 540, 960)]
    [InlineData(1920, 1080, 360, 640)]
    [InlineData(360, 640, 540, 960)]
    public void The_glass_in_a_wider_window_is_the_glass_of_a_portrait_window(int width, int height, int portraitWidth, int portraitHeight)
    {
        var wide = Corners(width, height);
        var portrait = Corners(portraitWidth, portraitHeight);
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal(portrait[i].X, wide[i].X, 4);
            Assert.Equal(portrait[i].Y, wide[i].Y, 4);
        }
    }

    [Fact]
    public void A_phone_shaped_window_keeps_the_glass_it_always_had()
    {
        var (runtime, _) = Run(540, 960, 3);
        using (runtime)
        {
            var drink = Component.FindFirstObjectByType<Drink>()!;
            // Points 0 and 2 are opposite corners, centred on the origin, so the width is 2 ×
            // 3.4125 = 6.825 and the height 2 × 5.6 = 11.2.
            Assert.Equal(new Vector3(-3.4125f, -5.6f, 200), drink.points[0].point.Position);
            Assert.Equal(new Vector3(3.4125f, 5.6f, 200), drink.points[2].point.Position);
            Assert.Equal(6.825f, drink.width, 4);
            Assert.Equal(11.2f, drink.height, 4);
            // The glass is made from the layout view; the cameras then frame it clear of the HUD.
            Assert.Equal(5f, Game.Instance!.LayoutSize);
        }
    }

    /// <summary>
    /// The seeds vary along with the shapes, so that the result does not hang on one throw of the
    /// fruit.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 7)]
    [InlineData(360, 640, 11)]
    [InlineData(900, 900, 7)]
    [InlineData(1280, 720, 3)]
    [InlineData(1920, 1080, 7)]
    [InlineData(1280, 720, 19)]
    public void In_a_full_glass_at_rest_the_back_button_and_the_banner_cover_no_fruit(int width, int height, int seed)
    {
        // Seven seconds: poured full, every drop in and settled on the surface.
        var (runtime, _) = Run(width, height, 420, seed: seed);
        using (runtime)
        {
            var drink = Component.FindFirstObjectByType<Drink>()!;
            // These three checks make sure the scene is the one meant: pouring over, the level at
            // its full mark and a banner on screen. Without them the checks below could pass on a
            // half-filled glass.
            Assert.False(Drink.isFilling.Value);
            Assert.InRange(drink.relativeSpace, 0.8f, 0.81f);
            Assert.True(runtime.Ads.BannerVisible);

            // The glass stands framed inside the HUD's column, narrower than it at some shapes, so the back
            // button keeps to the column rather than to the glass.
            var column = Camera.main!.GetColumn(runtime.Screen);
            var back = GameUI.Instance!.Back!.GetComponent<RectTransform>()!.GetWorldRect();
            Assert.True(back.x >= column.x && back.xMax <= column.xMax, $"the back button {back} is off the column {column}");
            // The button must end above the surface, where nothing floats, so its lower edge has
            // the smaller y.
            var surface = drink.cam.WorldToScreenPoint(drink.waterline.Position).Y;
            Assert.True(back.yMax < surface, $"the back button {back} reaches the surface at {surface}");

            var bannerTop = AdNetwork.BannerTop(width, height);
            // The pool also holds inactive fruit, which is left out. The minimum of seven keeps
            // the loop from passing because there was little or nothing to check.
            var floating = Fruits.pool.Where(f => f.activeSelf).ToList();
            Assert.True(floating.Count >= 7, "too few drops: " + floating.Count);
            foreach (var fruit in floating)
            {
                var r = ScreenBox(drink.cam, fruit.GetComponent<SpriteRenderer>()!.bounds);
                Assert.False(Overlaps(r, back), $"{fruit.name} {r} under the back button {back}");
                Assert.True(r.yMax < bannerTop, $"{fruit.name} {r} under the banner from {bannerTop}");
            }
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(900, 900)]
    public void The_hud_lies_over_the_glass_and_the_cafe_covers_the_window(int width, int height)
    {
        var (runtime, _) = Run(width, height, 3);
        using (runtime)
        {
            var drink = Component.FindFirstObjectByType<Drink>()!;
            var column = GameUI.Instance!.transform.Find("Column")!.gameObject.GetComponent<RectTransform>()!.GetWorldRect();
            // The hundredth of a pixel allowed here and the two decimals below absorb rounding in
            // the layout.
            var view = drink.cam.pixelRect;
            // The glass is framed inside the HUD's column, centred on it, no wider than the column.
            Assert.True(view.x >= column.x - 0.01f && view.xMax <= column.xMax + 0.01f, $"the glass {view} leaves the column {column}");
            Assert.Equal(view.x + view.width / 2, column.x + column.width / 2, 2);
            Assert.Equal(view, Camera.main!.pixelRect);

            var backdrop = Component.FindFirstObjectByType<ViewCover>()!;
            var b = backdrop.GetComponent<SpriteRenderer>()!.bounds;
            var cam = backdrop.view!;
            // An orthographic size is half the height seen, so the view is 2 × size high and that
            // times the aspect wide. At size 5 and 16:9 the backdrop must measure at least 17.78
            // by 10.
            Assert.True(b.size.X >= 2 * cam.orthographicSize * cam.aspect - 1e-3f && b.size.Y >= 2 * cam.orthographicSize - 1e-3f);
            Assert.Equal(new Rect(0, 0, width, height), cam.pixelRect);
        }
    }

    /// <summary>Every window shape the game is played in: phones, a tall narrow one, a square, landscape ones.</summary>
    public static TheoryData<int, int> Shapes => new()
    {
        { 540, 960 }, { 360, 640 }, { 432, 960 }, { 300, 900 }, { 900, 900 }, { 1280, 720 }, { 1920, 1080 },
    };

    /// <summary>
    /// The upper edge, in pixels, of whatever stands highest among the banner and the three bottom
    /// buttons. With the banner at 900 and buttons at 850 and 870 it gives 850, and anything ending
    /// above that is clear of them all.
    /// </summary>
    static float TopOfBottomControls(GameRuntime runtime, int height)
    {
        var top = AdNetwork.BannerTop(runtime.Screen.Width, height);
        var tabs = runtime.World.FindFirst<checker_popup>(false)!;
        foreach (var control in new[] { tabs.f_button!, tabs.g_butoon!, runtime.World.FindFirst<GlassSnapshot>(false)!.button! })
        {
            top = MathF.Min(top, control.GetComponent<RectTransform>()!.GetWorldRect().y);
        }
        return top;
    }

    /// <summary>
    /// The counterpart for the top: the lowest lower edge among the back button and the two
    /// readouts beside it in the list. It starts from 0, the window's top edge.
    /// </summary>
    static float BottomOfTopControls(GameRuntime runtime)
    {
        var bottom = 0f;
        foreach (var control in new RectTransform[]
        {
            GameUI.Instance!.Back!.GetComponent<RectTransform>()!,
            runtime.World.FindFirst<camstat>(false)!.GetComponent<RectTransform>()!,
            runtime.World.FindFirst<CoinBalance>(false)!.GetComponent<RectTransform>()!,
        })
        {
            var r = control.GetWorldRect();
            bottom = MathF.Max(bottom, r.yMax);
        }
        return bottom;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_last_drink_that_counts_shows_above_the_banner_and_the_bottom_buttons(int width, int height)
    {
        var (runtime, host) = Run(width, height, 3, drink: 0);
        using (runtime)
        {
            var drink = Component.FindFirstObjectByType<Drink>()!;
            // The pour cut short and the glass left upright with just more than counts as empty.
            drink.timer = -1;
            // A thousandth above the threshold is the lowest level worth testing, as the surface
            // is then about as near the bottom controls as a drink that still counts can bring it.
            // The frames run afterwards let the scene take up the new level, and the range below
            // shows that it stayed there.
            drink.relativeSpace = Drink.EmptyLevel + 0.001f;
            for (var i = 0; i < 3; i++) host.RunFrame();
            Assert.False(drink.isEmpty);
            Assert.InRange(drink.relativeSpace, Drink.EmptyLevel, Drink.EmptyLevel + 0.002f);

            Assert.True(drink.SurfaceLowestOnScreen(out var surface));
            var controls = TopOfBottomControls(runtime, height);
            Assert.True(surface < controls, $"the surface at {surface} px lies under the controls from {controls} px");
            // The glass's bottom too: the drink is never drawn beneath the controls.
            var view = drink.cam.pixelRect;
            Assert.True(view.yMax <= controls, $"the glass {view} reaches under the controls from {controls} px");
        }
    }

    /// <summary>
    /// Seven seconds are enough to pour the glass full, which the first two checks confirm. A full
    /// glass puts the head at its highest and so nearest the top buttons.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_full_glass_of_beer_keeps_its_head_under_the_top_buttons(int width, int height)
    {
        var (runtime, _) = Run(width, height, 420, drink: 3);
        using (runtime)
        {
            var drink = Component.FindFirstObjectByType<Drink>()!;
            Assert.False(Drink.isFilling.Value);
            Assert.InRange(drink.relativeSpace, 0.8f, 0.81f);
            var head = drink.waterline.Find("Surface")!.gameObject.GetComponent<SpriteRenderer>()!;
            // Waves can lift parts of the head above its sprite's bounds, so the highest lift is
            // added to them. A head with no lifts, null or empty, counts as flat.
            var waves = head.columnLift is { Length: > 0 } lift ? lift.Max() : 0f;
            // Pixels per world unit: a view 896 px high at size 5.6 shows 11.2 units, so 80 px
            // each, and a lift of 0.1 moves the foam 8 px. The lift is subtracted below because up
            // is the smaller y.
            var ppu = drink.cam.pixelRect.height / (2 * drink.cam.orthographicSize);
            var foamTop = ScreenBox(drink.cam, head.bounds).y - waves * ppu;
            var buttons = BottomOfTopControls(runtime);
            Assert.True(foamTop > buttons, $"the beer's head at {foamTop} px reaches the top buttons down to {buttons} px");
        }
    }

    /// <summary>
    /// World y grows upward and screen y downward, so the bounds' lower corner lands at the larger
    /// y. Taking the minimum and the absolute difference puts that right: corners at (100, 500) and
    /// (180, 420) give a box at 100, 420 that is 80 by 80.
    /// </summary>
    static Rect ScreenBox(Camera cam, Bounds b)
    {
        var a = cam.WorldToScreenPoint(b.min);
        var c = cam.WorldToScreenPoint(b.max);
        return new Rect(MathF.Min(a.X, c.X), MathF.Min(a.Y, c.Y), MathF.Abs(c.X - a.X), MathF.Abs(c.Y - a.Y));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap.
    /// </summary>
    static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;
}
