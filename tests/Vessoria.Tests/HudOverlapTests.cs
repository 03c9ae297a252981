/*
 * Boots the game scene at a given window size, steps it, and inspects the draw commands and
 * rectangles it produces. Run supplies the runtime and host, and Frame builds a fresh draw list
 * from the runtime's current state. The overlap tests open the panels by invoking the tab buttons'
 * click handlers and then step the host before looking. The contrast test works from the hint's
 * colours alone.
 */
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Tests;

/// <summary>What the game screen lays over itself: the tilt hint and the toasts keep clear of the tabs' panels and the controls.</summary>
[Collection(GameRuns.Name)]
public class HudOverlapTests
{
    /// <summary>
    /// The caller must dispose the runtime, which is why each test wraps it in a using; the host is
    /// needed only to step further frames.
    /// </summary>
    static (GameRuntime Runtime, GameHost Host) Run(int width, int height, int frames)
    {
        var runtime = GameBoot.Boot(new BootSettings { Seed = 7, Drink = 0 }, "Game");
        var host = new GameHost(runtime, new HeadlessPlatform { Paced = false, Width = width, Height = height }, new HostOptions { FixedDelta = 1.0 / 60 });
        for (var i = 0; i < frames; i++) host.RunFrame();
        return (runtime, host);
    }

    /// <summary>
    /// Draws without stepping, so it shows the state the last RunFrame left.
    /// </summary>
    static DrawList Frame(GameRuntime runtime)
    {
        var list = new DrawList();
        runtime.Renderer.Build(list);
        return list;
    }

    /// <summary>
    /// Strict comparisons, so rectangles that only share an edge do not overlap: one ending at x =
    /// 100 and one starting there are clear of each other.
    /// </summary>
    static bool Overlaps(Rect a, Rect b) => a.x < b.xMax && b.x < a.xMax && a.y < b.yMax && b.y < a.yMax;

    [Theory]
    [MemberData(nameof(WindowShapeTests.Shapes), MemberType = typeof(WindowShapeTests))]
    public void The_tilt_hint_steps_aside_while_a_panel_is_open(int width, int height)
    {
        var (runtime, host) = Run(width, height, 10);
        using (runtime)
        {
            var tabs = runtime.World.FindFirst<checker_popup>(false)!;
            // The hint is recognised by the word "Shift" in its text, so rewording it without that
            // word would break this test. Each call builds a new draw list.
            bool HintDrawn() => Frame(runtime).Commands.ToArray().Any(c => c.Kind == DrawKind.Text && c.Text != null && c.Text.Contains("Shift", StringComparison.Ordinal));
            Assert.True(HintDrawn(), "no hint to begin with");
            tabs.f_button!.onClick.Invoke();
            host.RunFrame();
            Assert.False(HintDrawn(), "the hint shows through the fruit panel");
            // Goes from the fruit panel straight to the glass panel without closing, to catch a
            // hint that returns during the switch.
            tabs.g_butoon!.onClick.Invoke();
            host.RunFrame();
            Assert.False(HintDrawn(), "the hint shows through the glass panel");
            Assert.True(tabs.Close());
            host.RunFrame();
            Assert.True(HintDrawn(), "the hint stays away after the panel closed");
        }
    }

    [Theory]
    [MemberData(nameof(WindowShapeTests.Shapes), MemberType = typeof(WindowShapeTests))]
    public void A_toast_covers_no_control_and_no_open_panel(int width, int height)
    {
        var (runtime, host) = Run(width, height, 10);
        using (runtime)
        {
            var tabs = runtime.World.FindFirst<checker_popup>(false)!;
            const string message = "The glass already holds as many things as it takes, so this one stays out";
            // With the panels closed, then the fruit panel open, then the glass panel open.
            foreach (var open in new Action[] { () => { }, () => tabs.f_button!.onClick.Invoke(), () => tabs.g_butoon!.onClick.Invoke() })
            {
                open();
                runtime.Toasts.Show(message, ToastLength.Long);
                // A third of a second for the toast to appear and settle before it is measured.
                for (var i = 0; i < 20; i++) host.RunFrame();
                var list = Frame(runtime);
                var commands = list.Commands.ToArray().ToList();
                // Accepts any text that begins the message, so a toast wrapped over several lines
                // is found by its first line.
                var text = commands.FindIndex(c => c.Kind == DrawKind.Text && c.Text != null && message.StartsWith(c.Text, StringComparison.Ordinal));
                // Index 0 is refused as well as -1, because the card has to be drawn before the
                // text.
                Assert.True(text > 0, "no toast drawn");
                // Commands are in paint order, so the last rounded rectangle before the text is
                // the card beneath it.
                var cardCommand = commands.Take(text).Last(c => c.Kind == DrawKind.RoundedRect);
                var card = new Rect(cardCommand.Position.X, cardCommand.Position.Y, cardCommand.Size.X, cardCommand.Size.Y);
                Assert.True(card.y >= 0 && card.yMax <= height, $"the toast {card} leaves the window");

                var buttons = new List<(Button button, Rect fractionRect)>();
                UiSystem.Of(runtime).GetPressableButtons(buttons);
                Assert.NotEmpty(buttons);
                foreach (var (button, f) in buttons)
                {
                    // Buttons report fractions of the window while the card is in pixels: 0.5
                    // across a 360 wide window is 180.
                    var r = new Rect(f.x * width, f.y * height, f.width * width, f.height * height);
                    Assert.False(Overlaps(card, r), $"the toast {card} covers {button.name} {r} ({tabs.status})");
                }
                // A closed panel still has a rectangle, so only active ones count.
                foreach (var panel in new[] { tabs.fruit_noda!, tabs.glass_noda! }.Where(p => p.activeInHierarchy))
                {
                    var r = panel.GetComponent<RectTransform>()!.GetWorldRect();
                    Assert.False(Overlaps(card, r), $"the toast {card} covers the panel {panel.name} {r}");
                }
                // Gone before the next one.
                for (var i = 0; i < 240; i++) host.RunFrame();
                Assert.Null(runtime.Toasts is ToastOverlay t ? t.CurrentText : null);
            }
        }
    }

    /// <summary>
    /// Relative luminance as WCAG defines it: each sRGB channel is made linear, then weighted.
    /// Black gives 0 and white gives 1.
    /// </summary>
    static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.04045 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    /// <summary>
    /// Blends a translucent colour onto an opaque one, so the result is opaque: black at alpha 0.5
    /// over white gives 0.5 in each channel.
    /// </summary>
    static Color Over(Color top, Color below) => new(
        top.r * top.a + below.r * (1 - top.a), top.g * top.a + below.g * (1 - top.a), top.b * top.a + below.b * (1 - top.a), 1);

    [Fact]
    public void The_tilt_hint_reads_at_four_and_a_half_to_one_over_the_palest_drink()
    {
        var (runtime, _) = Run(360, 640, 3);
        using (runtime)
        {
            var hint = runtime.World.FindFirst<TiltHint>(false)!;
            // White is the worst case behind the translucent pill: milk, or the beer's head.
            var behind = Over(hint.backing!.color, Color.white);
            // The label lies on the pill, so it is blended over the pill's result and not over the
            // white itself.
            var text = Over(hint.label!.color, behind);
            // The ratio needs the lighter of the two on top, whichever of text and pill that is.
            var (light, dark) = (Math.Max(Luminance(text), Luminance(behind)), Math.Min(Luminance(text), Luminance(behind)));
            // The 0.05 on both sides is part of the WCAG formula: white on black gives 1.05 / 0.05
            // = 21.
            var ratio = (light + 0.05) / (dark + 0.05);
            Assert.True(ratio >= 4.5, $"the hint reads at {ratio:0.00} : 1");
        }
    }
}
