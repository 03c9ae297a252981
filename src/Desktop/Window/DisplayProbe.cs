using System.Runtime.InteropServices;

namespace Vessoria.Desktop.Window;

/// <summary>
/// Asks the X server itself whether a window with OpenGL can be had, before the window library is asked: that
/// library carries on after failing to reach the display and then crashes the process.
/// Started early (<see cref="Start"/>), the probe runs on a thread of its own while the game boots, and also
/// has the OpenGL driver loaded and set up for the screen, which is most of what opening a window waits for;
/// it holds its connection until the window is open (<see cref="Release"/>) so the driver stays loaded.
/// </summary>
public static partial class DisplayProbe
{
    const int GlxRenderType = 0x8012, GlxRgbaBit = 0x1;

    static readonly Lock gate = new();
    static Task<string?>? early;
    static nint held;

    /// <summary>Starts probing the display in the background, if there is an X display to probe.</summary>
    public static void Start()
    {
        lock (gate)
        {
            if (early != null || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return;
            early = Task.Factory.StartNew(() => Probe(warm: true), TaskCreationOptions.LongRunning);
        }
    }

    /// <summary>Why no OpenGL window can open on the X display in DISPLAY; null when it can, or when there is no X11 to ask.</summary>
    public static string? Problem()
    {
        Task<string?>? started;
        lock (gate) started = early;
        return started != null ? started.GetAwaiter().GetResult() : Probe(warm: false);
    }

    /// <summary>Closes the connection an early probe kept open; the window has its own by now.</summary>
    public static void Release()
    {
        nint display;
        lock (gate)
        {
            if (early is { IsCompleted: false } pending) pending.Wait();
            display = held;
            held = 0;
            early = null;
        }
        if (display != 0) XCloseDisplay(display);
    }

    static string? Probe(bool warm)
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return null;
        nint display;
        try
        {
            // The window library talks to the server from this process too; Xlib must know it has threads.
            if (warm) XInitThreads();
            display = XOpenDisplay(name);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        if (display == 0) return "no display (DISPLAY is " + name + ", but no X server answers there; run under a desktop session or xvfb-run)";
        var keep = false;
        try
        {
            if (!GlxQueryExtension(display, out _, out _))
                return "no display with OpenGL (the X server at " + name + " offers no GLX; run under a desktop session or xvfb-run)";
            if (warm)
            {
                // Asking for the screen's framebuffer configurations loads the driver and sets it up for the screen.
                int[] attributes = [GlxRenderType, GlxRgbaBit, 0];
                var configs = GlxChooseFbConfig(display, XDefaultScreen(display), attributes, out _);
                if (configs != 0) XFree(configs);
                lock (gate) held = display;
                keep = true;
            }
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no OpenGL library (" + e.Message + ")";
        }
        finally
        {
            if (!keep) XCloseDisplay(display);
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

    [LibraryImport("libX11.so.6")]
    private static partial int XInitThreads();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XDefaultScreen(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlxQueryExtension(nint display, out int errorBase, out int eventBase);

    [LibraryImport("libGL.so.1", EntryPoint = "glXChooseFBConfig")]
    private static partial nint GlxChooseFbConfig(nint display, int screen, int[] attributes, out int count);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentContext")]
    private static partial nint GlxGetCurrentContext();
}
