/*
 * Checks how command lines are read, from single words up to whole runs. GivenOptions.ReadPlain
 * reads simple lines and answers null for the rest, and its result must equal that of
 * CommandLine.ReadFully; CommandLine.Parse gives checked options and an exit code, with null
 * options on an error. Tests of messages and files start the program through RunGame and read its
 * exit code and output. GameRuns at the end names the collection that the scene and program tests
 * join, and holds the test of the frame cap.
 */
using Vessoria.Services;
using Vessoria.Services.Ads;



namespace Vessoria.Tests;

[Collection(GameRuns.Name)]
public class CommandLineTests
{
    /// <summary>A plain line read without the full parser gives what the full parser gives.</summary>
    [Theory]
    [InlineData("")]
    [InlineData("--headless|--frames|120|--dt|0.0166667|--seed|7|--scene|Game|--drink|3")]
    [InlineData("--scene|Start|--fps|0|--ads|offline|--input|tour.txt|--trace|tour.jsonl")]
    [InlineData("--size|540x960|--lang|ru|--data-dir|/tmp/some where|--screenshot|shot.png|--fullscreen")]
    [InlineData("--windowed|--camera|test:rotate=90,mirror,front|--accelerometer|iio|--frames|zero")]
    [InlineData("--lang|pt-BR|--ads|broken\nslow|--size|9000x720|--headless")]
    public void A_plain_command_line_reads_as_the_full_parser_reads_it(string line)
    {
        var args = Words(line);
        // Null would mean that the line was not plain, so the rows here must be lines the short
        // reader takes on itself.
        var plain = GivenOptions.ReadPlain(args);
        Assert.NotNull(plain);
        // The two results are compared by value. Some rows hold values that a run refuses, such as
        // zero frames or a width of 9000, so both readers must hand over what was given without
        // judging it.
        Assert.Equal(CommandLine.ReadFully(args, TextWriter.Null, TextWriter.Null, out _), plain);
    }

    /// <summary>Whatever is not plain is left to the full parser, which knows its spellings, its help and its errors.</summary>
    [Theory]
    [InlineData("--frames=1")]
    [InlineData("--frames:1")]
    [InlineData("--frames|1|--frames|2")]
    [InlineData("--headless|--headless")]
    [InlineData("--headless|false")]
    [InlineData("--dt|-1")]
    [InlineData("--scene|--frames|1")]
    [InlineData("--frames")]
    [InlineData("--trace|")]
    [InlineData("@options.rsp")]
    [InlineData("--scene|/?")]
    [InlineData("-h")]
    [InlineData("--bogus")]
    [InlineData("--|--headless")]
    [InlineData("[diagram]|--headless")]
    [InlineData("--Headless")]
    public void A_command_line_that_is_not_plain_goes_to_the_full_parser(string line) => Assert.Null(GivenOptions.ReadPlain(Words(line)));

    /// <summary>A command line written with its words split by '|' (a word may hold spaces).</summary>
    static string[] Words(string line) => line.Length == 0 ? [] : line.Split('|');

    /// <summary>The display is probed before the parse only for a run that will open a window.</summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--scene", "Game", "--frames", "1" }, true)]
    [InlineData(new[] { "--frames", "1", "--headless" }, false)]
    [InlineData(new[] { "--headless=true" }, false)]
    [InlineData(new[] { "--version" }, false)]
    [InlineData(new[] { "--scene", "Start", "-h" }, false)]
    [InlineData(new[] { "--help" }, false)]
    public void Only_a_window_run_probes_the_display_before_its_command_line_is_read(string[] args, bool probes)
        => Assert.Equal(probes, Program.WillOpenWindow(args));

    /// <summary>
    /// Two rows give the ads option a line break inside its value or a similar oddity; the
    /// complaint must still fit on one line. The second argument is the text the message has to
    /// contain, mostly the option and sometimes the bad value itself.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames", "zero" }, "--frames")]
    [InlineData(new[] { "--frames", "0" }, "--frames")]
    [InlineData(new[] { "--dt", "-1" }, "--dt")]
    [InlineData(new[] { "--dt", "fast" }, "--dt")]
    [InlineData(new[] { "--drink", "99" }, "--drink")]
    [InlineData(new[] { "--lang", "1" }, "--lang")]
    [InlineData(new[] { "--accelerometer", "gyro" }, "--accelerometer")]
    [InlineData(new[] { "--scene", "Nowhere" }, "Nowhere")]
    [InlineData(new[] { "--input", "/no/such/file" }, "--input")]
    [InlineData(new[] { "--fullscreen", "--windowed" }, "--fullscreen")]
    [InlineData(new[] { "--bogus" }, "--bogus")]
    [InlineData(new[] { "--seed", "lucky" }, "--seed")]
    [InlineData(new[] { "--seed", "99999999999" }, "--seed")]
    [InlineData(new[] { "--ads", "flaky" }, "--ads")]
    [InlineData(new[] { "--ads", "broken\nslow" }, "--ads")]
    [InlineData(new[] { "--size", "big" }, "--size")]
    [InlineData(new[] { "--size", "1280x" }, "--size")]
    [InlineData(new[] { "--size", "100x100" }, "--size")]
    [InlineData(new[] { "--size", "1280x720x2" }, "--size")]
    [InlineData(new[] { "--size", "-1280x720" }, "--size")]
    [InlineData(new[] { "--size", "9000x720" }, "--size")]
    [InlineData(new[] { "--fps", "-1" }, "--fps")]
    [InlineData(new[] { "--fps", "sixty" }, "--fps")]
    [InlineData(new[] { "--fps", "30.5" }, "--fps")]
    [InlineData(new[] { "--fps", "100000" }, "--fps")]
    [InlineData(new[] { "--camera", "webcam" }, "--camera")]
    [InlineData(new[] { "--camera", "test:rotate=45" }, "rotate")]
    [InlineData(new[] { "--camera", "none:mirror" }, "--camera")]
    public void A_bad_option_is_one_line_naming_it_and_exit_code_2(string[] args, string named)
    {
        using var run = new RunGame();
        // Rows that bring their own --frames get only --headless, since giving the option twice
        // would add an error of its own. The others get one frame, so a value wrongly accepted
        // ends the run quickly instead of leaving it open.
        var extra = args.Contains("--frames") ? new[] { "--headless" } : new[] { "--headless", "--frames", "1" };
        var code = run.Run(extra.Concat(args).ToArray());
        Assert.Equal(2, code);
        // Empty pieces are dropped, so the line break at the end of the message does not count as
        // a second line.
        var lines = run.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(lines);
        Assert.Contains(named, lines[0]);
    }

    /// <summary>
    /// Case is evened out, and region, variants and extensions fall away: de-CH-1901 becomes de.
    /// For Chinese the region chooses the script when none is given, so HK leads to zh-Hant and CN
    /// to zh-Hans, while a bare zh stays as it is. The rows fil and fi guard against cutting a tag
    /// to two letters.
    /// </summary>
    [Theory]
    [InlineData("ru", "ru")]
    [InlineData("RU", "ru")]
    [InlineData("ru-RU", "ru")]
    [InlineData("pt-BR", "pt")]
    // Chinese keeps its script, which its region tells too: the two are different texts.
    [InlineData("zh-Hant-TW", "zh-Hant")]
    [InlineData("zh-yue-HK", "zh-Hant")]
    [InlineData("zh-CN", "zh-Hans")]
    [InlineData("zh-Hans", "zh-Hans")]
    [InlineData("zh", "zh")]
    [InlineData("sl-Latn-IT-rozaj-1994", "sl")]
    [InlineData("de-CH-1901", "de")]
    [InlineData("es-419", "es")]
    [InlineData("en-US-u-ca-gregory-x-test", "en")]
    [InlineData("fil", "fil")]
    [InlineData("fi", "fi")]
    public void A_language_tag_is_taken_down_to_its_language(string tag, string language)
    {
        var options = CommandLine.Parse(["--lang", tag], TextWriter.Null, TextWriter.Null, out var code);
        Assert.Equal(0, code);
        Assert.Equal(language, options?.Lang);
    }

    /// <summary>
    /// Null stands for a line without the option, which must behave like fill. The row with a
    /// capital letter shows that case does not matter.
    /// </summary>
    [Theory]
    [InlineData(null, AdFill.Fill)]
    [InlineData("fill", AdFill.Fill)]
    [InlineData("offline", AdFill.Offline)]
    [InlineData("slow", AdFill.Slow)]
    [InlineData("broken", AdFill.Broken)]
    [InlineData("Broken", AdFill.Broken)]
    public void The_ads_option_sets_how_the_local_ad_network_answers(string? mode, AdFill expected)
    {
        string[] args = mode == null ? [] : ["--ads", mode];
        var options = CommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out var code);
        Assert.Equal(0, code);
        Assert.Equal(expected, options?.Ads);
    }

    /// <summary>
    /// The separator may be x, X or the multiplication sign, and spaces around the whole are
    /// ignored. The last row holds sides of 160 and 8192, which are accepted, while 100 and 9000
    /// are refused among the bad options above.
    /// </summary>
    [Theory]
    [InlineData("1280x720", 1280, 720)]
    [InlineData("540X960", 540, 960)]
    [InlineData(" 900×900 ", 900, 900)]
    [InlineData("160x8192", 160, 8192)]
    public void The_size_option_gives_the_window_its_size(string text, int width, int height)
    {
        var options = CommandLine.Parse(["--size", text], TextWriter.Null, TextWriter.Null, out var code);
        Assert.Equal(0, code);
        // If parsing had failed, options would be null and this comparison would fail rather than
        // throw.
        Assert.Equal((width, height), options?.Size);
    }

    [Fact]
    public void A_headless_run_of_a_given_size_lays_the_game_out_for_it()
    {
        using var run = new RunGame();
        Assert.Equal(0, run.Run("--headless", "--frames", "3", "--dt", "0.02", "--scene", "Game", "--size", "1280x720", "--trace", run.TracePath));
        // The back button sits in the top-left corner of the glass's column, 405 pixels wide in the middle.
        var back = run.Trace()[^1].GetProperty("buttons").EnumerateArray().Single(b => b.GetProperty("name").GetString() == "BackButton");
        var rect = back.GetProperty("rect").EnumerateArray().Select(v => v.GetDouble()).ToArray();
        // In pixels: the column starts at (1280 - 405) / 2 = 437.5, and the button 9 pixels
        // further in, at 446.5 / 1280 = 0.3488. Its top is 9 / 720 = 0.0125, and its 45-pixel
        // sides give 45 / 1280 = 0.0352 and 45 / 720 = 0.0625. The exact comparison works because
        // the trace rounds to four decimals.
        Assert.Equal(new[] { 0.3488, 0.0125, 0.0352, 0.0625 }, rect);
    }

    /// <summary>
    /// Without the option the system's camera is chosen. After test, a colon leads a
    /// comma-separated list in which rotate takes a value and mirror and front are switches; what
    /// is not listed stays at 0 or false. The word before the colon is read in any case.
    /// </summary>
    [Theory]
    [InlineData(null, CameraChoice.Kind.System, 0, false, false)]
    [InlineData("none", CameraChoice.Kind.None, 0, false, false)]
    [InlineData("test", CameraChoice.Kind.Simulated, 0, false, false)]
    [InlineData("test:rotate=90,mirror,front", CameraChoice.Kind.Simulated, 90, true, true)]
    [InlineData("TEST:rotate=270", CameraChoice.Kind.Simulated, 270, false, false)]
    public void The_camera_option_chooses_where_the_backdrop_comes_from(string? value, CameraChoice.Kind kind, int rotation, bool mirrored, bool front)
    {
        string[] args = value == null ? [] : ["--camera", value];
        var options = CommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out var code);
        Assert.Equal(0, code);
        Assert.Equal(kind, options!.Camera.Mode);
        Assert.Equal((rotation, mirrored, front), (options.Camera.Simulated.Rotation, options.Camera.Simulated.Mirrored, options.Camera.Simulated.FrontFacing));
    }

    [Fact]
    public void Without_the_option_the_language_is_left_to_the_system()
    {
        var options = CommandLine.Parse([], TextWriter.Null, TextWriter.Null, out _);
        // Null is kept apart from a chosen language, so that the caller can tell that nothing was
        // asked for.
        Assert.Null(options?.Lang);
    }

    /// <summary>
    /// The null row gives the option with no value after it, while the empty row gives an empty
    /// value. The others break the form of a tag: an underscore, a doubled, leading or trailing
    /// hyphen, a part that is too long, an x with nothing behind it, or Cyrillic letters that only
    /// look like Latin ones.
    /// </summary>
    [Theory]
    [InlineData("r")]
    [InlineData("ru_")]
    [InlineData("ru_RU")]
    [InlineData("123")]
    [InlineData("ru--RU")]
    [InlineData("ru-")]
    [InlineData("-ru")]
    [InlineData("")]
    [InlineData(" ru")]
    [InlineData("ru\nRU")]
    [InlineData("toolongtag")]
    [InlineData("en-x")]
    [InlineData("x-private")]
    [InlineData("ру")]
    [InlineData(null)]
    public void A_malformed_language_tag_is_one_line_naming_the_option_and_exit_code_2(string? tag)
    {
        var error = new StringWriter();
        string[] args = tag == null ? ["--lang"] : ["--lang", tag];
        var options = CommandLine.Parse(args, TextWriter.Null, error, out var code);
        Assert.Null(options);
        Assert.Equal(CommandLine.UsageError, code);
        // One of the tags holds a line break; the message must not carry it over and become two
        // lines.
        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("--lang", line);
    }

    /// <summary>
    /// The rows cover an unknown command, a frame that is no number, a missing value, an unknown
    /// key and a click outside the range 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("5 wobble", "input.txt:2")]
    [InlineData("x tilt 10", "input.txt:2")]
    [InlineData("5 tilt", "input.txt:2")]
    [InlineData("5 key Banana", "input.txt:2")]
    [InlineData("5 click 1.5 0.2", "input.txt:2")]
    public void A_malformed_script_line_names_the_file_and_the_line(string badLine, string where)
    {
        using var run = new RunGame();
        var script = run.Script("0 tilt 10 # fine", badLine);
        var code = run.Run("--headless", "--frames", "3", "--input", script);
        Assert.Equal(2, code);
        Assert.Contains(where, run.Stderr);
    }

    [Fact]
    public void Help_lists_the_options()
    {
        using var run = new RunGame();
        Assert.Equal(0, run.Run("--help"));
        foreach (var option in new[] { "--headless", "--frames", "--dt", "--scene", "--drink", "--lang", "--data-dir", "--input", "--trace", "--screenshot", "--accelerometer", "--ads" })
        {
            Assert.Contains(option, run.Stdout);
        }
        // This word is a value of --ads and not an option, so the help has to list the values too.
        Assert.Contains("broken", run.Stdout);
    }

    [Fact]
    public void Version_prints_the_name_and_version_and_opens_nothing()
    {
        using var run = new RunGame();
        // The run's own data folder, which it names on the command line: asking for the version must make nothing
        // there, nor try for a window (no --headless).
        var dataDir = Path.Combine(run.Dir, "data");
        Assert.Equal(0, run.Run("--version"));
        Assert.Equal("Vessoria " + CommandLine.Version, run.Stdout.Trim());
        // Three numbers divided by dots must open the version; anything may follow them.
        Assert.Matches(@"^\d+\.\d+\.\d+", CommandLine.Version);
        Assert.False(Directory.Exists(dataDir));
        // With no window asked for, even a machine without a display must have nothing to complain
        // about.
        Assert.Equal("", run.Stderr);
    }
}

/// <summary>
/// The tests of one xUnit collection run one after another, and DisableParallelization also keeps
/// this collection from running beside others. Classes that carry the name rely on it: they set
/// static values such as GlobalStats.Scores, and one changes the PATH of the whole process.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameRuns
{
    /// <summary>
    /// The Collection attributes use this constant too, so that the classes and the definition
    /// cannot drift apart.
    /// </summary>
    public const string Name = "game runs";

    /// <summary>
    /// No option gives null, which differs from a given 0: the parser has to keep the two apart.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--fps", "0" }, 0)]
    [InlineData(new[] { "--fps", "144" }, 144)]
    public void Fps_caps_the_window_or_leaves_the_monitor_rate(string[] args, int? cap)
    {
        var options = CommandLine.Parse(args, TextWriter.Null, TextWriter.Null, out var code);
        Assert.Equal(0, code);
        Assert.Equal(cap, options!.Fps);
    }
}
