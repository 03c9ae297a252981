using System.Text.Json;

namespace Vessoria.Tests;

[Collection(GameRuns.Name)]
public class CleanViewEndToEndTests
{
    static bool Clean(JsonElement f) => f.GetProperty("ui").GetProperty("clean").GetBoolean();
    static int Frame(JsonElement f) => f.GetProperty("frame").GetInt32();
    static string Scene(JsonElement f) => f.GetProperty("scene").GetString()!;

    [Fact]
    public void H_hides_the_controls_until_H_a_click_or_Escape_and_that_Escape_stays_on_the_drink()
    {
        using var run = new RunGame();
        var script = run.Script(
            "100 key H",
            "140 key H",
            "180 key H",
            "220 click 0.5 0.5",
            "260 key H",
            "300 key Escape",
            "340 key Escape");
        Assert.Equal(0, run.Run("--headless", "--frames", "380", "--dt", "0.0166667", "--seed", "3", "--scene", "Game", "--drink", "0", "--input", script, "--trace", run.TracePath));
        var t = run.Trace();
        bool At(int frame) => Clean(t.Single(f => Frame(f) == frame));

        Assert.False(At(99));
        Assert.True(At(100));
        Assert.True(At(139));
        Assert.False(At(140));
        Assert.True(At(200));
        // A click brings the controls back.
        Assert.False(At(220));
        Assert.True(At(280));
        // Escape while clean only brings them back: the drink stays on screen until the next Escape.
        Assert.False(At(300));
        Assert.Equal("Game", Scene(t.Single(f => Frame(f) == 339)));
        Assert.Equal("Start", Scene(t.Last()));
        // The banner is only hidden, never taken away: the glass keeps its place.
        var banner = t.Where(f => Frame(f) is > 100 and < 140).Select(f => f.GetProperty("ads").GetProperty("banner").GetBoolean()).Distinct().ToList();
        Assert.Single(banner);
    }
}
