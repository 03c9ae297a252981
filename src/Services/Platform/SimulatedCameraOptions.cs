using System.Globalization;

namespace Vessoria.Services.Platform;

/// <summary>
/// How the built-in simulated camera (`--camera test`) behaves: the turn its frames need (0, 90, 180, 270 degrees clockwise),
/// whether they arrive upside down, whether it faces the player, and failures to try the game against.
/// Written as "rotate=90,mirror,front", "busy" or "unplug=3".
/// </summary>
public sealed record SimulatedCameraOptions
{
    public int Rotation { get; init; }
    public bool Mirrored { get; init; }
    public bool FrontFacing { get; init; }
    /// <summary>The camera will not open: another program holds it.</summary>
    public bool Busy { get; init; }
    /// <summary>Seconds after opening at which the camera goes away, as if unplugged; null: never.</summary>
    public double? UnplugAfter { get; init; }

    /// <summary>Reads a comma-separated option list; an empty text is the plain upright camera.</summary>
    public static bool TryParse(string text, out SimulatedCameraOptions options, out string problem)
    {
        options = new SimulatedCameraOptions();
        problem = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        foreach (var raw in text.Split(','))
        {
            var part = raw.Trim().ToLowerInvariant();
            var eq = part.IndexOf('=');
            var key = eq < 0 ? part : part[..eq];
            var value = eq < 0 ? null : part[(eq + 1)..];
            switch (key)
            {
                case "mirror" when value == null:
                    options = options with { Mirrored = true };
                    break;
                case "front" when value == null:
                    options = options with { FrontFacing = true };
                    break;
                case "busy" when value == null:
                    options = options with { Busy = true };
                    break;
                case "rotate" when value is "0" or "90" or "180" or "270":
                    options = options with { Rotation = int.Parse(value, CultureInfo.InvariantCulture) };
                    break;
                case "rotate":
                    problem = "rotate needs 0, 90, 180 or 270, not '" + value + "'";
                    return false;
                case "unplug" when double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s >= 0 && s < 1e6:
                    options = options with { UnplugAfter = s };
                    break;
                case "unplug":
                    problem = "unplug needs seconds, such as unplug=3, not '" + value + "'";
                    return false;
                default:
                    problem = "unknown test camera option '" + raw.Trim() + "' (rotate=0|90|180|270, mirror, front, busy, unplug=SECONDS)";
                    return false;
            }
        }
        return true;
    }
}
