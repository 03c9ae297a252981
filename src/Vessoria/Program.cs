using GlobalStatsLib;
using R3;
using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services;
using Vessoria.Services.Storage;

namespace Vessoria;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupMarks.Mark("main");
        if (StartupMarks.On) AppDomain.CurrentDomain.ProcessExit += (_, _) => StartupMarks.Mark("process exit");
        // Before any thread of the game's starts: each would otherwise keep a C allocator arena of its own.
        Desktop.SystemServices.MallocArenas.Bound();
        // Then the culture: the command line's parser already reads it.
        ProcessCulture.Guard();
        // Started from a terminal, a Windows build writes its help, version and errors there.
        if (OperatingSystem.IsWindows()) WindowsConsole.AttachToParent();
        return Run(args, Console.Out, Console.Error);
    }

    /// <summary>Runs the game as the command line asks; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        // A run that will open a window has the display probed, and its driver loaded, while the command line is
        // read and the game boots; the probe only connects, and a run that stops early lets it go with the process.
        if (WillOpenWindow(args)) Desktop.Window.DisplayProbe.Start();
        StartupMarks.Mark("culture set, parsing");
        var options = CommandLine.Parse(args, stdout, stderr, out var exitCode);
        if (options == null) return exitCode;
        StartupMarks.Mark("options parsed");

        InputScript? script = null;
        if (options.InputFile != null)
        {
            script = ScriptFile.Load(options.InputFile, stderr);
            if (script == null) return CommandLine.UsageError;
        }

        var first = options.Scene ?? ContentPack.FirstScene;
        if (!ContentPack.SceneNames.Contains(first))
        {
            stderr.WriteLine("error: --scene: unknown scene '" + first + "'");
            return CommandLine.UsageError;
        }

        var folders = AppFolders.Resolve(options.DataDir);
        var dataDir = folders.Data;
        if (options.DataDir != null && DataFolderSession.NotAFolder(dataDir) is { } notAFolder)
        {
            stderr.WriteLine("error: --data-dir: " + notAFolder);
            return CommandLine.UsageError;
        }

        // The display is probed, and its driver loaded, while the game boots.
        if (!options.Headless) Desktop.Window.DisplayProbe.Start();
        StartupMarks.Mark("display probe started");
        using var folder = new DataFolderSession(folders);
        Desktop.SystemServices.JitProfile.Start(folder.PrepareCache());
        StartupMarks.Mark("compile profile started");
        var seed = options.Seed ?? BootSettings.FreshSeed();
        var systemLanguage = SystemLanguage.Detect();
        StartupMarks.Mark("system language");
        var settings = new BootSettings
        {
            Seed = seed,
            Log = log =>
            {
                log.AddSink(GameLog.To(stderr, terminal: true));
                folder.Attach(log);
            },
            OpenStore = folder.OpenStore,
            Ads = options.Ads,
            Language = options.Lang ?? systemLanguage,
            SystemLanguage = systemLanguage,
            LanguageFixed = options.Lang != null,
            Drink = options.Drink,
            Cameras = options.Camera.Create,
        };

        TraceWriter? trace = null;
        try
        {
            if (options.TraceFile != null) trace = new TraceWriter(options.TraceFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine("error: cannot write --trace file: " + e.Message);
            return CommandLine.UsageError;
        }

        GameRuntime? runtime = null;
        using (trace)
        {
            try
            {
                runtime = GameBoot.Begin(settings);
                var code = options.Headless
                    ? RunHeadless(Boot(runtime, settings, first, folder), options, Host(runtime, options, script, trace), stderr)
                    : WindowRun.Run(options, script != null, runtime, ContentPack.AssetsFolder, r => Boot(r, settings, first, folder), r => Host(r, options, script, trace), trace);
                return TraceProblem(trace, options, stderr) ?? code;
            }
            finally
            {
                trace?.Dispose();
                if (runtime != null)
                {
                    runtime.Prefs.Flush();
                    DataFolderSession.ReportUnsaved(runtime.Prefs, GlobalStats.Scores, runtime.Log);
                    StartupMarks.Mark("run over");
                    runtime.Dispose();
                    StartupMarks.Mark("runtime disposed");
                }
            }
        }
    }

    /// <summary>
    /// Whether the command line asks for a window run, judged before it is parsed: false for anything that may be
    /// headless, the help or the version (the full parse decides those runs as before).
    /// </summary>
    internal static bool WillOpenWindow(string[] args)
    {
        foreach (var a in args)
        {
            if (a.StartsWith("--headless", StringComparison.Ordinal) || a is "--version" or "--help" or "-h" or "-?" or "/?") return false;
        }
        return true;
    }

    /// <summary>Boots the rest of a runtime <see cref="GameBoot.Begin"/> made and opens the first scene, on whichever thread boots the run.</summary>
    static GameRuntime Boot(GameRuntime runtime, BootSettings settings, string first, DataFolderSession folder)
    {
        GameBoot.Finish(runtime, settings);
        folder.TellPlayer(runtime);
        ObservableSystem.RegisterUnhandledExceptionHandler(e => runtime.Log.Error("Unhandled error in a stream: " + e));
        StartupMarks.Mark("runtime made");
        GameBoot.Start(runtime, first);
        StartupMarks.Mark("first scene built");
        return runtime;
    }

    static HostOptions Host(GameRuntime runtime, GameOptions options, InputScript? script, TraceWriter? trace) => new()
    {
        FixedDelta = options.Dt,
        MaxFrames = options.Frames,
        Script = script,
        Trace = trace,
        Store = runtime.Prefs,
        VirtualDevice = options.Accelerometer != "none",
    };

    static int RunHeadless(GameRuntime runtime, GameOptions options, HostOptions host, TextWriter stderr)
    {
        if (options.ScreenshotPath != null) stderr.WriteLine("warning: --screenshot needs a window; nothing is saved with --headless");
        var headless = options.Size is { } size
            ? new HeadlessPlatform { Paced = options.Dt == null, Width = size.Width, Height = size.Height }
            : new HeadlessPlatform { Paced = options.Dt == null };
        return new GameHost(runtime, headless, host).Run();
    }

    /// <summary>One line and a failing exit when the trace asked for is not whole; null when it is.</summary>
    static int? TraceProblem(TraceWriter? trace, GameOptions options, TextWriter stderr)
    {
        if (trace == null) return null;
        trace.Dispose();
        if (trace.Problem == null) return null;
        stderr.WriteLine("error: cannot write --trace file " + options.TraceFile + ": " + trace.Problem + "; the trace is incomplete");
        return CommandLine.OutputFailed;
    }
}
