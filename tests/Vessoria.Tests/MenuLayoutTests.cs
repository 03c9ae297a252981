/*
 * Lays out the start, selection and consent screens and the adverts in seven window shapes and two
 * languages, and checks the boxes as drawn. Run boots a scene and steps it until things have
 * appeared; the tests then draw the interface or the adverts into a fresh DrawList and compare the
 * text boxes with the banner, cards, buttons and each other. Boxes and world rectangles share one
 * space in window pixels, with y growing downward, so staying above the banner means a yMax no
 * greater than the banner's y.
 */
using System.Numerics;
using PolicyPopup;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;

namespace Vessoria.Tests;

/// <summary>
/// The menus, the consent window and the adverts in windows of every shape and both languages: no text
/// leaves its box or runs into another, nothing the screens place near the bottom lies under the banner.
/// Widths come from the headless estimate, which is a little wider than the game's font.
/// </summary>
[Collection(GameRuns.Name)]
public class MenuLayoutTests
{
    /// <summary>
    /// Tall, square and wide windows. With two languages each they make 14 cases for every theory
    /// that uses them.
    /// </summary>
    static readonly (int W, int H)[] Shapes = [(540, 960), (360, 640), (432, 960), (300, 900), (900, 900), (1280, 720), (1920, 1080)];

    public static TheoryData<int, int, string> ShapesAndLanguages()
    {
        var data = new TheoryData<int, int, string>();
        foreach (var (w, h) in Shapes)
        {
            data.Add(w, h, "en");
            data.Add(w, h, "ru");
        }
        return data;
    }

    /// <summary>A run in <paramref name="scene"/> after <paramref name="frames"/> frames: long enough for the banner to load.</summary>
    static GameRuntime Run(string scene, int width, int height, string language, int frames = 80)
    {
        // The runtime is handed back undisposed, so the caller owns it and ends it with using.
        // Component errors are rethrown, so a broken screen fails the test instead of passing half
        // built.
        var runtime = GameBoot.Boot(new BootSettings { Seed = 7, Language = language, RethrowComponentErrors = true }, scene);
        var host = new GameHost(runtime, new HeadlessPlatform { Paced = false, Width = width, Height = height }, new HostOptions { FixedDelta = 1.0 / 60 });
        // The default 80 frames are about 1.3 seconds of game time.
        for (var i = 0; i < frames; i++) host.RunFrame();
        return runtime;
    }

    static List<DrawCommand> Texts(DrawList list)
    {
        var texts = new List<DrawCommand>();
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Text) texts.Add(c);
        }
        return texts;
    }

    /// <summary>The screen's interface texts as drawn (the adverts over them left out).</summary>
    static List<DrawCommand> UiTexts(GameRuntime runtime)
    {
        var list = new DrawList();
        // Draws the interface as it stands into a new list, without running another frame.
        UiSystem.Of(runtime).Draw(list, runtime.Screen);
        return Texts(list);
    }

    /// <summary>
    /// This is the space given to the text, not the extent of its letters. Comparing boxes
    /// therefore proves something about the words only together with AssertFits.
    /// </summary>
    static Rect Box(in DrawCommand c) => new(c.Position.X, c.Position.Y, c.Size.X, c.Size.Y);

    /// <summary>
    /// The comparisons are strict, so boxes that merely share an edge, one ending at 10 and the
    /// next starting at 10, do not overlap.
    /// </summary>
    static bool Overlap(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    /// <summary>
    /// The margin narrows the outer rectangle on all four sides: with an outer span of 0 to 100 and
    /// a margin of 24, the inner one must lie within 24 to 76. The 0.01 absorbs rounding.
    /// </summary>
    static bool Inside(Rect inner, Rect outer, float margin = 0) =>
        inner.x >= outer.x + margin - 0.01f && inner.xMax <= outer.xMax - margin + 0.01f && inner.y >= outer.y + margin - 0.01f && inner.yMax <= outer.yMax - margin + 0.01f;

    static void AssertFits(GameRuntime runtime, in DrawCommand c)
        => Assert.True(TextFit.Fits(c.Text, c.Font, c.FontSize, c.Size.X, c.Size.Y, !c.NoWrap, TextMeasure.Of(runtime)), $"\"{c.Text}\" at {c.FontSize} overflows its box {Box(c)}");

    /// <summary>The banner's strip as drawn: the full-width rectangle along the window's bottom edge.</summary>
    static Rect Banner(GameRuntime runtime)
    {
        var list = new DrawList();
        runtime.Ads.Draw(list, runtime.Screen);
        foreach (var c in list.Commands)
        {
            // The height test rules out a rectangle covering the whole window, which also touches
            // the bottom edge. If nothing matches, the method throws, so no test goes on without a
            // banner to compare with.
            if (c.Kind == DrawKind.Rect && c.Position.X == 0 && c.Size.X == runtime.Screen.Width && c.Size.Y < runtime.Screen.Height && MathF.Abs(c.Position.Y + c.Size.Y - runtime.Screen.Height) < 0.01f) return Box(c);
        }
        throw new Xunit.Sdk.XunitException("no banner drawn");
    }

    /// <summary>
    /// World rectangle of the first RectTransform in the active scene with this name. A missing one
    /// fails the test by name.
    /// </summary>
    static Rect RectOf(GameRuntime runtime, string name)
    {
        var all = new List<RectTransform>();
        // The one list gathers the transforms of each root object in turn, and is searched after
        // the last.
        foreach (var root in runtime.Scenes.ActiveScene.RootObjects) root.GetComponentsInChildren(all);
        foreach (var rt in all)
        {
            if (rt.gameObject.name == name) return rt.GetWorldRect();
        }
        throw new Xunit.Sdk.XunitException("no " + name);
    }

    [Theory]
    [MemberData(nameof(ShapesAndLanguages))]
    public void The_start_screen_keeps_its_links_above_the_banner_and_the_music_button_beside_more_games(int width, int height, string language)
    {
        using var runtime = Run("Start", width, height, language);
        Assert.True(runtime.Ads.BannerVisible);
        var banner = Banner(runtime);
        foreach (var c in UiTexts(runtime))
        {
            AssertFits(runtime, c);
            Assert.True(Box(c).yMax <= banner.y + 0.01f, $"\"{c.Text}\" {Box(c)} reaches the banner from {banner.y}");
        }
        foreach (var (button, _) in UiSystem.Of(runtime).PressableButtons())
        {
            var r = button.GetComponent<RectTransform>()!.GetWorldRect();
            Assert.True(r.yMax <= banner.y + 0.01f, $"{button.gameObject.name} {r} reaches the banner from {banner.y}");
        }

        var more = RectOf(runtime, "MoreGamesButton");
        var music = RectOf(runtime, "MusicButton");
        // Compares the vertical centres, not the edges, to one decimal place, so the two buttons
        // may differ in height.
        Assert.Equal(more.y + more.height / 2, music.y + music.height / 2, 1);
        var scale = Component.FindFirstObjectByType<Canvas>()!.scaleFactor;
        // The gap may be up to 40 canvas units, turned into pixels by the scale: at a scale of 0.5
        // that is 20 pixels. A negative gap would mean the buttons overlap.
        Assert.InRange(music.x - more.xMax, 0, 40 * scale);
    }

    [Theory]
    [MemberData(nameof(ShapesAndLanguages))]
    public void Every_drink_name_and_price_fits_its_card_and_stays_above_the_banner(int width, int height, string language)
    {
        using var runtime = Run("Select", width, height, language);
        var banner = Banner(runtime);
        var texts = UiTexts(runtime);
        foreach (var c in texts)
        {
            AssertFits(runtime, c);
            Assert.True(Box(c).yMax <= banner.y + 0.01f, $"\"{c.Text}\" {Box(c)} reaches the banner from {banner.y}");
        }
        for (var i = 0; i < DrinkCatalogue.Count; i++)
        {
            // The face is the card less 12 parts of 256 on either side: a card 256 pixels wide
            // starting at 0 has its face from 12 to 244.
            var card = RectOf(runtime, SelectScene.ButtonName(i));
            // The card picture's frame: 232 of its 256 pixels across.
            var face = card with { x = card.x + card.width * 12 / 256, width = card.width * 232 / 256 };
            var def = DrinkCatalogue.All[i];
            // Single also fails if the name is missing or drawn twice, so each drink must show its
            // name in the language under test exactly once.
            var name = texts.Single(t => t.Text == (language == "ru" ? def.NameRu : def.NameEn));
            Assert.True(Box(name).x >= face.x - 0.01f && Box(name).xMax <= face.xMax + 0.01f, $"\"{name.Text}\" {Box(name)} is wider than its card {face}");
        }
        Assert.Equal(3, texts.Count(t => t.Text == "50"));
    }

    [Theory]
    [MemberData(nameof(ShapesAndLanguages))]
    public void The_consent_texts_stay_inside_the_gold_line_and_clear_of_ok(int width, int height, string language)
    {
        using var runtime = Run("Policy", width, height, language, frames: 40);
        var view = Component.FindFirstObjectByType<PolicyView>()!;
        var card = view.window!.GetComponent<RectTransform>()!.GetWorldRect();
        // The card picture's gold line: 23 of its 256 pixels in from either side, 21 from the top, 25 from the bottom.
        var gold = new Rect(card.x + card.width * 23 / 256, card.y + card.height * 21 / 256, card.width * 210 / 256, card.height * 210 / 256);
        // The clearance of 24 canvas units is scaled to pixels, so it keeps its proportion in
        // windows of every shape.
        var room = 24 * Component.FindFirstObjectByType<Canvas>()!.scaleFactor;
        var ok = view.window.okButton!.GetComponent<RectTransform>()!.GetWorldRect();
        Assert.True(Inside(ok, gold, room), $"OK {ok} is not inside the gold line {gold}");
        var texts = UiTexts(runtime);
        // Makes sure the consent wording was really drawn; the loop below would have nothing to
        // say about a text that is absent.
        Assert.Contains(texts, t => t.Text!.Contains("Vessoria"));
        foreach (var c in texts)
        {
            AssertFits(runtime, c);
            Assert.True(Inside(Box(c), gold, room), $"\"{c.Text}\" {Box(c)} touches the gold line {gold}");
            // The button's own label lies on the button and so is excused from the overlap check.
            if (c.Text != "OK") Assert.False(Overlap(Box(c), ok), $"\"{c.Text}\" {Box(c)} runs over OK {ok}");
        }
    }

    [Theory]
    [MemberData(nameof(ShapesAndLanguages))]
    public void The_banners_and_the_interstitials_texts_fit_their_rows_and_never_overlap(int width, int height, string language)
    {
        using var runtime = Run("Start", width, height, language);
        var interstitial = AdmobController.Instance!.Interstitial!;
        Assert.True(interstitial.IsLoaded());
        // Shown after the loading check and drawn straight away, with no frame run between, so the
        // list holds the adverts in the state Show leaves them.
        interstitial.Show();
        var list = new DrawList();
        runtime.Ads.Draw(list, runtime.Screen);
        var texts = Texts(list);
        // Counts the banner's and the interstitial's texts together, so that a missing one cannot
        // slip past the checks that follow.
        Assert.Equal(8, texts.Count);
        foreach (var c in texts)
        {
            AssertFits(runtime, c);
            Assert.True(Inside(Box(c), new Rect(0, 0, width, height)), $"\"{c.Text}\" {Box(c)} is off the window");
        }
        for (var i = 0; i < texts.Count; i++)
        {
            // Starting at i + 1 compares each pair once and no text with itself: 28 pairs for the
            // eight texts.
            for (var j = i + 1; j < texts.Count; j++) Assert.False(Overlap(Box(texts[i]), Box(texts[j])), $"\"{texts[i].Text}\" {Box(texts[i])} runs into \"{texts[j].Text}\" {Box(texts[j])}");
        }
    }
}
