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
    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>Runs the game as the command line asks; returns the process exit code.</summary>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var options = CommandLine.Parse(args, stdout, stderr, out var exitCode);
        if (options == null) return exitCode;

        InputScript? script = null;
        if (options.InputFile != null)
        {
            try
            {
                script = InputScript.Load(options.InputFile);
            }
            catch (FormatException e)
            {
                stderr.WriteLine("error: " + e.Message);
                return CommandLine.UsageError;
            }
            catch (IOException e)
            {
                stderr.WriteLine("error: cannot read --input file: " + e.Message);
                return CommandLine.UsageError;
            }
        }

        var first = options.Scene ?? ContentPack.FirstScene;
        if (!ContentPack.SceneNames.Contains(first))
        {
            stderr.WriteLine("error: --scene: unknown scene '" + first + "'");
            return CommandLine.UsageError;
        }

        var dataDir = DataFolder.Resolve(options.DataDir);
        StreamWriter? logFile = null;
        var seed = options.Seed ?? BootSettings.FreshSeed();
        using var runtime = GameBoot.Create(new BootSettings
        {
            Seed = seed,
            Log = log =>
            {
                log.AddSink(GameLog.To(stderr));
                logFile = OpenLogFile(dataDir, log);
            },
            OpenStore = log => OpenStore(dataDir, log),
            Ads = options.Ads,
            Language = options.Lang ?? SystemLanguage.Detect(),
            Drink = options.Drink,
            Cameras = options.Camera.Create,
        });
        using var logFileLifetime = logFile;
        ObservableSystem.RegisterUnhandledExceptionHandler(e => runtime.Log.Error("Unhandled error in a stream: " + e));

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

        using (trace)
        {
            GameBoot.Start(runtime, first);
            var host = new HostOptions
            {
                FixedDelta = options.Dt,
                MaxFrames = options.Frames,
                Script = script,
                Trace = trace,
                Store = runtime.Prefs,
                VirtualDevice = options.Accelerometer != "none",
            };
            try
            {
                if (!options.Headless) return WindowRun.Run(runtime, options, host, trace, stderr);
                if (options.ScreenshotPath != null) stderr.WriteLine("warning: --screenshot needs a window; nothing is saved with --headless");
                return new GameHost(runtime, new HeadlessPlatform { Paced = options.Dt == null }, host).Run(stderr);
            }
            finally
            {
                runtime.Prefs.Flush();
            }
        }
    }

    static PreferencesStore OpenStore(string dataDir, GameLog log)
    {
        try
        {
            Directory.CreateDirectory(dataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Cannot create the data folder " + dataDir + ": " + e.Message + "; settings will not be kept.");
        }
        return PreferencesStore.Open(Path.Combine(dataDir, "prefs.json"), log);
    }

    static StreamWriter? OpenLogFile(string dir, GameLog log)
    {
        try
        {
            Directory.CreateDirectory(dir);
            var writer = new StreamWriter(Path.Combine(dir, "vessoria.log"), append: false) { AutoFlush = true };
            log.AddSink(GameLog.To(writer));
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("No log file: " + e.Message);
            return null;
        }
    }
}
