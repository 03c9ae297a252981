using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

public sealed class LanguageNamesTests
{
    [Theory]
    [InlineData("ru", "Russian")]
    [InlineData("RU", "Russian")]
    [InlineData("ru-RU", "Russian")]
    [InlineData("ru_RU", "Russian")]
    [InlineData("uk", "Ukrainian")]
    [InlineData("en", "English")]
    [InlineData("be", "Belarusian")]
    [InlineData("zh", "Chinese")]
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
