/*
 * Pins how LanguageNames.EnglishName turns a language code into an English name. It needs no
 * harness, since the result depends on the code alone.
 */
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

public sealed class LanguageNamesTests
{
    /// <summary>
    /// Letter case and the choice of "-" or "_" make no difference. For Chinese the script outranks
    /// the region, so ZH-hans-TW is simplified and zh-Hant-CN traditional; with no script, CN and
    /// SG give simplified, TW and HK traditional, and US plain Chinese. An "@" ends the part that
    /// is read, so zh_@CN has no region.
    /// </summary>
    [Theory]
    [InlineData("ru", "Russian")]
    [InlineData("RU", "Russian")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ru_RU", "Russian")]
    [InlineData("ru.UTF-8", "Russian")]
    [InlineData("uk", "Ukrainian")]
    [InlineData("en", "English")]
    [InlineData("be", "Belarusian")]
    [InlineData("zh", "Chinese")]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh_CN.UTF-8", "ChineseSimplified")]
    [InlineData("zh-SG", "ChineseSimplified")]
    [InlineData("ZH-hans-TW", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh_HK.UTF-8@stroke", "ChineseTraditional")]
    [InlineData("zh-Hant-CN", "ChineseTraditional")]
    [InlineData("zh-yue-HK", "ChineseTraditional")]
    [InlineData("zh-US", "Chinese")]
    [InlineData("zh.UTF-8", "Chinese")]
    [InlineData("zh_@CN", "Chinese")]
    [InlineData("pt", "Portuguese")]
    [InlineData("nb", "Norwegian")]
    [InlineData("rus", "Unknown")]
    [InlineData("xx", "Unknown")]
    [InlineData("", "Unknown")]
    [InlineData(null, "Unknown")]
    public void A_code_maps_to_its_English_name(string? code, string name)
    {
        Assert.Equal(name, LanguageNames.EnglishName(code));
    }
}
