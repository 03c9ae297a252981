using Vessoria.Desktop.Drawing;

namespace Vessoria.Desktop.Tests;

/// <summary>How much of a large picture's mipmap chain a window of a given size needs uploaded.</summary>
public sealed class TextureLevelTests
{
    [Theory]
    // A full-window menu picture in the standard window: its half-size level covers it exactly.
    [InlineData(1080, 1920, 11, 540, 960, 1)]
    [InlineData(1080, 1920, 11, 360, 640, 1)]
    [InlineData(1080, 1920, 11, 200, 300, 2)]
    // Wider or taller than the next level on either side: the whole picture is needed.
    [InlineData(1080, 1920, 11, 1280, 720, 0)]
    [InlineData(1080, 1920, 11, 541, 960, 0)]
    [InlineData(1080, 1920, 11, 1080, 1920, 0)]
    // Long thin strips are drawn stretched across the window: never cut down.
    [InlineData(1024, 64, 11, 540, 960, 0)]
    // No chain to cut, or no window known yet.
    [InlineData(1080, 1920, 1, 540, 960, 0)]
    [InlineData(1080, 1920, 11, 0, 0, 0)]
    public void Levels_are_left_out_only_while_the_rest_still_covers_the_window(int width, int height, int levels, int screenWidth, int screenHeight, int expected)
        => Assert.Equal(expected, TextureCache.LevelsToSkip(width, height, levels, screenWidth, screenHeight));
}
