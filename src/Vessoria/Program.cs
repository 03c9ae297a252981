using System.Diagnostics;
using R3;
using Vessoria.Content;
using Vessoria.Gameplay;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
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

        using var runtime = new GameRuntime();
        runtime.Log.AddSink(GameLog.To(stderr));
        ObservableSystem.RegisterUnhandledExceptionHandler(e => runtime.Log.Error("Unhandled error in a stream: " + e));
        using var logFile = OpenLogFile(options, runtime.Log);
        ContentPack.Register(runtime);
        var dataDir = DataFolder.Resolve(options.DataDir);
        runtime.Prefs = OpenStore(dataDir, runtime.Log);
        runtime.EndOfFrame.Add(() =>
        {
            if (runtime.Prefs.IsDirty) runtime.Prefs.Flush();
        });
        runtime.Ads.Mode = options.Ads;
        runtime.Ads.Font = runtime.Resources.LoadFont("Fonts/DejaVuSans.ttf");
        MasterMute.Install(runtime);

        var first = options.Scene ?? ContentPack.FirstScene;
        if (runtime.Scenes.IndexOf(first) < 0)
        {
            stderr.WriteLine("error: --scene: unknown scene '" + first + "'");
            return CommandLine.UsageError;
        }
        runtime.Platform.Language = options.Lang ?? SystemLanguage.Detect();
        ResetStatics();
        if (options.Drink is { } drinkNumber) Game.itemIndex = drinkNumber;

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
            StartIn(runtime, first);
            try
            {
                return options.Headless
                    ? RunHeadless(runtime, options, script, trace, stderr)
                    : WindowRun.Run(runtime, options, script, trace, stderr);
            }
            finally
            {
                runtime.Prefs.Flush();
            }
        }
    }

    /// <summary>
    /// Opens the first scene; a later scene starts as though the player had come from the first, so what the
    /// first scene keeps for the whole run (the sound and advert controllers) is there.
    /// </summary>
    static void StartIn(GameRuntime runtime, string scene)
    {
        runtime.LoadFirstScene(ContentPack.FirstScene);
        if (scene == ContentPack.FirstScene) return;
        runtime.Step(0);
        runtime.LoadFirstScene(scene);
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

    /// <summary>Statics that carry state between scenes start fresh in every run.</summary>
    static void ResetStatics()
    {
        Drink.isFilling.Value = false;
        Game.itemIndex = 0;
        Game.Instance = null;
        SoundController.Instance = null;
        AdmobController.Instance = null;
        GameUI.Instance = null;
        Preferences.Reset();
        Fruits.Clear();
        popFruitHanddler.inst = null;
    }

    static StreamWriter? OpenLogFile(GameOptions options, GameLog log)
    {
        try
        {
            var dir = DataFolder.Resolve(options.DataDir);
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

    static int RunHeadless(GameRuntime runtime, GameOptions options, InputScript? script, TraceWriter? trace, TextWriter stderr)
    {
        if (options.ScreenshotPath != null) stderr.WriteLine("warning: --screenshot needs a window; nothing is saved with --headless");
        var device = new HeadlessDevice();
        var player = script == null ? null : new ScriptPlayer(script, device);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        for (var frame = 0; options.Frames == null || frame < options.Frames; frame++)
        {
            player?.Apply(frame, runtime);
            if (runtime.Platform.QuitRequested) break;
            runtime.Input.SetAcceleration(device.Read());
            double delta;
            if (options.Dt is { } dt)
            {
                delta = dt;
            }
            else
            {
                // Without a fixed delta, pace the run like a 60 Hz display.
                var target = last + 1.0 / 60;
                var wait = target - clock.Elapsed.TotalSeconds;
                if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
                var now = clock.Elapsed.TotalSeconds;
                delta = frame == 0 ? 1.0 / 60 : now - last;
                last = now;
            }
            runtime.Step(delta);
            trace?.Write(frame, runtime);
            if (runtime.Platform.QuitRequested) break;
        }
        return 0;
    }
}
