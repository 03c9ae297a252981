using Vessoria.Engine;
using Vessoria.Gameplay;
using Vessoria.Services.Platform;

namespace Vessoria.Content;

/// <summary>
/// What the licence button shows: every library, native library and asset the game carries, with its licence
/// and copyright, then each licence's text, read from THIRD-PARTY-NOTICES.txt beside the program when the sheet
/// opens (not before: the start screen's first frame does not pay for it). The sheet's own words are in the
/// interface language; the licences stay in English, as they are written.
/// </summary>
internal static class Licences
{
    /// <summary>The notices file the build puts beside the program.</summary>
    public static string NoticesPath => Path.Combine(AppContext.BaseDirectory, "THIRD-PARTY-NOTICES.txt");

    public static void Show(GameRuntime runtime) => Show(runtime, NoticesPath);

    public static void Show(GameRuntime runtime, string noticesPath)
    {
        SoundController.Instance?.Play("click", false);
        var ru = LanguageNames.EnglishName(runtime.Platform.Language) == LanguageNames.Russian;
        var sheet = new TextSheet(ru ? "Лицензии" : "Licences", ru ? "Закрыть" : "Close", () => Load(runtime, noticesPath, ru));
        TextSheets.Install(runtime).Show(sheet);
    }

    static IReadOnlyList<SheetParagraph> Load(GameRuntime runtime, string path, bool ru)
    {
        var intro = new SheetParagraph(ru
            ? "Vessoria распространяется по лицензии MIT. Игра построена на библиотеках и содержит материалы, перечисленные ниже, у каждого своя лицензия; их тексты — после списка. Листайте колесом мыши, перетаскиванием, клавишами ↑ ↓, Page Up и Page Down или кнопками геймпада."
            : "Vessoria is under the MIT licence. It is built on the libraries and carries the assets listed below, each under its own licence; their texts follow the list. Scroll with the mouse wheel, by dragging, with ↑ ↓, Page Up and Page Down, or with the gamepad.");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            runtime.Log.Warning($"The licences could not be read from {path}: {e.Message}");
            var missing = e is FileNotFoundException or DirectoryNotFoundException;
            return
            [
                intro,
                new SheetParagraph(ru
                    ? (missing ? $"Список лицензий не найден: в папке игры нет файла {path}." : $"Список лицензий не удалось прочитать ({path}): {e.Message}")
                    : (missing ? $"The list of licences is missing: there is no {path} in the game's folder." : $"The list of licences could not be read ({path}): {e.Message}")),
                new SheetParagraph(ru
                    ? "Шрифт DejaVu Sans — свободная лицензия DejaVu (Bitstream Vera). Картинки и звуки нарисованы и синтезированы для этой игры."
                    : "The font is DejaVu Sans, under the free DejaVu (Bitstream Vera) licence. The pictures and sounds were drawn and synthesised for this game."),
            ];
        }
        var paragraphs = new List<SheetParagraph> { intro };
        paragraphs.AddRange(NoticesText.Parse(text));
        return paragraphs;
    }
}

/// <summary>
/// Turns the notices file into paragraphs to read on a narrow card: "== " starts a part, "--- " a licence's
/// text, a line followed by "Licence: " names an entry; the "Name: value" lines of an entry stay lines of their
/// own, set close together. The file's preamble, before its first part, is left out: the sheet says it itself. A licence text broken into short lines for a text editor is joined back into its paragraphs (a line
/// that continues the one before: the one before runs long and does not end a sentence, or this one is indented),
/// so it wraps to the card's width instead of leaving ragged half-lines.
/// </summary>
internal static class NoticesText
{
    /// <summary>Lines at least this long are taken for a paragraph broken to fit a text editor's width.</summary>
    const int WrappedWidth = 60;

    public static List<SheetParagraph> Parse(string text)
    {
        var lines = text.Replace("\r\n", "\n").Split('\n');
        var result = new List<SheetParagraph>();
        string? open = null;
        string previous = "";
        // Inside an entry of the list (its name, then its "Licence:", "Copyright:" lines, up to a blank line).
        var inEntry = false;
        var openStyle = SheetStyle.Body;
        void Flush()
        {
            if (open != null) result.Add(new SheetParagraph(open, openStyle));
            open = null;
        }
        // What comes before the first part is the file's own preamble, for someone reading it in an editor.
        var first = Array.FindIndex(lines, l => l.StartsWith("== ", StringComparison.Ordinal));
        for (var i = Math.Max(0, first); i < lines.Length; i++)
        {
            var raw = lines[i].TrimEnd();
            var line = raw.Trim();
            // A lone "." is how a Debian copyright file leaves a blank line inside an indented text.
            if (line.Length == 0 || line == ".")
            {
                Flush();
                previous = "";
                if (line.Length == 0) inEntry = false;
                continue;
            }
            if (line.StartsWith("== ", StringComparison.Ordinal))
            {
                Flush();
                result.Add(new SheetParagraph(line[3..].Trim(), SheetStyle.Heading));
                previous = "";
                continue;
            }
            if (line.StartsWith("--- ", StringComparison.Ordinal))
            {
                Flush();
                result.Add(new SheetParagraph(line[4..].Trim(), SheetStyle.Entry));
                previous = "";
                continue;
            }
            var next = i + 1 < lines.Length ? lines[i + 1].Trim() : "";
            if (next.StartsWith("Licence: ", StringComparison.Ordinal) && !IsField(line))
            {
                Flush();
                result.Add(new SheetParagraph(line, SheetStyle.Entry));
                previous = "";
                inEntry = true;
                continue;
            }
            var continues = open != null && !IsField(line) && !IsListItem(line)
                && (raw.StartsWith(' ') || (previous.Length >= WrappedWidth && !EndsSentence(previous)));
            if (continues) open += " " + line;
            else
            {
                Flush();
                open = line;
                openStyle = inEntry && IsField(line) ? SheetStyle.Detail : SheetStyle.Body;
            }
            previous = line;
        }
        Flush();
        return result;
    }

    // "Licence: MIT", "Copyright: …", "Files: *": a name of a word or two, a colon, a value.
    static bool IsField(string line)
    {
        var colon = line.IndexOf(": ", StringComparison.Ordinal);
        if (colon <= 0 || colon > 24 || !char.IsAsciiLetterUpper(line[0])) return false;
        var spaces = 0;
        for (var i = 0; i < colon; i++)
        {
            if (line[i] == ' ') spaces++;
            else if (!char.IsAsciiLetter(line[i]) && line[i] != '-') return false;
        }
        return spaces <= 1;
    }

    // "1. Definitions", "(a) You must…", "- a point", "* a point".
    static bool IsListItem(string line)
    {
        if (line.StartsWith("- ", StringComparison.Ordinal) || line.StartsWith("* ", StringComparison.Ordinal) || line.StartsWith("• ", StringComparison.Ordinal)) return true;
        var i = 0;
        while (i < line.Length && char.IsAsciiDigit(line[i])) i++;
        if (i > 0 && i < line.Length && line[i] == '.') return true;
        if (line.Length > 3 && line[0] == '(')
        {
            var close = line.IndexOf(')');
            return close is > 1 and <= 4;
        }
        return false;
    }

    static bool EndsSentence(string line) => line[^1] is '.' or ':' or ';' or '!' or '?';
}
