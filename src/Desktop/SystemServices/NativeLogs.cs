using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Desktop.SystemServices;

/// <summary>
/// Sends what the native libraries print (the window and audio library's trace, ALSA's errors) to the log file
/// instead of the terminal, where the game's own one-line warnings stand alone.
/// </summary>
internal static unsafe partial class NativeLogs
{
    static GameLog? log;
    static bool alsaTried;
    static string? windowError;

    /// <summary>The window library's latest error ("X11: Failed to open display :1"), taken once; null when none came.</summary>
    public static string? TakeWindowError() => Interlocked.Exchange(ref windowError, null);

    /// <summary>Routes both libraries into <paramref name="target"/> from now on.</summary>
    public static void Install(GameLog target)
    {
        log = target;
        Raylib.SetTraceLogCallback(&OnRaylib);
        if (alsaTried || !OperatingSystem.IsLinux()) return;
        alsaTried = true;
        try
        {
            SetAlsaHandler(&OnAlsa);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // No ALSA on this system: nothing of it to quiet.
            target.Write(LogLevel.Detail, "ALSA: not present (" + e.GetType().Name + ")");
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnRaylib(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((nint)text, (nint)args);
        var name = (TraceLogLevel)level switch
        {
            TraceLogLevel.Error or TraceLogLevel.Fatal => "ERROR",
            TraceLogLevel.Warning => "WARNING",
            TraceLogLevel.Info => "INFO",
            _ => "DEBUG",
        };
        // Kept so a window that cannot open can say why in the player's own message.
        if (message.StartsWith("GLFW: Error", StringComparison.Ordinal)) windowError = GlfwDescription(message);
        log?.Write(LogLevel.Detail, "raylib: " + name + ": " + message);
    }

    /// <summary>"GLFW: Error: 65550 Description: X11: Failed to open display :1" → "X11: Failed to open display :1".</summary>
    internal static string GlfwDescription(string message)
    {
        const string marker = "Description: ";
        var at = message.IndexOf(marker, StringComparison.Ordinal);
        return at < 0 ? message : message[(at + marker.Length)..].Trim();
    }

    /// <summary>ALSA's handler is variadic; the fixed arguments say where and what, the format is kept unfilled.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnAlsa(sbyte* file, int line, sbyte* function, int err, sbyte* format)
    {
        var text = "ALSA: " + Marshal.PtrToStringUTF8((nint)function) + " (" + Marshal.PtrToStringUTF8((nint)file) + ":" + line + "): "
            + Marshal.PtrToStringUTF8((nint)format);
        if (err != 0) text += " (" + Marshal.PtrToStringUTF8(AlsaError(err)) + ")";
        log?.Write(LogLevel.Detail, text);
    }

    [LibraryImport("libasound.so.2", EntryPoint = "snd_lib_error_set_handler")]
    private static partial int SetAlsaHandler(delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void> handler);

    [LibraryImport("libasound.so.2", EntryPoint = "snd_strerror")]
    private static partial nint AlsaError(int err);
}
