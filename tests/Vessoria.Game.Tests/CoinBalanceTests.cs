/*
 * Checks how CoinBalance follows GlobalStats.Scores on its label: counting up to a larger balance
 * with a sound, and showing a smaller one at once in silence. Each test calls Load with a starting
 * balance, changes Scores, runs frames and reads the label, Shown, Counting or the number of
 * plays. Scores is static, so it outlives a test, and Load sets it anew before the scene is built.
 */
using System.Numerics;
using GlobalStatsLib;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel, which keeps others in it from
/// changing the static balance during a test.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class CoinBalanceTests : IDisposable
{
    readonly GameHarness game = new();
    CoinBalance balance = null!;
    Text label = null!;
    RectTransform pill = null!;
    SoundController sounds = null!;

    public void Dispose() => game.Dispose();

    /// <summary>A canvas with the pill (label and pill rectangle wired) and the sound controller with a "coins" clip.</summary>
    void Load(double coins, string language = "en")
    {
        game.Runtime.Platform.Language = language;
        GlobalStats.Scores = coins;
        game.Scene("menu", () =>
        {
            sounds = new GameObject("Sounds").AddComponent<SoundController>();
            sounds.clip = [new AudioClip("coins", 1.2f)];
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            canvas.AddComponent<RectTransform>().SetStretch();
            var go = new GameObject("CoinBalance");
            go.transform.SetParent(canvas.transform, false);
            pill = go.AddComponent<RectTransform>();
            pill.SetAnchored(Vector2.One, new Vector2(200, 100));
            var text = new GameObject("Amount");
            text.transform.SetParent(go.transform, false);
            text.AddComponent<RectTransform>().SetStretch();
            label = text.AddComponent<Text>();
            balance = go.AddComponent<CoinBalance>();
            balance.label = label;
            balance.pill = pill;
            balance.pillBaseWidth = 130;
            balance.pillCharWidth = 40;
        });
        game.Load("menu");
        game.Frame();
    }

    /// <summary>
    /// Single throws unless exactly one source carries the "coins" clip, so a missing or doubled
    /// source fails the test and is not read as silence.
    /// </summary>
    int CoinsPlays => sounds.src.Single(s => s.clip!.name == "coins").PlayVersion;

    [Fact]
    public void Shown_fresh_it_tells_the_balance_at_once_without_the_sound()
    {
        Load(40);

        Assert.Equal("40", label.text);
        Assert.Equal(40, balance.Shown);
        Assert.False(balance.Counting);
        Assert.Equal(0, CoinsPlays);
        // Base width plus one character width per character: "40" has two, so 130 + 80 = 210,
        // which differs from the 200 the pill was built with.
        Assert.Equal(130 + 2 * 40, pill.sizeDelta.X);
    }

    [Fact]
    public void A_new_balance_is_counted_up_to_over_about_six_tenths_of_a_second()
    {
        Load(40);
        GlobalStats.Scores = 52;

        var seen = new List<double>();
        for (var i = 0; i < 45; i++)
        {
            game.Frame();
            seen.Add(balance.Shown);
            Assert.Equal(balance.Shown.ToString(System.Globalization.CultureInfo.InvariantCulture), label.text);
        }

        // Whole coins only, never backwards, never past the balance.
        Assert.All(seen, v => Assert.Equal(Math.Floor(v), v));
        for (var i = 1; i < seen.Count; i++) Assert.InRange(seen[i], seen[i - 1], 52);
        // One frame may add 3 coins at most, so a jump straight to 52 fails here; the next check
        // wants the count still under way at the twelfth frame.
        Assert.InRange(seen[0], 40, 43);
        Assert.InRange(seen[11], 44, 51);
        // IndexOf gives -1 if 52 was never shown, which the range below rejects too. The 45 frames
        // run past the latest arrival allowed, index 36, so the checks after it see the count at
        // rest.
        var arrived = seen.IndexOf(52);
        Assert.InRange(arrived, 20, 36);
        Assert.Equal(52, seen[^1]);
        Assert.False(balance.Counting);
        Assert.Equal("52", label.text);
    }

    /// <summary>
    /// The count goes by whole coins but must end on the exact balance, fraction included: 10 to
    /// 10.5 ends as "10.5" in English and "10,5" in Russian.
    /// </summary>
    [Theory]
    [InlineData("en", 10, 10.5, "10.5")]
    [InlineData("ru", 10, 10.5, "10,5")]
    [InlineData("de", 7, 8.25, "8,25")]
    [InlineData("en", 1, 3, "3")]
    public void The_number_ends_on_the_balance_in_the_interface_languages_form(string language, double before, double after, string text)
    {
        Load(before, language);
        GlobalStats.Scores = after;

        game.Seconds(0.7);

        Assert.Equal(text, label.text);
        Assert.Equal(after, balance.Shown);
    }

    [Fact]
    public void The_sound_plays_once_for_each_change_and_not_while_the_balance_stands()
    {
        Load(5);

        GlobalStats.Scores = 8;
        game.Frames(3);
        Assert.Equal(1, CoinsPlays);
        // Longer than both the count and the 1.2 second clip, so a replay at the end of either
        // would show.
        game.Seconds(2);
        Assert.Equal(1, CoinsPlays);

        // Two rewards in one frame are one change; a second change mid-count is another.
        GlobalStats.Scores = 9;
        GlobalStats.Scores = 10;
        game.Frames(10);
        GlobalStats.Scores = 13;
        game.Seconds(1);

        // One play each for 5 to 8, 8 to 10 and 10 to 13; the 9 was replaced before any frame
        // could see it.
        Assert.Equal(3, CoinsPlays);
        Assert.Equal("13", label.text);
    }

    [Fact]
    public void Shown_again_after_being_hidden_it_tells_the_new_balance_at_once()
    {
        Load(5);
        balance.gameObject.SetActive(false);
        GlobalStats.Scores = 25;
        // Frames pass while the object is inactive, so the change to 25 happens unseen and must
        // not be counted up or sounded later.
        game.Frames(2);

        balance.gameObject.SetActive(true);
        game.Frame();

        Assert.Equal("25", label.text);
        Assert.False(balance.Counting);
        Assert.Equal(0, CoinsPlays);
    }

    [Fact]
    public void A_smaller_balance_is_shown_as_it_is_without_the_sound()
    {
        Load(30);
        GlobalStats.Scores = 0;

        game.Frame();

        Assert.Equal("0", label.text);
        Assert.Equal(0, CoinsPlays);
    }

    [Fact]
    public void Standing_still_it_makes_no_garbage()
    {
        Load(1234);
        // Lets the work of the first frames finish before the measurement starts.
        game.Seconds(1);
        var before = GC.GetAllocatedBytesForCurrentThread();

        game.Frames(120);

        // The counter covers the whole thread, so the harness's own frames must allocate nothing
        // either. It is read before Equal runs, which keeps the assertion's own allocations out.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("1234", label.text);
    }
}
