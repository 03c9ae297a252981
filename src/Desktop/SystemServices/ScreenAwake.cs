using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Desktop.SystemServices;

/// <summary>
/// Keeps the screensaver away while the game asks for it, where the desktop offers a way: on Linux the
/// freedesktop helper is told about our window and holds the screensaver until the window closes.
/// </summary>
internal sealed class ScreenAwake : IDisposable
{
    const string Helper = "xdg-screensaver";
    readonly GameLog log;
    Process? inhibitor;
    bool tried;

    public ScreenAwake(GameLog log) => this.log = log;

    /// <summary>Starts holding the screensaver the first time the game asks; later calls do nothing.</summary>
    public unsafe void Request()
    {
        if (tried) return;
        tried = true;
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
        var window = (ulong)Raylib.GetWindowHandle();
        if (window == 0) return;
        var path = FindOnPath(Helper);
        if (path == null) return;
        try
        {
            var start = new ProcessStartInfo(path)
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            start.ArgumentList.Add("suspend");
            start.ArgumentList.Add("0x" + window.ToString("x", CultureInfo.InvariantCulture));
            inhibitor = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning("Cannot keep the screen awake: " + Messages.Clause(e.Message) + ".");
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }

    public void Dispose()
    {
        try
        {
            if (inhibitor is { HasExited: false }) inhibitor.Kill();
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            log.Info("The screensaver helper could not be stopped: " + Messages.Clause(e.Message) + ".");
        }
        inhibitor?.Dispose();
    }
}
