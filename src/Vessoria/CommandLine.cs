/*
 * Turns the command-line arguments into a checked GameOptions, or into a null result with an exit
 * code when the run should end there. Parse answers the version request first, then takes the raw
 * values from GivenOptions.ReadPlain or, when that gives null, from ReadFully. Both readings carry
 * values as text, so Check and its helper Validate hold the rules on ranges and words once for the
 * two of them. Checking stops at the first bad value and writes a single error line to the writer
 * passed in. No state is kept between calls.
 */
using System.CommandLine;
using System.Globalization;

namespace Vessoria;

/// <summary>The game's options. A bad option or value is one line naming it, and exit code 2.</summary>
public static class CommandLine
{
    public const int UsageError = 2;
    /// <summary>The highest frame cap --fps takes, frames per second.</summary>
    public const int MaxFps = 1000;
    /// <summary>The run went, but a result asked for on the command line (the trace, the screenshot, the sensor) was not produced.</summary>
    public const int OutputFailed = 4;

    /// <summary>The game's version, as the project sets it (without the build's source revision).</summary>
    public static string Version
    {
        get
        {
            var informational = typeof(CommandLine).Assembly
                .GetCustomAttributes(typeof(System.Reflection.AssemblyInformationalVersionAttribute), false)
                .OfType<System.Reflection.AssemblyInformationalVersionAttribute>().FirstOrDefault()?.InformationalVersion;
            if (string.IsNullOrEmpty(informational)) return typeof(CommandLine).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";
            // Build metadata follows a plus sign: "1.4.2+abc123" gives "1.4.2", and a text without
            // a plus is returned whole.
            var plus = informational.IndexOf('+');
            return plus < 0 ? informational : informational[..plus];
        }
    }

    /// <summary>Parses the arguments; null with an exit code when the run should stop (help, or an error).</summary>
    public static GameOptions? Parse(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        // Zero also goes with the null returned for the version or help, so a caller must test the
        // result for null and not rely on the exit code to know whether to go on.
        exitCode = 0;
        // Asked for the version, the game answers it and nothing else, whatever else the line holds.
        if (args.Contains("--version"))
        {
            output.WriteLine("Vessoria " + Version);
            return null;
        }
        // A plain line is read here; anything else (help, a value that looks like an option, a repeat, another
        // spelling) goes through the full parser, which also words its errors and writes the help.
        var given = GivenOptions.ReadPlain(args) ?? ReadFully(args, output, error, out exitCode);
        // ReadFully has already written its text and set the exit code: 0 after help, UsageError
        // after a parse error. Leaving here matters because Check starts by setting the code back
        // to 0.
        if (given == null) return null;
        return Check(given, error, out exitCode);
    }

    /// <summary>The full parser's reading of the arguments; null, with the help or the error written, when the run stops there.</summary>
    internal static GivenOptions? ReadFully(string[] args, TextWriter output, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        // Options that take a value are declared as text, even the numeric ones, so the parser
        // does not judge numbers itself. Check and Validate do that, with the same wording
        // whichever reading was used.
        var headless = new Option<bool>("--headless") { Description = "Run without a window or a sound device." };
        var frames = new Option<string?>("--frames") { Description = "Quit after N frames.", HelpName = "N" };
        var dt = new Option<string?>("--dt") { Description = "Use this frame time in seconds instead of the clock (repeatable runs).", HelpName = "SECONDS" };
        var scene = new Option<string?>("--scene") { Description = "Start in this scene.", HelpName = "NAME" };
        var drink = new Option<string?>("--drink") { Description = "Pour this drink (its number).", HelpName = "N" };
        var lang = new Option<string?>("--lang") { Description = "Interface language as a language tag (en, ru, ru-RU, pt-BR, …) instead of the settings' or the system's, for this run.", HelpName = "TAG" };
        var dataDir = new Option<string?>("--data-dir") { Description = "Keep saved data and the log in this folder.", HelpName = "DIR" };
        var input = new Option<string?>("--input") { Description = "Play a scripted input timeline from this file.", HelpName = "FILE" };
        var trace = new Option<string?>("--trace") { Description = "Write the game's state as a JSON line per frame to this file.", HelpName = "FILE" };
        var screenshot = new Option<string?>("--screenshot") { Description = "Save the last frame as a PNG.", HelpName = "PATH" };
        var accel = new Option<string?>("--accelerometer") { Description = "Where tilt comes from: virtual (keys, mouse, gamepad), iio (a Linux accelerometer), none.", HelpName = "MODE" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "Start fullscreen." };
        var windowed = new Option<bool>("--windowed") { Description = "Start in a window." };
        var size = new Option<string?>("--size") { Description = "Open the window (or the headless screen) at this size in pixels, such as 1280x720, instead of the saved one.", HelpName = "WxH" };
        var ads = new Option<string?>("--ads") { Description = "How the local ad network answers: fill (adverts load after a moment), offline (they never load), slow (they load too late for the next scene change), broken (they load, but rewarded videos fail partway).", HelpName = "MODE" };

        var fps = new Option<string?>("--fps") { Description = "Cap the window's frame rate at N frames per second (0: uncapped); by default the monitor's refresh rate.", HelpName = "N" };
        var camera = new Option<string?>("--camera") { Description = "Where the camera backdrop's pictures come from: system (the computer's webcams), test (a built-in moving test picture; test:rotate=90,mirror,front, busy, unplug=SECONDS), none.", HelpName = "MODE" };
        var seed = new Option<string?>("--seed") { Description = "Start the random draws (which fruit drops, where) from this seed, to replay a run; by default every run draws a fresh one.", HelpName = "N" };

        // An option must be in this list to be recognised, and must also be copied into
        // GivenOptions below for its value to reach Check.
        var root = new RootCommand("Vessoria — a glass of drink to tilt, pour and shake.")
        {
            headless, frames, dt, scene, drink, lang, dataDir, input, trace, screenshot, accel, fullscreen, windowed, size, ads, seed, fps, camera,
        };
        var result = root.Parse(args);
        // Errors are looked at before help, so a line the parser still faults ends with UsageError
        // and no help text. The first error alone is reported, to keep the output to one line.
        if (result.Errors.Count > 0)
        {
            error.WriteLine("error: " + OneLine(result.Errors[0].Message));
            exitCode = UsageError;
            return null;
        }
        if (args.Any(a => a is "--help" or "-h" or "-?" or "/?"))
        {
            // Invoking the parsed result makes the library write its help. The writers are handed
            // over so that the text goes where the caller asked and not straight to the console.
            // The exit code stays 0.
            result.Invoke(new InvocationConfiguration { Output = output, Error = error });
            return null;
        }
        // An option that was not given comes out as null, or as false for a switch. The later
        // checks rely on null meaning "not given", which is different from an empty text.
        return new GivenOptions
        {
            Headless = result.GetValue(headless),
            Fullscreen = result.GetValue(fullscreen),
            Windowed = result.GetValue(windowed),
            Frames = result.GetValue(frames),
            Dt = result.GetValue(dt),
            Scene = result.GetValue(scene),
            Drink = result.GetValue(drink),
            Lang = result.GetValue(lang),
            DataDir = result.GetValue(dataDir),
            Input = result.GetValue(input),
            Trace = result.GetValue(trace),
            Screenshot = result.GetValue(screenshot),
            Accelerometer = result.GetValue(accel),
            Size = result.GetValue(size),
            Ads = result.GetValue(ads),
            Fps = result.GetValue(fps),
            Camera = result.GetValue(camera),
            Seed = result.GetValue(seed),
        };
    }

    /// <summary>The options the values given make; null, with one line naming the first bad one, when they do not.</summary>
    static GameOptions? Check(GivenOptions given, TextWriter error, out int exitCode)
    {
        exitCode = 0;
        // Lower-casing lets "Slow" pass as "slow". The word list below is closed, which is why the
        // switch at the end of this method can let its default arm stand for "fill".
        var adsText = (given.Ads ?? "fill").ToLowerInvariant();
        if (adsText is not ("fill" or "offline" or "slow" or "broken"))
        {
            error.WriteLine("error: --ads must be fill, offline, slow or broken, not '" + adsText.ReplaceLineEndings(" ") + "'");
            exitCode = UsageError;
            return null;
        }
        var cameraText = given.Camera ?? "system";
        if (!CameraChoice.TryParse(cameraText, out var cameraChoice, out var cameraProblem))
        {
            error.WriteLine("error: --camera " + cameraProblem);
            exitCode = UsageError;
            return null;
        }
        // Null is kept apart from 0: a seed of 0 is a real seed, while null means that none was
        // asked for.
        int? seedValue = null;
        if (given.Seed is { } seedText)
        {
            // A leading sign is allowed but spaces are not, so "-7" passes and " 7" is refused. A
            // number beyond the int range, such as 2147483648, fails to parse and gets the same
            // error.
            if (!int.TryParse(seedText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            {
                error.WriteLine("error: --seed needs a whole number from " + int.MinValue + " to " + int.MaxValue + ", not '" + seedText + "'");
                exitCode = UsageError;
                return null;
            }
            seedValue = n;
        }
        (int Width, int Height)? sizeValue = null;
        if (given.Size is { } sizeText)
        {
            if (!WindowSize.TryParse(sizeText, out var w, out var h))
            {
                error.WriteLine("error: --size needs a width and a height in pixels from " + WindowSize.Min + " to " + WindowSize.Max + ", such as 1280x720, not '" + sizeText.ReplaceLineEndings(" ") + "'");
                exitCode = UsageError;
                return null;
            }
            sizeValue = (w, h);
        }
        // Null leaves the cap to the default, the monitor's refresh rate, while 0 asks for no cap.
        // The two must not be merged.
        int? fpsValue = null;
        if (given.Fps is { } fpsText)
        {
            // Both ends are accepted: 0 and 1000 pass, -1, 1001 and 59.9 do not. The invariant
            // culture keeps the reading the same on every machine.
            if (!int.TryParse(fpsText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n > MaxFps)
            {
                error.WriteLine("error: --fps needs a whole number of frames per second from 0 (uncapped) to " + MaxFps + ", not '" + fpsText.ReplaceLineEndings(" ") + "'");
                exitCode = UsageError;
                return null;
            }
            fpsValue = n;
        }
        // Validate returns the message without its "error: " prefix. When it reports a problem,
        // some of its out values may already be filled in, and they are dropped with the return
        // below.
        var problem = Validate(given, out var framesValue, out var dtValue, out var drinkValue, out var langCode);
        if (problem != null)
        {
            error.WriteLine("error: " + problem);
            exitCode = UsageError;
            return null;
        }

        // Fullscreen has three states: true, false, or null when neither switch was given.
        // Validate has refused the two switches together, so the order in which they are tested
        // here decides nothing. The accelerometer word is lower-cased again because Validate
        // checks its own copy and does not hand it back.
        return new GameOptions
        {
            Headless = given.Headless,
            Frames = framesValue,
            Dt = dtValue,
            Scene = given.Scene,
            Drink = drinkValue,
            Lang = langCode,
            DataDir = given.DataDir,
            InputFile = given.Input,
            TraceFile = given.Trace,
            ScreenshotPath = given.Screenshot,
            Accelerometer = (given.Accelerometer ?? "virtual").ToLowerInvariant(),
            Fullscreen = given.Fullscreen ? true : given.Windowed ? false : null,
            Seed = seedValue,
            Size = sizeValue,
            Fps = fpsValue,
            Camera = cameraChoice,
            Ads = adsText switch { "offline" => Services.Ads.AdFill.Offline, "slow" => Services.Ads.AdFill.Slow, "broken" => Services.Ads.AdFill.Broken, _ => Services.Ads.AdFill.Fill },
        };
    }

    /// <summary>The first problem with the values given, or null when they are all usable.</summary>
    static string? Validate(GivenOptions given, out int? framesValue, out double? dtValue, out int? drinkValue, out string? langCode)
    {
        // Null marks an option that was not given, and setting all four first lets any check below
        // return early.
        framesValue = null;
        dtValue = null;
        drinkValue = null;
        langCode = null;

        var framesText = given.Frames;
        if (framesText != null)
        {
            // At least one frame must run, so 0 is refused along with negative numbers and
            // fractions.
            if (!int.TryParse(framesText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                return "--frames needs a whole number of at least 1, not '" + framesText + "'";
            framesValue = n;
        }

        var dtText = given.Dt;
        if (dtText != null)
        {
            // Written as !(d > 0) because "NaN" parses as a double and fails every comparison: d
            // <= 0 would let it through. Zero is refused, exactly 1 is accepted, and infinity
            // falls to d > 1. The decimal mark is a point whatever the system's language, so "0,5"
            // is refused.
            if (!double.TryParse(dtText, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) || !(d > 0) || d > 1)
                return "--dt needs seconds between 0 and 1, such as 0.0166667, not '" + dtText + "'";
            dtValue = d;
        }

        var drinkText = given.Drink;
        if (drinkText != null)
        {
            // Drinks count from 0, so the catalogue's Count is itself out of range. The limit and
            // the message both follow the catalogue when it grows.
            if (!int.TryParse(drinkText, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 0 || n >= Content.DrinkCatalogue.Count)
                return "--drink needs a drink number from 0 to " + (Content.DrinkCatalogue.Count - 1) + ", not '" + drinkText + "'";
            drinkValue = n;
        }

        // Only the language of the tag matters to the game's texts ("pt-BR" is Portuguese), and Chinese's script.
        var langValue = given.Lang;
        if (langValue != null)
        {
            if (!LanguageTag.TryGetLanguage(langValue, out var language))
                return "--lang needs a language tag such as en, ru or pt-BR, not '" + langValue.ReplaceLineEndings(" ") + "'";
            // The whole tag goes in beside the language, since the language alone no longer tells
            // the script.
            langCode = SystemLanguage.WithScript(language, langValue);
        }

        var accelValue = (given.Accelerometer ?? "virtual").ToLowerInvariant();
        // Only the word is checked here, not whether the machine has such a sensor.
        if (accelValue is not ("virtual" or "iio" or "none"))
            return "--accelerometer must be virtual, iio or none, not '" + accelValue + "'";

        if (given.Fullscreen && given.Windowed)
            return "--fullscreen and --windowed cannot both be given";

        var inputValue = given.Input;
        // Folders are tested first because File.Exists is false for a folder too, and the message
        // would then wrongly say that nothing was found.
        if (inputValue != null && Directory.Exists(inputValue))
            return "--input needs a file, and " + inputValue + " is a folder";
        if (inputValue != null && !File.Exists(inputValue))
            return "--input file not found: " + inputValue;

        // Null means not given and passes, but a blank value is refused. For --data-dir this
        // matters because AppFolders.Resolve takes a blank path as no override and would use the
        // normal folders without a word.
        foreach (var (name, value) in new[] { ("--trace", given.Trace), ("--screenshot", given.Screenshot), ("--data-dir", given.DataDir) })
        {
            if (value != null && string.IsNullOrWhiteSpace(value)) return name + " needs a path";
        }

        return null;
    }

    /// <summary>
    /// Parser messages may span lines, and each line break becomes one space so that an error stays
    /// on a single line.
    /// </summary>
    static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();
}
