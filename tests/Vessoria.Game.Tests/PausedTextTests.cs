/*
 * Checks that PausedText.For gives the Russian label for "ru" in either case, also with a region
 * suffix, and "Paused" for others, null included.
 */
namespace Vessoria.Gameplay.Tests;

public sealed class PausedTextTests
{
    [Theory]
    [InlineData("ru", "Пауза")]
    [InlineData("ru_RU.UTF-8", "Пауза")]
    [InlineData("RU", "Пауза")]
    [InlineData("uk", "Paused")]
    [InlineData("en-GB", "Paused")]
    [InlineData("rus", "Paused")]
    [InlineData(null, "Paused")]
    public void The_pause_label_is_russian_for_russian_in_any_form_and_english_otherwise(string? language, string expected) =>
        Assert.Equal(expected, PausedText.For(language));
}
