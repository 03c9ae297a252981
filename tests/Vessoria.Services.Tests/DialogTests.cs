/*
 * Drives alert dialogs and toasts through PlatformRun, which feeds simulated mouse, key and pad
 * input to a runtime and steps it frame by frame. The dialog tests collect answers through the
 * callback given to Show, then compare that list with what is still showing or queued. The text
 * tests inspect the draw commands an overlay emits and measure them against its buttons, its lines
 * or the window. Input is read when a frame is stepped, so a press and its release take a frame
 * each.
 */
using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Services.Platform;

namespace Vessoria.Services.Tests;

public sealed class DialogTests
{
    /// <summary>
    /// Shared by the tests; those that need a variant take a copy using "with", which leaves these
    /// two unchanged.
    /// </summary>
    static readonly AlertDialog TwoButtons = new("Delete?", "The glass will be emptied.", "OK", "Cancel");
    static readonly AlertDialog OneButton = new("Note", "Sample message", "Dismiss");

    [Theory]
    [InlineData(DialogButton.Positive)]
    [InlineData(DialogButton.Negative)]
    public void Clicking_a_button_closes_the_dialog_and_fires_its_callback_once(DialogButton button)
    {
        using var run = new PlatformRun();
        var answers = new List<DialogButton>();
        run.Dialogs.Show(TwoButtons, answers.Add);
        run.Step();
        run.Click(button);
        Assert.Null(run.Dialogs.Showing);
        // The dialog is gone by now, so this click and the Escape must add no second answer to the
        // list.
        run.Click(new Vector2(0.5f, 0.5f));
        run.Press(Key.Escape);
        Assert.Equal([button], answers);
    }

    [Theory]
    [InlineData(true, true, DialogButton.Dismissed)]
    [InlineData(false, true, DialogButton.Positive)]
    [InlineData(true, false, null)]
    public void Escape_closes_a_two_button_dialog_choosing_neither_and_a_one_button_dialog_as_its_button(bool twoButtons, bool cancelable, DialogButton? expected)
    {
        using var run = new PlatformRun();
        var answers = new List<DialogButton>();
        run.Dialogs.Show((twoButtons ? TwoButtons : OneButton) with { Cancelable = cancelable }, answers.Add);
        run.Step();
        run.Press(Key.Escape);
        // A null expectation means the dialog is not cancelable: Escape must neither call the
        // callback nor close it.
        if (expected is { } b)
        {
            Assert.Equal([b], answers);
            Assert.Null(run.Dialogs.Showing);
        }
        else
        {
            Assert.Empty(answers);
            Assert.NotNull(run.Dialogs.Showing);
        }
    }

    [Fact]
    public void A_press_that_began_off_the_button_does_not_click_it()
    {
        using var run = new PlatformRun();
        var answers = new List<DialogButton>();
        run.Dialogs.Show(TwoButtons, answers.Add);
        run.Step();
        var ok = PlatformRun.Centre(run.Dialogs.ButtonFraction(DialogButton.Positive)!.Value);
        // A click needs both its press and its release on the button. The first gesture starts
        // near the top of the window and ends on the button, the second goes the other way, and
        // neither may answer.
        run.Click(down: new Vector2(0.5f, 0.05f), up: ok);
        run.Click(down: ok, up: new Vector2(0.5f, 0.05f));
        Assert.Empty(answers);
        Assert.NotNull(run.Dialogs.Showing);
    }

    [Fact]
    public void The_game_beneath_reads_no_input_while_the_dialog_is_up_nor_in_the_frame_it_closes()
    {
        using var run = new PlatformRun();
        run.Dialogs.Show(OneButton);
        run.Step();
        var input = run.Runtime.Input;
        var ok = PlatformRun.Centre(run.Dialogs.ButtonFraction(DialogButton.Positive)!.Value);
        run.MoveTo(ok);
        // Space goes down together with the mouse and stays down to the end, so the last assertion
        // can tell that held input reaches the game again once the block lifts.
        input.SetMouseButton(0, true);
        input.SetKey(Key.Space, true);
        run.Step();
        Assert.True(input.Blocked);
        Assert.False(input.GetMouseButtonDown(0));
        Assert.False(input.GetKey(Key.Space));
        input.SetMouseButton(0, false);
        // The release closes the dialog in this frame, yet the game must not see the button go up,
        // or the click that answered the dialog would also act on whatever lies beneath. The block
        // ends with the next step.
        run.Step();
        Assert.Null(run.Dialogs.Showing);
        Assert.False(input.GetMouseButtonUp(0));
        run.Step();
        Assert.False(input.Blocked);
        Assert.True(input.GetKey(Key.Space));
    }

    [Fact]
    public void Dialogs_asked_for_while_one_is_up_wait_their_turn()
    {
        using var run = new PlatformRun();
        var order = new List<string>();
        run.Dialogs.Show(OneButton, _ => order.Add("first"));
        run.Dialogs.Show(TwoButtons, b => order.Add("second " + b));
        // A callback that asks for another dialog puts it at the back of the line.
        run.Dialogs.Show(OneButton with { Message = "third" }, _ =>
        {
            order.Add("third");
            run.Dialogs.Show(OneButton with { Message = "fourth" }, _ => order.Add("fourth"));
        });
        // The first dialog is showing and is not counted; the other two wait.
        Assert.Equal(2, run.Dialogs.QueuedCount);
        run.Step();
        run.Press(Key.Enter);
        Assert.Same(TwoButtons, run.Dialogs.Showing);
        run.Click(DialogButton.Negative);
        Assert.Equal("third", run.Dialogs.Showing!.Message);
        run.Click(DialogButton.Positive);
        // The previous click ran the third callback, which queued the fourth dialog with the line
        // empty, so it is already up and this click answers it. Click throws when the button is
        // not on screen, so a missing dialog fails here.
        run.Click(DialogButton.Positive);
        Assert.Equal(["first", "second Negative", "third", "fourth"], order);
        Assert.Null(run.Dialogs.Showing);
    }

    [Fact]
    public void A_one_button_dialog_has_no_negative_button()
    {
        using var run = new PlatformRun();
        run.Dialogs.Show(OneButton);
        // No frame has been stepped yet: the button areas can be asked for as soon as Show
        // returns.
        Assert.NotNull(run.Dialogs.ButtonFraction(DialogButton.Positive));
        Assert.Null(run.Dialogs.ButtonFraction(DialogButton.Negative));
    }

    /// <summary>
    /// Holds a pad button for one frame and releases it in the next, so that calling this twice
    /// makes two separate presses.
    /// </summary>
    static void Pad(PlatformRun run, PadButton button)
    {
        run.Runtime.Input.SetPadButton(button, true);
        run.Step();
        run.Runtime.Input.SetPadButton(button, false);
        run.Step();
    }

    [Fact]
    public void With_the_keys_leading_a_dialog_opens_on_its_safe_button_and_they_move_and_press_only_its_buttons()
    {
        using var run = new PlatformRun();
        var answers = new List<DialogButton>();
        // Set before Show, so the dialog opens with a focused button; without it the focus starts
        // as null, as the pad test shows.
        run.Runtime.Input.focusVisible = true;
        run.Dialogs.Show(TwoButtons, answers.Add);
        run.Step();
        Assert.Equal(DialogButton.Negative, run.Dialogs.FocusedButton);

        var seen = new List<DialogButton?>();
        // Starting on Negative, Right moves to Positive, a second Right stays there and Up changes
        // nothing. Tab wraps round to Negative, the next Tab returns to Positive, and Left ends on
        // Negative, which is the button Enter then presses.
        foreach (var key in new[] { Key.Right, Key.Right, Key.Up, Key.Tab, Key.Tab, Key.Left })
        {
            run.Press(key);
            seen.Add(run.Dialogs.FocusedButton);
        }
        Assert.Equal([DialogButton.Positive, DialogButton.Positive, DialogButton.Positive, DialogButton.Negative, DialogButton.Positive, DialogButton.Negative], seen);

        // Return presses the focused button, the safe one, not the positive one.
        run.Press(Key.Enter);
        Assert.Equal([DialogButton.Negative], answers);
        Assert.Null(run.Dialogs.FocusedButton);
    }

    [Fact]
    public void The_pad_alone_shows_the_focus_moves_it_and_presses_and_the_ring_is_drawn_round_that_button()
    {
        using var run = new PlatformRun();
        var answers = new List<DialogButton>();
        run.Dialogs.Show(TwoButtons, answers.Add);
        run.Step();
        Assert.Null(run.Dialogs.FocusedButton);
        Assert.DoesNotContain(run.Draw(run.Dialogs).Commands.ToArray(), c => c.Kind == Engine.Rendering.DrawKind.RoundedOutline);

        // Focus was hidden until now, so the first pad press brings it up on the negative button;
        // the next one moves it.
        Pad(run, PadButton.Down);
        Assert.Equal(DialogButton.Negative, run.Dialogs.FocusedButton);
        Pad(run, PadButton.Right);
        Assert.Equal(DialogButton.Positive, run.Dialogs.FocusedButton);
        var ok = run.Dialogs.ButtonFraction(DialogButton.Positive)!.Value;
        var rings = run.Draw(run.Dialogs).Commands.ToArray().Where(c => c.Kind == Engine.Rendering.DrawKind.RoundedOutline).ToList();
        Assert.NotEmpty(rings);
        // Turns the button's centre from window fractions into pixels. The horizontal centre is
        // enough to tell the two buttons apart, since Left and Right move between them, and one
        // pixel is allowed for rounding.
        var centre = PlatformRun.Centre(ok) * new Vector2(run.Runtime.Screen.Width, run.Runtime.Screen.Height);
        Assert.All(rings, r => Assert.InRange(r.Position.X + r.Size.X / 2, centre.X - 1, centre.X + 1));
        // Moving the focus must not answer the dialog; that takes the A press below.
        Assert.Empty(answers);

        Pad(run, PadButton.A);
        Assert.Equal([DialogButton.Positive], answers);
    }

    [Fact]
    public void While_the_pointer_leads_Return_still_answers_with_the_positive_button()
    {
        using var run = new PlatformRun();
        var answers = new List<DialogButton>();
        run.Dialogs.Show(TwoButtons, answers.Add);
        run.Step();
        // No button has the focus here, so Enter falls to Positive, whereas with the focus shown
        // the same key presses Negative.
        run.Press(Key.Enter);
        Assert.Equal([DialogButton.Positive], answers);
    }
}

/// <summary>The player's text size on the cards drawn over the game: larger text, every line and caption still inside its card and button.</summary>
public sealed class CardTextScaleTests
{
    /// <summary>
    /// Keeps the text commands in the order they were drawn, so index 0 is the first text drawn.
    /// </summary>
    static List<DrawCommand> Texts(DrawList list)
    {
        var texts = new List<DrawCommand>();
        foreach (var c in list.Commands)
        {
            if (c.Kind == DrawKind.Text) texts.Add(c);
        }
        return texts;
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(1.5f)]
    public void A_dialog_draws_its_text_by_the_scale_and_its_captions_stay_inside_their_buttons(float scale)
    {
        using var run = new PlatformRun();
        Engine.UI.TextScale.Of(run.Runtime).Value = scale;
        // Long Russian captions, as the permission prompts have them, in a narrow window.
        run.Runtime.Screen.Width = 360;
        run.Runtime.Screen.Height = 640;
        run.Dialogs.Show(new AlertDialog("Разрешение", "Разрешить игре сохранять файлы в память устройства?", "Разрешить", "Запретить"));
        run.Step();
        var texts = Texts(run.Draw(run.Dialogs));

        var message = texts.First(t => t.Text!.StartsWith("Разрешить игре", StringComparison.Ordinal));
        // The message size is 2.4% of the window height times the scale: 15.36 for 640 pixels at
        // scale 1, and 23.04 at 1.5.
        Assert.Equal(640 * 0.024f * scale, message.FontSize, 0.01f);
        foreach (var button in new[] { DialogButton.Positive, DialogButton.Negative })
        {
            var f = run.Dialogs.ButtonFraction(button)!.Value;
            // Finds a caption by position, as its text box starts at the button's top-left corner.
            // The comparison is exact, so the caption must be placed by the same arithmetic, and
            // Single fails on none or on two.
            var caption = texts.Single(t => t.Position.X == f.x * 360 && t.Position.Y == f.y * 640);
            Assert.True(CardText.Width(caption.Text, caption.FontSize) <= f.width * 360, $"\"{caption.Text}\" at {caption.FontSize} is wider than its button");
            Assert.True(caption.FontSize * CardText.LineHeight <= f.height * 640, $"\"{caption.Text}\" at {caption.FontSize} is taller than its button");
        }
        // Checks the bottom edge of the text boxes, as larger text makes the card taller and could
        // push lines out of the window.
        foreach (var line in texts) Assert.InRange(line.Position.Y + line.Size.Y, 0, 640);
    }

    [Fact]
    public void A_toast_is_laid_out_again_when_the_text_size_changes()
    {
        using var run = new PlatformRun();
        run.Toasts.Show("The picture of the glass was saved to your Pictures folder, beside the ones saved before it", ToastLength.Long);
        run.Step();
        var before = Texts(run.Draw(run.Toasts));
        Engine.UI.TextScale.Of(run.Runtime).Value = 1.5f;
        // Neither a new Show nor a step comes between the two draws, so Draw itself has to notice
        // the changed scale and not reuse the earlier layout.
        var after = Texts(run.Draw(run.Toasts));

        Assert.Equal(before[0].FontSize * 1.5f, after[0].FontSize, 0.01f);
        foreach (var line in after) Assert.True(CardText.Width(line.Text, line.FontSize) <= line.Size.X + 0.01f, $"\"{line.Text}\" leaves the toast");
    }
}
