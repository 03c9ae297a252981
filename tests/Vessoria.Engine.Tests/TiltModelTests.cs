/*
 * Tests how TiltModel turns keys, wheel, grabbing, dragging, stick and shakes into a tilt angle
 * and a gravity reading. Each test makes its own model and feeds it one TiltControls per frame
 * through Step, directly or repeated by Run. The model carries state from frame to frame, such as
 * its tilt and the point where a grab or drag began, so the sequence of steps is part of each
 * case. Most input tests end by releasing everything and waiting for the tilt to return to zero.
 */
using System.Numerics;
using Vessoria.Engine.Devices;

namespace Vessoria.Engine.Tests;

public class TiltModelTests
{
    /// <summary>
    /// One frame at 60 per second, so frame counts divided by 60 give seconds: Run with 300 frames
    /// covers 5 s.
    /// </summary>
    const float Dt = 1f / 60f;

    static void Run(TiltModel model, int frames, TiltControls controls)
    {
        for (var i = 0; i < frames; i++) model.Step(Dt, controls);
    }

    [Theory]
    [InlineData(true, false, -1f)]
    [InlineData(false, true, 1f)]
    public void A_tap_turns_a_little_and_a_held_key_turns_ever_faster(bool left, bool right, float sign)
    {
        var tap = new TiltModel();
        tap.Step(Dt, new TiltControls { TurnLeft = left, TurnRight = right });
        Assert.Equal(sign * TiltModel.NudgeDegrees, tap.Tilt, 1e-4f);

        var held = new TiltModel();
        var speeds = new List<float>();
        var previous = 0f;
        // Two seconds of holding must end short of the 180° stop, because the measured speed would
        // drop to zero there and fail the checks below.
        for (var i = 0; i < 120; i++)
        {
            held.Step(Dt, new TiltControls { TurnLeft = left, TurnRight = right });
            // Speed is measured from the change in tilt, and taken as a magnitude so that left and
            // right share the same limits.
            speeds.Add(MathF.Abs(held.Tilt - previous) / Dt);
            previous = held.Tilt;
        }
        // The sixth frame must still be close to the slow rate, while the last one must have
        // reached the full rate.
        Assert.InRange(speeds[5], TiltModel.SlowTurnRate - 1f, TiltModel.SlowTurnRate + 5f);
        Assert.Equal(TiltModel.TurnRate, speeds[^1], 0.5f);
        // Starts at 2 to leave speeds[0] out of the comparison: the first frame holds the nudge, a
        // jump that looks like a very high speed.
        for (var i = 2; i < speeds.Count; i++) Assert.True(speeds[i] >= speeds[i - 1] - 1e-3f, $"slowed down at frame {i}");
    }

    [Fact]
    public void Both_keys_together_turn_nothing_and_a_held_key_stops_at_half_a_turn()
    {
        var both = new TiltModel();
        Run(both, 30, new TiltControls { TurnLeft = true, TurnRight = true });
        Assert.Equal(0f, both.Tilt);

        var model = new TiltModel();
        Run(model, 300, new TiltControls { TurnRight = true });
        // Compared without tolerance, since the tilt must stop on the limit itself.
        Assert.Equal(180f, model.Tilt);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(100f)]
    [InlineData(180f)]
    public void Shift_holds_any_angle_the_keys_reached_until_it_is_let_go(float target)
    {
        var model = new TiltModel();
        while (model.Tilt < target) model.Step(Dt, new TiltControls { TurnRight = true, Hold = true });
        // The loop can pass the target by part of a frame's turn, so the angle actually reached is
        // recorded. For 180 the loop ends only because the tilt arrives exactly at its limit.
        var reached = model.Tilt;
        Run(model, 300, new TiltControls { Hold = true });
        // Exact equality over 5 s of holding rules out even a slow drift.
        Assert.Equal(reached, model.Tilt);
        Run(model, 300, default);
        Assert.Equal(0f, model.Tilt, 0.01f);
    }

    [Fact]
    public void Released_device_eases_back_upright_gently_without_overshooting()
    {
        var model = new TiltModel();
        Run(model, 200, new TiltControls { TurnRight = true });
        Assert.Equal(180f, model.Tilt);

        var previous = model.Tilt;
        for (var i = 0; i < 30; i++)
        {
            model.Step(Dt, default);
            // The lower bound of 0 means the tilt may not turn away from upright in any of these
            // frames; the upper bound caps the return speed, with a little room for rounding.
            Assert.InRange(previous - model.Tilt, 0f, TiltModel.MaxReturnRate * Dt + 1e-3f);
            previous = model.Tilt;
        }
        // Both bounds above would also allow a fast return, so this checks that 30 frames take off
        // less than 80° of the 180°.
        Assert.True(model.Tilt > 100f, $"half a second after letting go it is already at {model.Tilt}");
        Run(model, 360, default);
        Assert.Equal(0f, model.Tilt, 0.01f);
    }

    [Fact]
    public void The_wheel_turns_in_steps_that_hold_a_moment_then_ease_back()
    {
        var model = new TiltModel();
        model.Step(Dt, new TiltControls { Wheel = -2 });
        // Wheel and tilt have opposite signs: -2 notches give two steps of positive tilt, and +1
        // then takes one step back.
        Assert.Equal(2 * TiltModel.WheelStepDegrees, model.Tilt, 1e-4f);
        model.Step(Dt, new TiltControls { Wheel = 1 });
        Assert.Equal(TiltModel.WheelStepDegrees, model.Tilt, 1e-4f);
        // Stops two frames short of the hold time, so rounding in the division cannot push the
        // check into the return.
        Run(model, (int)(TiltModel.WheelHoldSeconds / Dt) - 2, default);
        Assert.Equal(TiltModel.WheelStepDegrees, model.Tilt, 1e-4f);
        Run(model, 180, default);
        Assert.Equal(0f, model.Tilt, 0.01f);
    }

    [Fact]
    public void Grabbing_turns_with_the_pointer_around_the_window_centre_across_the_half_turn()
    {
        var model = new TiltModel();
        // From the top of the window, a quarter turn clockwise to the right side, then on to the bottom.
        Vector2[] path = [new(0, 200), new(141, 141), new(200, 0), new(141, -141), new(0, -200)];
        // Points are measured from the window centre with Y up, and angles run clockwise from the
        // top. The first grab only sets the reference, hence 0; each further point adds 45°.
        float[] expected = [0, 45, 90, 135, 180];
        for (var i = 0; i < path.Length; i++)
        {
            model.Step(Dt, new TiltControls { Grabbing = true, GrabPoint = path[i] });
            Assert.Equal(expected[i], model.Tilt, 0.1f);
        }
        // Past the bottom the angle wraps without a jump; the device stops at its half turn.
        model.Step(Dt, new TiltControls { Grabbing = true, GrabPoint = new(-141, -141) });
        // The pointer is now at 225°, 45° further on, but the tilt stays at its 180° limit.
        Assert.Equal(180f, model.Tilt);
        model.Step(Dt, new TiltControls { Grabbing = true, GrabPoint = new(141, -141) });
        // Moving from 225° back to 135° is a change of -90°, applied to the limited tilt: 180 - 90
        // = 90. The tilt follows changes of the pointer's angle, not the angle itself.
        Assert.Equal(90f, model.Tilt, 0.1f);
    }

    [Fact]
    public void A_grab_through_the_centre_does_not_jump()
    {
        var model = new TiltModel();
        model.Step(Dt, new TiltControls { Grabbing = true, GrabPoint = new(0, 100) });
        model.Step(Dt, new TiltControls { Grabbing = true, GrabPoint = new(1, 1) });
        model.Step(Dt, new TiltControls { Grabbing = true, GrabPoint = new(0, -100) });
        // The point (1, 1) is too close to the centre to give a usable angle, so it adds no 45°.
        // Coming out on the opposite side does not count as a half turn either.
        Assert.Equal(0f, model.Tilt);
        model.Step(Dt, new TiltControls { Grabbing = true, GrabPoint = new(-100, 0) });
        // The grab carries on from the bottom point: bottom to left is a quarter turn clockwise.
        Assert.Equal(90f, model.Tilt, 0.1f);
    }
    /// <summary>
    /// Each row is an angle with the expected X and Y, which follow (sin, -cos): upright reads (0,
    /// -1) and a quarter turn reads (1, 0).
    /// </summary>
    public static TheoryData<float, float, float> Orientations => new()
    {
        { 0f, 0f, -1f },
        { 90f, 1f, 0f },
        { -90f, -1f, 0f },
        { 180f, 0f, 1f },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Reading_is_gravity_in_device_axes(float degrees, float x, float y)
    {
        var model = new TiltModel { TiltOverride = degrees };
        var g = model.Step(Dt, default);
        Assert.Equal(x, g.X, 1e-5f);
        Assert.Equal(y, g.Y, 1e-5f);
        Assert.Equal(0f, g.Z);
        Assert.Equal(degrees, model.Tilt);
    }

    [Fact]
    public void Dragging_follows_the_pointer_from_where_it_started_then_eases_back()
    {
        var model = new TiltModel();
        model.Step(Dt, new TiltControls { Dragging = true, MouseX = 100 });
        model.Step(Dt, new TiltControls { Dragging = true, MouseX = 160 });
        // The first drag frame only marks the start at 100. Moving 60 to the right gives 30°, half
        // a degree per unit.
        Assert.Equal(30f, model.Tilt, 1e-4f);
        model.Step(Dt, new TiltControls { Dragging = true, MouseX = 40 });
        // Measured from the start of the drag, not from the last frame: 40 - 100 = -60, so -30°.
        Assert.Equal(-30f, model.Tilt, 1e-4f);

        Run(model, 240, new TiltControls { MouseX = 40 });
        Assert.Equal(0f, model.Tilt, 0.01f);
    }

    [Theory]
    [InlineData(0.5f, 75f)]
    [InlineData(-1f, -150f)]
    [InlineData(0.05f, 0f)]
    public void Stick_sets_the_orientation(float stick, float expected)
    {
        var model = new TiltModel();
        // Three equal frames show that the stick sets an angle and does not add to it frame by
        // frame.
        Run(model, 3, new TiltControls { StickX = stick });
        Assert.Equal(expected, model.Tilt, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_shake_jolts_the_reading_for_exactly_one_frame(bool fromControls)
    {
        var model = new TiltModel { TiltOverride = 30f };
        var steady = model.Step(Dt, default);
        // The two cases request the shake in different ways, by a call before the step or by a
        // flag in the controls, and must give the same result.
        if (!fromControls) model.ShakeNextFrame();

        var jolted = model.Step(Dt, new TiltControls { Shake = fromControls });
        Assert.True(model.ShakingThisFrame);
        Assert.True(Vector3.Distance(jolted, steady) > 2f);
        Assert.Equal(steady + TiltModel.Jolt, jolted);

        Assert.Equal(steady, model.Step(Dt, default));
        Assert.False(model.ShakingThisFrame);
    }

    [Fact]
    public void Override_replaces_the_reading_and_a_shake_still_adds_to_it()
    {
        // Its length is about 0.95, not 1, so the equality below also shows that the override is
        // returned without being normalised.
        var fixedReading = new Vector3(0.3f, -0.9f, 0.1f);
        var model = new TiltModel { Override = fixedReading };
        Assert.Equal(fixedReading, model.Step(Dt, new TiltControls { TurnRight = true }));
        model.ShakeNextFrame();
        Assert.Equal(fixedReading + TiltModel.Jolt, model.Step(Dt, default));
    }
}
