/*
 * Gives tests a loopback HTTP endpoint with a fixed behaviour. The constructor starts the listener
 * and leaves Serve running in the background, which takes one connection after another. With a
 * status it sends a short reply and closes the connection; with null it parks the client in a
 * list, so the caller waits until Dispose closes it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Vessoria.Gameplay.Tests;

/// <summary>A server on 127.0.0.1 that answers every request with one status, or accepts it and never answers.</summary>
internal sealed class TinyHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, which can be read back only after Start.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly List<TcpClient> held = new();
    readonly CancellationTokenSource stop = new();

    public TinyHttpServer(int? status)
    {
        listener.Start();
        // The task is not awaited, so Serve itself catches the exceptions that shutdown or a
        // dropped client causes.
        _ = Serve(status);
    }

    public string Url => "http://127.0.0.1:" + ((IPEndPoint)listener.LocalEndpoint).Port + "/";

    /// <summary>An address where nothing listens: its connections are refused.</summary>
    public static string RefusedUrl()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        // Stopping the probe frees its port; connections are refused as long as nobody else takes
        // it.
        probe.Stop();
        return "http://127.0.0.1:" + port + "/";
    }

    async Task Serve(int? status)
    {
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var client = await listener.AcceptTcpClientAsync(stop.Token);
                if (status == null)
                {
                    // Serve can resume on a pool thread while Dispose walks the list, hence the
                    // lock on both sides.
                    lock (held) held.Add(client);
                    continue;
                }
                using (client)
                {
                    var stream = client.GetStream();
                    var buffer = new byte[4096];
                    _ = await stream.ReadAsync(buffer, stop.Token);
                    // Content-Length counts the two bytes of "ok"; change them together.
                    var reply = Encoding.ASCII.GetBytes("HTTP/1.1 " + status + " X\r\nContent-Length: 2\r\nConnection: close\r\n\r\nok");
                    await stream.WriteAsync(reply, stop.Token);
                }
            }
        }
        catch (Exception e) when (e is OperationCanceledException or ObjectDisposedException or SocketException or IOException)
        {
        }
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        lock (held)
        {
            foreach (var c in held) c.Dispose();
        }
    }
}
