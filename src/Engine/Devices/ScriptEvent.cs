/*
 * Gives each kind of scripted input its own record, which ScriptPlayer.Apply matches by type once
 * Frame is reached.
 */
using System.Numerics;

namespace Vessoria.Engine.Devices;

/// <summary>One scripted input event at a frame.</summary>
public abstract record ScriptEvent(int Frame, int Line)
{
    /// <summary>
    /// In TiltModel a null Reading lifts the override, so tilt or sensor counts again.
    /// </summary>
    public sealed record Accel(int Frame, int Line, Vector3? Reading) : ScriptEvent(Frame, Line);
    public sealed record Tilt(int Frame, int Line, float Degrees) : ScriptEvent(Frame, Line);
    public sealed record Shake(int Frame, int Line) : ScriptEvent(Frame, Line);
    /// <summary>
    /// With Down and Up both set, the release waits for the next Apply.
    /// </summary>
    public sealed record KeyPress(int Frame, int Line, Key Key, bool Down, bool Up) : ScriptEvent(Frame, Line);
    public sealed record PadPress(int Frame, int Line, PadButton Button, bool Down, bool Up) : ScriptEvent(Frame, Line);
    /// <summary>
    /// Y is flipped for pixels: (0.5, 0.25) on an 800 by 600 screen gives (400, 450).
    /// </summary>
    public sealed record Click(int Frame, int Line, Vector2 Fraction) : ScriptEvent(Frame, Line);
    public sealed record Quit(int Frame, int Line) : ScriptEvent(Frame, Line);
}
