/*
 * Checks IioAccelerometer against a made-up device tree in a temporary folder, one subfolder per
 * device with small text files for raw counts, scales and offsets. Each test writes its devices
 * first and then builds the sensor on the root. Readings are expected in units of g with the sign
 * turned round, since a resting sensor measures the push against gravity.
 */
using System.Globalization;
using Vessoria.Desktop.Input;

namespace Vessoria.Desktop.Tests;

public sealed class IioAccelerometerTests : IDisposable
{
    /// <summary>
    /// The random name keeps each test instance in its own tree, so no device left by another is
    /// found.
    /// </summary>
    readonly string root = Path.Combine(Path.GetTempPath(), "vessoria-iio-" + Guid.NewGuid().ToString("N"));

    public IioAccelerometerTests() => Directory.CreateDirectory(root);

    public void Dispose() => Directory.Delete(root, recursive: true);

    /// <summary>
    /// Writes one device folder and returns its path. Each value ends in a newline, so the reader
    /// has to cope with one, as with files from the kernel.
    /// </summary>
    string Device(string name, params (string File, string Text)[] files)
    {
        var dir = Path.Combine(root, name);
        Directory.CreateDirectory(dir);
        foreach (var (file, text) in files) File.WriteAllText(Path.Combine(dir, file), text + "\n");
        return dir;
    }

    /// <summary>
    /// The invariant culture keeps a point as the decimal sign whatever the machine's locale.
    /// </summary>
    static (string, string)[] Axes(double x, double y, double z) =>
    [
        ("in_accel_x_raw", x.ToString(CultureInfo.InvariantCulture)),
        ("in_accel_y_raw", y.ToString(CultureInfo.InvariantCulture)),
        ("in_accel_z_raw", z.ToString(CultureInfo.InvariantCulture)),
    ];

    [Fact]
    public void Raw_counts_times_scale_become_gravity_in_game_axes()
    {
        // 16384 counts per g, the device lying tilted: the sensor pushes up-right, gravity points down-left.
        const double scale = 9.80665 / 16384;
        Device("iio:device0", [.. Axes(8192, 16384, -4096), ("in_accel_scale", scale.ToString("R", CultureInfo.InvariantCulture))]);

        var g = new IioAccelerometer(root).Read();

        Assert.NotNull(g);
        // 8192 counts times the scale is 4.903325 m/s², half of 9.80665, and the turned sign makes
        // it -0.5.
        Assert.Equal(-0.5f, g.Value.X, 1e-5f);
        Assert.Equal(-1f, g.Value.Y, 1e-5f);
        Assert.Equal(0.25f, g.Value.Z, 1e-5f);
    }

    [Fact]
    public void Per_axis_scale_and_offset_win_over_the_shared_scale()
    {
        Device("iio:device0", [.. Axes(10, 100, 0),
            ("in_accel_scale", "0.0980665"), ("in_accel_x_scale", "0.980665"), ("in_accel_x_offset", "-5")]);

        var g = new IioAccelerometer(root).Read()!.Value;

        // The offset is added before scaling: (10 - 5) * 0.980665 = 4.903325, or half a g. The
        // shared scale would have given -0.05 here; y has no scale of its own and uses it: 100 *
        // 0.0980665 is one g.
        Assert.Equal(-0.5f, g.X, 1e-5f);
        Assert.Equal(-1f, g.Y, 1e-5f);
    }

    [Fact]
    public void Sensors_that_are_not_accelerometers_are_passed_over()
    {
        // The light sensor takes the lower number, so a search that settled for the first device
        // would stop at it.
        Device("iio:device0", ("in_illuminance_raw", "300"), ("in_illuminance_scale", "1"));
        var accel = Device("iio:device1", [.. Axes(0, 1, 0), ("in_accel_scale", "9.80665")]);

        var sensor = new IioAccelerometer(root);

        Assert.Equal(accel, sensor.DevicePath);
        Assert.Equal(-1f, sensor.Read()!.Value.Y, 1e-5f);
    }

    [Fact]
    public void No_device_gives_no_reading_and_says_where_it_looked()
    {
        var missing = Path.Combine(root, "nothing-here");

        var sensor = new IioAccelerometer(missing);

        Assert.False(sensor.IsAvailable);
        Assert.Null(sensor.Read());
        Assert.Equal("no accelerometer found under " + missing, sensor.Problem);
    }

    [Theory]
    [InlineData("in_accel_y_raw", "garbage", "axis y raw value")]
    [InlineData("in_accel_scale", "", "axis x scale")]
    public void Unreadable_values_give_no_reading_and_a_reason(string file, string text, string reason)
    {
        var dir = Device("iio:device0", [.. Axes(0, 1, 0), ("in_accel_scale", "9.80665")]);
        // Spoils one file of an otherwise good device, so the reason can only come from that file.
        // The empty shared scale is reported for x, though it serves all three axes.
        File.WriteAllText(Path.Combine(dir, file), text);

        var sensor = new IioAccelerometer(root);

        Assert.Null(sensor.Read());
        Assert.Contains(reason, sensor.Problem);
    }
}
