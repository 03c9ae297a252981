using Tmds.DBus.Protocol;
using Vessoria.Engine;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Desktop.SystemServices;

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session bus. Sending happens
/// off the main thread; the answer (shown, or not: no bus, no notification server, no reply within a
/// second) comes back on the main thread, so the caller can show a toast instead.
/// </summary>
public sealed class DBusNotifier : INotifier, IDisposable
{
    /// <summary>How long a notification may take to be accepted, connection included.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1);
    public const string ServiceName = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    const string AppName = "Vessoria";
    /// <summary>Let the notification server choose how long it stays.</summary>
    const int ServerDefaultExpiry = -1;

    readonly GameRuntime runtime;
    readonly string? busAddress;
    readonly object gate = new();
    Task<DBusConnection>? connecting;
    bool disposed;

    /// <summary>A notifier on the session bus named by DBUS_SESSION_BUS_ADDRESS.</summary>
    public DBusNotifier(GameRuntime runtime)
        : this(runtime, Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))
    {
    }

    /// <summary>A notifier on the bus at <paramref name="busAddress"/> (none: every notification reports failure).</summary>
    public DBusNotifier(GameRuntime runtime, string? busAddress)
    {
        this.runtime = runtime;
        this.busAddress = string.IsNullOrWhiteSpace(busAddress) ? null : busAddress;
    }

    public void Notify(string title, string content, Action<bool>? onResult = null)
    {
        var main = runtime.MainThread;
        _ = Task.Run(async () =>
        {
            string? problem;
            try
            {
                // The library may finish a call on its connection's reading thread: carry on elsewhere, never there.
                problem = await SendAsync(title, content).WaitAsync(Timeout).ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
            }
            catch (TimeoutException)
            {
                problem = "the notification service did not answer within " + Timeout.TotalSeconds + " s";
                Reset();
            }
            catch (Exception e)
            {
                // Whatever the bus does wrong, the game carries on and shows a toast instead.
                problem = e.Message;
                if (e is not DBusErrorReplyException) Reset();
            }
            main.Post(() =>
            {
                if (problem != null) runtime.Log.Warning("Desktop notification not shown: " + problem);
                onResult?.Invoke(problem == null);
            });
        });
    }

    async Task<string?> SendAsync(string title, string content)
    {
        if (busAddress == null) return "no session bus (DBUS_SESSION_BUS_ADDRESS is not set)";
        var connection = await ConnectAsync().ConfigureAwait(false);
        await connection.CallMethodAsync(NotifyMessage(connection, title, content), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
        return null;
    }

    static MessageBuffer NotifyMessage(DBusConnection connection, string title, string content)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Notify", "susssasa{sv}i", MessageFlags.None);
        writer.WriteString(AppName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(content);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(ServerDefaultExpiry);
        return writer.CreateMessage();
    }

    // One connection for the run, made on first use; a broken one is dropped and made again next time.
    Task<DBusConnection> ConnectAsync()
    {
        lock (gate)
        {
            ObjectDisposedException.ThrowIf(disposed, this);
            return connecting ??= Connect(busAddress!);
        }
    }

    static async Task<DBusConnection> Connect(string address)
    {
        var connection = new DBusConnection(address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
            return connection;
        }
        catch
        {
            connection.Dispose();
            throw;
        }
    }

    void Reset()
    {
        Task<DBusConnection>? old;
        lock (gate)
        {
            old = connecting;
            connecting = null;
        }
        if (old is { IsCompletedSuccessfully: true }) old.Result.Dispose();
    }

    public void Dispose()
    {
        lock (gate) disposed = true;
        Reset();
    }
}
