namespace Vessoria.Engine.Diagnostics;

/// <summary>How much a log line matters; <see cref="Detail"/> is for the log file only (native libraries' chatter).</summary>
public enum LogLevel { Info, Warning, Error, Detail }

/// <summary>Plain log lines to the sinks the host adds (stderr, a file, a test's list).</summary>
public sealed class GameLog
{
    readonly List<Action<LogLevel, string>> sinks = new();
    readonly HashSet<string> onceKeys = new();

    public void AddSink(Action<LogLevel, string> sink) => sinks.Add(sink);

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes a message only the first time its key is seen in this run.</summary>
    public void Once(string key, LogLevel level, string message)
    {
        if (onceKeys.Add(key)) Write(level, message);
    }

    public void Write(LogLevel level, string message)
    {
        foreach (var s in sinks)
        {
            try
            {
                s(level, message);
            }
            catch (IOException)
            {
            }
            catch (ObjectDisposedException)
            {
                // A log file closed before the last objects of the run were torn down: the lines go to the other sinks.
            }
        }
    }

    /// <summary>A sink writing "LEVEL message" lines to a text writer; a terminal's leaves out <see cref="LogLevel.Detail"/>.</summary>
    public static Action<LogLevel, string> To(TextWriter writer, bool terminal = false) => (level, msg) =>
    {
        if (terminal && level == LogLevel.Detail) return;
        lock (writer) writer.WriteLine(level switch { LogLevel.Warning => "warning: ", LogLevel.Error => "error: ", _ => "" } + msg);
    };
}
