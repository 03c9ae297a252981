using Vessoria.Engine.Diagnostics;

namespace Vessoria;

/// <summary>The log file in the log folder: this run's, with the previous run's kept beside it.</summary>
public static class LogFile
{
    public const string Name = "vessoria.log";
    /// <summary>The previous run's log, so a warning of the last run is still there after a restart.</summary>
    public const string PreviousName = "vessoria.log.1";

    /// <summary>Keeps the last run's log as <see cref="PreviousName"/> and starts a new one; null (said in the log) when it cannot.</summary>
    public static StreamWriter? Open(string dir, GameLog log)
    {
        var path = Path.Combine(dir, Name);
        try
        {
            Directory.CreateDirectory(dir);
            if (File.Exists(path)) File.Move(path, Path.Combine(dir, PreviousName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Info("The previous log could not be kept as " + PreviousName + ": " + Messages.Clause(e.Message) + ".");
        }
        try
        {
            var writer = new StreamWriter(path, append: false) { AutoFlush = true };
            log.AddSink(GameLog.To(writer));
            return writer;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("No log file: " + Messages.Clause(e.Message) + ".");
            return null;
        }
    }

    static StreamWriter? crashWriter;
    static bool recording;

    /// <summary>
    /// Writes a crash nobody caught into <paramref name="writer"/> (the log file; the runtime itself tells the
    /// terminal) before the process ends. Null stops it.
    /// </summary>
    public static void RecordCrashes(StreamWriter? writer)
    {
        crashWriter = writer;
        if (recording || writer == null) return;
        recording = true;
        AppDomain.CurrentDomain.UnhandledException += static (_, e) =>
        {
            var w = crashWriter;
            if (w == null) return;
            try
            {
                lock (w) w.WriteLine("error: the game crashed: " + e.ExceptionObject);
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                // The process is ending anyway and the terminal has the crash.
            }
        };
    }
}
