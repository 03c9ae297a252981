using System.Diagnostics;
using Vessoria.Desktop.SystemServices;

namespace Vessoria.Desktop.Tests;

/// <summary>A session bus of the test's own: a dbus-daemon started for it and stopped with it.</summary>
internal sealed class PrivateBus : IDisposable
{
    readonly Process daemon;

    PrivateBus(Process daemon, string address)
    {
        this.daemon = daemon;
        Address = address;
    }

    public string Address { get; }

    public static bool Available => ProgramPath.Find("dbus-daemon") != null;

    public static PrivateBus Start()
    {
        var start = new ProcessStartInfo(ProgramPath.Find("dbus-daemon")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            // Its warnings (it cannot raise its file limit in a container) are not the test's.
            RedirectStandardError = true,
        };
        foreach (var a in new[] { "--session", "--nofork", "--print-address" }) start.ArgumentList.Add(a);
        var daemon = Process.Start(start)!;
        daemon.ErrorDataReceived += static (_, _) => { };
        daemon.BeginErrorReadLine();
        var address = daemon.StandardOutput.ReadLine();
        if (string.IsNullOrWhiteSpace(address))
        {
            daemon.Kill();
            throw new InvalidOperationException("dbus-daemon printed no address.");
        }
        return new PrivateBus(daemon, address.Trim());
    }

    public void Dispose()
    {
        try
        {
            daemon.Kill();
            daemon.WaitForExit(2000);
        }
        catch (InvalidOperationException)
        {
        }
        daemon.Dispose();
    }
}
