/*
 * Stands in for the desktop's screensaver service on a test bus, so that a client's calls can be
 * observed and its answers chosen. StartAsync connects, registers the handler and claims the name;
 * the connection then passes incoming calls to HandleMethodAsync. That method records each
 * inhibition before answering, and tests await Inhibited and UnInhibited to learn what arrived.
 * Dispose releases unanswered calls and closes the connection.
 */
using System.Collections.Concurrent;
using Tmds.DBus.Protocol;

namespace Vessoria.Desktop.Tests;

/// <summary>How the test's screensaver service answers an inhibition request.</summary>
internal enum ScreenSaverAnswer { Cookie, Error, Silent }

/// <summary>
/// A screensaver service of the test's own on a bus: it owns the screensaver's name, records every inhibition
/// asked of it and every one handed back, and answers the requests as it is told.
/// </summary>
internal sealed class ScreenSaverServer : IPathMethodHandler, IDisposable
{
    public const uint GivenCookie = 4242;
    readonly DBusConnection connection;
    readonly ScreenSaverAnswer answer;
    /// <summary>
    /// Left incomplete until Dispose; a Silent server returns this task from its handler, which
    /// keeps the request open without a reply.
    /// </summary>
    readonly TaskCompletionSource hold = new(TaskCreationOptions.RunContinuationsAsynchronously);

    ScreenSaverServer(DBusConnection connection, ScreenSaverAnswer answer)
    {
        this.connection = connection;
        this.answer = answer;
    }

    public string Path => "/org/freedesktop/ScreenSaver";
    public bool HandlesChildPaths => false;
    public ConcurrentQueue<(string App, string Reason)> Inhibits { get; } = new();
    /// <summary>
    /// Holds the first request only, since later TrySetResult calls change nothing; Inhibits keeps
    /// them all.
    /// </summary>
    public TaskCompletionSource<(string App, string Reason)> Inhibited { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    public TaskCompletionSource<uint> UnInhibited { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static async Task<ScreenSaverServer> StartAsync(string busAddress, ScreenSaverAnswer answer = ScreenSaverAnswer.Cookie)
    {
        var connection = new DBusConnection(busAddress);
        await connection.ConnectAsync();
        var server = new ScreenSaverServer(connection, answer);
        // The handler goes in before the name is claimed, so a client that finds the name also
        // finds something answering at its path.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync("org.freedesktop.ScreenSaver", RequestNameOptions.None);
        // Not going on on the connection's reading thread, as the notification server explains.
        await Task.Yield();
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        if (request.InterfaceAsString != "org.freedesktop.ScreenSaver")
        {
            context.ReplyUnknownMethodError();
            return default;
        }
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Inhibit":
                // Tuple elements are evaluated left to right, which matches the order of the
                // strings in the message: application first, then reason.
                var asked = (reader.ReadString(), reader.ReadString());
                // Recorded before the answer is chosen, so refused and unanswered requests are
                // seen by the tests too.
                Inhibits.Enqueue(asked);
                Inhibited.TrySetResult(asked);
                if (answer == ScreenSaverAnswer.Silent) return new ValueTask(hold.Task);
                if (answer == ScreenSaverAnswer.Error)
                {
                    context.ReplyError("org.freedesktop.DBus.Error.AccessDenied", "Inhibiting is not allowed");
                    return default;
                }
                // The signature "u" declares one unsigned 32-bit value, which must agree with the
                // WriteUInt32 below.
                using (var writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(GivenCookie);
                    context.Reply(writer.CreateMessage());
                }
                return default;
            case "UnInhibit":
                UnInhibited.TrySetResult(reader.ReadUInt32());
                // The null signature makes an empty reply: the caller learns only that the call
                // succeeded.
                using (var writer = context.CreateReplyWriter(null))
                    context.Reply(writer.CreateMessage());
                return default;
            default:
                context.ReplyUnknownMethodError();
                return default;
        }
    }

    public void Dispose()
    {
        hold.TrySetResult();
        connection.Dispose();
    }
}
