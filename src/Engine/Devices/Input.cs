using System.Numerics;

namespace Vessoria.Engine.Devices;

/// <summary>
/// What the player does, sampled once per frame. A backend (or a script) writes the raw state with the
/// Set* methods; the loop turns it into this frame's edges at the start of the frame.
/// </summary>
public sealed class Input
{
    const int KeyCount = (int)Key.F12 + 1;
    const int ButtonCount = 3;
    readonly bool[] rawKeys = new bool[KeyCount], held = new bool[KeyCount], down = new bool[KeyCount], up = new bool[KeyCount];
    readonly bool[] pressedSinceSample = new bool[KeyCount];
    // Keys a script holds: they stay held whatever the real keyboard says until the script lets go.
    readonly bool[] scriptedKeys = new bool[KeyCount];
    readonly bool[] rawButtons = new bool[ButtonCount], buttonHeld = new bool[ButtonCount], buttonDown = new bool[ButtonCount], buttonUp = new bool[ButtonCount];
    readonly bool[] buttonPressedSinceSample = new bool[ButtonCount];
    Vector3 rawAcceleration = new(0, -1, 0);

    /// <summary>Gravity in device axes, in g: (0, −1, 0) with the device upright.</summary>
    public Vector3 acceleration { get; private set; } = new(0, -1, 0);
    /// <summary>Pointer position in pixels from the bottom-left corner of the window.</summary>
    public Vector2 mousePosition { get; private set; }
    /// <summary>Pointer position as fractions 0..1 of the window from the top-left.</summary>
    public Vector2 mouseFraction { get; private set; }
    public Vector2 mouseScroll { get; private set; }
    public bool anyKeyDown { get; private set; }

    // The desktop's one finger is the left mouse button: down is a touch beginning, held a touch that moves or
    // rests, released a touch that ends (reported for that one frame).
    Touch finger;
    bool fingerOnScreen;

    /// <summary>Fingers on the screen this frame (a finger that just lifted counts in its Ended frame); 0 while input is blocked.</summary>
    public int touchCount => fingerOnScreen && !Blocked ? 1 : 0;

    /// <summary>Finger <paramref name="index"/> of this frame, 0 to <see cref="touchCount"/> − 1.</summary>
    public Touch GetTouch(int index)
    {
        if (index < 0 || index >= touchCount) throw new ArgumentOutOfRangeException(nameof(index), index, "No such touch this frame.");
        return finger;
    }

    /// <summary>Finger <paramref name="index"/> of this frame, whether or not a modal holds the input.</summary>
    public bool TryGetRawTouch(int index, out Touch touch)
    {
        touch = finger;
        return index == 0 && fingerOnScreen;
    }

    readonly List<IModal> modals = new();
    bool blockedThisFrame;

    /// <summary>
    /// True while a modal (an advert card, a dialog) holds the input, and for the rest of a frame blocked with
    /// <see cref="BlockThisFrame"/>: keys and buttons then read as untouched to the game; the modal itself
    /// reads the Raw* methods.
    /// </summary>
    public bool Blocked
    {
        get
        {
            if (blockedThisFrame) return true;
            for (var i = 0; i < modals.Count; i++)
            {
                if (modals[i].HoldsInput) return true;
            }
            return false;
        }
    }

    /// <summary>Blocks the game's input until the next sample.</summary>
    public void BlockThisFrame() => blockedThisFrame = true;

    /// <summary>Registers something that can cover the game and take its input while it is up.</summary>
    public void AddModal(IModal modal)
    {
        if (!modals.Contains(modal)) modals.Add(modal);
    }

    public void RemoveModal(IModal modal) => modals.Remove(modal);

    public bool GetKey(Key k) => !Blocked && held[(int)k];
    public bool GetKeyDown(Key k) => !Blocked && down[(int)k];
    public bool GetKeyUp(Key k) => !Blocked && up[(int)k];
    /// <summary>Mouse buttons: 0 left (the finger), 1 right, 2 middle.</summary>
    public bool GetMouseButton(int b) => !Blocked && buttonHeld[b];
    public bool GetMouseButtonDown(int b) => !Blocked && buttonDown[b];
    public bool GetMouseButtonUp(int b) => !Blocked && buttonUp[b];
    public bool RawKeyDown(Key k) => down[(int)k];
    /// <summary>Whether <paramref name="k"/> was held at the last sample, blocked or not.</summary>
    public bool RawKey(Key k) => held[(int)k];
    public bool RawMouseButtonDown(int b) => buttonDown[b];
    public bool RawMouseButtonUp(int b) => buttonUp[b];

    /// <summary>Whether the coming sample will report <paramref name="k"/> as held, so a backend can react in the same frame.</summary>
    public bool WillBeHeld(Key k) => rawKeys[(int)k] || scriptedKeys[(int)k] || pressedSinceSample[(int)k];

    /// <summary>Whether the coming sample will report mouse button <paramref name="b"/> as held.</summary>
    public bool WillBeHeldButton(int b) => rawButtons[b] || buttonPressedSinceSample[b];

    /// <summary>Holds or lets go of a key on behalf of a script; the real keyboard cannot release it meanwhile.</summary>
    public void SetScriptedKey(Key k, bool isHeld)
    {
        scriptedKeys[(int)k] = isHeld;
        if (isHeld) pressedSinceSample[(int)k] = true;
    }

    /// <summary>Whether a script holds <paramref name="k"/> down now.</summary>
    public bool ScriptHolds(Key k) => scriptedKeys[(int)k];

    public void SetKey(Key k, bool isHeld)
    {
        rawKeys[(int)k] = isHeld;
        if (isHeld) pressedSinceSample[(int)k] = true;
    }

    public void SetMouseButton(int b, bool isHeld)
    {
        rawButtons[b] = isHeld;
        if (isHeld) buttonPressedSinceSample[b] = true;
    }

    public void SetMouse(Vector2 pixelsFromBottomLeft, Vector2 fractionFromTopLeft)
    {
        mousePosition = pixelsFromBottomLeft;
        mouseFraction = fractionFromTopLeft;
    }

    public void SetScroll(Vector2 scroll) => mouseScroll = scroll;
    public void SetAcceleration(Vector3 g) => rawAcceleration = g;

    internal void Sample()
    {
        blockedThisFrame = false;
        var any = false;
        for (var i = 0; i < KeyCount; i++)
        {
            // A press shorter than a frame still counts as a press.
            var now = rawKeys[i] || scriptedKeys[i] || pressedSinceSample[i];
            down[i] = now && !held[i];
            up[i] = !now && held[i];
            held[i] = now;
            pressedSinceSample[i] = false;
            any |= down[i];
        }
        anyKeyDown = any;
        for (var i = 0; i < ButtonCount; i++)
        {
            var now = rawButtons[i] || buttonPressedSinceSample[i];
            buttonDown[i] = now && !buttonHeld[i];
            buttonUp[i] = !now && buttonHeld[i];
            buttonHeld[i] = now;
            buttonPressedSinceSample[i] = false;
        }
        acceleration = rawAcceleration;
        SampleFinger();
    }

    Vector2 lastFingerPosition;

    void SampleFinger()
    {
        var p = mousePosition;
        if (buttonDown[0])
        {
            finger = new Touch(0, p, Vector2.Zero, TouchPhase.Began);
            fingerOnScreen = true;
        }
        else if (buttonHeld[0])
        {
            var delta = p - lastFingerPosition;
            finger = new Touch(0, p, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
            fingerOnScreen = true;
        }
        else if (buttonUp[0])
        {
            finger = new Touch(0, p, p - lastFingerPosition, TouchPhase.Ended);
            fingerOnScreen = true;
        }
        else
        {
            fingerOnScreen = false;
        }
        lastFingerPosition = p;
    }
}
