/*
 * Checks that the locale variables lead to a culture the runtime can make, and that the game still
 * starts when they are malformed. ProcessCulture.Requested turns the variables into a culture name
 * and ProcessCulture.Choose turns a name into a culture; both are tested directly, the first
 * through a lookup built from text. The last tests start the game as a separate process through
 * RunWithLocale, so that it meets the variables at its own startup, and compare the first shake
 * hint in its trace.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Vessoria.Tests;

public class ProcessCultureTests
{
    /// <summary>Variables as "NAME=value" pairs separated by ';'; "NAME=" is set and empty, a name not listed is unset.</summary>
    static Func<string, string?> Environment(string variables)
    {
        // Splitting at the first '=' alone keeps any later one in the value. "LC_ALL=;LANG=r"
        // gives an empty LC_ALL and r for LANG.
        var set = variables.Split(';', StringSplitOptions.RemoveEmptyEntries)
            .Select(v => v.Split('=', 2))
            .ToDictionary(kv => kv[0], kv => kv[1]);
        return name => set.GetValueOrDefault(name);
    }

    /// <summary>
    /// LC_ALL comes before LC_MESSAGES, then LANG, and LC_CTYPE alone asks for nothing. The charset
    /// after the dot is dropped, while '_' and '@' become '-': ru_RU.KOI8-R@euro gives ru-RU-euro.
    /// C and POSIX give the empty name.
    /// </summary>
    [Theory]
    [InlineData("LANG=ru_RU.UTF-8", "ru-RU")]
    [InlineData("LANG=ru_RU.KOI8-R@euro", "ru-RU-euro")]
    [InlineData("LANG=sr_RS@latin", "sr-RS-latin")]
    [InlineData("LANG=ru-RU", "ru-RU")]
    [InlineData("LC_ALL=de_DE.UTF-8;LC_MESSAGES=fr_FR;LANG=ru_RU", "de-DE")]
    [InlineData("LC_MESSAGES=fr_FR;LANG=ru_RU", "fr-FR")]
    // Set and empty still decides: the runtime then makes no culture of the next variable.
    [InlineData("LC_ALL=;LANG=r", "")]
    [InlineData("LANG=C", "")]
    [InlineData("LANG=C.UTF-8", "")]
    [InlineData("LANG=POSIX", "")]
    [InlineData("LANG=.UTF-8", "")]
    [InlineData("LC_CTYPE=ru_RU.UTF-8", "")]
    [InlineData("", "")]
    // Malformed names are passed on for the check to refuse.
    [InlineData("LANG=r", "r")]
    [InlineData("LANG=_ru", "-ru")]
    [InlineData("LANG=en_", "en-")]
    [InlineData("LANG=r@x", "r-x")]
    public void The_locale_variables_ask_for_a_culture_name_in_the_runtimes_order(string variables, string name)
    {
        Assert.Equal(name, ProcessCulture.Requested(Environment(variables)));
    }

    /// <summary>
    /// The empty name is the invariant culture's own. One-letter names, empty parts beside a hyphen
    /// and characters such as ':' or a space fall back to it.
    /// </summary>
    [Theory]
    [InlineData("ru-RU", "ru-RU")]
    [InlineData("zh-CN", "zh-CN")]
    [InlineData("en", "en")]
    [InlineData("", "")]
    [InlineData("r", "")]
    [InlineData("-ru", "")]
    [InlineData("en-", "")]
    [InlineData("ru--RU", "")]
    [InlineData("en-US:ru", "")]
    [InlineData("ru RU", "")]
    public void A_name_the_runtime_cannot_make_a_culture_of_gives_the_invariant_culture(string name, string culture)
    {
        Assert.Equal(culture, ProcessCulture.Choose(name).Name);
    }

    /// <summary>
    /// Runs the game's own process with the locale variables of <paramref name="variables"/> (the others
    /// removed) on an emptied glass; its exit code and the first shake hint it showed.
    /// </summary>
    static (int Code, string? Hint, string Stderr) RunWithLocale(string variables, params string[] extra)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vessoria-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var script = Path.Combine(dir, "input.txt");
            // Tips the glass from frame 120 to 300, three seconds at this frame time, and leaves
            // 30 frames upright before the run ends.
            File.WriteAllLines(script, ["120 tilt 150", "300 tilt 0"]);
            var trace = Path.Combine(dir, "trace.jsonl");
            var start = new ProcessStartInfo(System.Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            string[] args = [Path.Combine(AppContext.BaseDirectory, "Vessoria.dll"), "--headless", "--frames", "330", "--dt", "0.0166667",
                "--scene", "Game", "--drink", "0", "--seed", "7", "--input", script, "--trace", trace, "--data-dir", Path.Combine(dir, "data"), .. extra];
            foreach (var a in args) start.ArgumentList.Add(a);
            // Inherited values go first, so the machine's own locale cannot decide the result.
            foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG", "LANGUAGE" }) start.Environment.Remove(name);
            foreach (var pair in variables.Split(';', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=', 2);
                start.Environment[kv[0]] = kv[1];
            }
            using var p = Process.Start(start)!;
            var stdout = p.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
            var stderr = p.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
            // A killed run ends with a non-zero exit code, so a hang fails the callers' first
            // check. The second wait makes sure the process has ended before ExitCode is read.
            if (!p.WaitForExit(TimeSpan.FromSeconds(60))) p.Kill(entireProcessTree: true);
            p.WaitForExit();
            string? hint = null;
            // A game that stops early may leave no trace; the hint then stays null, and the exit
            // code and errors tell why.
            if (File.Exists(trace))
            {
                foreach (var line in File.ReadLines(trace))
                {
                    using var frame = JsonDocument.Parse(line);
                    if (frame.RootElement.GetProperty("hint").ValueKind != JsonValueKind.String) continue;
                    hint = frame.RootElement.GetProperty("hint").GetString();
                    break;
                }
            }
            return (p.ExitCode, hint, stderr.Result);
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Theory(Timeout = 120_000)]
    [InlineData("LANG=r", "Shake!")]
    [InlineData("LANG=_ru", "Shake!")]
    [InlineData("LANG=en_", "Shake!")]
    [InlineData("LANG=r@x", "Shake!")]
    [InlineData("LC_ALL=r;LANG=ru_RU.UTF-8", "Shake!")]
    [InlineData("LC_MESSAGES=r;LANG=ru_RU.UTF-8", "Shake!")]
    // The game reads the language from the name as before: "ru_" still speaks Russian.
    [InlineData("LANG=ru_", "Потряси!")]
    [InlineData("LANG=ru_RU.UTF-8", "Потряси!")]
    public void A_malformed_locale_starts_the_game_in_the_language_it_names(string variables, string hint)
    {
        var (code, shown, stderr) = RunWithLocale(variables);
        Assert.True(code == 0, "exit " + code + ": " + stderr);
        Assert.Equal(hint, shown);
    }

    [Fact(Timeout = 120_000)]
    public void The_language_option_still_decides_under_a_malformed_locale()
    {
        // Without the option LANG=r gives the English hint, as the test above shows, so the
        // Russian one has to come from --lang.
        var (code, shown, stderr) = RunWithLocale("LANG=r", "--lang", "ru");
        Assert.True(code == 0, "exit " + code + ": " + stderr);
        Assert.Equal("Потряси!", shown);
    }
}
