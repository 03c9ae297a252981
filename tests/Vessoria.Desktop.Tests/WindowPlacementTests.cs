using Vessoria.Desktop.Window;

namespace Vessoria.Desktop.Tests;

public sealed class WindowPlacementTests
{
    [Theory]
    [InlineData(1f, null, 1f)]
    [InlineData(2f, null, 2f)]
    [InlineData(1.5f, "", 1.5f)]
    // The session's whole-number scale wins over the window system's.
    [InlineData(1f, "2", 2f)]
    [InlineData(2f, "1", 1f)]
    // What is no whole number from 1 to 8 is passed over.
    [InlineData(2f, "1.5", 2f)]
    [InlineData(2f, "0", 2f)]
    [InlineData(2f, "-2", 2f)]
    [InlineData(2f, "twelve", 2f)]
    [InlineData(1f, "9", 1f)]
    // A scale the window system cannot mean is taken as none.
    [InlineData(0f, null, 1f)]
    [InlineData(float.NaN, null, 1f)]
    [InlineData(40f, null, 1f)]
    public void The_content_scale_is_the_sessions_whole_number_or_the_window_systems(float system, string? gdkScale, float expected) =>
        Assert.Equal(expected, WindowPlacement.ContentScale(system, gdkScale));

    static readonly PixelRect Laptop = new(0, 0, 1366, 768);
    static readonly PixelRect Large = new(0, 0, 3840, 2160);

    public static TheoryData<string, int, int, int?, int?, PixelRect[], bool, PixelRect> Cases => new()
    {
        // Fits as it is: stays where it was.
        { "fits", 540, 960, 100, 50, [Large], true, new(100, 50, 540, 960) },
        { "centred without a position", 1080, 1920, null, null, [Large], true, new(1380, 120, 1080, 1920) },
        // Saved on a large screen, reopened on a laptop: as large as fits, its shape kept, on the screen.
        { "too large", 3840, 2160, 0, 0, [Laptop], true, new(0, 0, 1365, 768) },
        { "too large and off the screen", 3840, 2160, 2500, 1500, [Laptop], true, new(1, 0, 1365, 768) },
        { "too tall, centred", 540, 960, null, null, [Laptop], true, new(467, 0, 432, 768) },
        // Fits, but was left partly or wholly beyond the screen's edges (a monitor since unplugged).
        { "past the right edge", 540, 600, 1200, 100, [Laptop], true, new(826, 100, 540, 600) },
        { "above and left of the screen", 540, 600, -300, -40, [Laptop], true, new(0, 0, 540, 600) },
        // On the monitor its middle is on, not the first one.
        { "on a second monitor", 800, 600, 1500, 100, [Laptop, new(1366, 0, 1920, 1080)], true, new(1500, 100, 800, 600) },
        { "past the second monitor's edge", 800, 600, 3000, 900, [Laptop, new(1366, 0, 1920, 1080)], true, new(2486, 480, 800, 600) },
        // A size asked for on the command line is kept, though it is still put on a monitor.
        { "asked for, not shrunk", 1920, 1080, null, null, [Laptop], false, new(0, 0, 1920, 1080) },
        { "no monitor known", 540, 960, 7, 9, [], true, new(7, 9, 540, 960) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_window_is_brought_inside_its_monitor_keeping_its_shape(string what, int width, int height, int? x, int? y, PixelRect[] monitors, bool shrink, PixelRect expected)
    {
        (int, int)? position = x is { } px && y is { } py ? (px, py) : null;
        Assert.True(expected == WindowPlacement.Fit(width, height, position, monitors, 0, shrink), what);
    }

    [Theory]
    [InlineData(540, 960, 2f)]
    [InlineData(540, 960, 1.5f)]
    [InlineData(433, 767, 1.25f)]
    public void Points_make_pixels_and_back_unchanged(int width, int height, float scale)
    {
        var pixels = (WindowPlacement.ToPixels(width, scale), WindowPlacement.ToPixels(height, scale));
        Assert.Equal((width, height), (WindowPlacement.ToPoints(pixels.Item1, scale), WindowPlacement.ToPoints(pixels.Item2, scale)));
    }
}
