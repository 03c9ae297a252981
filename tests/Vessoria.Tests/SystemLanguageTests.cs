/*
 * Checks how a language code is chosen from a locale name, from locale variables or from a
 * culture. FromLocale is tried on single names. Detect is tried on whole sets of variables, handed
 * in through a lookup built from a string, so the variables of the machine running the tests play
 * no part. Its localeVariables flag picks the source, and both Detect tests load the source that
 * must be ignored with a language that would show up in the result.
 */
using System.Globalization;

namespace Vessoria.Tests;

public class SystemLanguageTests
{
    /// <summary>
    /// Region, encoding and modifier are cut off, so "ru_RU.KOI8-R@euro" gives "ru". Chinese keeps
    /// a script taken from its region, while a bare "zh" stays as it is. Names with no language at
    /// their start, null included, give "en".
    /// </summary>
    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("RU", "ru")]
    [InlineData("ru-RU", "ru")]
    [InlineData("ru_RU", "ru")]
    [InlineData("ru_RU.UTF-8", "ru")]
    [InlineData("ru_RU@euro", "ru")]
    [InlineData("ru_RU.KOI8-R@euro", "ru")]
    [InlineData("uk_UA.UTF-8", "uk")]
    [InlineData("fil_PH", "fil")]
    [InlineData("pt-BR", "pt")]
    [InlineData("zh_CN.UTF-8", "zh-Hans")]
    [InlineData("zh_TW.Big5", "zh-Hant")]
    [InlineData("zh", "zh")]
    [InlineData("C", "en")]
    [InlineData("C.UTF-8", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("", "en")]
    [InlineData(null, "en")]
    [InlineData(" ", "en")]
    [InlineData("123", "en")]
    [InlineData("_RU", "en")]
    [InlineData("/usr/share/locale/ru", "en")]
    public void A_locale_name_gives_its_language(string? locale, string language)
    {
        Assert.Equal(language, SystemLanguage.FromLocale(locale));
    }

    /// <summary>Variables as "NAME=value" pairs separated by ';'; a name with no '=' is unset.</summary>
    static Func<string, string?> Environment(string variables)
    {
        // Splitting at the first '=' keeps "LC_ALL=" as a variable set to the empty string, where
        // a name left out gives null. A name given twice makes ToDictionary throw.
        var set = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => v.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1]);
        return name => set.GetValueOrDefault(name);
    }

    /// <summary>
    /// An empty variable is passed over, but C or POSIX in LC_ALL or LC_MESSAGES decides for
    /// English and stops the search before LANG. Inside LANGUAGE, C is only skipped: "C:ru" gives
    /// "ru".
    /// </summary>
    [Theory]
    [InlineData("LC_ALL=ru_RU.UTF-8;LC_MESSAGES=de_DE.UTF-8;LANG=fr_FR.UTF-8", "ru")]
    [InlineData("LC_MESSAGES=uk_UA.UTF-8;LANG=de_DE.UTF-8", "uk")]
    [InlineData("LC_ALL=;LC_MESSAGES=;LANG=ru_RU.UTF-8", "ru")]
    [InlineData("LANG=ru_RU@euro", "ru")]
    [InlineData("LC_ALL=C;LANG=ru_RU.UTF-8", "en")]
    [InlineData("LC_MESSAGES=POSIX;LANG=ru_RU.UTF-8", "en")]
    [InlineData("LC_CTYPE=ru_RU.UTF-8;LC_TIME=ru_RU.UTF-8", "en")]
    [InlineData("", "en")]
    // The list of preferred languages comes first, its first entry the game has texts in.
    [InlineData("LANGUAGE=ru:en;LANG=en_US.UTF-8", "ru")]
    [InlineData("LANGUAGE=fr:ru_RU:en;LANG=en_US.UTF-8", "ru")]
    [InlineData("LANGUAGE=de_DE.UTF-8;LC_ALL=ru_RU.UTF-8", "de")]
    [InlineData("LANGUAGE=fr:it;LANG=ru_RU.UTF-8", "ru")]
    [InlineData("LANGUAGE=C:ru;LANG=en_US.UTF-8", "ru")]
    [InlineData("LANGUAGE=en:ru;LANG=ru_RU.UTF-8", "en")]
    [InlineData("LANGUAGE=;LANG=ru_RU.UTF-8", "ru")]
    [InlineData("LANGUAGE=zh_CN;LANG=en_US.UTF-8", "zh-Hans")]
    public void Locale_variables_decide_in_their_order(string variables, string language)
    {
        // The German culture is a decoy: with no variable set the answer must be "en", and reading
        // the culture would give "de".
        Assert.Equal(language, SystemLanguage.Detect(Environment(variables), localeVariables: true, CultureInfo.GetCultureInfo("de-DE")));
    }

    [Theory]
    [InlineData("ru-RU", "ru")]
    [InlineData("uk-UA", "uk")]
    [InlineData("zh-Hant-TW", "zh-Hant")]
    [InlineData("zh-Hans-CN", "zh-Hans")]
    [InlineData("", "en")]
    public void Without_locale_variables_the_interface_culture_decides(string culture, string language)
    {
        // No row expects German, so a variable read in spite of the flag fails the test.
        var env = Environment("LC_ALL=de_DE.UTF-8;LANG=de_DE.UTF-8");
        Assert.Equal(language, SystemLanguage.Detect(env, localeVariables: false, CultureInfo.GetCultureInfo(culture)));
    }
}
