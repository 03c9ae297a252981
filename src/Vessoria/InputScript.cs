using System.Globalization;
using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Devices;

namespace Vessoria;

/// <summary>One scripted input event at a frame.</summary>
public abstract record ScriptEvent(int Frame, int Line)
{
    public sealed record Accel(int Frame, int Line, Vector3? Reading) : ScriptEvent(Frame, Line);
    public sealed record Tilt(int Frame, int Line, float Degrees) : ScriptEvent(Frame, Line);
    public sealed record Shake(int Frame, int Line) : ScriptEvent(Frame, Line);
    public sealed record KeyPress(int Frame, int Line, Key Key, bool Down, bool Up) : ScriptEvent(Frame, Line);
    public sealed record Click(int Frame, int Line, Vector2 Fraction) : ScriptEvent(Frame, Line);
    public sealed record Quit(int Frame, int Line) : ScriptEvent(Frame, Line);
}

/// <summary>
/// A text timeline of input, one event a line, frames counted from 0; '#' starts a comment:
/// <c>accel X Y Z</c> or <c>accel off</c>, <c>tilt DEGREES</c>, <c>shake</c>, <c>key NAME</c>,
/// <c>keydown NAME</c>, <c>keyup NAME</c>, <c>click X Y</c> (fractions from the top-left), <c>quit</c>.
/// </summary>
public sealed class InputScript
{
    readonly List<ScriptEvent> events;

    InputScript(List<ScriptEvent> events) => this.events = events;

    public IReadOnlyList<ScriptEvent> Events => events;

    public static InputScript Load(string path) => Parse(File.ReadAllLines(path), path);

    /// <summary>Parses a timeline; a malformed line throws a <see cref="FormatException"/> naming the file and line.</summary>
    public static InputScript Parse(IReadOnlyList<string> lines, string fileName)
    {
        var list = new List<ScriptEvent>();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i];
            var hash = text.IndexOf('#');
            if (hash >= 0) text = text[..hash];
            var parts = text.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0) continue;
            var lineNo = i + 1;
            FormatException Bad(string why) => new(fileName + ":" + lineNo + ": " + why + " in '" + lines[i].Trim() + "'");

            if (!int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var frame)) throw Bad("expected a frame number first");
            if (parts.Length < 2) throw Bad("expected an event after the frame number");
            var verb = parts[1].ToLowerInvariant();
            var argCount = parts.Length - 2;

            float Num(int k)
            {
                if (!float.TryParse(parts[2 + k], NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v)) throw Bad("'" + parts[2 + k] + "' is not a number");
                return v;
            }

            void Count(int n)
            {
                if (argCount != n) throw Bad("'" + verb + "' takes " + n + (n == 1 ? " value" : " values"));
            }

            Key KeyArg()
            {
                Count(1);
                if (!KeyNames.TryParse(parts[2], out var k)) throw Bad("unknown key '" + parts[2] + "'");
                return k;
            }

            ScriptEvent e;
            switch (verb)
            {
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
                    e = new ScriptEvent.KeyPress(frame, lineNo, KeyArg(), Down: true, Up: true);
                    break;
                case "keydown":
                    e = new ScriptEvent.KeyPress(frame, lineNo, KeyArg(), Down: true, Up: false);
                    break;
                case "keyup":
                    e = new ScriptEvent.KeyPress(frame, lineNo, KeyArg(), Down: false, Up: true);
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
                    throw Bad("unknown event '" + parts[1] + "'");
            }
            list.Add(e);
        }
        list.Sort(static (a, b) => a.Frame != b.Frame ? a.Frame.CompareTo(b.Frame) : a.Line.CompareTo(b.Line));
        return new InputScript(list);
    }
}

/// <summary>What a script does to the device's reading: an explicit reading, a tilt, a one-frame shake.</summary>
public interface IScriptedDevice
{
    void SetReading(Vector3? reading);
    void SetTilt(float? degrees);
    void ShakeThisFrame();
}

/// <summary>Plays a script into the runtime's input, frame by frame.</summary>
public sealed class ScriptPlayer(InputScript script, IScriptedDevice device)
{
    readonly List<Key> releaseNext = new();
    bool releaseClick;
    Vector2 clickAt;
    int next;

    static void PointAt(GameRuntime runtime, Vector2 fraction)
    {
        var screen = runtime.Screen;
        runtime.Input.SetMouse(new Vector2(fraction.X * screen.Width, (1 - fraction.Y) * screen.Height), fraction);
    }

    /// <summary>Applies the events of a frame; call before the frame runs.</summary>
    public void Apply(int frame, GameRuntime runtime)
    {
        var input = runtime.Input;
        foreach (var k in releaseNext) input.SetKey(k, false);
        releaseNext.Clear();
        if (releaseClick)
        {
            // The button comes up where it went down, whatever the real pointer did in between.
            PointAt(runtime, clickAt);
            input.SetMouseButton(0, false);
            releaseClick = false;
        }
        var events = script.Events;
        while (next < events.Count && events[next].Frame <= frame)
        {
            var e = events[next++];
            switch (e)
            {
                case ScriptEvent.Accel a:
                    device.SetReading(a.Reading);
                    break;
                case ScriptEvent.Tilt t:
                    device.SetTilt(t.Degrees);
                    break;
                case ScriptEvent.Shake:
                    device.ShakeThisFrame();
                    break;
                case ScriptEvent.KeyPress k:
                    if (k.Down) input.SetKey(k.Key, true);
                    if (k.Up && k.Down) releaseNext.Add(k.Key);
                    else if (k.Up) input.SetKey(k.Key, false);
                    break;
                case ScriptEvent.Click c:
                    clickAt = c.Fraction;
                    PointAt(runtime, c.Fraction);
                    input.SetMouseButton(0, true);
                    releaseClick = true;
                    break;
                case ScriptEvent.Quit:
                    runtime.Platform.Quit();
                    break;
            }
        }
    }
}

/// <summary>The device of a run without a window: upright unless a script turns or shakes it.</summary>
public sealed class HeadlessDevice : IScriptedDevice
{
    /// <summary>A shake adds this for one frame: more than 2 g against the smoothed reading.</summary>
    public static readonly Vector3 ShakeJolt = new(0, -2.6f, 0);
    Vector3? reading;
    float? tilt;
    bool shake;

    public void SetReading(Vector3? value) => reading = value;
    public void SetTilt(float? degrees)
    {
        tilt = degrees;
        reading = null;
    }
    public void ShakeThisFrame() => shake = true;

    /// <summary>The reading for this frame, in g; a shake lasts this one frame only.</summary>
    public Vector3 Read()
    {
        var r = reading ?? FromTilt(tilt ?? 0);
        if (shake)
        {
            shake = false;
            r += ShakeJolt;
        }
        return r;
    }

    /// <summary>Gravity in device axes for a device turned clockwise by the angle.</summary>
    public static Vector3 FromTilt(float degrees)
    {
        var (sin, cos) = MathF.SinCos(degrees * MathF.PI / 180f);
        return new Vector3(sin, -cos, 0);
    }
}
