/*
 * Checks a simulated tilting device that turns by pointer, keys, real controls or a real sensor.
 * Several tests step a plain tilt model alongside it with the controls the device should have
 * derived, so the two tilts must agree frame by frame. Where both are stepped, the device goes
 * before the game, so that it sees a press in the frame it happens. The tests with a button on a
 * canvas check who gets a key, the device or the screen.
 */
using System.Numerics;
using Vessoria.Engine.Devices;

namespace Vessoria.Engine.Tests;

public class PretendDeviceTests
{
    const float Dt = 1f / 60;

    sealed class RealDevices : ITiltInput
    {
        public TiltControls Controls;
        public Vector3? Sensor;
        /// <summary>
        /// Counts the reads, so a test can show that an uncontrolled device does not ask for the
        /// controls at all.
        /// </summary>
        public int ControlReads;

        public TiltControls ReadControls()
        {
            ControlReads++;
            return Controls;
        }

        public Vector3? ReadSensor() => Sensor;
    }

    [Fact]
    public void A_left_press_on_the_glass_grabs_it_around_the_window_centre_until_let_go()
    {
        using var game = new TestGame(("Main", (_, _) => { }));
        var runtime = game.Runtime;
        runtime.Screen.Width = 400;
        runtime.Screen.Height = 600;
        var device = new PretendDevice();
        var reference = new TiltModel();
        // Right of the centre, then below it: a quarter turn clockwise of the pointer.
        Vector2[] path = [new(300, 300), new(300, 250), new(250, 200), new(200, 150)];
        runtime.Input.SetMouseButton(0, true);
        foreach (var p in path)
        {
            runtime.Input.SetMouse(p, Vector2.Zero);
            device.Step(runtime, Dt, controlled: true);
            game.Step(Dt);
            // The device gets window positions, but the model wants the grab point relative to the
            // centre of the 400 by 600 window: (300, 250) becomes (100, -50).
            reference.Step(Dt, new TiltControls { Grabbing = true, GrabPoint = p - new Vector2(200, 300) });
            Assert.Equal(reference.Tilt, device.Model.Tilt, 1e-4f);
        }
        // Guards against both models agreeing simply because neither moved.
        Assert.NotEqual(0f, device.Model.Tilt);

        runtime.Input.SetMouseButton(0, false);
        device.Step(runtime, Dt, controlled: true);
        game.Step(Dt);
        reference.Step(Dt, new TiltControls());
        Assert.Equal(reference.Tilt, device.Model.Tilt, 1e-4f);
        // The game has stepped since the device did, so the tilt must have reached the
        // acceleration that game code reads.
        Assert.Equal(TiltModel.GravityFor(device.Model.Tilt).X, runtime.Input.acceleration.X, 4);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_real_controls_and_a_script_key_turn_it_only_when_controlled_and_the_sensor_counts_either_way(bool controlled)
    {
        using var game = new TestGame(("Main", (_, _) => { }));
        var runtime = game.Runtime;
        var real = new RealDevices { Controls = new TiltControls { TurnRight = true } };
        runtime.Services.Set<ITiltInput>(real);
        var device = new PretendDevice();
        var reference = new TiltModel();
        // The real Right turns it for half a second; then a script holds A too, and the two cancel out.
        for (var i = 0; i < 60; i++)
        {
            // The scripted key is set once and stays down for the remaining 30 frames.
            if (i == 30) runtime.Input.SetScriptedKey(Key.A, true);
            device.Step(runtime, Dt, controlled);
            reference.Step(Dt, controlled ? new TiltControls { TurnRight = true, TurnLeft = i >= 30 } : default);
            // Checked on the last frame before the scripted key joins in, to show that the real
            // key alone had turned the device.
            if (i == 29 && controlled) Assert.True(device.Model.Tilt > 5f, $"the real key turned it to {device.Model.Tilt}");
        }
        Assert.Equal(reference.Tilt, device.Model.Tilt, 1e-4f);
        // One read a frame when controlled, none otherwise.
        Assert.Equal(controlled ? 60 : 0, real.ControlReads);

        real.Sensor = new Vector3(0.5f, -0.5f, 0);
        device.Step(runtime, Dt, controlled);
        // The reference takes no controls here in either case: the two held turns cancel out when
        // controlled and are not read when not. The sensor value must reach the reading both ways.
        Assert.Equal(reference.Step(Dt, default, real.Sensor), device.Model.Reading);
    }

    /// <summary>A scene with a canvas and one button on it; the canvas leaves its keys to the scene or not.</summary>
    static TestGame WithButton(bool leavesKeys, List<string> clicks) => new(("Main", (_, _) =>
    {
        var canvas = new Core.GameObject("Canvas").AddComponent<UI.Canvas>();
        canvas.leavesKeysToScene = leavesKeys;
        var go = new Core.GameObject("Button");
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<UI.RectTransform>();
        rt.sizeDelta = new Vector2(200, 200);
        go.AddComponent<UI.Image>();
        go.AddComponent<UI.Button>().onClick.AddListener(() => clicks.Add("click"));
    }
    ));

    [Theory]
    [InlineData(true, Key.Right, true)]
    [InlineData(false, Key.Right, false)]
    [InlineData(false, Key.D, true)]
    public void The_arrows_turn_the_device_only_where_the_screen_leaves_them_to_it_and_D_turns_it_anywhere(bool leavesKeys, Key key, bool turns)
    {
        var clicks = new List<string>();
        // The list is handed over before the scene is built, and the button's listener writes to
        // it.
        using var game = WithButton(leavesKeys, clicks);
        var runtime = game.Runtime;
        // The desktop reports Right and D alike as turning right; the engine's input knows which key it was.
        runtime.Services.Set<ITiltInput>(new RealDevices { Controls = new TiltControls { TurnRight = true, StickX = 1f } });
        var device = new PretendDevice();
        runtime.Input.SetKey(key, true);
        // Half a second of holding, enough to pass 5 when the key counts. With the arrow kept by
        // the canvas, both the real turn and the real stick must be held back, though the real
        // device reports them in all three cases.
        for (var i = 0; i < 30; i++)
        {
            device.Step(runtime, Dt, controlled: true);
            game.Step(Dt);
        }
        Assert.Equal(turns, device.Model.Tilt > 5f);
    }

    [Fact]
    public void Space_shakes_the_device_until_it_presses_a_control_that_shows_the_focus()
    {
        var clicks = new List<string>();
        using var game = WithButton(leavesKeys: true, clicks);
        var runtime = game.Runtime;
        var device = new PretendDevice();
        // Presses and releases in separate frames, so the next call is a new press. The shake is
        // read right after the device's step, before the game steps and the button can react to
        // the same key.
        bool PressSpace()
        {
            runtime.Input.SetKey(Key.Space, true);
            device.Step(runtime, Dt, controlled: true);
            var shook = device.Model.ShakingThisFrame;
            game.Step(Dt);
            runtime.Input.SetKey(Key.Space, false);
            device.Step(runtime, Dt, controlled: true);
            game.Step(Dt);
            return shook;
        }
        game.Step(Dt);
        Assert.True(PressSpace());
        Assert.Empty(clicks);

        // Tab brings the focus to the button and shows it, and its release gets a frame of its
        // own. The next Space then clicks once and no longer shakes the device.
        runtime.Input.SetKey(Key.Tab, true);
        game.Step(Dt);
        runtime.Input.SetKey(Key.Tab, false);
        game.Step(Dt);
        Assert.False(PressSpace());
        Assert.Equal(["click"], clicks);
    }
}
