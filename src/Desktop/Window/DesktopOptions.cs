using Vessoria.Desktop.Input;

namespace Vessoria.Desktop.Window;

/// <summary>How the desktop window runs the game.</summary>
public sealed record DesktopOptions
{
    /// <summary>True starts fullscreen, false or null windowed.</summary>
    public bool? Fullscreen { get; init; }
    /// <summary>The window's inside in points (pixels times the desktop's content scale make its pixels).</summary>
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Where the window's inside had its top-left corner, in points; centred on the monitor when null.</summary>
    public int? X { get; init; }
    public int? Y { get; init; }
    /// <summary>A window larger than its monitor shrinks, keeping its shape, to fit; false keeps the size asked for (but still on a monitor).</summary>
    public bool FitToMonitor { get; init; } = true;
    public string Title { get; init; } = "Vessoria";
    /// <summary>Absolute or relative path of a PNG written from the last frame.</summary>
    public string? ScreenshotPath { get; init; }
    public AccelerometerMode AccelerometerMode { get; init; } = AccelerometerMode.Virtual;
    /// <summary>The font used for text without a font of its own and for the debug overlay.</summary>
    public string FontPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");
    /// <summary>The window's icon, a PNG; none when missing.</summary>
    public string? IconPath { get; init; } = Path.Combine(AppContext.BaseDirectory, "Assets", "Icon", "vessoria.png");
    /// <summary>Frames per second the window waits for at most, 0 for no cap; null follows the monitor's refresh rate.</summary>
    public int? FrameCap { get; init; }
    /// <summary>
    /// Text at a size whose letters are still being made waits for them instead of being drawn from the nearest
    /// size meanwhile: repeatable runs (a fixed frame time) ask for it, so the same script draws the same pixels.
    /// </summary>
    public bool WaitForFonts { get; init; }
    /// <summary>Shown over the game while it is paused in the background ("Paused" in the player's language); nothing when empty.</summary>
    public string? PausedText { get; init; }
    /// <summary>Extra lines for the F3 overlay, asked for each frame it is shown.</summary>
    public Func<IReadOnlyList<string>>? DebugLines { get; init; }
}
