/*
 * Checks how keys and pad buttons show, move and press the interface's focus, by stepping a
 * UiTestGame frame by frame and reading back the focused button's name, the drawn outlines and a
 * trace of button events. The tests build one of two screens: Grid, with seven loose buttons, or
 * WithDialog, where a button opens a scoped panel. Input set on Runtime.Input is followed by a
 * Step, so a tap is set, step, clear, step. While the focus is hidden, the first key the interface
 * takes only shows it; later ones move it or press.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI.Tests;

public class FocusTests
{
    /// <summary>Presses and lets go of a key over two frames.</summary>
    static void Tap(UiTestGame game, Key key)
    {
        // The key is down for one whole frame and up for the next, so tapping the same key again
        // counts as a new press and not as one long hold.
        game.Runtime.Input.SetKey(key, true);
        game.Step();
        game.Runtime.Input.SetKey(key, false);
        game.Step();
    }

    /// <summary>
    /// Null stands for a hidden focus, which the tests assert on as much as on the names.
    /// </summary>
    static string? Focused(UiTestGame game) => game.Ui.FocusedButton?.gameObject.name;

    /// <summary>
    /// Two columns of three and a wide button under them (reference units from the canvas's middle), made in
    /// an order that is neither reading order nor any other, so only the screen rectangles can order them.
    /// </summary>
    static UiTestGame Grid(List<string> trace, Dictionary<string, Button>? buttons = null) => new(g =>
    {
        (string Name, Vector2 At, Vector2 Size)[] layout =
        [
            ("BR", new(300, -400), new(200, 200)), ("Wide", new(0, -800), new(900, 150)), ("TL", new(-300, 400), new(200, 200)),
            ("MR", new(300, 0), new(200, 200)), ("BL", new(-300, -400), new(200, 200)), ("TR", new(300, 400), new(200, 200)),
            ("ML", new(-300, 0), new(200, 200)),
        ];
        // Creation order follows the shuffled layout, so a focus order taken from siblings would
        // start at BR and fail the tests.
        foreach (var (name, at, size) in layout)
        {
            var b = g.Button(name, at, size, trace);
            if (buttons != null) buttons[name] = b;
        }
    });

    [Fact]
    public void Tab_walks_the_buttons_top_to_bottom_and_left_to_right_and_Shift_Tab_walks_back()
    {
        var trace = new List<string>();
        using var game = Grid(trace);
        Tab(game);
        // The first Tab shows the focus on the first button (no button is the screen's main action here).
        Assert.Equal("TL", Focused(game));
        var order = new List<string?>();
        // Seven steps from TL visit the six other buttons and then wrap round to TL, so the wrap
        // is checked along with the order.
        for (var i = 0; i < 7; i++)
        {
            Tab(game);
            order.Add(Focused(game));
        }
        Assert.Equal(["TR", "ML", "MR", "BL", "BR", "Wide", "TL"], order);

        // Shift stays held from here on. Going back from TL, the first button, wraps to Wide, the
        // last.
        game.Runtime.Input.SetKey(Key.LeftShift, true);
        Tab(game);
        Assert.Equal("Wide", Focused(game));
        // Moving the focus must raise no button event at all, neither down nor click.
        Assert.Empty(trace);

        static void Tab(UiTestGame g) => FocusTests.Tap(g, Key.Tab);
    }

    /// <summary>
    /// Up and Left from TL expect TL again, as nothing lies that way and the arrows don't wrap as
    /// Tab does. Down from BR reaches Wide although its middle is 300 units further left: at 900
    /// wide it spans -450 to 450 and so lies under BR's 200 to 400.
    /// </summary>
    [Theory]
    [InlineData("TL", Key.Right, "TR")]
    [InlineData("TL", Key.Down, "ML")]
    [InlineData("TL", Key.Up, "TL")]
    [InlineData("TL", Key.Left, "TL")]
    [InlineData("MR", Key.Left, "ML")]
    [InlineData("MR", Key.Up, "TR")]
    [InlineData("BR", Key.Down, "Wide")]
    [InlineData("BL", Key.Down, "Wide")]
    [InlineData("BL", Key.Right, "BR")]
    public void The_arrows_go_to_the_nearest_button_that_way_on_the_screen(string from, Key arrow, string to)
    {
        var trace = new List<string>();
        var buttons = new Dictionary<string, Button>();
        using var game = Grid(trace, buttons);
        // The main action fixes where the focus first shows, so each row can start from its own
        // button without walking there.
        buttons[from].defaultFocus = true;
        Tap(game, arrow);
        // The first key only shows the focus, on the screen's main action.
        Assert.Equal(from, Focused(game));
        Tap(game, arrow);
        Assert.Equal(to, Focused(game));
        Assert.Empty(trace);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    public void Return_and_Space_press_the_focused_button_once_the_focus_shows_and_the_pointer_hides_it(Key key)
    {
        var trace = new List<string>();
        var buttons = new Dictionary<string, Button>();
        using var game = Grid(trace, buttons);
        buttons["MR"].defaultFocus = true;
        // With the focus hidden this press must not click, or a player would set off a button not
        // yet seen to be chosen.
        Tap(game, key);
        Assert.Equal("MR", Focused(game));
        Assert.Empty(trace);
        Tap(game, key);
        // A key press gives the click alone, without the down and up that a pointer press puts in
        // the trace.
        Assert.Equal(["MR:click"], trace);

        // This corner lies outside all the buttons (the nearest, Wide, starts 90 units in from the
        // left), so it is the pointer's use that hides the focus and not a hover over another
        // button.
        game.PointAt(new Vector2(10, 10));
        game.Step();
        Assert.Null(Focused(game));
        Assert.Empty(game.Drawing(DrawKind.RoundedOutline));
        // The focus comes back where it was.
        Tap(game, Key.Tab);
        // Still MR and not BL, the next in Tab order: the key that brings the focus back doesn't
        // move it as well.
        Assert.Equal("MR", Focused(game));
    }

    [Fact]
    public void The_ring_is_drawn_round_the_focused_button_just_outside_it()
    {
        var trace = new List<string>();
        using var game = Grid(trace);
        // Before any key the focus is hidden, so no outline may be drawn; the two found later
        // therefore belong to the ring.
        Assert.Empty(game.Drawing(DrawKind.RoundedOutline));
        Tap(game, Key.Tab);
        var rings = game.Drawing(DrawKind.RoundedOutline);
        Assert.Equal(2, rings.Count);
        // TL: 200 reference units square at (-300, 400) from the middle, half size on the 540 × 960 window.
        var button = new Rect(270 - 150 - 50, 480 - 200 - 50, 100, 100);
        foreach (var ring in rings)
        {
            // TL covers 70 to 170 across and 230 to 330 down. Each outline has to begin above and
            // left of that and end beyond 170 and 330, with its left edge between 50 and 70.
            Assert.True(ring.Position.X < button.x && ring.Position.Y < button.y, $"{ring.Position} inside {button}");
            Assert.True(ring.Position.X + ring.Size.X > button.x + button.width && ring.Position.Y + ring.Size.Y > button.y + button.height);
            Assert.True(ring.Position.X > button.x - 20, "the ring hugs the button");
            Assert.True(ring.LineWidth >= 2);
        }
        // A light line over a dark one: it reads on light and dark screens.
        Assert.Contains(rings, r => r.Color.r > 0.9f && r.Color.a > 0.9f);
        // Together with the light line's check this needs two different outlines, since no single
        // colour can have a red part both above 0.9 and below 0.2.
        Assert.Contains(rings, r => r.Color.r < 0.2f && r.Color.a > 0.8f);
    }

    /// <summary>A button that opens a dialog: a veil over the whole canvas, watch and close, the latter its safe choice.</summary>
    static (UiTestGame Game, GameObject Dialog) WithDialog(List<string> trace, bool modal = true)
    {
        // Filled in by the callback below, which has to run before the constructor returns,
        // because the tuple reads it straight afterwards.
        GameObject dialog = null!;
        var game = new UiTestGame(g =>
        {
            var open = g.Button("Open", new Vector2(0, 600), new Vector2(300, 150), trace);
            g.Button("Other", new Vector2(0, -600), new Vector2(300, 150), trace);
            var root = g.Node("Dialog", Vector2.Zero, new Vector2(1080, 1920));
            dialog = root.gameObject;
            // The modal form blocks the screen twice: the veil catches the pointer and the scope
            // holds the focus. The other form has neither, so the buttons around it stay
            // reachable.
            if (modal) g.Panel("Veil", Vector2.Zero, new Vector2(1080, 1920), root.transform);
            g.Button("Watch", new Vector2(-200, 0), new Vector2(300, 150), trace, root.transform);
            var close = g.Button("Close", new Vector2(200, 0), new Vector2(300, 150), trace, root.transform);
            var scope = dialog.AddComponent<FocusScope>();
            scope.modal = modal;
            scope.defaultButton = close;
            // The panel is built while active and only then hidden, so each test starts with it
            // closed and Open is what shows it.
            dialog.SetActive(false);
            open.onClick.AddListener(() => dialog.SetActive(true));
            close.onClick.AddListener(() => dialog.SetActive(false));
        });
        return (game, dialog);
    }

    [Fact]
    public void A_dialog_takes_the_focus_to_its_safe_button_keeps_it_inside_and_gives_it_back_when_it_closes()
    {
        var trace = new List<string>();
        var (game, dialog) = WithDialog(trace);
        // The helper hands the game over undisposed, so the test that asked for it has to dispose
        // it.
        using var _ = game;
        Tap(game, Key.Tab);
        Assert.Equal("Open", Focused(game));
        // Enter clicks Open, whose listener activates the dialog; within the same tap the focus
        // has moved to the scope's defaultButton.
        Tap(game, Key.Enter);
        Assert.True(dialog.activeSelf);
        Assert.Equal("Close", Focused(game));

        // Round and round inside: the buttons under the veil are out of reach.
        var seen = new List<string?>();
        // Starting on Close, Tab wraps to Watch, then goes to Close and to Watch again. Up, Down
        // and Left then find nothing inside the dialog and stay, though Open lies above and Other
        // below.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Up, Key.Down, Key.Left })
        {
            Tap(game, key);
            seen.Add(Focused(game));
        }
        Assert.Equal(["Watch", "Close", "Watch", "Watch", "Watch", "Watch"], seen);

        // Back to Close first, so that Space shuts the dialog and doesn't press Watch.
        Tap(game, Key.Right);
        Tap(game, Key.Space);
        Assert.False(dialog.activeSelf);
        Assert.Equal(["Open:click", "Close:click"], trace);
        // The focus returns to the button that had it before the dialog opened.
        Assert.Equal("Open", Focused(game));
    }

    [Fact]
    public void A_canvas_that_leaves_the_keys_to_its_scene_keeps_the_arrows_and_Space_for_it_until_a_panel_opens_or_the_focus_shows()
    {
        var trace = new List<string>();
        var (game, panel) = WithDialog(trace, modal: false);
        using var _ = game;
        game.Canvas.leavesKeysToScene = true;
        // Neither key may even show the focus here, unlike on a canvas that keeps its keys, and
        // both Taken flags stay false so that the scene can act on them.
        Tap(game, Key.Right);
        Tap(game, Key.Space);
        Assert.Null(Focused(game));
        Assert.False(game.Ui.ArrowsTaken);
        Assert.False(game.Ui.PressTaken);
        Assert.Empty(trace);

        // Tab shows the focus; Space then presses it, the arrows still belong to the scene.
        Tap(game, Key.Tab);
        Assert.Equal("Open", Focused(game));
        Assert.True(game.Ui.PressTaken);
        // Other lies straight below, so staying on Open shows that the arrow was left to the
        // scene.
        Tap(game, Key.Down);
        Assert.Equal("Open", Focused(game));
        Tap(game, Key.Space);
        Assert.True(panel.activeSelf);
        // The panel open, the arrows move the focus, and out of the panel too.
        Assert.True(game.Ui.ArrowsTaken);
        Assert.Equal("Close", Focused(game));
        Tap(game, Key.Left);
        Assert.Equal("Watch", Focused(game));
        // Other is outside the panel; it can be reached because this scope isn't modal.
        Tap(game, Key.Down);
        Assert.Equal("Other", Focused(game));
    }

    [Fact]
    public void The_pads_D_pad_moves_and_its_A_presses_even_where_the_canvas_leaves_the_stick_to_its_scene()
    {
        var trace = new List<string>();
        using var game = Grid(trace);
        game.Canvas.leavesKeysToScene = true;
        var input = game.Runtime.Input;
        // The stick is pushed fully right for one frame and let go. With the keys left to the
        // scene it must not show the focus.
        input.SetPadStick(new Vector2(1, 0));
        game.Step();
        input.SetPadStick(Vector2.Zero);
        game.Step();
        Assert.Null(Focused(game));

        // The first Right only shows the focus on TL, the second moves it to TR, Down goes on to
        // MR and A clicks it, which gives the single trace entry.
        foreach (var b in new[] { PadButton.Right, PadButton.Right, PadButton.Down, PadButton.A })
        {
            input.SetPadButton(b, true);
            game.Step();
            input.SetPadButton(b, false);
            game.Step();
        }
        Assert.Equal(["MR:click"], trace);
    }

    [Fact]
    public void Moving_and_pressing_the_focus_allocates_nothing()
    {
        var trace = new List<string>();
        using var game = Grid(trace);
        var input = game.Runtime.Input;
        Key[] keys = [Key.Tab, Key.Right, Key.Down, Key.Left, Key.Up];
        void Frames(int count)
        {
            for (var i = 0; i < count; i++)
            {
                input.SetKey(keys[i % keys.Length], true);
                game.Step();
                input.SetKey(keys[i % keys.Length], false);
                game.Step();
                game.Draw();
            }
        }
        // Two rounds of the five keys run unmeasured first, so that one-time costs such as
        // compiling methods and growing lists don't count.
        Frames(10);
        // The counter covers this thread only, so work on other threads can't disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        Frames(50);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Guards against an empty pass: with the focus hidden, the loop would have measured no
        // moves.
        Assert.NotNull(Focused(game));
    }
}
