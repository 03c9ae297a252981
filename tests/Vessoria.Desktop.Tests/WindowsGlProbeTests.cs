using Vessoria.Desktop.Window;

namespace Vessoria.Desktop.Tests;

public sealed class WindowsGlProbeTests
{
    // What the driver's plain context said and whether a 3.3 core context could be made decide; the message
    // names what was found and what the game needs.
    [Theory]
    [InlineData("4.6", true, null)]
    [InlineData("2.1", true, null)]
    [InlineData("2.1", false, "the graphics driver offers OpenGL 2.1; the game needs OpenGL 3.3")]
    [InlineData("3.2", null, "the graphics driver offers OpenGL 3.2; the game needs OpenGL 3.3")]
    [InlineData(null, false, "the graphics driver cannot make an OpenGL 3.3 context; the game needs OpenGL 3.3")]
    [InlineData("4.6", false, "the graphics driver offers OpenGL 4.6 but refused a core context; the game needs an OpenGL 3.3 core context")]
    [InlineData("3.3", null, "the graphics driver offers OpenGL 3.3 but cannot be asked for a core context")]
    [InlineData("3.10", false, "the graphics driver offers OpenGL 3.10 but refused a core context")]
    [InlineData("10.0", false, "the graphics driver offers OpenGL 10.0 but refused a core context")]
    public void The_driver_s_answers_give_the_verdict(string? offered, bool? coreMade, string? expected)
    {
        var verdict = WindowsGlProbe.Verdict(offered, coreMade);
        if (expected == null) Assert.Null(verdict);
        else Assert.StartsWith(expected, verdict);
    }
}
