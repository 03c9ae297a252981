namespace Vessoria.Engine.Devices;

/// <summary>A way the focus moves on the screen.</summary>
public enum NavDirection { None, Up, Down, Left, Right }

/// <summary>What asked for a move of the focus: the arrow keys, the pad's D-pad, or its left stick.</summary>
[Flags]
public enum NavSource { None = 0, Keys = 1, DPad = 2, Stick = 4 }

/// <summary>What asked to press the focused control: Return (or the keypad's Enter), Space, or the pad's A.</summary>
[Flags]
public enum NavPress { None = 0, Enter = 1, Space = 2, PadA = 4 }

/// <summary>
/// Turns held directions into moves of the focus: one as a direction goes down, and while it is held, another
/// after <see cref="FirstRepeat"/> seconds and then every <see cref="NextRepeat"/> seconds.
/// </summary>
internal sealed class NavRepeat
{
    public const float FirstRepeat = 0.4f, NextRepeat = 0.12f;
    /// <summary>How far the stick leans before it counts as a direction.</summary>
    public const float StickThreshold = 0.5f;

    // One timer per source and direction: seconds held, or −1 when up.
    readonly float[] held = [-1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1, -1];
    readonly float[] nextAt = new float[12];

    /// <summary>Steps one source's direction; true when it moves the focus this frame.</summary>
    public bool Step(int sourceIndex, NavDirection direction, bool isHeld, float delta)
    {
        var i = sourceIndex * 4 + (int)direction - 1;
        if (!isHeld)
        {
            held[i] = -1;
            return false;
        }
        if (held[i] < 0)
        {
            held[i] = 0;
            nextAt[i] = FirstRepeat;
            return true;
        }
        held[i] += delta;
        if (held[i] < nextAt[i]) return false;
        nextAt[i] += NextRepeat;
        // A frame longer than the repeat gives one move, not a burst.
        if (nextAt[i] <= held[i]) nextAt[i] = held[i] + NextRepeat;
        return true;
    }
}
