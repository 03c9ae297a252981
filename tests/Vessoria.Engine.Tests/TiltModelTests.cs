using System.Numerics;
using Vessoria.Engine.Devices;

namespace Vessoria.Engine.Tests;

public class TiltModelTests
{
    const float Dt = 1f / 60f;

    static void Run(TiltModel model, int frames, TiltControls controls)
    {
        for (var i = 0; i < frames; i++) model.Step(Dt, controls);
    }

    [Theory]
    [InlineData(true, false, -120f)]
    [InlineData(false, true, 120f)]
    [InlineData(true, true, 0f)]
    public void Keys_turn_the_device_at_120_degrees_per_second(bool left, bool right, float expected)
    {
        var model = new TiltModel();
        Run(model, 60, new TiltControls { TurnLeft = left, TurnRight = right });
        Assert.Equal(expected, model.Tilt, 0.5f);
    }

    [Fact]
    public void Holding_a_key_stops_at_half_a_turn()
    {
        var model = new TiltModel();
        Run(model, 240, new TiltControls { TurnRight = true });
        Assert.Equal(180f, model.Tilt);
    }

    [Fact]
    public void Released_device_eases_back_upright_without_overshooting()
    {
        var model = new TiltModel();
        Run(model, 30, new TiltControls { TurnRight = true });
        Assert.Equal(60f, model.Tilt, 0.5f);

        var previous = model.Tilt;
        for (var i = 0; i < 21; i++)
        {
            model.Step(Dt, default);
            Assert.InRange(model.Tilt, 0f, previous);
            previous = model.Tilt;
        }
        Assert.True(model.Tilt < 60f * 0.05f, $"after 0.35 s the tilt is still {model.Tilt}");
        Run(model, 60, default);
        Assert.Equal(0f, model.Tilt, 0.01f);
    }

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
        Assert.Equal(30f, model.Tilt, 1e-4f);
        model.Step(Dt, new TiltControls { Dragging = true, MouseX = 40 });
        Assert.Equal(-30f, model.Tilt, 1e-4f);

        Run(model, 60, new TiltControls { MouseX = 40 });
        Assert.Equal(0f, model.Tilt, 0.01f);
    }

    [Theory]
    [InlineData(0.5f, 75f)]
    [InlineData(-1f, -150f)]
    [InlineData(0.05f, 0f)]
    public void Stick_sets_the_orientation(float stick, float expected)
    {
        var model = new TiltModel();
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
        var fixedReading = new Vector3(0.3f, -0.9f, 0.1f);
        var model = new TiltModel { Override = fixedReading };
        Assert.Equal(fixedReading, model.Step(Dt, new TiltControls { TurnRight = true }));
        model.ShakeNextFrame();
        Assert.Equal(fixedReading + TiltModel.Jolt, model.Step(Dt, default));
    }
}
