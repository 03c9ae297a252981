/*
 * Compares FontCache.Codepoints, the letters put in the atlases, with the attribute values of the
 * game's Localization.xml and with hand-picked alphabets. The first check is skipped when the
 * texts cannot be found above the test binaries; the second needs no files.
 */
using System.Xml.Linq;
using Vessoria.Desktop.Drawing;

namespace Vessoria.Desktop.Tests;

/// <summary>Every letter of the texts the game ships is in its font atlases: one that is not draws as a question mark.</summary>
public sealed class FontCoverageTests
{
    /// <summary>
    /// Climbs from the test binaries' folder towards the root until a parent holds the source
    /// tree's texts; an empty string means none did.
    /// </summary>
    static string Localization()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Content", "Assets", "Localization.xml");
            if (File.Exists(path)) return path;
        }
        return "";
    }

    [Fact]
    public void Every_letter_of_the_shipped_texts_is_in_the_atlases()
    {
        var path = Localization();
        Assert.SkipWhen(path.Length == 0, "the game's texts are not beside the tests");
        var covered = FontCache.Codepoints.ToHashSet();
        // Values past 0xFFFF are capped before the cast, which would otherwise drop their high
        // bits: U+1000A would turn into a line feed and be passed over as a control character.
        var missing = XDocument.Load(path).Descendants().SelectMany(e => e.Attributes()).SelectMany(a => a.Value.EnumerateRunes())
            .Where(r => !char.IsControl((char)Math.Min(r.Value, 0xFFFF)) && !covered.Contains(r.Value)).Select(r => r.ToString()).Distinct().ToArray();
        Assert.Empty(missing);
    }

    [Theory]
    [InlineData("Ёё Щщ Ъъ ЫЭЮЯ", true)]
    [InlineData("Ґґ Єє Іі Її Ўў Ђђ Љљ Њњ Ћћ Џџ Ѕѕ Јј", true)]
    [InlineData("Äöüß ãçéñ «» № ₽ € — …", true)]
    [InlineData("Ѣѣ", false)]
    [InlineData("Ққ Ңң Өө Үү", false)]
    public void The_atlases_hold_the_modern_alphabets_and_not_the_historic_letters(string letters, bool held)
    {
        var covered = FontCache.Codepoints.ToHashSet();
        foreach (var rune in letters.Replace(" ", "", StringComparison.Ordinal).EnumerateRunes()) Assert.Equal(held, covered.Contains(rune.Value));
    }
}
