/*
 * Checks how keys, pad and pointer become requests to move, step, press or hide the focus. Each
 * test sets raw device state on the input, steps the game one frame and reads what the input
 * reports for that frame. Setters change held state and the step turns it into presses and
 * repeats, so a press must be followed by a step before it is checked. The time step is constant,
 * which makes the repeat timing exact.
 */
using System.Numerics;
using Vessoria.Engine.Devices;

namespace Vessoria.Engine.Tests;

public class NavigationInputTests
{
    // A power of two, so the held time adds up exactly.
    const float Dt = 1f / 64;

    /// <summary>Holds one source's Right for <paramref name="frames"/> frames; the frames on which the focus was asked to move.</summary>
    static List<int> MovesWhileHeld(Action<Input, bool> hold, int frames)
    {
        using var game = new TestGame();
        var input = game.Runtime.Input;
        var moves = new List<int>();
        // The source is set again in each frame, so setting a key that is already down must not
        // count as a new press. After the release one more step has to report no move.
        for (var i = 0; i < frames; i++)
        {
            hold(input, true);
            game.Step(Dt);
            if (input.navMove == NavDirection.Right) moves.Add(i);
        }
        hold(input, false);
        game.Step(Dt);
        Assert.Equal(NavDirection.None, input.navMove);
        return moves;
    }

    public static TheoryData<string> Sources => new() { "arrow", "dpad", "stick" };

    /// <summary>
    /// The theory passes names, and this turns a name into the setter for that device; any name
    /// other than arrow or dpad means the stick. Its (0.9, 0.2) leans up a little but mostly right.
    /// </summary>
    static Action<Input, bool> Hold(string source) => source switch
    {
        "arrow" => (input, on) => input.SetKey(Key.Right, on),
        "dpad" => (input, on) => input.SetPadButton(PadButton.Right, on),
        _ => (input, on) => input.SetPadStick(on ? new Vector2(0.9f, 0.2f) : Vector2.Zero),
    };

    /// <summary>
    /// Frame i has been held for i / 64 s. Repeats are due every 0.12 s counted from the due time,
    /// not from the frame that served it: frame 34 is at 0.531 s, and 0.12 s after that would first
    /// be reached on frame 42, yet frame 41 (0.641 s) is right because 0.64 was due.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sources))]
    public void A_held_direction_moves_once_then_repeats_after_a_pause_and_then_quickly(string source)
    {
        // A second at 64 frames: the press, the first frame past 0.4 s (0.406), then past 0.52, 0.64, 0.76 and 0.88 s.
        Assert.Equal([0, 26, 34, 41, 49, 57], MovesWhileHeld(Hold(source), 64));
    }

    [Fact]
    public void Each_source_says_where_the_move_came_from_and_a_stick_barely_leaning_asks_for_nothing()
    {
        using var game = new TestGame();
        var input = game.Runtime.Input;
        // This lean has length 0.5, and that is not enough to ask for a move.
        input.SetPadStick(new Vector2(0.3f, -0.4f));
        game.Step(Dt);
        Assert.Equal(NavDirection.None, input.navMove);

        // Mostly down and a little left: down.
        input.SetPadStick(new Vector2(-0.5f, -0.8f));
        game.Step(Dt);
        Assert.Equal((NavDirection.Down, NavSource.Stick), (input.navMove, input.navMoveSource));

        // The stick goes back to rest in the same frame as the key and the button go down. Both
        // ask for Up, so there is one move whose source holds both flags.
        input.SetPadStick(Vector2.Zero);
        input.SetKey(Key.Up, true);
        input.SetPadButton(PadButton.Up, true);
        game.Step(Dt);
        Assert.Equal((NavDirection.Up, NavSource.Keys | NavSource.DPad), (input.navMove, input.navMoveSource));
    }

    [Theory]
    [InlineData("Tab", false, 1)]
    [InlineData("Tab", true, -1)]
    [InlineData("RB", false, 1)]
    [InlineData("LB", false, -1)]
    public void Tab_and_the_shoulder_buttons_step_through_the_reading_order(string what, bool shift, int step)
    {
        using var game = new TestGame();
        var input = game.Runtime.Input;
        // Shift gets a frame of its own, so it is already held when Tab goes down.
        input.SetKey(Key.LeftShift, shift);
        game.Step(Dt);
        if (what == "Tab") input.SetKey(Key.Tab, true);
        else input.SetPadButton(what == "RB" ? PadButton.RB : PadButton.LB, true);
        game.Step(Dt);
        Assert.Equal(step, input.navStep);
        // A step happens on the press only.
        game.Step(Dt);
        Assert.Equal(0, input.navStep);
    }

    [Fact]
    public void The_pads_B_is_Escape_for_the_game_and_for_a_modal_and_Start_is_kept_for_settings()
    {
        using var game = new TestGame();
        var input = game.Runtime.Input;
        // B must show as Escape through both the normal and the raw query, and its release must
        // show as Escape going up. Start must raise the settings request and no Escape.
        input.SetPadButton(PadButton.B, true);
        game.Step(Dt);
        Assert.True(input.GetKeyDown(Key.Escape));
        Assert.True(input.RawKeyDown(Key.Escape));
        input.SetPadButton(PadButton.B, false);
        game.Step(Dt);
        Assert.True(input.GetKeyUp(Key.Escape));
        Assert.False(input.settingsRequested);

        input.SetPadButton(PadButton.Start, true);
        game.Step(Dt);
        Assert.True(input.settingsRequested);
        Assert.False(input.GetKeyDown(Key.Escape));
    }

    [Theory]
    [InlineData(Key.Enter, NavPress.Enter)]
    [InlineData(Key.Space, NavPress.Space)]
    public void Return_and_Space_ask_to_press_on_the_frame_they_go_down(Key key, NavPress press)
    {
        using var game = new TestGame();
        var input = game.Runtime.Input;
        // The key stays down over both steps, so the second one shows that holding it does not ask
        // again.
        input.SetKey(key, true);
        game.Step(Dt);
        Assert.Equal(press, input.navPress);
        game.Step(Dt);
        Assert.Equal(NavPress.None, input.navPress);
    }

    [Fact]
    public void The_pointer_moving_or_clicking_hides_the_focus_and_a_still_pointer_leaves_it()
    {
        using var game = new TestGame();
        var input = game.Runtime.Input;
        // The pointer's first placement may itself count as movement, so it gets a step before the
        // focus is shown.
        input.SetMouse(new Vector2(100, 100), new Vector2(0.2f, 0.8f));
        game.Step(Dt);
        input.focusVisible = true;
        game.Steps(5, Dt);
        Assert.True(input.focusVisible);

        input.SetMouse(new Vector2(101, 100), new Vector2(0.2f, 0.8f));
        game.Step(Dt);
        Assert.True(input.pointerMoved);
        Assert.False(input.focusVisible);

        input.focusVisible = true;
        // The pointer stays where it was, so the button alone has to hide the focus.
        input.SetMouseButton(1, true);
        game.Step(Dt);
        Assert.False(input.focusVisible);
    }
}
