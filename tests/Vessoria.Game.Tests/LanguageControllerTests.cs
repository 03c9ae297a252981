/*
 * Checks LanguageController.GetString against the platform language held by a GameHarness. A case
 * sets the language first and then looks the key up, so the text has to follow the language in
 * force at the call. The shared collection keeps xUnit from running these cases beside other tests
 * of that collection, and the harness is disposed after each case.
 */
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class LanguageControllerTests : IDisposable
{
    readonly GameHarness game = new();

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The stored text of share and app_name is a single space, so a blank result is a hit; a miss
    /// would return the key.
    /// </summary>
    [Theory]
    [InlineData("ru", "orvane_failed", "Не удалось загрузить видео. Проверьте соединение с интернетом")]
    [InlineData("en", "orvane_failed", "Failed to load the video. Check internet connection")]
    [InlineData("uk", "orvane_failed", "Failed to load the video. Check internet connection")]
    [InlineData("be", "orvane_failed", "Failed to load the video. Check internet connection")]
    [InlineData("fi", "video", "Open new element for viewing ads?")]
    [InlineData("ru", "video", "Открыть новый элемент за просмотр рекламы?")]
    [InlineData("ru", "yes", "Да")]
    [InlineData("de", "yes", "Yes")]
    [InlineData("ru", "share", " ")]
    [InlineData("en", "share", " ")]
    [InlineData("ru", "app_name", " ")]
    public void A_known_key_reads_Russian_only_for_Russian(string language, string key, string text)
    {
        game.Runtime.Platform.Language = language;
        Assert.Equal(text, LanguageController.GetString(key));
    }

    /// <summary>
    /// Keys match exactly: the capital in "Share" or the trailing blank in "yes " is enough to
    /// miss.
    /// </summary>
    [Theory]
    [InlineData("ru", "Share")]
    [InlineData("en", "Share")]
    [InlineData("ru", "ErrAds")]
    [InlineData("en", "")]
    [InlineData("ru", "yes ")]
    public void An_unknown_key_comes_back_as_itself(string language, string key)
    {
        game.Runtime.Platform.Language = language;
        Assert.Equal(key, LanguageController.GetString(key));
    }
}
