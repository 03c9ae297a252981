namespace Vessoria.Desktop;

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

/// <summary>How the desktop window runs the game.</summary>
public sealed record DesktopOptions
{
    /// <summary>True starts fullscreen, false or null windowed.</summary>
    public bool? Fullscreen { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Vessoria";
    /// <summary>When set, every frame advances by this many seconds instead of the real frame time.</summary>
    public double? FixedDelta { get; init; }
    /// <summary>Stop after this many frames.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Absolute or relative path of a PNG written from the last frame.</summary>
    public string? ScreenshotPath { get; init; }
    public AccelerometerMode AccelerometerMode { get; init; } = AccelerometerMode.Virtual;
    /// <summary>The font used for text without a font of its own and for the debug overlay.</summary>
    public string FontPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");
    /// <summary>Extra lines for the F3 overlay, asked for each frame it is shown.</summary>
    public Func<IReadOnlyList<string>>? DebugLines { get; init; }
    /// <summary>Called with the frame index after the devices are sampled and before the frame runs.</summary>
    public Action<int>? BeforeFrame { get; init; }
    /// <summary>Called with the frame index after the frame has been drawn.</summary>
    public Action<int>? AfterFrame { get; init; }
}
