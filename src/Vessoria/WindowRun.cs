using System.Globalization;
using System.Numerics;
using Vessoria.Content;
using Vessoria.Desktop.Input;
using Vessoria.Desktop.Sound;
using Vessoria.Desktop.SystemServices;
using Vessoria.Desktop.Window;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Storage;

namespace Vessoria;

/// <summary>Runs the game in its window, with the script and trace of the command line if any.</summary>
public static class WindowRun
{
    /// <summary>
    /// Opens the window on this thread, as the store of <paramref name="begun"/> (from <see cref="GameBoot.Begin"/>)
    /// keeps it, while <paramref name="finish"/> boots the rest of the game on a thread of its own (opening the window
    /// takes the longest of a start); then runs the game there. The first screen's fonts and pictures start on their
    /// way once its scene is built. An error of the boot is thrown here, once the window is closed again.
    /// </summary>
    public static int Run(GameOptions options, bool scripted, GameRuntime begun, string assetsFolder, Func<GameRuntime, GameRuntime> finish,
        Func<GameRuntime, HostOptions> hostOptions, TraceWriter? trace)
    {
        var desktop = Options(begun.Prefs, options, scripted, assetsFolder, out var remember);
        using var platform = new DesktopPlatform(desktop);
        var booting = Task.Factory.StartNew(() =>
        {
            var runtime = finish(begun);
            platform.PrepareFirstScreen(runtime);
            StartupMarks.Mark("booted");
            return runtime;
        }, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        // Opened (or found not to open) here; the host's opening of the platform takes the answer in.
        platform.OpenWindow(begun.Log, out _);
        GameRuntime booted;
        try
        {
            booted = booting.GetAwaiter().GetResult();
        }
        catch
        {
            platform.Abandon();
            throw;
        }
        booted.MakeCurrent();
        platform.PausedText = PausedText.For(booted.Platform.Language);
        return Run(booted, platform, desktop, remember, hostOptions(booted), trace);
    }

    /// <summary>
    /// The window's options from the command line and, for a run that is not scripted and has no frame limit, from
    /// what the store keeps of the window the player left (<paramref name="remember"/> says whether it is kept again).
    /// </summary>
    public static DesktopOptions Options(PreferencesStore prefs, GameOptions options, bool scripted, string assetsFolder, out bool remember)
    {
        // The window reopens as the player left it; scripted runs start at the standard size, and --size
        // wins over both.
        remember = !scripted && options.Frames == null;
        var width = remember ? Math.Clamp(prefs.GetInt(WidthKey, DefaultWidth), WindowSize.Min, WindowSize.Max) : DefaultWidth;
        var height = remember ? Math.Clamp(prefs.GetInt(HeightKey, DefaultHeight), WindowSize.Min, WindowSize.Max) : DefaultHeight;
        if (options.Size is { } size) (width, height) = size;
        return new DesktopOptions
        {
            Width = width,
            Height = height,
            // Saved sizes and positions are in points; one that does not fit the monitor now is brought inside it.
            X = remember && prefs.HasKey(XKey) ? prefs.GetInt(XKey, 0) : null,
            Y = remember && prefs.HasKey(YKey) ? prefs.GetInt(YKey, 0) : null,
            FitToMonitor = options.Size == null,
            Fullscreen = options.Fullscreen ?? (remember && prefs.GetInt(FullscreenKey, 0) == 1 ? true : null),
            ScreenshotPath = options.ScreenshotPath == null ? null : Path.GetFullPath(options.ScreenshotPath),
            AccelerometerMode = options.Accelerometer switch
            {
                "iio" => AccelerometerMode.Iio,
                "none" => AccelerometerMode.None,
                _ => AccelerometerMode.Virtual,
            },
            FontPath = Path.GetFullPath(Path.Combine(assetsFolder, "Fonts", "DejaVuSans.ttf")),
            IconPath = Path.GetFullPath(Path.Combine(assetsFolder, "Icon", "vessoria.png")),
            DebugLines = () => DrinkLines(),
            FrameCap = options.Fps,
            WaitForFonts = options.Dt != null,
        };
    }

    static int Run(GameRuntime runtime, DesktopPlatform platform, DesktopOptions desktop, bool remember, HostOptions hostOptions, TraceWriter? trace)
    {
        var prefs = runtime.Prefs;
        DesktopServices.Install(runtime);
        if (trace != null) trace.Extra = WriteOutput;
        // How much the main thread still compiled once the window showed, in the log file: what the compile
        // profile did not take off the frames (a first run with a fresh cache folder shows the shipped one's work).
        var compiledBefore = (Methods: 0L, Time: TimeSpan.Zero);
        var afterFrame = hostOptions.AfterFrame;
        hostOptions = hostOptions with
        {
            AfterFrame = frame =>
            {
                if (frame == 0) compiledBefore = (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true), System.Runtime.JitInfo.GetCompilationTime(currentThread: true));
                afterFrame?.Invoke(frame);
            },
        };
        var code = new GameHost(runtime, platform, hostOptions).Run();
        runtime.Log.Write(LogLevel.Detail, "Compiled on the main thread after the first frame: "
            + (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - compiledBefore.Methods).ToString(CultureInfo.InvariantCulture) + " methods in "
            + (System.Runtime.JitInfo.GetCompilationTime(currentThread: true) - compiledBefore.Time).TotalMilliseconds.ToString("0.0", CultureInfo.InvariantCulture) + " ms");
        // The run went, but what was asked for on the command line did not come out of it.
        if (code == GameHost.ExitOk && (!platform.ScreenshotWritten || (desktop.AccelerometerMode == AccelerometerMode.Iio && platform.Accelerometer?.Mode != AccelerometerMode.Iio)))
            code = CommandLine.OutputFailed;
        if (remember && code == GameHost.ExitOk)
        {
            var (x, y, w, h, full) = platform.LastWindow;
            if (w >= WindowSize.Min && h >= WindowSize.Min)
            {
                prefs.SetInt(WidthKey, w);
                prefs.SetInt(HeightKey, h);
                prefs.SetInt(XKey, x);
                prefs.SetInt(YKey, y);
            }
            prefs.SetInt(FullscreenKey, full ? 1 : 0);
        }
        return code;
    }

    const string WidthKey = "window_width", HeightKey = "window_height", XKey = "window_x", YKey = "window_y", FullscreenKey = GameSettings.FullscreenKey;
    const int DefaultWidth = 540, DefaultHeight = 960;

    /// <summary>
    /// What the sound device really received (samples mixed, and those that carried sound), and the memory the
    /// process holds: both differ from run to run, so only a window's trace carries them.
    /// </summary>
    static void WriteOutput(System.Text.Json.Utf8JsonWriter json)
    {
        json.WriteStartObject("output");
        json.WriteNumber("mixed", AudioMirror.SamplesMixed);
        json.WriteNumber("sounding", AudioMirror.SoundingSamples);
        json.WriteEndObject();
        json.WriteNumber("residentBytes", ResidentMemory.Bytes());
    }

    static readonly List<string> lines = new();

    /// <summary>The drink's state for the debug overlay.</summary>
    static IReadOnlyList<string> DrinkLines()
    {
        lines.Clear();
        var c = CultureInfo.InvariantCulture;
        lines.Add(string.Format(c, "swipe {0}  speed {1:F2}", SwipeManager.swipeDirection, SwipeManager.swipeSpeed));
        var d = Component.FindFirstObjectByType<Drink>();
        if (d == null || d.points.Length != 4) return lines;
        var state = Drink.isFilling.Value ? "filling" : d.isEmpty ? "empty" : "poured";
        lines.Add(string.Format(c, "drink {0}  {1}", d.name, state));
        lines.Add(string.Format(c, "angle {0,7:F1}°  level {1:F3}", Mathf.NormalizeAngle(d.transform.Rotation), d.relativeSpace));
        lines.Add(string.Format(c, "opening {0:F3}  waterline {1:F2}", d.bandwidth, d.waterline.Position.Y));
        lines.Add("sounds " + (d.inAudioSource.isPlaying ? "pour " : "") + (d.outAudioSource.isPlaying ? "out " : "") + (d.shakeAudioSource.isPlaying ? "shake" : ""));
        return lines;
    }
}
