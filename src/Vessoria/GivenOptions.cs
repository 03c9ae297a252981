namespace Vessoria;

/// <summary>
/// The command line as given, before its values are checked: each option's text (null when it is not there) and
/// the switches.
/// </summary>
internal sealed record GivenOptions
{
    public bool Headless { get; init; }
    public bool Fullscreen { get; init; }
    public bool Windowed { get; init; }
    public string? Frames { get; init; }
    public string? Dt { get; init; }
    public string? Scene { get; init; }
    public string? Drink { get; init; }
    public string? Lang { get; init; }
    public string? DataDir { get; init; }
    public string? Input { get; init; }
    public string? Trace { get; init; }
    public string? Screenshot { get; init; }
    public string? Accelerometer { get; init; }
    public string? Size { get; init; }
    public string? Ads { get; init; }
    public string? Fps { get; init; }
    public string? Camera { get; init; }
    public string? Seed { get; init; }

    static readonly string[] Switches = ["--headless", "--fullscreen", "--windowed"];
    static readonly string[] Valued =
    [
        "--frames", "--dt", "--scene", "--drink", "--lang", "--data-dir", "--input", "--trace", "--screenshot",
        "--accelerometer", "--size", "--ads", "--fps", "--camera", "--seed",
    ];

    /// <summary>
    /// Reads a plain command line without the full parser (which costs a start tens of milliseconds): every
    /// word an option's own name, each at most once, a switch alone and a value right after its option, never
    /// empty, "/?" nor starting with '-' or '@'. Null for anything else, which the full parser then reads; what this
    /// reads, that parser reads the same.
    /// </summary>
    public static GivenOptions? ReadPlain(string[] args)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        var switches = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Length; i++)
        {
            var name = args[i];
            if (Array.IndexOf(Switches, name) >= 0)
            {
                // A switch may take true or false after it: that, and a repeat, is left to the full parser.
                if (!switches.Add(name)) return null;
                if (i + 1 < args.Length && !IsName(args[i + 1])) return null;
                continue;
            }
            if (Array.IndexOf(Valued, name) < 0 || i + 1 >= args.Length || values.ContainsKey(name)) return null;
            var value = args[++i];
            // "/?" asks for the help wherever it stands.
            if (value.Length == 0 || value[0] is '-' or '@' || value == "/?") return null;
            values[name] = value;
        }
        return new GivenOptions
        {
            Headless = switches.Contains("--headless"),
            Fullscreen = switches.Contains("--fullscreen"),
            Windowed = switches.Contains("--windowed"),
            Frames = values.GetValueOrDefault("--frames"),
            Dt = values.GetValueOrDefault("--dt"),
            Scene = values.GetValueOrDefault("--scene"),
            Drink = values.GetValueOrDefault("--drink"),
            Lang = values.GetValueOrDefault("--lang"),
            DataDir = values.GetValueOrDefault("--data-dir"),
            Input = values.GetValueOrDefault("--input"),
            Trace = values.GetValueOrDefault("--trace"),
            Screenshot = values.GetValueOrDefault("--screenshot"),
            Accelerometer = values.GetValueOrDefault("--accelerometer"),
            Size = values.GetValueOrDefault("--size"),
            Ads = values.GetValueOrDefault("--ads"),
            Fps = values.GetValueOrDefault("--fps"),
            Camera = values.GetValueOrDefault("--camera"),
            Seed = values.GetValueOrDefault("--seed"),
        };
    }

    static bool IsName(string word) => Array.IndexOf(Switches, word) >= 0 || Array.IndexOf(Valued, word) >= 0;
}
