using Vessoria.Engine.Diagnostics;
using Vessoria.Services.Storage;








// Saves preferences in a tight loop so a test can kill this process mid-save. Each save stores a counter and a
// large text derived from it; a file that survives the kill must hold a matching pair.
// Usage: Vessoria.Storage.CrashWriter <prefs path> <payload chars>

if (args.Length != 2 || !int.TryParse(args[1], out var size) || size < 1)
{
    Console.Error.WriteLine("usage: Vessoria.Storage.CrashWriter <prefs path> <payload chars>");
    return 2;
}

var log = new GameLog();
log.AddSink(GameLog.To(Console.Error));
var store = PreferencesStore.Open(args[0], log);
var counter = store.GetInt(CrashPayload.CounterKey);
var announced = false;
while (true)
{
    counter++;
    store.SetInt(CrashPayload.CounterKey, counter);
    store.SetString(CrashPayload.PayloadKey, CrashPayload.For(counter, size));
    if (!store.Flush()) return 1;
    if (!announced)
    {
        Console.Out.WriteLine("saving");
        Console.Out.Flush();
        announced = true;
    }
}

/// <summary>The values the crash test writes and checks.</summary>
public static class CrashPayload
{
    public const string CounterKey = "счётчик";
    public const string PayloadKey = "payload text";

    /// <summary>The text stored alongside counter <paramref name="n"/>: its number, then one repeated letter.</summary>
    public static string For(int n, int size)
    {
        var head = n.ToString(System.Globalization.CultureInfo.InvariantCulture) + ":";
        return string.Create(head.Length + size, (head, n), static (span, s) =>
        {
            s.head.AsSpan().CopyTo(span);
            span[s.head.Length..].Fill((char)('а' + s.n % 32));
        });
    }
}
