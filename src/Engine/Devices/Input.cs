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
    const int PadCount = PadButtonNames.Count;
    readonly bool[] rawPad = new bool[PadCount], scriptedPad = new bool[PadCount], padPressedSinceSample = new bool[PadCount];
    readonly bool[] padHeld = new bool[PadCount], padDown = new bool[PadCount], padUp = new bool[PadCount];
    Vector2 rawStick;
    readonly NavRepeat repeat = new();
    Vector2 lastPointer;
    bool pointerSampled;
    Vector3 rawAcceleration = new(0, -1, 0);

    /// <summary>Gravity in device axes, in g: (0, −1, 0) with the device upright.</summary>
    public Vector3 acceleration { get; private set; } = new(0, -1, 0);
    /// <summary>Pointer position in pixels from the bottom-left corner of the window.</summary>
    public Vector2 mousePosition { get; private set; }
    /// <summary>Pointer position as fractions 0..1 of the window from the top-left.</summary>
    public Vector2 mouseFraction { get; private set; }
    public Vector2 mouseScroll { get; private set; }
    public bool anyKeyDown { get; private set; }
    /// <summary>The pad's left stick, each axis −1..1, x to the right and y up.</summary>
    public Vector2 padStick { get; private set; }

    /// <summary>Where this frame's keys and pad ask the focus to move (arrows, D-pad, left stick; held ones repeat); None most frames.</summary>
    public NavDirection navMove { get; private set; }
    /// <summary>Which of the arrows, the D-pad and the stick asked for <see cref="navMove"/>.</summary>
    public NavSource navMoveSource { get; private set; }
    /// <summary>+1 for the next control in reading order (Tab, the pad's RB), −1 for the one before (Shift+Tab, LB), else 0.</summary>
    public int navStep { get; private set; }
    /// <summary>What asked this frame to press the focused control.</summary>
    public NavPress navPress { get; private set; }
    /// <summary>Whether the pointer moved or a mouse button went down since the last sample: the pointer takes over from the keys.</summary>
    public bool pointerMoved { get; private set; }
    /// <summary>
    /// Whether the keys or the pad lead now, so the focused control shows its ring. Set by whatever takes a
    /// navigation key (the UI, a dialog); cleared when the pointer moves.
    /// </summary>
    public bool focusVisible { get; set; }
    /// <summary>Whether the keys or the pad asked for anything that moves or presses the focus this frame.</summary>
    public bool navigating => navMove != NavDirection.None || navStep != 0 || navPress != NavPress.None;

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
    /// <summary>Whether mouse button <paramref name="b"/> is held, whether or not a modal holds the input.</summary>
    public bool RawMouseButton(int b) => buttonHeld[b];

    /// <summary>Gamepad buttons; B also reads as <see cref="Key.Escape"/>.</summary>
    public bool GetPadButton(PadButton b) => !Blocked && padHeld[(int)b];
    public bool GetPadButtonDown(PadButton b) => !Blocked && padDown[(int)b];
    public bool GetPadButtonUp(PadButton b) => !Blocked && padUp[(int)b];
    public bool RawPadButtonDown(PadButton b) => padDown[(int)b];
    /// <summary>Whether <paramref name="b"/> was held at the last sample, blocked or not.</summary>
    public bool RawPadButton(PadButton b) => padHeld[(int)b];
    /// <summary>Whether the coming sample will report pad button <paramref name="b"/> as held.</summary>
    public bool WillBeHeldPad(PadButton b) => rawPad[(int)b] || scriptedPad[(int)b] || padPressedSinceSample[(int)b];

    /// <summary>The pad's Start this frame: the start screen opens and closes its settings with it; nothing in the engine acts on it.</summary>
    public bool settingsRequested => GetPadButtonDown(PadButton.Start);

    public void SetPadButton(PadButton b, bool isHeld)
    {
        rawPad[(int)b] = isHeld;
        if (isHeld) padPressedSinceSample[(int)b] = true;
    }

    /// <summary>Holds or lets go of a pad button on behalf of a script; the real pad cannot release it meanwhile.</summary>
    public void SetScriptedPadButton(PadButton b, bool isHeld)
    {
        scriptedPad[(int)b] = isHeld;
        if (isHeld) padPressedSinceSample[(int)b] = true;
    }

    /// <summary>The left stick, each axis −1..1, x to the right and y up.</summary>
    public void SetPadStick(Vector2 stick) => rawStick = stick;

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

    /// <summary>Turns the raw state into this frame's edges; <paramref name="unscaledDelta"/> times the repeat of held directions.</summary>
    internal void Sample(float unscaledDelta = 0f)
    {
        blockedThisFrame = false;
        SamplePad();
        var any = false;
        var backByPad = padHeld[(int)PadButton.B];
        for (var i = 0; i < KeyCount; i++)
        {
            // A press shorter than a frame still counts as a press; the pad's B is Escape, the way back.
            var now = rawKeys[i] || scriptedKeys[i] || pressedSinceSample[i] || (i == (int)Key.Escape && backByPad);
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
        SampleNavigation(unscaledDelta);
    }

    void SamplePad()
    {
        for (var i = 0; i < PadCount; i++)
        {
            var now = rawPad[i] || scriptedPad[i] || padPressedSinceSample[i];
            padDown[i] = now && !padHeld[i];
            padUp[i] = !now && padHeld[i];
            padHeld[i] = now;
            padPressedSinceSample[i] = false;
        }
        padStick = rawStick;
    }

    void SampleNavigation(float delta)
    {
        var moved = false;
        var p = mousePosition;
        if (pointerSampled && Vector2.DistanceSquared(p, lastPointer) > 0.25f) moved = true;
        lastPointer = p;
        pointerSampled = true;
        for (var i = 0; i < ButtonCount; i++) moved |= buttonDown[i];
        pointerMoved = moved;
        if (moved) focusVisible = false;

        var stick = padStick;
        var ax = MathF.Abs(stick.X);
        var ay = MathF.Abs(stick.Y);
        var lean = MathF.Max(ax, ay) >= NavRepeat.StickThreshold;
        var move = NavDirection.None;
        var source = NavSource.None;
        for (var d = NavDirection.Up; d <= NavDirection.Right; d++)
        {
            var stickHeld = lean && d switch
            {
                NavDirection.Up => ay >= ax && stick.Y > 0,
                NavDirection.Down => ay >= ax && stick.Y < 0,
                NavDirection.Left => ax > ay && stick.X < 0,
                _ => ax > ay && stick.X > 0,
            };
            var keyHeld = held[(int)ArrowKey(d)];
            var padHeldNow = padHeld[(int)DPadButton(d)];
            // Every source steps every frame, so each keeps its own repeat however the others are held.
            var byKeys = repeat.Step(0, d, keyHeld, delta);
            var byPad = repeat.Step(1, d, padHeldNow, delta);
            var byStick = repeat.Step(2, d, stickHeld, delta);
            if (move != NavDirection.None || !(byKeys || byPad || byStick)) continue;
            move = d;
            source = (byKeys ? NavSource.Keys : 0) | (byPad ? NavSource.DPad : 0) | (byStick ? NavSource.Stick : 0);
        }
        navMove = move;
        navMoveSource = source;

        var shift = held[(int)Key.LeftShift] || held[(int)Key.RightShift];
        var step = 0;
        if (down[(int)Key.Tab]) step = shift ? -1 : 1;
        else if (padDown[(int)PadButton.RB]) step = 1;
        else if (padDown[(int)PadButton.LB]) step = -1;
        navStep = step;

        var press = NavPress.None;
        if (down[(int)Key.Enter]) press |= NavPress.Enter;
        if (down[(int)Key.Space]) press |= NavPress.Space;
        if (padDown[(int)PadButton.A]) press |= NavPress.PadA;
        navPress = press;
    }

    static Key ArrowKey(NavDirection d) => d switch
    {
        NavDirection.Up => Key.Up,
        NavDirection.Down => Key.Down,
        NavDirection.Left => Key.Left,
        _ => Key.Right,
    };

    static PadButton DPadButton(NavDirection d) => d switch
    {
        NavDirection.Up => PadButton.Up,
        NavDirection.Down => PadButton.Down,
        NavDirection.Left => PadButton.Left,
        _ => PadButton.Right,
    };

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
