/*
 * Checks how raw device events become per-frame input state, how that state is hidden from game
 * code, and how key names are parsed. Events are written through the `Set...` methods, `Step`
 * samples them, and the getters then answer for that frame. Blocking and modals hide the answers
 * without losing the underlying state, which the raw getters still show.
 */
using Vessoria.Engine.Devices;



namespace Vessoria.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Each frame's raw events before it is sampled: "d" press, "u" release, in order; the result per frame
    /// is D (down), H (held), U (up) or "-".
    /// </summary>
    [Theory]
    [InlineData("d,,u,", "DH,H,U,-")]
    [InlineData("du,", "DH,U")]
    [InlineData("du,,du,", "DH,U,DH,U")]
    [InlineData("d,ud,,u", "DH,H,H,U")]
    [InlineData("u,,", "-,-,-")]
    public void Key_and_button_edges_follow_the_raw_state(string script, string expected)
    {
        // One game per device, so the same script drives a key, a mouse button and a pad button
        // independently, and the three must agree.
        using var keys = new TestGame();
        using var buttons = new TestGame();
        using var pad = new TestGame();
        var keyFrames = new List<string>();
        var buttonFrames = new List<string>();
        var padFrames = new List<string>();
        // A comma ends a frame, so "d,,u," is four frames, two of them without events. In "du,"
        // the press and release fall before one sample: the tap still reads as down and held, and
        // its release is reported a frame later. In "d,ud,,u" the release and new press of the
        // second frame cancel out, leaving only held.
        foreach (var frame in script.Split(','))
        {
            foreach (var e in frame)
            {
                keys.Runtime.Input.SetKey(Key.Space, e == 'd');
                buttons.Runtime.Input.SetMouseButton(0, e == 'd');
                pad.Runtime.Input.SetPadButton(PadButton.A, e == 'd');
            }
            keys.Step();
            buttons.Step();
            pad.Step();
            var k = keys.Runtime.Input;
            var b = buttons.Runtime.Input;
            var p = pad.Runtime.Input;
            keyFrames.Add(Describe(k.GetKeyDown(Key.Space), k.GetKey(Key.Space), k.GetKeyUp(Key.Space)));
            buttonFrames.Add(Describe(b.GetMouseButtonDown(0), b.GetMouseButton(0), b.GetMouseButtonUp(0)));
            padFrames.Add(Describe(p.GetPadButtonDown(PadButton.A), p.GetPadButton(PadButton.A), p.GetPadButtonUp(PadButton.A)));
        }
        Assert.Equal(expected, string.Join(",", keyFrames));
        Assert.Equal(expected, string.Join(",", buttonFrames));
        Assert.Equal(expected, string.Join(",", padFrames));

        static string Describe(bool down, bool held, bool up)
        {
            var s = (down ? "D" : "") + (held ? "H" : "") + (up ? "U" : "");
            return s.Length == 0 ? "-" : s;
        }
    }

    [Fact]
    public void Blocking_hides_edges_from_the_game_for_one_frame_only()
    {
        using var game = new TestGame();
        var input = game.Runtime.Input;
        input.SetKey(Key.A, true);
        game.Step();
        // Called after `Step`, since it hides the frame already sampled. `RawKeyDown` and
        // `anyKeyDown` still see the press.
        input.BlockThisFrame();

        Assert.False(input.GetKeyDown(Key.A));
        Assert.False(input.GetKey(Key.A));
        Assert.True(input.RawKeyDown(Key.A));
        Assert.True(input.anyKeyDown);

        // The key was never released, so it reads as held again once the block has lapsed, but the
        // down edge belonged to the blocked frame and is not replayed.
        game.Step();
        Assert.True(input.GetKey(Key.A));
        Assert.False(input.anyKeyDown);
    }

    [Theory]
    [InlineData("a", Key.A)]
    [InlineData("7", Key.Alpha7)]
    [InlineData("space", Key.Space)]
    [InlineData("F12", Key.F12)]
    [InlineData("PageDown", Key.PageDown)]
    [InlineData("pageup", Key.PageUp)]
    [InlineData("Home", Key.Home)]
    [InlineData("end", Key.End)]
    [InlineData("Alpha3", Key.None)]
    [InlineData("None", Key.None)]
    [InlineData("Flux", Key.None)]
    [InlineData("99", Key.None)]
    public void Key_names_parse_as_scripts_write_them(string text, Key expected)
    {
        // Case is ignored and digits are written bare, so "7" parses while the enum's own spelling
        // "Alpha3" does not. "None" and the number "99" fail too, although a plain `Enum.TryParse`
        // would take both. A failed parse must leave `Key.None` in the out value.
        Assert.Equal(expected != Key.None, KeyNames.TryParse(text, out var key));
        Assert.Equal(expected, key);
    }

    sealed class Card : IModal
    {
        public bool Up;
        public bool HoldsInput => Up;
    }

    [Fact]
    public void A_modal_holds_the_input_while_it_is_up_and_reads_it_raw()
    {
        using var game = new TestGame();
        var input = game.Runtime.Input;
        var card = new Card { Up = true };
        input.AddModal(card);
        input.SetKey(Key.Escape, true);
        input.SetMouseButton(0, true);
        game.Step();

        Assert.True(input.Blocked);
        Assert.False(input.GetKeyDown(Key.Escape));
        Assert.False(input.GetMouseButtonDown(0));
        Assert.True(input.RawKeyDown(Key.Escape));

        // `HoldsInput` is read live: the block ends as soon as the card goes down, without another
        // `Step`.
        card.Up = false;
        Assert.False(input.Blocked);
        Assert.True(input.GetKey(Key.Escape));
        input.RemoveModal(card);
        // Once removed, the card no longer counts, even when it is up again.
        card.Up = true;
        Assert.False(input.Blocked);
    }

    [Fact]
    public void A_key_a_script_holds_stays_held_whatever_the_real_keyboard_says()
    {
        using var game = new TestGame();
        var input = game.Runtime.Input;
        var held = new List<bool>();
        for (var frame = 0; frame < 6; frame++)
        {
            // A window writes the real keyboard every frame; then the script plays.
            input.SetKey(Key.Right, false);
            // The scripted hold starts in frame 1 and ends in frame 4. Between them `SetKey` keeps
            // reporting the key as up, yet frames 1 to 3 must read as held.
            if (frame == 1) input.SetScriptedKey(Key.Right, true);
            if (frame == 4) input.SetScriptedKey(Key.Right, false);
            game.Step();
            held.Add(input.GetKey(Key.Right));
        }
        Assert.Equal([false, true, true, true, false, false], held);
        Assert.False(input.ScriptHolds(Key.Right));
    }
}
