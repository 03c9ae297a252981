/*
 * Checks what GlobalStats, Gamedate, MyUtils and Preferences read from and write to the key store
 * in game.Prefs, along with the price table. A typical test puts a raw value under a key, goes
 * through the static member, and reads the raw key back, so that the stored form is fixed as well
 * as the result. Defaults such as -1, -99 or "missing" in those reads tell an absent key from a
 * stored 0. Preferences also remembers what it has read until Reset, which the tests use to begin
 * a new run.
 */
using GlobalStatsLib;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Gameplay;
using Vessoria.Services;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class StatsTests : IDisposable
{
    /// <summary>
    /// xUnit creates the class anew for each test case, so each case gets its own harness and
    /// Dispose ends it.
    /// </summary>
    readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    [Fact]
    public void A_fresh_store_has_no_coins_and_reading_them_writes_nothing()
    {
        Assert.Equal(0, GlobalStats.Scores);
        Assert.False(game.Prefs.HasKey("Scores"));
        Assert.False(game.Prefs.IsDirty);
    }

    [Fact]
    public void Coins_are_stored_as_plain_digits()
    {
        GlobalStats.Scores = 53;

        Assert.Equal("53", game.Prefs.GetString("Scores", "missing"));
        Assert.Equal(53, GlobalStats.Scores);
    }

    /// <summary>An object worth nothing that falls out adds 0: the balance is not written again, and no text is made.</summary>
    [Fact]
    public void Adding_nothing_to_the_coins_writes_nothing_and_allocates_nothing()
    {
        GlobalStats.Scores = 53.5;
        // Flush clears the dirty mark left by the assignment above, so IsDirty at the end reports
        // only what the additions did.
        game.Prefs.Flush();
        // A first addition outside the measurement, so that one-time costs such as first-call
        // set-up are not counted as allocations of the loop.
        GlobalStats.Scores += 0;

        // The counter is a running total for this thread alone; only the difference across the
        // loop means anything.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++) GlobalStats.Scores += 0;

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(game.Prefs.IsDirty);
        Assert.Equal("53.5", game.Prefs.GetString("Scores"));
    }

    [Fact]
    public void A_balance_stored_as_a_number_is_written_back_as_digits()
    {
        // The exception to writing nothing for + 0: the key holds an int, so the sum is unchanged
        // at 12 but the stored form must still become the text "12".
        game.Prefs.SetInt("Scores", 12);

        GlobalStats.Scores += 0;

        Assert.Equal("12", game.Prefs.GetString("Scores", "not text"));
    }

    [Theory]
    [InlineData("de-DE")]
    [InlineData("ru-RU")]
    public void Fractional_coins_keep_a_decimal_point_whatever_the_culture(string culture)
    {
        // Both cultures write a decimal comma, so formatting by the current culture would store
        // "3,5". The culture stays with the thread, hence the finally that puts it back before
        // other tests run.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo(culture);
        try
        {
            GlobalStats.Scores = 2.5;
            GlobalStats.Scores += 1;

            Assert.Equal("3.5", game.Prefs.GetString("Scores"));
            Assert.Equal(3.5, GlobalStats.Scores);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void Stored_coins_that_are_not_a_number_read_zero_with_one_warning()
    {
        game.Prefs.SetString("Scores", "abc");

        // Repeated reads must not repeat the warning, and the unreadable text stays in the store
        // instead of being replaced by 0.
        for (var i = 0; i < 5; i++) Assert.Equal(0, GlobalStats.Scores);

        Assert.Equal(1, game.Warnings);
        Assert.Contains("abc", game.Log.Single(l => l.Level == LogLevel.Warning).Message);
        Assert.Equal("abc", game.Prefs.GetString("Scores"));
    }

    /// <summary>
    /// none, and numbers outside the enum such as 99 and -1, cost 0 and do not throw.
    /// </summary>
    [Theory]
    [InlineData(coastType.drink, 50)]
    [InlineData(coastType.fruit, 20)]
    [InlineData(coastType.fruitMedium, 25)]
    [InlineData(coastType.fruitHard, 30)]
    [InlineData(coastType.glass_s_c, 20)]
    [InlineData(coastType.glass_m_c, 25)]
    [InlineData(coastType.glass_h_c, 30)]
    [InlineData(coastType.none, 0)]
    [InlineData((coastType)99, 0)]
    [InlineData((coastType)(-1), 0)]
    public void Price_table(coastType type, double price)
    {
        Assert.Equal(price, GlobalStats.GetPrceForType(type));
    }

    [Fact]
    public void Gamedate_reads_two_for_a_key_never_written_and_the_stored_value_otherwise()
    {
        game.Scene("s", () => new GameObject("Gamedate").AddComponent<Gamedate>());
        game.Load("s");
        // inst is already set by the load itself; no frame has run yet.
        var date = Gamedate.inst!;

        Assert.True(game.Runtime.Platform.KeepScreenOn);
        Assert.Equal(2, date.getInt("level"));
        Assert.False(game.Prefs.HasKey("level"));

        // A stored 0 must come back as 0 and not be taken for a missing key, which reads as 2.
        date.SetInt("level", 0);
        Assert.Equal(0, date.getInt("level"));
        Assert.Equal(0, game.Prefs.GetInt("level", -1));
    }

    /// <summary>
    /// Unlike the coins and Gamedate, reading an absent flag writes it, so HasKey is true
    /// afterwards.
    /// </summary>
    [Fact]
    public void LoadBool_of_an_absent_key_is_false_and_stores_zero()
    {
        Assert.False(MyUtils.LoadBool("tutorial"));

        Assert.True(game.Prefs.HasKey("tutorial"));
        Assert.Equal(0, game.Prefs.GetInt("tutorial", -1));
    }

    /// <summary>
    /// Just 1 counts as true. The read also leaves odd values such as 2 or -1 in the store as they
    /// were.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(-1, false)]
    public void LoadBool_is_true_only_for_a_stored_one(int stored, bool expected)
    {
        game.Prefs.SetInt("flag", stored);

        Assert.Equal(expected, MyUtils.LoadBool("flag"));
        Assert.Equal(stored, game.Prefs.GetInt("flag", -99));
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void SaveBool_round_trips(bool value, int stored)
    {
        MyUtils.SaveBool("flag", value);

        Assert.Equal(stored, game.Prefs.GetInt("flag", -99));
        Assert.Equal(value, MyUtils.LoadBool("flag"));
    }

    /// <summary>
    /// An absent key means on; otherwise a positive number is on, and zero or a negative one is
    /// off.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(-3, false)]
    [InlineData(1, true)]
    [InlineData(5, true)]
    public void Sound_setting_reads_the_store(int? stored, bool enabled)
    {
        if (stored is { } v) game.Prefs.SetInt("SoundEnabled", v);

        Assert.Equal(enabled, Preferences.SoundEnabled);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Setting_the_sound_setting_stores_it_and_a_new_run_reads_it_back(bool enabled, int stored)
    {
        // Stores and reads the opposite value first, so the setter has to replace both the
        // remembered value and the stored one.
        game.Prefs.SetInt("SoundEnabled", enabled ? 0 : 1);
        _ = Preferences.SoundEnabled;

        Preferences.SoundEnabled = enabled;

        Assert.Equal(enabled, Preferences.SoundEnabled);
        Assert.Equal(stored, game.Prefs.GetInt("SoundEnabled", -99));
        // Forgets the remembered value, so the next read has to come from the store.
        Preferences.Reset();
        Assert.Equal(enabled, Preferences.SoundEnabled);
    }

    [Theory]
    [InlineData(null, true)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void Vibration_setting_reads_the_store(int? stored, bool enabled)
    {
        if (stored is { } v) game.Prefs.SetInt("VibrationEnabled", v);
        // The sound key gets the opposite value, so reading the wrong key would give the wrong
        // answer in each case.
        game.Prefs.SetInt("SoundEnabled", enabled ? 0 : 1);

        Assert.Equal(enabled, Preferences.VibrationEnabled);
    }

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Setting_the_vibration_setting_stores_it_and_a_new_run_reads_it_back(bool enabled, int stored)
    {
        game.Prefs.SetInt("VibrationEnabled", enabled ? 0 : 1);
        _ = Preferences.VibrationEnabled;

        Preferences.VibrationEnabled = enabled;

        Assert.Equal(enabled, Preferences.VibrationEnabled);
        Assert.Equal(stored, game.Prefs.GetInt("VibrationEnabled", -99));
        Assert.False(game.Prefs.HasKey("SoundEnabled"));
        Preferences.Reset();
        Assert.Equal(enabled, Preferences.VibrationEnabled);
    }

    [Fact]
    public void Sound_setting_is_read_once_per_run()
    {
        Assert.True(Preferences.SoundEnabled);

        // Changes the store behind the remembered value: the setting stays true, so code that
        // writes the key directly is not noticed until Reset.
        game.Prefs.SetInt("SoundEnabled", 0);

        Assert.True(Preferences.SoundEnabled);
    }
}
