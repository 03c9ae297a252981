namespace Vessoria.Desktop.Input;

/// <summary>Where the device tilt comes from.</summary>
public enum AccelerometerMode
{
    /// <summary>Keys, the mouse and a gamepad turn a pretend device.</summary>
    Virtual,
    /// <summary>A real accelerometer reported by Linux under /sys/bus/iio; the virtual one if there is none.</summary>
    Iio,
    /// <summary>The device always stands upright (scripted overrides still apply).</summary>
    None,
}
