/*
 * Plays the game from its command line with scripted clicks and judges it by the trace, a list of
 * JSON frames indexed by frame number. Each test first calls FindButtons to learn where to click,
 * then runs its own script in the same RunGame folder. Saved progress lives in data/prefs.json
 * there, so it carries over from run to run unless deleted. A click scripted for one frame is
 * checked in the trace one frame later, so 130 is read at 131.
 */
using System.Text.Json;

namespace Vessoria.Tests;

/// <summary>Start → Select → a locked drink → the video offer, played headless through the real scenes.</summary>
[Collection(GameRuns.Name)]
public class UnlockEndToEndTests
{
    static string Scene(JsonElement f) => f.GetProperty("scene").GetString()!;
    static int[] Unlocked(JsonElement f) => f.GetProperty("unlocked").EnumerateArray().Select(e => e.GetInt32()).ToArray();
    /// <summary>
    /// Null when the frame shows no toast, as GetString gives null for a JSON null.
    /// </summary>
    static string? Toast(JsonElement f) => f.GetProperty("toast").GetString();
    static bool Video(JsonElement f) => f.GetProperty("ads").GetProperty("video").GetBoolean();

    /// <summary>
    /// The middle of a button as the "x y" text a click line takes: a rect of 100, 200, 80, 40
    /// gives "140 220". Single throws unless exactly one button has the name, so a button that is
    /// not on screen fails the test here. The invariant format keeps a decimal comma out of the
    /// script.
    /// </summary>
    static string Centre(JsonElement frame, string button)
    {
        var b = frame.GetProperty("buttons").EnumerateArray().Single(e => e.GetProperty("name").GetString() == button);
        var r = b.GetProperty("rect").EnumerateArray().Select(e => e.GetDouble()).ToArray();
        return FormattableString.Invariant($"{r[0] + r[2] / 2:0.####} {r[1] + r[3] / 2:0.####}");
    }

    /// <summary>Where Play, the locked drink 4 and the offer's watch button are, found by walking there once.</summary>
    static (string Play, string Drink, string Watch) FindButtons(RunGame run)
    {
        // Each run goes one click further than the last, because a button's place can be read only
        // once its screen is open. The last frame of each trace gives the next target.
        Assert.Equal(0, run.Run("--headless", "--frames", "2", "--dt", "0.0166667", "--trace", run.TracePath));
        var play = Centre(run.Trace()[^1], "PlayButton");
        Assert.Equal(0, run.Run("--headless", "--frames", "12", "--dt", "0.0166667", "--input", run.Script("2 click " + play), "--trace", run.TracePath));
        var drink = Centre(run.Trace()[^1], "Drink_04");
        Assert.Equal(0, run.Run("--headless", "--frames", "20", "--dt", "0.0166667", "--input", run.Script("2 click " + play, "10 click " + drink), "--trace", run.TracePath));
        var watch = Centre(run.Trace()[^1], "WatchButton");
        // The walk's saved data goes, so the caller's run starts with nothing saved. A test that
        // wants its own prefs must write them after this call.
        File.Delete(Path.Combine(run.Dir, "data", "prefs.json"));
        return (play, drink, watch);
    }

    [Fact]
    public void A_video_watched_to_the_end_unlocks_the_drink_for_good()
    {
        using var run = new RunGame();
        var (play, drink, watch) = FindButtons(run);
        // The last click, at 480, comes after the latest frame the unlock may fall on, 461, and
        // lands on the same spot that opened the offer at 120.
        var script = run.Script("10 click " + play, "120 click " + drink, "130 click " + watch, "480 click " + drink);
        Assert.Equal(0, run.Run("--headless", "--frames", "500", "--dt", "0.0166667", "--input", script, "--trace", run.TracePath));
        var t = run.Trace();

        Assert.Equal([0, 1, 2], Unlocked(t[0]));
        Assert.Equal("Select", Scene(t[121]));
        Assert.Contains(t[121].GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "WatchButton");
        Assert.True(Video(t[131]));
        // FindIndex gives -1 if the drink never opens, which the range refuses too. At 60 frames a
        // second the range is about 4.2 to 5.5 seconds after the video is first seen.
        var unlockedAt = t.FindIndex(f => Unlocked(f).Contains(4));
        Assert.InRange(unlockedAt, 131 + 250, 131 + 330);
        Assert.False(Video(t[unlockedAt]));
        // Open now, a click on it pours the drink.
        Assert.Equal("Game", Scene(t[^1]));

        // After a restart it is still open.
        Assert.Equal(0, run.Run("--headless", "--frames", "3", "--dt", "0.0166667", "--trace", run.TracePath));
        // This run has no input, so drink 4 can be open in its first frame only through what the
        // run before saved.
        Assert.Equal([0, 1, 2, 4], Unlocked(run.Trace()[0]));
    }

    [Fact]
    public void A_skipped_video_leaves_the_drink_locked_and_the_offer_comes_back()
    {
        using var run = new RunGame();
        var (play, drink, watch) = FindButtons(run);
        // Escape comes 70 frames into the video, well before the 250 that a full one takes at the
        // least. The click at 230 asks for the offer again, and the run ends while it is up.
        var script = run.Script("10 click " + play, "120 click " + drink, "130 click " + watch, "200 key Escape", "230 click " + drink);
        Assert.Equal(0, run.Run("--headless", "--frames", "240", "--dt", "0.0166667", "--input", script, "--trace", run.TracePath));
        var t = run.Trace();

        Assert.True(Video(t[199]));
        Assert.False(Video(t[200]));
        Assert.Equal("Select", Scene(t[^1]));
        Assert.Equal([0, 1, 2], Unlocked(t[^1]));
        Assert.Equal("The video was skipped: nothing was unlocked", Toast(t[201]));
        // The slice ends before frame 200, so no toast may show until the video is skipped.
        Assert.DoesNotContain(t[..200], f => Toast(f) != null);
        Assert.Contains(t[^1].GetProperty("buttons").EnumerateArray(), b => b.GetProperty("name").GetString() == "WatchButton");
    }

    [Fact]
    public void A_video_that_breaks_off_says_so_and_leaves_the_drink_locked()
    {
        using var run = new RunGame();
        var (play, drink, watch) = FindButtons(run);
        var script = run.Script("10 click " + play, "120 click " + drink, "130 click " + watch);
        Assert.Equal(0, run.Run("--headless", "--frames", "400", "--dt", "0.0166667", "--ads", "broken", "--input", script, "--trace", run.TracePath));
        var t = run.Trace();

        // The search starts at 131 because the frames before the video have none playing either
        // and would match at once. The lower bound of 132 then proves that it did start.
        var ended = t.FindIndex(131, f => !Video(f));
        Assert.InRange(ended, 132, 131 + 200);
        Assert.Equal("The video stopped before its end: nothing was unlocked. Try again", Toast(t[ended + 1]));
        Assert.Equal([0, 1, 2], Unlocked(t[^1]));
    }

    /// <summary>
    /// The two amounts lie on either side of the price: 60 coins leave 10 after buying, so the
    /// drink costs 50, and 45 is too few.
    /// </summary>
    [Theory]
    [InlineData(60, true)]
    [InlineData(45, false)]
    public void Enough_coins_unlock_the_drink_at_once_and_too_few_are_not_offered(int coins, bool offered)
    {
        using var run = new RunGame();
        var (play, drink, _) = FindButtons(run);
        // Written after FindButtons, which deletes this file. Scores is stored as a string
        // although it holds a number, and is read back as one below.
        File.WriteAllText(Path.Combine(run.Dir, "data", "prefs.json"),
            "{\"version\":1,\"values\":{\"Scores\":{\"type\":\"string\",\"value\":\"" + coins + "\"}}}");
        // This run stops at the offer without buying, so the coins are still there for the run
        // that clicks the buy button.
        Assert.Equal(0, run.Run("--headless", "--frames", "130", "--dt", "0.0166667", "--input", run.Script("10 click " + play, "120 click " + drink), "--trace", run.TracePath));
        var offer = run.Trace()[^1];
        var buttons = offer.GetProperty("buttons").EnumerateArray().Select(b => b.GetProperty("name").GetString()).ToList();
        Assert.Equal(offered, buttons.Contains("BuyButton"));
        if (!offered) return;

        var buy = Centre(offer, "BuyButton");
        var script = run.Script("10 click " + play, "120 click " + drink, "130 click " + buy, "140 click " + drink);
        Assert.Equal(0, run.Run("--headless", "--frames", "150", "--dt", "0.0166667", "--input", script, "--trace", run.TracePath));
        var t = run.Trace();
        // One frame after the click the drink is already open and no video plays: coins take the
        // place of watching.
        Assert.Equal([0, 1, 2, 4], Unlocked(t[131]));
        Assert.False(Video(t[131]));
        Assert.Equal("Milk is unlocked", Toast(t[131]));
        Assert.Equal("Game", Scene(t[^1]));
        // The saved file is read as well as the trace, to show that both the payment and the
        // unlock reached the disk.
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(run.Dir, "data", "prefs.json")));
        var values = prefs.RootElement.GetProperty("values");
        Assert.Equal("10", values.GetProperty("Scores").GetProperty("value").GetString());
        Assert.Equal(1, values.GetProperty("Drink_04").GetProperty("value").GetInt32());
    }

    [Theory]
    [InlineData("en", "Failed to load the video. Check internet connection")]
    [InlineData("ru", "Не удалось загрузить видео. Проверьте соединение с интернетом")]
    public void Offline_the_offer_fails_with_a_toast_in_the_players_language(string language, string toast)
    {
        using var run = new RunGame();
        var (play, drink, watch) = FindButtons(run);
        // The places come from runs made without a language option, so the buttons must stand at
        // the same spots in each language tested.
        var script = run.Script("10 click " + play, "120 click " + drink, "130 click " + watch);
        Assert.Equal(0, run.Run("--headless", "--frames", "160", "--dt", "0.0166667", "--ads", "offline", "--lang", language, "--input", script, "--trace", run.TracePath));
        var t = run.Trace();

        Assert.Equal(toast, Toast(t[131]));
        Assert.Equal([0, 1, 2], Unlocked(t[^1]));
        Assert.False(Video(t[^1]));
    }
}
