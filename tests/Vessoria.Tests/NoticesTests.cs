/*
 * Checks the notices from both ends: how NoticesWriter builds the text from package metadata, and
 * how the Licence screen turns that text into styled paragraphs. The writer tests lay out small
 * packages in a temporary folder with Package, then call Notices to read them back and write the
 * text, so the layout has to come first. One test works on the real repository and needs its
 * restore output in place. The screen tests call the parser directly or open the sheet through
 * Opened.
 */
using Notices;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Services.Platform;

namespace Vessoria.Tests;

/// <summary>The third-party notices: the checked-in file is what the restore gives, reaches the build's output,
/// and the writer says what each package's metadata says (or stops where it says nothing).</summary>
public sealed class NoticesTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("vessoria-notices-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    static string Repo => NoticesWriter.FindRepoRoot(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no repository above the tests");

    [Fact]
    public void CheckedInNoticesAreWhatTheRestoreGivesAndTheBuildShipsThem()
    {
        var checkedIn = File.ReadAllText(Path.Combine(Repo, NoticesWriter.NoticesPath));
        // The comparison is exact, line endings included, so a changed package version fails here
        // until the checked-in file is generated again.
        Assert.Equal(NoticesWriter.Generate(Repo), checkedIn);
        Assert.Equal(checkedIn, File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "THIRD-PARTY-NOTICES.txt")));
        var (packages, _) = NoticesWriter.ReadRestore(Path.Combine(Repo, "src/Vessoria/obj/project.assets.json"));
        Assert.Contains(packages, p => p.Id == "Raylib-cs");
        // The leading newline ties the id to the start of a line, so an id that only ends another
        // package's name does not count as found.
        foreach (var (id, version) in packages) Assert.Contains($"\n{id} {version}\nLicence: ", checkedIn);
    }

    /// <summary>
    /// Lays a package out as the NuGet package folder does, with the id in lower case: Alpha 1.0.0
    /// becomes alpha/1.0.0/alpha.nuspec. The licence element goes in as raw XML, so an empty string
    /// gives a nuspec that names no licence.
    /// </summary>
    void Package(string id, string version, string licenceXml)
    {
        var folder = Path.Combine(dir, id.ToLowerInvariant(), version);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, id.ToLowerInvariant() + ".nuspec"),
            $"""<?xml version="1.0"?><package xmlns="http://schemas.microsoft.com/packaging/2013/05/nuspec.xsd"><metadata><id>{id}</id><version>{version}</version><authors>Someone</authors>{licenceXml}<copyright>(c) {id} people</copyright></metadata></package>""");
    }

    string Notices(params (string Id, string Version)[] packages) =>
        NoticesWriter.Write(packages.Select(p => NoticesWriter.ReadNuspec(dir, p.Id, p.Version)).ToList(), "font licence text");

    [Fact]
    public void EachLicenceTextIsWrittenOnceAndAShippedLicenceFileIsQuotedWhole()
    {
        Package("Alpha", "1.0.0", """<license type="expression">Unlicense OR MIT</license>""");
        Package("Beta", "2.0.0", """<license type="expression">MIT</license>""");
        Package("Gamma", "3.0.0", """<license type="file">docs/LICENSE.md</license>""");
        Directory.CreateDirectory(Path.Combine(dir, "gamma", "3.0.0", "docs"));
        // The Windows line ending here and the missing final newline show that the writer turns
        // quoted text into plain newlines and ends it with one.
        File.WriteAllText(Path.Combine(dir, "gamma", "3.0.0", "docs", "LICENSE.md"), "Gamma's own terms.\r\nSecond line.");

        var text = Notices(("Alpha", "1.0.0"), ("Beta", "2.0.0"), ("Gamma", "3.0.0"));

        Assert.Contains("Alpha 1.0.0\nLicence: Unlicense OR MIT\nCopyright: (c) Alpha people\n", text);
        Assert.Single(Occurrences(text, "\n--- MIT\n"));
        Assert.Single(Occurrences(text, "\n--- Unlicense\n"));
        Assert.Contains("Permission is hereby granted, free of charge", text);
        Assert.Contains("--- Gamma 3.0.0 (its licence file)\n\nGamma's own terms.\nSecond line.\n", text);
        Assert.EndsWith("--- DejaVu fonts\n\nfont licence text\n", text);
    }

    static IEnumerable<int> Occurrences(string text, string what)
    {
        // Moving on by one character from each match finds overlapping ones too, and the search
        // ends when IndexOf gives -1. Ordinal comparison matches the newlines in the pattern
        // character by character.
        for (var i = text.IndexOf(what, StringComparison.Ordinal); i >= 0; i = text.IndexOf(what, i + 1, StringComparison.Ordinal)) yield return i;
    }

    public static TheoryData<string, string, string, string> Refusals => new()
    {
        // A package that names no licence and that nobody has looked into stops the tool.
        { "Mystery", "1.0.0", "", "Mystery 1.0.0 names no licence" },
        // A licence the tool has no text for is named, with where its text goes.
        { "Odd", "1.0.0", """<license type="expression">WTFPL</license>""", "Texts/WTFPL.txt" },
        // A licence file the nuspec names but the package lacks.
        { "Lost", "1.0.0", """<license type="file">LICENSE.txt</license>""", "LICENSE.txt, which is not in" },
        // What was found by hand about a package holds for the version it was checked for only.
        { "StbImageWriteSharp", "1.17.0", "", "was checked for 1.16.7" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void WhatCannotBeToldTruthfullyStopsTheToolWithItsReason(string id, string version, string licenceXml, string reason)
    {
        Package(id, version, licenceXml);
        var e = Assert.Throws<NoticesException>(() => Notices((id, version)));
        Assert.Contains(reason, e.Message);
    }
}

/// <summary>The Licence screen reads the shipped notices into entries and texts, in the interface's language,
/// and says plainly when the file is not there.</summary>
public sealed class LicenceScreenTests
{
    [Fact]
    public void The_notices_split_into_parts_entries_and_paragraphs_joined_back_from_short_lines()
    {
        // The closing quotes set the indent that is cut from each line, so the font licence lines
        // keep one leading space, and the line with a lone dot stands for a paragraph break.
        const string text = """
            Vessoria: third-party notices

            A preamble for someone reading the file.

            == Packages

            Alpha 1.0.0
            Licence: MIT
            Copyright: (c) Alpha people

            == Licence texts

            --- Zlib

            1. The origin of this software must not be misrepresented; you must not
            claim that you wrote the original software.
            2. Altered source versions must be plainly marked as such.

            --- DejaVu fonts

            License: bitstream-vera
             Permission is hereby granted, free of charge, to any person obtaining a
             copy of the fonts.
             .
             The above copyright and trademark notices shall be included.
            """;
        var paragraphs = NoticesText.Parse(text);
        // The title and preamble before the first == heading are dropped. Lines under a package
        // stay separate details, while licence text is joined until a blank line, a numbered item
        // or a lone dot: the two lines of item 1 become one paragraph and item 2 starts the next.
        Assert.Equal(
        [
            new("Packages", SheetStyle.Heading),
            new("Alpha 1.0.0", SheetStyle.Entry),
            new("Licence: MIT", SheetStyle.Detail),
            new("Copyright: (c) Alpha people", SheetStyle.Detail),
            new("Licence texts", SheetStyle.Heading),
            new("Zlib", SheetStyle.Entry),
            new("1. The origin of this software must not be misrepresented; you must not claim that you wrote the original software."),
            new("2. Altered source versions must be plainly marked as such."),
            new("DejaVu fonts", SheetStyle.Entry),
            new("License: bitstream-vera Permission is hereby granted, free of charge, to any person obtaining a copy of the fonts."),
            new SheetParagraph("The above copyright and trademark notices shall be included."),
        ], paragraphs);
    }

    /// <summary>
    /// The language is set before Show so that the sheet's words come out in it, and a single step
    /// after TextSheets is installed is enough for the sheet to be showing. The runtime is disposed
    /// on return, so callers only read the paragraphs.
    /// </summary>
    static IReadOnlyList<SheetParagraph> Opened(string language, string path, string title = "Licences")
    {
        using var runtime = new GameRuntime(1) { RethrowComponentErrors = true };
        runtime.Platform.Language = language;
        Licences.Show(runtime, path);
        var sheets = TextSheets.Install(runtime);
        runtime.Step(1 / 60.0);
        Assert.Equal(title, sheets.Showing!.Title);
        return sheets.Paragraphs!;
    }

    [Fact]
    public void The_shipped_notices_give_an_entry_for_every_package_and_a_text_for_every_licence()
    {
        var paragraphs = Opened("en", Licences.NoticesPath);
        var entries = paragraphs.Where(p => p.Style == SheetStyle.Entry).Select(p => p.Text).ToList();
        foreach (var id in new[] { "Raylib-cs 7.0.2", "Aether.Physics2D 2.2.0", "StbImageWriteSharp 1.16.7", "MIT", "Apache-2.0", "MS-PL", "Zlib", "Unlicense", "DejaVu fonts" })
            Assert.Contains(id, entries);
        Assert.StartsWith("Vessoria is under the MIT licence", paragraphs[0].Text);
    }

    [Theory]
    [InlineData("en", "Licences", "The list of licences is missing")]
    [InlineData("ru-RU", "Лицензии", "Список лицензий не найден")]
    public void A_missing_notices_file_is_one_clear_line_in_the_players_language(string language, string title, string said)
    {
        // Neither the folder nor the file exists here, and the message must hold the full path so
        // a player can see where the file was looked for.
        var missing = Path.Combine(Path.GetTempPath(), "vessoria-no-such-folder", "THIRD-PARTY-NOTICES.txt");
        var paragraphs = Opened(language, missing, title);
        Assert.Contains(paragraphs, p => p.Text.StartsWith(said, StringComparison.Ordinal) && p.Text.Contains(missing));
        // The font credit has to appear even without the file.
        Assert.Contains(paragraphs, p => p.Text.Contains("DejaVu"));
    }
}
