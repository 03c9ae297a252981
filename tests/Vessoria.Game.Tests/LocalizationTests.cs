/*
 * Checks the Localization table: which languages get Russian, which keys exist, what is logged and
 * how prices enter the texts. The language comes from the harness platform and is read at lookup,
 * while prices come from static GlobalStats fields and are fixed when a table is built. Because
 * those fields and the current culture outlive a test, whatever changes them has to put them back.
 */
using System.Globalization;
using GlobalStatsLib;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class LocalizationTests : IDisposable
{
    readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// Ukrainian shares the Russian text here, while Belarusian falls to English like the other
    /// languages. The amounts 50, 30 and 25 are put in from prices when the table is built.
    /// </summary>
    [Theory]
    [InlineData("ru", "ErrAds", "Ошибка при загрузке видео. Проверьте интернет соединение")]
    [InlineData("uk", "ErrAds", "Ошибка при загрузке видео. Проверьте интернет соединение")]
    [InlineData("en", "ErrAds", "Failed to load the video. Check internet connection")]
    [InlineData("be", "ErrAds", "Failed to load the video. Check internet connection")]
    [InlineData("fi", "do", "Yes")]
    [InlineData("ru", "share", "Поделиться")]
    [InlineData("en", "share", "Share")]
    [InlineData("ru", "appName", "Vessoria ")]
    [InlineData("en", "appName", "Vessoria ")]
    [InlineData("en", "main_add", "Viewing ads for 50 coins?")]
    [InlineData("ru", "main_add", "Посмотреть рекламу за 50 монет?")]
    [InlineData("en", "main_need", "You don't have enough coins. Viewing ads for 50 coins?")]
    [InlineData("en", "selector_buy", "The drink cost 50 coins. Buy?")]
    [InlineData("uk", "game_bay_h", "Добавка стоит 30 монет. Купить?")]
    [InlineData("en", "glass_m", "The glass cost 25 coins. Buy?")]
    public void A_known_key_reads_Russian_for_Russian_and_Ukrainian(string language, string key, string text)
    {
        game.Runtime.Platform.Language = language;
        Assert.Equal(text, Localization.inst.GetString(key));
    }

    /// <summary>
    /// The keys are compared as a sequence, so adding, removing or moving one fails the test.
    /// </summary>
    [Fact]
    public void The_table_holds_its_sixteen_keys_in_order()
    {
        Assert.Equal(
            ["ShowAdDesc", "do", "ErrAds", "PrivPolice", "share", "appName", "shake", "main_add", "main_need",
             "selector_buy", "game_bay", "game_bay_m", "game_bay_h", "glass_s", "glass_m", "glass_h"],
            Localization.inst.LocalizationDict.Keys);
    }

    /// <summary>
    /// The name logged is that of the player's language and not of the text chosen: "uk" logs
    /// Ukrainian yet reads Russian, and "xx" logs Unknown and reads English.
    /// </summary>
    [Theory]
    [InlineData("ru", "Russian", Localization.stringFormatLang.Russian)]
    [InlineData("uk", "Ukrainian", Localization.stringFormatLang.Russian)]
    [InlineData("de", "German", Localization.stringFormatLang.English)]
    [InlineData("fi", "Finnish", Localization.stringFormatLang.English)]
    [InlineData("xx", "Unknown", Localization.stringFormatLang.English)]
    public void A_found_key_logs_the_language_once_and_a_missing_key_logs_nothing(string language, string name, Localization.stringFormatLang body)
    {
        game.Runtime.Platform.Language = language;
        var table = Localization.inst;

        // Misses come first, while the log is still empty, so that the line checked later can only
        // stem from the key that was found.
        Assert.Equal(Localization.ParseError, table.GetString("Share"));
        Assert.Equal("parse error", table.GetString("nothing"));
        Assert.Empty(game.Log);

        table.GetString("do");
        var line = Assert.Single(game.Log);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.Contains(name, line.Message);
        Assert.Equal(body, table.GetLanguage());
    }

    [Fact]
    public void Prices_are_built_in_once_in_plain_form_whatever_the_culture()
    {
        // Fetched before the prices change, so it carries the old 50 even if inst is built on
        // first use.
        var table = Localization.inst;
        var culture = CultureInfo.CurrentCulture;
        var reward = GlobalStats.popMoneyCoins;
        var glass = GlobalStats.glass_s_coast;
        try
        {
            // Russian formatting writes 12.5 with a comma and groups the digits of 1250000, so
            // either habit would show in the texts.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("ru-RU");
            GlobalStats.popMoneyCoins = 12.5;
            GlobalStats.glass_s_coast = 1250000;

            // A new table reads the prices of this moment, while the one fetched above must keep
            // its own.
            var rebuilt = new Localization();

            Assert.Equal("Viewing ads for 12.5 coins?", rebuilt.GetString("main_add"));
            Assert.Equal("The glass cost 1250000 coins. Buy?", rebuilt.GetString("glass_s"));
            Assert.Equal("Viewing ads for 50 coins?", table.GetString("main_add"));
        }
        finally
        {
            // Runs even when an assertion fails, so that no later test sees the changed culture or
            // prices.
            CultureInfo.CurrentCulture = culture;
            GlobalStats.popMoneyCoins = reward;
            GlobalStats.glass_s_coast = glass;
        }
    }
}
