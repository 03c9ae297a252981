using Vessoria.Engine.UI;

namespace Vessoria.Engine.Devices;

/// <summary>
/// The device the player turns and shakes in place of a phone: its <see cref="TiltModel"/>, the controls the
/// platform reads (<see cref="ITiltInput"/>), and what the engine's own input adds to them (keys a script
/// holds, Shift, the wheel, the glass grabbed with the left button). The host steps it once a frame.
/// </summary>
public sealed class PretendDevice
{
    bool grabbing;

    /// <summary>The device's angle and reading; scripts turn and shake it too.</summary>
    public TiltModel Model { get; } = new();

    /// <summary>
    /// Steps the device by <paramref name="delta"/> seconds and writes its gravity reading into the runtime's
    /// input. With <paramref name="controlled"/> false nothing the player does turns it (a real sensor and the
    /// script's readings still count).
    /// </summary>
    public void Step(GameRuntime runtime, float delta, bool controlled)
    {
        var real = runtime.Services.Get<ITiltInput>();
        var controls = controlled && real != null ? real.ReadControls() : default;
        if (controlled) AddInputControls(runtime, ref controls);
        runtime.Input.SetAcceleration(Model.Step(delta, controls, real?.ReadSensor()));
    }

    /// <summary>
    /// Adds what the engine's own input knows to the platform's controls: the keys a script holds turn the
    /// device as real ones do, Shift holds it, the wheel steps it, and a left-button press on the glass (not
    /// on a control, and not under a modal) grabs it.
    /// </summary>
    void AddInputControls(GameRuntime runtime, ref TiltControls controls)
    {
        var input = runtime.Input;
        var ui = UiOf(runtime);
        // The arrows and the stick move the focus where the UI takes them (a menu, an open panel, a dialog);
        // A and D still turn the device there.
        var arrowsFree = ui is not { ArrowsTaken: true };
        if (!arrowsFree)
        {
            controls.TurnLeft &= input.WillBeHeld(Key.A);
            controls.TurnRight &= input.WillBeHeld(Key.D);
            controls.StickX = null;
        }
        controls.TurnLeft |= (arrowsFree && input.ScriptHolds(Key.Left)) || input.ScriptHolds(Key.A);
        controls.TurnRight |= (arrowsFree && input.ScriptHolds(Key.Right)) || input.ScriptHolds(Key.D);
        // Space and the pad's A shake unless they press the control that shows the focus; Y always shakes (X sips).
        if (ui is not { PressTaken: true })
        {
            controls.Shake |= Pressed(input, Key.Space) || PadPressed(input, PadButton.A);
        }
        controls.Shake |= PadPressed(input, PadButton.Y);
        if (arrowsFree && input.padStick != System.Numerics.Vector2.Zero) controls.StickX ??= input.padStick.X;
        controls.Hold |= input.WillBeHeld(Key.LeftShift) || input.WillBeHeld(Key.RightShift);
        controls.Wheel += input.mouseScroll.Y;

        var left = input.WillBeHeldButton(0) && !input.Blocked;
        // A press that begins on a control is the control's; one that begins on the glass grabs it until let go.
        if (left && !grabbing) grabbing = !PointerOverControl(runtime);
        else if (!left) grabbing = false;
        controls.Grabbing |= grabbing;
        if (grabbing)
        {
            var screen = runtime.Screen;
            controls.GrabPoint = input.mousePosition - new System.Numerics.Vector2(screen.Width / 2f, screen.Height / 2f);
        }
    }

    // Goes down this frame: held at the coming sample and not at the last one (a tap shorter than a frame counts).
    static bool Pressed(Input input, Key k) => input.WillBeHeld(k) && !input.RawKey(k);

    static bool PadPressed(Input input, PadButton b) => input.WillBeHeldPad(b) && !input.RawPadButton(b);

    static bool PointerOverControl(GameRuntime runtime) => UiOf(runtime) is { PointerOverUi: true };

    static UiSystem? UiOf(GameRuntime runtime)
    {
        var overlays = runtime.Overlays;
        for (var i = 0; i < overlays.Count; i++)
        {
            if (overlays[i] is UiSystem ui) return ui;
        }
        return null;
    }
}
