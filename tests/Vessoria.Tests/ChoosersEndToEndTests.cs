/*
 * Drives the fruit and glass panels through whole headless runs, with taps placed from the traces
 * of earlier runs. A panel's buttons are in the trace only while it is open, so short runs first
 * find the tab, then open it and find the item, before the run that is judged. Those runs must use
 * the same window size, as the positions are fractions of the screen. Results are read from the
 * trace and from the prefs.json the run leaves behind.
 */
using System.Text.Json;

namespace Vessoria.Tests;

/// <summary>The game HUD's tabs, played headless through the real scenes.</summary>
[Collection(GameRuns.Name)]
public class ChoosersEndToEndTests
{
    /// <summary>
    /// Gives the middle of the button as the text a script's click expects, with a point for
    /// decimals whatever the machine's culture: the rect 0.2, 0.1, 0.1, 0.05 gives "0.25 0.125".
    /// </summary>
    static string Centre(JsonElement frame, string button)
    {
        var b = frame.GetProperty("buttons").EnumerateArray().Single(e => e.GetProperty("name").GetString() == button);
        var r = b.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        return FormattableString.Invariant($"{r[0] + r[2] / 2:0.####} {r[1] + r[3] / 2:0.####}");
    }

    static string StoredGlass(RunGame run) => StoredValue(run, "glass_style");

    /// <summary>
    /// Reads what the finished run stored under values, key, value. The entry must be a string,
    /// which the coin balance is too, and a missing key throws.
    /// </summary>
    static string StoredValue(RunGame run, string key)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Dir, "data", "prefs.json")));
        return prefs.RootElement.GetProperty("values").GetProperty(key).GetProperty("value").GetString()!;
    }

    [Theory]
    [InlineData("540x960")]
    [InlineData("1280x720")]
    public void A_fruit_chosen_on_the_panel_drops_into_the_glass_and_the_chosen_glass_is_kept(string size)
    {
        using var run = new RunGame();
        string[] common = ["--headless", "--scene", "Game", "--dt", "0.0166667", "--size", size, "--trace", run.TracePath];
        Assert.Equal(0, run.Run([.. common, "--frames", "3"]));
        var first = run.Trace()[^1];
        var fruitTab = Centre(first, "FruitTab");
        var glassTab = Centre(first, "GlassTab");
        // The tab is tapped at frame 3 and the last of the 12 frames is read, by which time the
        // panel is open and its buttons have their places.
        Assert.Equal(0, run.Run([.. common, "--frames", "12", "--input", run.Script("3 click " + fruitTab)]));
        var strawberry = Centre(run.Trace()[^1], "Fruit_strawberry");
        Assert.Equal(0, run.Run([.. common, "--frames", "12", "--input", run.Script("3 click " + glassTab)]));
        var frosted = Centre(run.Trace()[^1], "Glass_frosted");

        // The drink from drink 0 drops no strawberries by itself: every one in the trace came from the panel.
        // The frosted glass costs 30 coins: the offer to buy it is taken with Enter.
        File.WriteAllText(Path.Combine(run.Dir, "data", "prefs.json"), "{\"version\":1,\"values\":{\"Scores\":{\"type\":\"string\",\"value\":\"40\"}}}");
        // The order matters: a tab is tapped before the item on its panel, and Enter at 480 comes
        // after the purchase question, which is read at frame 475.
        var script = run.Script("400 click " + fruitTab, "420 click " + strawberry, "450 click " + glassTab, "470 click " + frosted, "480 key Enter");
        Assert.Equal(0, run.Run([.. common, "--frames", "520", "--seed", "5", "--input", script]));
        var trace = run.Trace();
        var dropped = trace.SelectMany(f => f.GetProperty("drops").EnumerateArray()).Select(d => d.GetProperty("name").GetString()!).ToList();
        // Drops of all frames are joined, so Single demands one tap to give one strawberry,
        // reported in one frame and not repeated in later ones.
        Assert.Single(dropped, n => n.StartsWith("strawberry_", StringComparison.Ordinal));
        // Frame 421 is the one after the tap on the strawberry, so the splash has to be playing by
        // then.
        Assert.Contains("coktail_splash", trace[421].GetProperty("playing").EnumerateArray().Select(p => p.GetString()));
        Assert.Equal("This glass costs 30 coins; you have 40. Buy it and pour into it from now on?", trace[475].GetProperty("dialog").GetProperty("message").GetString());
        Assert.Equal("frosted", StoredGlass(run));
        // The price has been taken from the stored balance: 40 - 30 = 10.
        Assert.Equal("10", StoredValue(run, "Scores"));
        Assert.Contains(trace[^1].GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "Glass_frosted");
    }

    [Theory]
    [InlineData("key Escape", false)]
    [InlineData("click 0.5 0.4", false)]
    [InlineData("click STRAWBERRY", true)]
    public void Escape_or_a_press_on_the_glass_puts_an_open_panel_away_and_keeps_the_drink(string action, bool staysOpen)
    {
        using var run = new RunGame();
        string[] common = ["--headless", "--scene", "Game", "--dt", "0.0166667", "--size", "540x960", "--trace", run.TracePath];
        Assert.Equal(0, run.Run([.. common, "--frames", "3"]));
        var fruitTab = Centre(run.Trace()[^1], "FruitTab");
        Assert.Equal(0, run.Run([.. common, "--frames", "12", "--input", run.Script("3 click " + fruitTab)]));
        var strawberry = Centre(run.Trace()[^1], "Fruit_strawberry");

        // The panel opens at frame 3 and the action comes at 15, which leaves it the rest of the
        // 30 frames to take effect before the last one is read.
        Assert.Equal(0, run.Run([.. common, "--frames", "30", "--input", run.Script("3 click " + fruitTab, "15 " + action.Replace("STRAWBERRY", strawberry, StringComparison.Ordinal))]));
        var last = run.Trace()[^1];
        // Escape can also leave the game scene, so staying in it shows that the key was used up by
        // the panel.
        Assert.Equal("Game", last.GetProperty("scene").GetString());
        // An open panel is recognised by its Fruit_ buttons, as the trace has them only while it
        // shows.
        var panelShown = last.GetProperty("buttons").EnumerateArray().Any(b => b.GetProperty("name").GetString()!.StartsWith("Fruit_", StringComparison.Ordinal));
        Assert.Equal(staysOpen, panelShown);
    }
}
