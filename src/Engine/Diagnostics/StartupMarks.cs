using System.Diagnostics;
using System.Globalization;

namespace Vessoria.Engine.Diagnostics;

/// <summary>
/// Time stamps of a start, for finding what the first frame waits for: with <c>VESSORIA_STARTUP_MARKS=1</c> in the
/// environment each mark is written to the standard error as <c>startup-mark MS THREAD NAME</c>, milliseconds since the
/// process started; otherwise a mark costs one check of a static.
/// </summary>
public static class StartupMarks
{
    /// <summary>The environment variable that turns the marks on.</summary>
    public const string Variable = "VESSORIA_STARTUP_MARKS";

    static readonly bool on = Environment.GetEnvironmentVariable(Variable) == "1";
    static readonly long origin = on ? Origin() : 0;

    public static bool On => on;

    public static void Mark(string name)
    {
        if (!on) return;
        var ms = Stopwatch.GetElapsedTime(origin).TotalMilliseconds;
        Console.Error.WriteLine("startup-mark " + ms.ToString("0.0", CultureInfo.InvariantCulture) + " " + Environment.CurrentManagedThreadId + " " + name);
    }

    /// <summary>A stopwatch time stamp of the process's start, from how long it has run so far.</summary>
    static long Origin()
    {
        using var self = Process.GetCurrentProcess();
        var ran = DateTime.Now - self.StartTime;
        return Stopwatch.GetTimestamp() - (long)(ran.TotalSeconds * Stopwatch.Frequency);
    }
}
