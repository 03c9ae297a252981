using Tmds.DBus.Protocol;

namespace Vessoria.Desktop.Tests;

/// <summary>
/// A notification server of the test's own on a bus: it owns the notification service's name and records
/// every notification it is sent, answering each (unless told to stay silent) with an id.
/// </summary>
internal sealed class NotificationServer : IPathMethodHandler, IDisposable
{
    readonly DBusConnection connection;
    readonly bool silent;
    readonly TaskCompletionSource hold = new(TaskCreationOptions.RunContinuationsAsynchronously);

    NotificationServer(DBusConnection connection, bool silent)
    {
        this.connection = connection;
        this.silent = silent;
    }

    public string Path => "/org/freedesktop/Notifications";
    public bool HandlesChildPaths => false;
    public TaskCompletionSource<(string App, string Summary, string Body, int Expiry)> Received { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<NotificationServer> StartAsync(string busAddress, bool silent = false)
    {
        var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync();
        var server = new NotificationServer(connection, silent);
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync("org.freedesktop.Notifications", RequestNameOptions.None);
        // The name's reply arrives on the connection's reading thread; the test must not go on there, or the
        // server could read nothing more while the test waits for its answer.
        await Task.Yield();
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.Notifications" || request.MemberAsString != "Notify")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        var reader = request.GetBodyReader();
        var app = reader.ReadString();
        reader.ReadUInt32();
        reader.ReadString();
        var summary = reader.ReadString();
        var body = reader.ReadString();
        reader.ReadArrayOfString();
        reader.ReadDictionaryOfStringToVariantValue();
        var expiry = reader.ReadInt32();
        Received.TrySetResult((app, summary, body, expiry));
        // Not finishing the call keeps the caller waiting: unanswered calls are failed by the library.
        if (silent) return new ValueTask(hold.Task);
        using var writer = context.CreateReplyWriter("u");
        writer.WriteUInt32(7);
        context.Reply(writer.CreateMessage());
        return default;
    }

    public void Dispose()
    {
        hold.TrySetResult();
        connection.Dispose();
    }
}
