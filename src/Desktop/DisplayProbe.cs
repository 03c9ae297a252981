using System.Runtime.InteropServices;

namespace Vessoria.Desktop;

/// <summary>
/// Asks the X server itself whether a window with OpenGL can be had, before the window library is asked: that
/// library carries on after failing to reach the display and then crashes the process.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>Why no OpenGL window can open on the X display in DISPLAY; null when it can, or when there is no X11 to ask.</summary>
    public static string? Problem()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return null;
        nint display;
        try
        {
            display = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == 0) return "no display (DISPLAY is " + name + ", but no X server answers there; run under a desktop session or xvfb-run)";
        try
        {
            return GlxQueryExtension(display, out _, out _) ? null
                : "no display with OpenGL (the X server at " + name + " offers no GLX; run under a desktop session or xvfb-run)";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no OpenGL library (" + e.Message + ")";
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    /// <summary>True when the calling thread has a current OpenGL context (X11); true too where that cannot be asked.</summary>
    public static bool HasGlContext()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return true;
        try
        {
            return GlxGetCurrentContext() != 0;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return true;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlxQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentContext")]
    private static partial nint GlxGetCurrentContext();
}
