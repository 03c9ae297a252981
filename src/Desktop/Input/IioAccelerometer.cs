using System.Globalization;
using System.Numerics;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Desktop.Input;

/// <summary>
/// A real accelerometer that Linux reports through sysfs (industrial I/O devices). Reads raw counts and
/// their scale each time it is asked and turns them into gravity in the game's device axes.
/// </summary>
public sealed class IioAccelerometer
{
    /// <summary>Where Linux lists its industrial I/O devices.</summary>
    public const string DefaultRoot = "/sys/bus/iio/devices";
    /// <summary>Standard gravity, m/s² per g.</summary>
    public const double StandardGravity = 9.80665;

    static readonly string[] Axes = ["x", "y", "z"];

    /// <summary>Looks for an accelerometer under <paramref name="root"/>.</summary>
    public IioAccelerometer(string root = DefaultRoot)
    {
        Root = root;
        DevicePath = Find(root, out var unreadable);
        if (DevicePath == null) Problem = unreadable != null ? "cannot look for an accelerometer under " + root + " (" + unreadable + ")" : "no accelerometer found under " + root;
    }

    public string Root { get; }
    /// <summary>The device folder in use, or null when none was found.</summary>
    public string? DevicePath { get; }
    public bool IsAvailable => DevicePath != null;
    /// <summary>Why there is no reading, for the one line the host prints.</summary>
    public string? Problem { get; private set; }

    static string? Find(string root, out string? unreadable)
    {
        unreadable = null;
        try
        {
            if (!Directory.Exists(root)) return null;
            var devices = Directory.GetDirectories(root, "iio:device*");
            Array.Sort(devices, StringComparer.Ordinal);
            foreach (var d in devices)
            {
                if (Axes.All(a => File.Exists(Path.Combine(d, "in_accel_" + a + "_raw")))) return d;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be read is not the same as no sensor: say which.
            unreadable = Messages.Clause(e.Message);
        }
        return null;
    }

    /// <summary>
    /// Gravity in g in the game's axes (x right, y up of the screen; upright gives (0, −1, 0)), or null
    /// when the device cannot be read.
    /// </summary>
    public Vector3? Read()
    {
        if (DevicePath == null) return null;
        Span<double> ms2 = stackalloc double[3];
        for (var i = 0; i < 3; i++)
        {
            var raw = ReadNumber("in_accel_" + Axes[i] + "_raw");
            var scale = ReadNumber("in_accel_" + Axes[i] + "_scale") ?? ReadNumber("in_accel_scale");
            var offset = ReadNumber("in_accel_" + Axes[i] + "_offset") ?? ReadNumber("in_accel_offset") ?? 0;
            if (raw == null || scale == null)
            {
                Problem = "cannot read the accelerometer at " + DevicePath + " (axis " + Axes[i] + (raw == null ? " raw value" : " scale") + ")";
                return null;
            }
            ms2[i] = (raw.Value + offset) * scale.Value;
        }
        Problem = null;
        // The sensor reports the push that holds the device up (+y upright); the game wants gravity itself.
        return new Vector3(
            (float)(-ms2[0] / StandardGravity),
            (float)(-ms2[1] / StandardGravity),
            (float)(-ms2[2] / StandardGravity));
    }

    double? ReadNumber(string file)
    {
        try
        {
            var path = Path.Combine(DevicePath!, file);
            if (!File.Exists(path)) return null;
            var text = File.ReadAllText(path).Trim();
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : null;
        }
        catch (IOException) { return null; }
        catch (UnauthorizedAccessException) { return null; }
    }
}
