using System.Numerics;
using Raylib_cs;
using Vessoria.Engine.Devices;
using EngineInput = Vessoria.Engine.Devices.Input;

namespace Vessoria.Desktop.Input;

/// <summary>
/// Copies the keyboard, the mouse and gamepad 0 into the engine's raw input once a frame. Raylib forgets a press that was
/// released before the next poll, so the host polls several times while a frame waits and <see cref="Drain"/>
/// collects every press seen by each poll. Keys come queued; a mouse button pressed and released between two
/// polls is caught by the raw button events where the desktop has them, so it still reaches the game as a click.
/// </summary>
sealed class InputSampler(X11ButtonWatcher? rawButtons = null)
{
    const int Buttons = 3;
    /// <summary>A raw press this soon after one the window saw is that same press, milliseconds.</summary>
    const long SamePressMs = 150;
    /// <summary>The X button numbers of left, right and middle.</summary>
    static readonly int[] XButton = [1, 3, 2];
    /// <summary>The gamepad copied into the engine's input.</summary>
    const int Gamepad = 0;
    /// <summary>The pad's button behind each engine pad button, in <see cref="PadButton"/>'s order.</summary>
    static readonly GamepadButton[] PadMap =
    [
        GamepadButton.RightFaceDown, GamepadButton.RightFaceRight, GamepadButton.RightFaceLeft, GamepadButton.RightFaceUp,
        GamepadButton.MiddleRight, GamepadButton.MiddleLeft,
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft, GamepadButton.LeftFaceRight,
        GamepadButton.LeftTrigger1, GamepadButton.RightTrigger1,
    ];
    readonly bool[] padPressed = new bool[PadButtonNames.Count];
    readonly bool[] keysPressed = new bool[(int)Key.F12 + 1];
    readonly bool[] buttonsPressed = new bool[Buttons];
    readonly long[] rawSeen = new long[Buttons];
    readonly long[] lastWindowPress = new long[Buttons];
    Vector2 scroll;

    /// <summary>Keys pressed since the last sample, also those already released (F11, Alt+Enter read this).</summary>
    public bool WasPressed(Key key) => keysPressed[(int)key];

    /// <summary>Collects what the latest poll of the window's events saw; call after every poll.</summary>
    public void Drain()
    {
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            var key = KeyMap.FromRaylib(k);
            if (key != Key.None) keysPressed[(int)key] = true;
        }
        var now = Environment.TickCount64;
        for (var b = 0; b < Buttons; b++)
        {
            var seen = Raylib.IsMouseButtonPressed((MouseButton)b);
            if (seen)
            {
                buttonsPressed[b] = true;
                lastWindowPress[b] = now;
            }
            if (rawButtons == null) continue;
            var raw = rawButtons.Presses(XButton[b]);
            if (raw == rawSeen[b]) continue;
            rawSeen[b] = raw;
            // Pressed and already released between two polls: the window never saw it go down.
            var missed = !seen && now - lastWindowPress[b] > SamePressMs && !Raylib.IsMouseButtonDown((MouseButton)b) && Raylib.IsCursorOnScreen();
            if (missed) buttonsPressed[b] = true;
        }
        scroll += Raylib.GetMouseWheelMoveV();
        if (!Raylib.IsGamepadAvailable(Gamepad)) return;
        for (var b = 0; b < PadMap.Length; b++)
        {
            if (Raylib.IsGamepadButtonPressed(Gamepad, PadMap[b])) padPressed[b] = true;
        }
    }

    /// <summary>Writes this frame's keys, pointer and buttons into <paramref name="input"/>.</summary>
    public void Sample(EngineInput input, int width, int height)
    {
        Drain();
        foreach (var key in KeyMap.All)
        {
            if (keysPressed[(int)key]) input.SetKey(key, true);
            var down = Raylib.IsKeyDown(KeyMap.ToRaylib(key)) || (key == Key.Enter && Raylib.IsKeyDown(KeyboardKey.KpEnter));
            input.SetKey(key, down);
        }

        var mouse = Raylib.GetMousePosition();
        var w = Math.Max(1, width);
        var h = Math.Max(1, height);
        input.SetMouse(new Vector2(mouse.X, h - mouse.Y), new Vector2(mouse.X / w, mouse.Y / h));
        for (var b = 0; b < Buttons; b++)
        {
            if (buttonsPressed[b]) input.SetMouseButton(b, true);
            input.SetMouseButton(b, Raylib.IsMouseButtonDown((MouseButton)b));
        }
        input.SetScroll(scroll);

        var pad = Raylib.IsGamepadAvailable(Gamepad);
        for (var b = 0; b < PadMap.Length; b++)
        {
            if (padPressed[b]) input.SetPadButton((PadButton)b, true);
            input.SetPadButton((PadButton)b, pad && Raylib.IsGamepadButtonDown(Gamepad, PadMap[b]));
        }
        // Raylib's stick points y down; the engine's points up.
        input.SetPadStick(pad ? new Vector2(Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(Gamepad, GamepadAxis.LeftY)) : Vector2.Zero);
    }

    /// <summary>Forgets the presses collected for the frame just sampled.</summary>
    public void Clear()
    {
        Array.Clear(keysPressed);
        Array.Clear(buttonsPressed);
        Array.Clear(padPressed);
        scroll = Vector2.Zero;
    }
}
