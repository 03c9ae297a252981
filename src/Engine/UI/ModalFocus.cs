using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// The focus inside a modal that draws its own buttons (a dialog, an advert card): it never leaves them. The
/// keys and the pad move it as they do over the UI (Tab and Shift+Tab, the pad's RB and LB, in reading order;
/// the arrows, the D-pad and the stick to the nearest button that way) and Return, Space or the pad's A press
/// it. A modal that opens while the keys lead focuses its safe button at once; otherwise the first key shows
/// the focus there. The UI's own focus waits beneath and is back when the modal closes.
/// </summary>
public sealed class ModalFocus
{
    /// <summary>The focused button's index among the modal's buttons, or −1 before any.</summary>
    public int Focused { get; private set; } = -1;

    /// <summary>Starts over for a modal just opened: its buttons are new.</summary>
    public void Reset() => Focused = -1;

    /// <summary>
    /// Steps the focus over <paramref name="buttons"/> (window pixels) for this frame's keys; returns the
    /// index of the button they press, or −1. <paramref name="safe"/> is the button focused first.
    /// </summary>
    public int Update(Input input, ReadOnlySpan<Rect> buttons, int safe)
    {
        if (buttons.Length == 0)
        {
            Focused = -1;
            return -1;
        }
        if (Focused < 0 || Focused >= buttons.Length)
        {
            if (!input.focusVisible && !input.navigating) return -1;
            Focused = Math.Clamp(safe, 0, buttons.Length - 1);
            // A modal that opens while the keys lead shows its focus at once; the key that opened it presses nothing here.
            input.focusVisible = true;
            return -1;
        }
        if (!input.navigating) return -1;
        if (!input.focusVisible)
        {
            input.focusVisible = true;
            return -1;
        }
        if (input.navPress != NavPress.None) return Focused;
        if (input.navStep != 0) Focused = StepInReadingOrder(buttons, Focused, input.navStep);
        else Focused = Nearest(buttons, Focused, input.navMove);
        return -1;
    }

    /// <summary>Draws the ring round the focused button while the keys lead.</summary>
    public void Draw(DrawList list, Input input, ReadOnlySpan<Rect> buttons, float screenHeight)
    {
        if (!input.focusVisible || Focused < 0 || Focused >= buttons.Length) return;
        FocusRing.Draw(list, buttons[Focused], screenHeight);
    }

    static int Nearest(ReadOnlySpan<Rect> buttons, int from, NavDirection direction)
    {
        if (direction == NavDirection.None) return from;
        var best = from;
        var bestScore = float.MaxValue;
        for (var k = 0; k < buttons.Length; k++)
        {
            if (k == from) continue;
            var score = FocusGeometry.Score(buttons[from], buttons[k], direction);
            if (score >= bestScore) continue;
            bestScore = score;
            best = k;
        }
        return best;
    }

    // The modals have a button or two: the next in reading order is the nearest one after it, wrapping round.
    static int StepInReadingOrder(ReadOnlySpan<Rect> buttons, int from, int step)
    {
        var rank = Rank(buttons, from);
        var target = ((rank + step) % buttons.Length + buttons.Length) % buttons.Length;
        for (var k = 0; k < buttons.Length; k++)
        {
            if (Rank(buttons, k) == target) return k;
        }
        return from;
    }

    static int Rank(ReadOnlySpan<Rect> buttons, int i)
    {
        var rank = 0;
        for (var k = 0; k < buttons.Length; k++)
        {
            if (k != i && (FocusGeometry.ReadsBefore(buttons[k], buttons[i]) || (!FocusGeometry.ReadsBefore(buttons[i], buttons[k]) && k < i))) rank++;
        }
        return rank;
    }
}
