using System.CommandLine;
using System.Globalization;

namespace Vessoria;

/// <summary>The game's options. A bad option or value is one line naming it, and exit code 2.</summary>
public static class CommandLine
{
    public const int UsageError = 2;

    /// <summary>Parses the arguments; null with an exit code when the run should stop (help, or an error).</summary>
    public static GameOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        var headless = new Option<bool>("--headless") { Description = "Run without a window or a sound device." };
        var frames = new Option<string?>("--frames") { Description = "Quit after N frames.", HelpName = "N" };
        var dt = new Option<string?>("--dt") { Description = "Use this frame time in seconds instead of the clock (repeatable runs).", HelpName = "SECONDS" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene.", HelpName = "NAME" };
        var drink = new Option<string?>("--drink") { Description = "Pour this drink (its number).", HelpName = "N" };
        var lang = new Option<string?>("--lang") { Description = "Interface language (en, ru, …) instead of the system's.", HelpName = "CODE" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saved data and the log in this folder.", HelpName = "DIR" };
        var input = new Option<string?>("--input") { Description = "Play a scripted input timeline from this file.", HelpName = "FILE" };
        var trace = new Option<string?>("--trace") { Description = "Write the game's state as a JSON line per frame to this file.", HelpName = "FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG.", HelpName = "PATH" };
        var accel = new Option<string?>("--accelerometer") { Description = "Where tilt comes from: virtual (keys, mouse, gamepad), iio (a Linux accelerometer), none.", HelpName = "MODE" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window." };

        var root = new RootCommand("Vessoria — a glass of drink to tilt, pour and shake.")
        {
            headless, frames, dt, scene, drink, lang, dataDir, input, trace, screenshot, accel, fullscreen, windowed,
        };
        var result = root.Parse(args);
        if (result.Errors.Count > 0)
        {
            error.WriteLine("error: " + OneLine(result.Errors[0].Message));
            exitCode = UsageError;
            return null;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?" or "/?"))
        {
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }

        string? Fail(string message)
        {
            error.WriteLine("error: " + message);
            exitCode = UsageError;
            return null;
        }

        int? framesValue = null;
        var framesText = result.GetValue(frames);
        if (framesText != null)
        {
            if (!int.TryParse(framesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                return Fail("--frames needs a whole number of at least 1, not '" + framesText + "'") as GameOptions;
            framesValue = n;
        }

        double? dtValue = null;
        var dtText = result.GetValue(dt);
        if (dtText != null)
        {
            if (!double.TryParse(dtText, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d > 0) || d > 1)
                return Fail("--dt needs seconds between 0 and 1, such as 0.0166667, not '" + dtText + "'") as GameOptions;
            dtValue = d;
        }

        int? drinkValue = null;
        var drinkText = result.GetValue(drink);
        if (drinkText != null)
        {
            if (!int.TryParse(drinkText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n >= Content.DrinkCatalogue.Count)
                return Fail("--drink needs a drink number from 0 to " + (Content.DrinkCatalogue.Count - 1) + ", not '" + drinkText + "'") as GameOptions;
            drinkValue = n;
        }

        var langValue = result.GetValue(lang);
        if (langValue != null && (langValue.Length < 2 || langValue.Length > 8 || !langValue.All(c => char.IsAsciiLetter(c) || c is '-' or '_')))
            return Fail("--lang needs a language code such as en or ru, not '" + langValue + "'") as GameOptions;

        var accelValue = (result.GetValue(accel) ?? "virtual").ToLowerInvariant();
        if (accelValue is not ("virtual" or "iio" or "none"))
            return Fail("--accelerometer must be virtual, iio or none, not '" + accelValue + "'") as GameOptions;

        if (result.GetValue(fullscreen) && result.GetValue(windowed))
            return Fail("--fullscreen and --windowed cannot both be given") as GameOptions;

        var inputValue = result.GetValue(input);
        if (inputValue != null && !File.Exists(inputValue))
            return Fail("--input file not found: " + inputValue) as GameOptions;

        foreach (var (name, value) in new[] { ("--trace", result.GetValue(trace)), ("--screenshot", result.GetValue(screenshot)), ("--data-dir", result.GetValue(dataDir)) })
        {
            if (value != null && string.IsNullOrWhiteSpace(value)) return Fail(name + " needs a path") as GameOptions;
        }

        return new GameOptions
        {
            Headless = result.GetValue(headless),
            Frames = framesValue,
            Dt = dtValue,
            Scene = result.GetValue(scene),
            Drink = drinkValue,
            Lang = langValue?.ToLowerInvariant(),
            DataDir = result.GetValue(dataDir),
            InputFile = inputValue,
            TraceFile = result.GetValue(trace),
            ScreenshotPath = result.GetValue(screenshot),
            Accelerometer = accelValue,
            Fullscreen = result.GetValue(fullscreen) ? true : result.GetValue(windowed) ? false : null,
        };
    }

    static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}
