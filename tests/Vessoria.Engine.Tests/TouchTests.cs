/*
 * Tests how Input presents the left mouse button as a single touch with phases. Button and pointer
 * changes are only gathered until Sample is called, which moves the touch on by one phase, so each
 * test sets the state first, samples, then reads. The last test adds a modal and compares the
 * game's view of the touch with the raw one.
 */
using System.Numerics;
using Vessoria.Engine.Devices;

namespace Vessoria.Engine.Tests;

public class TouchTests
{
    sealed class Holder : IModal
    {
        public bool HoldsInput { get; set; }
    }

    /// <summary>One frame of the left button and the pointer, sampled; the touch seen, or null for none.</summary>
    static Touch? Frame(Input input, bool held, Vector2 at)
    {
        input.SetMouse(at, Vector2.Zero);
        input.SetMouseButton(0, held);
        input.Sample();
        return input.touchCount > 0 ? input.GetTouch(0) : null;
    }

    [Fact]
    public void The_left_button_is_one_finger_through_every_phase()
    {
        var input = new Input();
        Assert.Null(Frame(input, false, new Vector2(10, 10)));

        var began = Frame(input, true, new Vector2(10, 10))!.Value;
        Assert.Equal((TouchPhase.Began, new Vector2(10, 10), 0), (began.phase, began.position, began.fingerId));
        Assert.Equal(TouchPhase.Stationary, Frame(input, true, new Vector2(10, 10))!.Value.phase);
        var moved = Frame(input, true, new Vector2(13, 6))!.Value;
        // The delta is the movement since the previous sample: (13 - 10, 6 - 10) = (3, -4).
        Assert.Equal((TouchPhase.Moved, new Vector2(3, -4)), (moved.phase, moved.deltaPosition));
        var ended = Frame(input, false, new Vector2(13, 6))!.Value;
        // On release the touch stays for one more sample as Ended, and the sample after that has
        // none.
        Assert.Equal(TouchPhase.Ended, ended.phase);
        Assert.Null(Frame(input, false, new Vector2(13, 6)));
    }

    [Fact]
    public void A_press_shorter_than_a_frame_begins_and_ends_a_touch()
    {
        var input = new Input();
        input.SetMouseButton(0, true);
        // Press and release both arrive before the first Sample. The touch is spread over two
        // samples, so neither Began nor Ended is lost.
        input.SetMouseButton(0, false);
        input.Sample();
        Assert.Equal(TouchPhase.Began, input.GetTouch(0).phase);
        input.Sample();
        Assert.Equal(TouchPhase.Ended, input.GetTouch(0).phase);
    }

    [Fact]
    public void A_modal_holding_the_input_hides_the_finger_from_the_game_but_not_from_itself()
    {
        var input = new Input();
        var modal = new Holder { HoldsInput = true };
        input.AddModal(modal);
        Assert.Null(Frame(input, true, new Vector2(5, 5)));
        Assert.True(input.TryGetRawTouch(0, out var raw));
        Assert.Equal(TouchPhase.Began, raw.phase);
        // The game's touch count is 0 here, so index 0 is already out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));
    }
}
