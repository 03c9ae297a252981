/*
 * Parses short timelines and plays them into a bare GameRuntime, with no window and no scene. Each
 * loop calls Apply for the frame and then Step, so an event shows in the input state of its own
 * frame. Tilt, acceleration and shakes go to a recording device, while pointer, key and pad events
 * are read back from the runtime's Input. Parse errors and the tilt-to-gravity formula are checked
 * without a runtime.
 */
using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Devices;

namespace Vessoria.Tests;

[Collection(GameRuns.Name)]
public class InputScriptTests
{
    /// <summary>
    /// Keeps only the latest reading and tilt, with null for none, but counts shakes so that a
    /// repeated one would show.
    /// </summary>
    sealed class Device : IScriptedDevice
    {
        public Vector3? Reading;
        public float? Tilt;
        public int Shakes;
        public void SetReading(Vector3? reading) => Reading = reading;
        public void SetTilt(float? degrees) => Tilt = degrees;
        public void ShakeThisFrame() => Shakes++;
    }

    [Fact]
    public void A_click_comes_up_where_it_went_down_even_if_the_real_pointer_moved()
    {
        using var runtime = new GameRuntime(randomSeed: 12345);
        var player = new ScriptPlayer(InputScript.Parse(["2 click 0.25 0.75"], "input.txt"), new Device());
        for (var frame = 0; frame < 5; frame++)
        {
            // A window writes the real pointer every frame before the script plays.
            runtime.Input.SetMouse(new Vector2(1, 1), new Vector2(0.99f, 0.99f));
            player.Apply(frame, runtime);
            runtime.Step(1 / 60.0);
            // The single click line at frame 2 makes the press here and the release one frame
            // later.
            if (frame == 2) Assert.True(runtime.Input.GetMouseButtonDown(0));
            if (frame == 3)
            {
                Assert.True(runtime.Input.GetMouseButtonUp(0));
                // SetMouse put the pointer at 0.99 earlier in this same frame, so the scripted
                // position has to be written again on the release.
                Assert.Equal(new Vector2(0.25f, 0.75f), runtime.Input.mouseFraction);
            }
        }
    }

    [Fact]
    public void Events_reach_the_device_and_keys_at_their_frames()
    {
        using var runtime = new GameRuntime(randomSeed: 12345);
        var device = new Device();
        // The lines are deliberately out of frame order and two share frame 1: events are played
        // by their frame number, not their place in the file.
        var script = InputScript.Parse(["# a comment", "3 keydown Left", "1 tilt 45", "1 shake", "4 accel 0.5 -0.5 0", "5 keyup Left", "6 accel off"], "input.txt");
        var player = new ScriptPlayer(script, device);
        var held = new List<bool>();
        for (var frame = 0; frame < 7; frame++)
        {
            player.Apply(frame, runtime);
            runtime.Step(1 / 60.0);
            held.Add(runtime.Input.GetKey(Key.Left));
            if (frame == 1) Assert.Equal((45f, 1), (device.Tilt!.Value, device.Shakes));
            if (frame == 4) Assert.Equal(new Vector3(0.5f, -0.5f, 0), device.Reading);
        }
        // The last event, "accel off" at frame 6, must clear the reading set at frame 4 back to
        // null.
        Assert.Null(device.Reading);
        // Left counts as held from the frame of its keydown, 3, up to but not including that of
        // its keyup, 5.
        Assert.Equal(new[] { false, false, false, true, true, false, false }, held);
    }

    [Fact]
    public void Pad_buttons_go_down_for_a_frame_or_are_held_until_let_go_and_KP_Enter_is_Enter()
    {
        using var runtime = new GameRuntime(randomSeed: 12345);
        var script = InputScript.Parse(["1 pad A", "2 paddown start", "4 padup Start", "5 key KP_Enter", "6 pad b"], "input.txt");
        var player = new ScriptPlayer(script, new Device());
        var frames = new List<string>();
        for (var frame = 0; frame < 8; frame++)
        {
            player.Apply(frame, runtime);
            runtime.Step(1 / 60.0);
            var i = runtime.Input;
            // One letter for each input seen in the frame, and an empty string for none. The B
            // stands for the Escape key, which is what pad b has to produce.
            frames.Add((i.GetPadButton(PadButton.A) ? "A" : "") + (i.GetPadButton(PadButton.Start) ? "S" : "") + (i.GetKeyDown(Key.Enter) ? "E" : "") + (i.GetKeyDown(Key.Escape) ? "B" : ""));
        }
        // A lasts one frame, while Start stays down through frames 2 and 3 and is up at 4. The
        // mixed case in the script shows that button names ignore it.
        Assert.Equal(["", "A", "S", "S", "", "E", "B", ""], frames);
    }

    [Theory]
    [InlineData("3 pad Z", "unknown pad button 'Z'")]
    [InlineData("3 pad", "'pad' takes 1 value")]
    [InlineData("3 paddown a b", "'paddown' takes 1 value")]
    [InlineData("3 padup 7", "unknown pad button '7'")]
    public void A_bad_pad_line_names_its_file_line_and_fault(string line, string said)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse(["1 pad a", line], "input.txt"));
        Assert.StartsWith("input.txt:2: ", e.Message);
        Assert.Contains(said, e.Message);
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, 1f, 0f)]
    [InlineData(-90f, -1f, 0f)]
    [InlineData(180f, 0f, 1f)]
    public void A_tilt_is_gravity_in_device_axes(float degrees, float x, float y)
    {
        var g = TiltModel.GravityFor(degrees);
        // Compared to four decimals, because float sine and cosine do not give an exact 0 at 90°
        // or 180°. The rows follow x = sin and y = -cos of the angle.
        Assert.Equal(x, g.X, 4);
        Assert.Equal(y, g.Y, 4);
    }
}
