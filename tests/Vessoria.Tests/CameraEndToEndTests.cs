/*
 * Plays the camera button through whole headless runs and judges them by their trace, which holds
 * one JSON element per frame. TapAndAllow makes two runs: a two-frame one to learn where the
 * button lies, then the real one, whose script taps the button and answers the question. Both
 * write to the same trace path, so the position has to be read before the second run starts. The
 * tests then look up frames of the returned trace by index and count camera messages on stderr.
 */
using System.Text.Json;

namespace Vessoria.Tests;

/// <summary>The camera button of the game screen, played headless with the built-in cameras.</summary>
[Collection(GameRuns.Name)]
public class CameraEndToEndTests
{
    /// <summary>
    /// The rect is x, y, width and height in fractions of the screen, the unit a script's click
    /// takes: 0.2, 0.1, 0.1, 0.05 gives (0.25, 0.125). Single throws when the button is missing or
    /// listed twice.
    /// </summary>
    static (float X, float Y) Centre(JsonElement frame, string button)
    {
        var b = frame.GetProperty("buttons").EnumerateArray().Single(e => e.GetProperty("name").GetString() == button);
        var r = b.GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        return (r[0] + r[2] / 2, r[1] + r[3] / 2);
    }

    /// <summary>
    /// A frame showing no toast holds something other than a string here, which becomes null; the
    /// property itself must be present in the frame.
    /// </summary>
    static string? Toast(JsonElement f) => f.GetProperty("toast").ValueKind == JsonValueKind.String ? f.GetProperty("toast").GetString() : null;

    /// <summary>Taps the camera button at frame 60 and allows the camera at frame 80; returns the trace.</summary>
    static List<JsonElement> TapAndAllow(RunGame run, string camera, int frames, params string[] more)
    {
        Assert.Equal(0, run.Run("--headless", "--scene", "Game", "--frames", "2", "--dt", "0.0166667", "--trace", run.TracePath));
        var (cx, cy) = Centre(run.Trace()[^1], "CameraButton");
        var script = new List<string> { $"60 click {cx} {cy}", "80 click 0.70 0.55" };
        // Callers write CAMERA for the button's position, since it is known only after the first
        // run.
        script.AddRange(more.Select(m => m.Replace("CAMERA", $"{cx} {cy}")));
        var code = run.Run("--headless", "--scene", "Game", "--camera", camera, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--dt", "0.0166667", "--seed", "3", "--input", run.Script(script.ToArray()), "--trace", run.TracePath);
        Assert.Equal(0, code);
        return run.Trace();
    }

    [Fact]
    public void The_test_camera_goes_on_after_the_question_and_off_and_on_again_at_a_tap()
    {
        using var run = new RunGame();
        var trace = TapAndAllow(run, "test:rotate=90", 200, "130 click CAMERA", "160 click CAMERA");
        Assert.Equal("Allow the game to use the camera?", trace[70].GetProperty("dialog").GetProperty("message").GetString());
        Assert.All(trace, f => Assert.Null(Toast(f)));
        // The camera opens after the answer at frame 80 and again at the tap at 160. The tap at
        // 130 accounts for one stop, and a further one does not fail the test.
        var opened = run.Stderr.Split('\n').Count(l => l.Contains("Camera (default) opening."));
        var stopped = run.Stderr.Split('\n').Count(l => l.Contains("Camera (default) stopped."));
        Assert.Equal(2, opened);
        Assert.True(stopped >= 1);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("system")]
    public void Without_a_camera_the_button_says_so_and_the_game_goes_on(string camera)
    {
        using var run = new RunGame();
        // This machine has no webcam: the system's list is empty too.
        var trace = TapAndAllow(run, camera, 400, "300 tilt 150");
        Assert.Contains(trace, f => Toast(f) == "No camera found");
        // The tilt starts at frame 300, so frame 299 gives the level before it; a lower level at
        // the end shows that the drink still pours.
        Assert.True(trace[^1].GetProperty("drink").GetProperty("level").GetDouble() < trace[299].GetProperty("drink").GetProperty("level").GetDouble());
    }
}
