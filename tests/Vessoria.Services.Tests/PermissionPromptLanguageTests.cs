/*
 * Checks the wording PermissionPrompts picks for a language code: Russian when the language part
 * is "ru" in either case, with or without a region or encoding after it, and English for the other
 * codes tried, including an empty one.
 */
using Vessoria.Services.Platform;

namespace Vessoria.Services.Tests;

public class PermissionPromptLanguageTests
{
    [Theory]
    [InlineData("ru", true)]
    [InlineData("RU", true)]
    [InlineData("ru-RU", true)]
    [InlineData("ru_RU.UTF-8", true)]
    [InlineData("en", false)]
    [InlineData("uk", false)]
    // Rusyn, Rundi and Aromanian only begin like Russian.
    [InlineData("rue", false)]
    [InlineData("run", false)]
    [InlineData("rup", false)]
    [InlineData("", false)]
    public void The_prompt_is_Russian_for_a_code_of_Russian_and_English_for_any_other(string language, bool russian)
    {
        var camera = PermissionPrompts.For(PermissionNames.Camera, language);
        // The camera has a sentence of its own, while this permission falls back to a general one
        // that contains its full name, so both paths are checked in both languages.
        var other = PermissionPrompts.For("android.permission.RECORD_AUDIO", language);
        if (russian)
        {
            Assert.Equal(("Разрешение", "Разрешить игре использовать камеру?", "Разрешить", "Запретить"), (camera.Title, camera.Message, camera.PositiveText, camera.NegativeText));
            Assert.Equal("Разрешить игре доступ: android.permission.RECORD_AUDIO?", other.Message);
        }
        else
        {
            Assert.Equal(("Permission", "Allow the game to use the camera?", "Allow", "Deny"), (camera.Title, camera.Message, camera.PositiveText, camera.NegativeText));
            Assert.Equal("Allow the game access to: android.permission.RECORD_AUDIO?", other.Message);
        }
    }
}
