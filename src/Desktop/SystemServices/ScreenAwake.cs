using System.Runtime.InteropServices;
using System.Runtime.Versioning;
using Tmds.DBus.Protocol;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services;

namespace Vessoria.Desktop.SystemServices;

/// <summary>
/// Keeps the screen from blanking while the game asks for it, for as long as the window is open. On Linux the
/// desktop's screensaver service on the session bus is asked to hold off (the call goes out off the frame and
/// the cookie it answers with is handed back when the window closes); on Windows the main thread tells the
/// system the display is needed; on macOS a no-display-sleep assertion is held. Where none of that is on
/// offer the game carries on as it is; nothing here ever throws into the frame.
/// </summary>
internal sealed partial class ScreenAwake : IDisposable
{
    /// <summary>How long the screensaver service may take to answer, connection included.</summary>
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(1);
    public const string ServiceName = "org.freedesktop.ScreenSaver";
    public const string ObjectPath = "/org/freedesktop/ScreenSaver";
    public const string AppName = "Vessoria";
    public const string Reason = "A game is being played; the player may not touch the input for a while";

    readonly GameRuntime runtime;
    readonly string? busAddress;
    readonly object gate = new();
    bool requested;
    bool disposed;

    // Linux: the connection the inhibition lives on, and the cookie it was given (none while asking, or on failure).
    DBusConnection? connection;
    Task<uint?>? inhibiting;

    // Windows and macOS.
    bool executionStateSet;
    uint assertion;

    /// <summary>Keeps the screen awake through the session bus named by DBUS_SESSION_BUS_ADDRESS (on Linux).</summary>
    public ScreenAwake(GameRuntime runtime)
        : this(runtime, Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS"))
    {
    }

    /// <summary>Keeps the screen awake through the bus at <paramref name="busAddress"/> (none: the screen is left to the desktop).</summary>
    public ScreenAwake(GameRuntime runtime, string? busAddress)
    {
        this.runtime = runtime;
        this.busAddress = string.IsNullOrWhiteSpace(busAddress) ? null : busAddress;
    }

    /// <summary>Starts keeping the screen awake the first time the game asks; later calls do nothing.</summary>
    public void Request()
    {
        if (requested) return;
        requested = true;
        if (OperatingSystem.IsWindows()) HoldOnWindows();
        else if (OperatingSystem.IsMacOS()) HoldOnMac();
        else HoldOnBus();
    }

    void HoldOnBus()
    {
        if (busAddress == null)
        {
            runtime.Log.Write(LogLevel.Detail, "The screen is not kept awake: no session bus (DBUS_SESSION_BUS_ADDRESS is not set).");
            return;
        }
        var main = runtime.MainThread;
        inhibiting = Task.Run(async () =>
        {
            try
            {
                // The library may finish a call on its connection's reading thread: carry on elsewhere, never there.
                return await InhibitAsync().WaitAsync(Timeout).ConfigureAwait(ConfigureAwaitOptions.ForceYielding);
            }
            catch (Exception e)
            {
                var (level, line) = Describe(e);
                main.Post(() => runtime.Log.Write(level, line));
                return null;
            }
        });
    }

    async Task<uint?> InhibitAsync()
    {
        var bus = new DBusConnection(busAddress!);
        lock (gate)
        {
            if (disposed)
            {
                bus.Dispose();
                return null;
            }
            connection = bus;
        }
        await bus.ConnectAsync().ConfigureAwait(false);
        return await bus.CallMethodAsync(InhibitMessage(bus), static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null).ConfigureAwait(false);
    }

    static MessageBuffer InhibitMessage(DBusConnection bus)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "Inhibit", "ss", MessageFlags.None);
        writer.WriteString(AppName);
        writer.WriteString(Reason);
        return writer.CreateMessage();
    }

    static MessageBuffer UnInhibitMessage(DBusConnection bus, uint cookie)
    {
        using var writer = bus.GetMessageWriter();
        writer.WriteMethodCallHeader(ServiceName, ObjectPath, ServiceName, "UnInhibit", "u", MessageFlags.None);
        writer.WriteUInt32(cookie);
        return writer.CreateMessage();
    }

    /// <summary>
    /// What a failed request says, and how loudly: a desktop without a session bus or without a screensaver
    /// service is ordinary and goes to the log file only; anything else is worth a warning.
    /// </summary>
    static (LogLevel Level, string Line) Describe(Exception e) => e switch
    {
        DBusConnectFailedException => (LogLevel.Detail, "The screen is not kept awake: the session bus cannot be reached (" + Messages.Clause(e.Message) + ")."),
        DBusErrorReplyException { ErrorName: "org.freedesktop.DBus.Error.ServiceUnknown" or "org.freedesktop.DBus.Error.NameHasNoOwner" or "org.freedesktop.DBus.Error.UnknownMethod" or "org.freedesktop.DBus.Error.UnknownObject" or "org.freedesktop.DBus.Error.UnknownInterface" }
            => (LogLevel.Detail, "The screen is not kept awake: the desktop offers no screensaver service on the session bus."),
        TimeoutException => (LogLevel.Warning, "Cannot keep the screen awake: the screensaver service did not answer within " + Timeout.TotalSeconds + " s."),
        _ => (LogLevel.Warning, "Cannot keep the screen awake: " + Messages.Clause(e.Message) + "."),
    };

    /// <summary>Hands the inhibition back (waiting at most a second or two: the window is closing) and closes the bus.</summary>
    void ReleaseOnBus()
    {
        DBusConnection? bus;
        lock (gate)
        {
            disposed = true;
            bus = connection;
            connection = null;
        }
        if (inhibiting != null && bus != null)
        {
            uint? cookie = null;
            // The request gives itself up after its timeout, so this wait ends too; a failure was already said.
            if (inhibiting.Wait(Timeout + Timeout)) cookie = inhibiting.Result;
            if (cookie is uint c)
            {
                try
                {
                    bus.CallMethodAsync(UnInhibitMessage(bus, c)).WaitAsync(Timeout).GetAwaiter().GetResult();
                }
                catch (Exception e)
                {
                    // The service lets go of a closed connection's inhibitions anyway.
                    runtime.Log.Warning("The screensaver service was not told the game has closed: " + Messages.Clause(e.Message) + ".");
                }
            }
        }
        bus?.Dispose();
    }

    [SupportedOSPlatform("windows")]
    void HoldOnWindows()
    {
        try
        {
            executionStateSet = SetThreadExecutionState(EsContinuous | EsDisplayRequired) != 0;
            if (!executionStateSet) runtime.Log.Warning("Cannot keep the screen awake: the system refused the request.");
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            runtime.Log.Write(LogLevel.Detail, "The screen is not kept awake: " + Messages.Clause(e.Message) + ".");
        }
    }

    [SupportedOSPlatform("macos")]
    void HoldOnMac()
    {
        try
        {
            var type = CFStringCreateWithCString(0, NoDisplaySleepAssertion, CFStringEncodingUtf8);
            var name = CFStringCreateWithCString(0, AppName + ": " + Reason, CFStringEncodingUtf8);
            try
            {
                var result = IOPMAssertionCreateWithName(type, IOPMAssertionLevelOn, name, out var id);
                if (result == 0) assertion = id;
                else runtime.Log.Warning("Cannot keep the screen awake: the power manager answered 0x" + result.ToString("x8", System.Globalization.CultureInfo.InvariantCulture) + ".");
            }
            finally
            {
                if (type != 0) CFRelease(type);
                if (name != 0) CFRelease(name);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            runtime.Log.Write(LogLevel.Detail, "The screen is not kept awake: " + Messages.Clause(e.Message) + ".");
        }
    }

    public void Dispose()
    {
        if (OperatingSystem.IsWindows())
        {
            // The state belongs to the thread that set it: the main thread, which also closes the window.
            if (executionStateSet) SetThreadExecutionState(EsContinuous);
            executionStateSet = false;
        }
        else if (OperatingSystem.IsMacOS())
        {
            if (assertion != 0) IOPMAssertionRelease(assertion);
            assertion = 0;
        }
        else
        {
            ReleaseOnBus();
        }
    }

    const uint EsContinuous = 0x80000000;
    const uint EsDisplayRequired = 0x00000002;

    [SupportedOSPlatform("windows")]
    [LibraryImport("kernel32.dll")]
    private static partial uint SetThreadExecutionState(uint flags);

    const string NoDisplaySleepAssertion = "NoDisplaySleepAssertion";
    const uint IOPMAssertionLevelOn = 255;
    const uint CFStringEncodingUtf8 = 0x08000100;
    const string IOKit = "/System/Library/Frameworks/IOKit.framework/IOKit";
    const string CoreFoundation = "/System/Library/Frameworks/CoreFoundation.framework/CoreFoundation";

    [SupportedOSPlatform("macos")]
    [LibraryImport(IOKit)]
    private static partial int IOPMAssertionCreateWithName(nint type, uint level, nint name, out uint id);

    [SupportedOSPlatform("macos")]
    [LibraryImport(IOKit)]
    private static partial int IOPMAssertionRelease(uint id);

    [SupportedOSPlatform("macos")]
    [LibraryImport(CoreFoundation, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint CFStringCreateWithCString(nint allocator, string text, uint encoding);

    [SupportedOSPlatform("macos")]
    [LibraryImport(CoreFoundation)]
    private static partial void CFRelease(nint value);
}
