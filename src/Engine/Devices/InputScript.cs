/*
 * Turns a text timeline into a list of input events ordered by frame. Load reads a file's lines
 * and hands them to Parse, which strips the comment from each, splits the rest into words and
 * builds one ScriptEvent from the frame, the verb and its values. The local functions in Parse
 * share the current line's words, and the first bad line ends the whole parse with an exception,
 * so no partly read script comes back. Playing the events is left to whoever reads Events.
 */
using System.Globalization;
using System.Numerics;

using Vessoria.Engine.Diagnostics;

namespace Vessoria.Engine.Devices;

/// <summary>
/// A text timeline of input, one event a line, frames counted from 0; '#' starts a comment:
/// <c>accel X Y Z</c> or <c>accel off</c>, <c>tilt DEGREES</c>, <c>shake</c>, <c>key NAME</c>,
/// <c>keydown NAME</c>, <c>keyup NAME</c>, <c>pad BUTTON</c>, <c>paddown BUTTON</c>, <c>padup BUTTON</c>,
/// <c>click X Y</c> (fractions from the top-left), <c>quit</c>.
/// </summary>
public sealed class InputScript
{
    /// <summary>The most of a bad line an error shows, characters; control characters show as '?'.</summary>
    const int ShownChars = 80;

    readonly List<ScriptEvent> events;

    InputScript(List<ScriptEvent> events) => this.events = events;

    /// <summary>
    /// Ordered by frame, and by line number within a frame, so a reader can walk it once from front
    /// to back.
    /// </summary>
    public IReadOnlyList<ScriptEvent> Events => events;

    public static InputScript Load(string path) => Parse(File.ReadAllLines(path), path);

    /// <summary>Parses a timeline; a malformed line throws a <see cref="FormatException"/> naming the file and line.</summary>
    public static InputScript Parse(IReadOnlyList<string> lines, string fileName)
    {
        var list = new List<ScriptEvent>();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            // The cut falls at the first '#' anywhere in the line, so no value can contain one.
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            // A null separator splits on any run of white space, tabs included. Blank and
            // comment-only lines give no words and are skipped, yet still count towards the line
            // numbers in errors.
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var lineNo = i + 1;
            // Returns the exception for the caller to throw, and quotes the line as written,
            // comment included.
            FormatException Bad(string why) => new(fileName + ":" + lineNo + ": " + why + " in '" + Messages.Printable(lines[i].Trim(), ShownChars) + "'");

            // NumberStyles.None accepts digits alone, so a sign, a fraction or a number too large
            // for an int is refused and a frame is never negative.
            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)) throw Bad("expected a frame number first");
            if (parts.Length < 2) throw Bad("expected an event after the frame number");
            var verb = parts[1].ToLowerInvariant();
            var argCount = parts.Length - 2;

            // Reads value k, counted from 0 after the verb. It does not check that the word
            // exists, so Count must run first. The finite test turns away NaN and infinities,
            // which TryParse accepts.
            float Num(int k)
            {
                if (!float.TryParse(parts[2 + k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) throw Bad("'" + Messages.Printable(parts[2 + k], ShownChars) + "' is not a number");
                return v;
            }

            void Count(int n)
            {
                if (argCount != n) throw Bad("'" + Messages.Printable(verb, ShownChars) + "' takes " + n + (n == 1 ? " value" : " values"));
            }

            Key KeyArg()
            {
                Count(1);
                if (!KeyNames.TryParse(parts[2], out var k)) throw Bad("unknown key '" + Messages.Printable(parts[2], ShownChars) + "'");
                return k;
            }

            PadButton PadArg()
            {
                Count(1);
                if (!PadButtonNames.TryParse(parts[2], out var b)) throw Bad("unknown pad button '" + Messages.Printable(parts[2], ShownChars) + "' (a, b, x, y, start, back, up, down, left, right, lb, rb)");
                return b;
            }

            ScriptEvent e;
            switch (verb)
            {
                // Only a lone "off" matches here and gives a null reading; "accel 1" drops to the
                // next case and fails its count of three.
                case "accel" when argCount == 1 && parts[2].Equals("off", StringComparison.OrdinalIgnoreCase):
                    e = new ScriptEvent.Accel(frame, lineNo, null);
                    break;
                case "accel":
                    Count(3);
                    e = new ScriptEvent.Accel(frame, lineNo, new Vector3(Num(0), Num(1), Num(2)));
                    break;
                case "tilt":
                    Count(1);
                    e = new ScriptEvent.Tilt(frame, lineNo, Num(0));
                    break;
                case "shake":
                    Count(0);
                    e = new ScriptEvent.Shake(frame, lineNo);
                    break;
                case "key":
                    // One event carries both press and release, whereas keydown leaves the key
                    // held until a later keyup.
                    e = new ScriptEvent.KeyPress(frame, lineNo, KeyArg(), Down: true, Up: true);
                    break;
                case "keydown":
                    e = new ScriptEvent.KeyPress(frame, lineNo, KeyArg(), Down: true, Up: false);
                    break;
                case "keyup":
                    e = new ScriptEvent.KeyPress(frame, lineNo, KeyArg(), Down: false, Up: true);
                    break;
                case "pad":
                    e = new ScriptEvent.PadPress(frame, lineNo, PadArg(), Down: true, Up: true);
                    break;
                case "paddown":
                    e = new ScriptEvent.PadPress(frame, lineNo, PadArg(), Down: true, Up: false);
                    break;
                case "padup":
                    e = new ScriptEvent.PadPress(frame, lineNo, PadArg(), Down: false, Up: true);
                    break;
                case "click":
                    Count(2);
                    var x = Num(0);
                    var y = Num(1);
                    if (x < 0 || x > 1 || y < 0 || y > 1) throw Bad("click coordinates are fractions from 0 to 1");
                    e = new ScriptEvent.Click(frame, lineNo, new Vector2(x, y));
                    break;
                case "quit":
                    Count(0);
                    e = new ScriptEvent.Quit(frame, lineNo);
                    break;
                default:
                    throw Bad("unknown event '" + Messages.Printable(parts[1], ShownChars) + "'");
            }
            list.Add(e);
        }
        list.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new InputScript(list);
    }
}
