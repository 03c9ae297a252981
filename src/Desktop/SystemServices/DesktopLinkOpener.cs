using System.ComponentModel;
using System.Diagnostics;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Desktop.SystemServices;

/// <summary>
/// Opens links with the desktop's own handler (xdg-open, open, or the Windows shell). The address is checked
/// first and handed over as one argument, never through a shell; the handler's exit code is awaited off the
/// main thread and its verdict comes back on the main thread. What the handler and the programs it starts
/// print (a browser that is not installed, a desktop's warnings) goes to the game's log file, never to the
/// terminal the game was started from.
/// </summary>
public sealed class DesktopLinkOpener : ILinkOpener
{
    /// <summary>How long to wait for the handler to hand the address on, seconds; one still running after this has opened it.</summary>
    const int HandlerWaitSeconds = 20;
    const string NothingOpens = "Nothing on this computer can open the link.";

    readonly GameRuntime runtime;
    readonly Func<string, LinkCommand?> commandFor;

    public DesktopLinkOpener(GameRuntime runtime)
        : this(runtime, address => LinkCommand.For(address, CurrentOs, ProgramPath.Find))
    {
    }

    internal DesktopLinkOpener(GameRuntime runtime, Func<string, LinkCommand?> commandFor)
    {
        this.runtime = runtime;
        this.commandFor = commandFor;
    }

    /// <summary>The desktop family this process runs on.</summary>
    public static DesktopOs CurrentOs => OperatingSystem.IsWindows() ? DesktopOs.Windows : OperatingSystem.IsMacOS() ? DesktopOs.MacOs : DesktopOs.Linux;

    public void Open(string address, Action<LinkResult>? onResult = null)
    {
        var refusal = LinkPolicy.Refusal(address);
        if (refusal != null)
        {
            runtime.Log.Warning("Link refused: " + refusal);
            onResult?.Invoke(LinkResult.Failed(refusal));
            return;
        }
        var command = commandFor(address);
        if (command == null)
        {
            runtime.Log.Warning("Link not opened, no opener found (xdg-open): " + address);
            onResult?.Invoke(LinkResult.Failed(NothingOpens));
            return;
        }
        var start = ToStartInfo(command);
        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            runtime.Log.Warning("Link not opened, " + command.FileName + " could not start: " + e.Message);
            onResult?.Invoke(LinkResult.Failed(NothingOpens));
            return;
        }
        if (process == null)
        {
            // The shell handed the address to a program already running: opened.
            onResult?.Invoke(LinkResult.Success);
            return;
        }
        runtime.Log.Info("Opening link: " + address);
        if (start.RedirectStandardOutput) ForwardOutput(process, runtime.Log);
        var main = runtime.MainThread;
        _ = Task.Run(() =>
        {
            var result = AwaitHandler(process, command);
            main.Post(() =>
            {
                if (!result.Opened) runtime.Log.Warning("Link not opened, " + command.FileName + " failed: " + address);
                onResult?.Invoke(result);
            });
        });
    }

    /// <summary>
    /// Sends the handler's lines to the log file as they come. The reading goes on until every program holding
    /// the pipes (a browser the handler left running) has let go of them, so none of them writes into a
    /// closed pipe.
    /// </summary>
    static void ForwardOutput(Process process, GameLog log)
    {
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) log.Write(LogLevel.Detail, OutputPrefix + Messages.Printable(e.Data, 300));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) log.Write(LogLevel.Detail, OutputPrefix + Messages.Printable(e.Data, 300));
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>What starts each of the handler's lines in the log.</summary>
    internal const string OutputPrefix = "link opener: ";

    static LinkResult AwaitHandler(Process process, LinkCommand command)
    {
        // Not disposed while its output is read: that would close the pipes under programs still writing.
        if (!process.WaitForExit(TimeSpan.FromSeconds(HandlerWaitSeconds))) return LinkResult.Success;
        return process.ExitCode == 0 ? LinkResult.Success : LinkResult.Failed(NothingOpens);
    }

    internal static ProcessStartInfo ToStartInfo(LinkCommand command)
    {
        // The shell's handler has no output of ours to take; a program's goes to the log.
        var start = new ProcessStartInfo(command.FileName)
        {
            UseShellExecute = command.UseShellExecute,
            RedirectStandardOutput = !command.UseShellExecute,
            RedirectStandardError = !command.UseShellExecute,
        };
        foreach (var argument in command.Arguments) start.ArgumentList.Add(argument);
        return start;
    }
}
