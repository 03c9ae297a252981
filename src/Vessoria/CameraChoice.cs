using Vessoria.Desktop.Camera;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using Vessoria.Services.Platform;

namespace Vessoria;

/// <summary>Where the camera backdrop's pictures come from: the computer's webcams, the built-in simulated camera (`--camera test`), or nowhere.</summary>
public sealed record CameraChoice
{
    public enum Kind { System, Simulated, None }

    public Kind Mode { get; init; }
    /// <summary>How the simulated camera behaves; only for <see cref="Kind.Simulated"/>.</summary>
    public SimulatedCameraOptions Simulated { get; init; } = new();

    public static readonly CameraChoice System = new() { Mode = Kind.System };

    /// <summary>Reads "system", "none", "test" or "test:OPTIONS" (see <see cref="SimulatedCameraOptions"/>).</summary>
    public static bool TryParse(string text, out CameraChoice choice, out string problem)
    {
        choice = System;
        problem = "";
        var colon = text.IndexOf(':');
        var mode = (colon < 0 ? text : text[..colon]).Trim().ToLowerInvariant();
        var rest = colon < 0 ? null : text[(colon + 1)..];
        switch (mode)
        {
            case "system" or "none" when rest == null:
                choice = new CameraChoice { Mode = mode == "none" ? Kind.None : Kind.System };
                return true;
            case "test":
                if (!SimulatedCameraOptions.TryParse(rest ?? "", out var options, out var why))
                {
                    problem = "test: " + why;
                    return false;
                }
                choice = new CameraChoice { Mode = Kind.Simulated, Simulated = options };
                return true;
            default:
                problem = "must be system, test (test:rotate=90,mirror,front …) or none, not '" + text.ReplaceLineEndings(" ") + "'";
                return false;
        }
    }

    /// <summary>The cameras this choice gives a run.</summary>
    public ICameraBackend Create(GameLog log) => Mode switch
    {
        Kind.Simulated => new SimulatedCameras(Simulated),
        Kind.None => NoCameras.Instance,
        _ => new FlashCapCameras(log),
    };
}
