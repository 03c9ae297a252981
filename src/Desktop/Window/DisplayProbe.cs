using System.Runtime.InteropServices;

namespace Vessoria.Desktop.Window;

/// <summary>
/// Asks the X server itself whether a window with OpenGL can be had, before the window library is asked: that
/// library carries on after failing to reach the display and then crashes the process.
/// Started early (<see cref="Start"/>), the probe runs on a thread of its own while the game boots, and also
/// has the OpenGL driver loaded and set up for the screen, which is most of what opening a window waits for.
/// It holds its connection until the window is open (<see cref="Release"/>): an X server that has no client
/// left resets itself (a virtual one does by default), and a window asked for during that reset is refused.
/// A server that is there but slow to accept (busy, or in such a reset) is asked again for a bounded time; a
/// display nobody listens on is given up at once.
/// </summary>
public static partial class DisplayProbe
{
    const int GlxRenderType = 0x8012, GlxRgbaBit = 0x1;
    /// <summary>How long a listening X server may take to accept the connection, seconds.</summary>
    const double ConnectPatience = 10;
    /// <summary>The first and the longest pause between two connection attempts, seconds.</summary>
    const double FirstPause = 0.01, LongestPause = 0.25;

    static readonly Lock gate = new();
    static Task<string?>? early;
    static nint held;

    /// <summary>
    /// Starts probing the display in the background, if there is an X display to probe and no probe already
    /// runs or holds its connection; the probe's answer as <see cref="Problem"/> gives it, or null without X11.
    /// </summary>
    public static Task<string?>? Start()
    {
        lock (gate)
        {
            if (early != null || !OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return early;
            early = Task.Factory.StartNew(Probe, TaskCreationOptions.LongRunning);
            return early;
        }
    }

    /// <summary>
    /// Why no OpenGL window can open on the X display in DISPLAY; null when it can, or when there is no X11 to ask.
    /// Until <see cref="Release"/> the probe's connection stays open, so the server stays as it was found.
    /// </summary>
    public static string? Problem()
    {
        return Start()?.GetAwaiter().GetResult();
    }

    /// <summary>Closes the connection the probe kept open; the window has its own by now.</summary>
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

    static string? Probe()
    {
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(name)) return null;
        nint display;
        try
        {
            // The window library talks to the server from this process too; Xlib must know it has threads.
            XInitThreads();
            display = Connect(name, out var problem);
            if (display == 0) return problem;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
        var keep = false;
        try
        {
            if (!GlxQueryExtension(display, out _, out _))
                return "no display with OpenGL (the X server at " + name + " offers no GLX; run under a desktop session or xvfb-run)";
            // Asking for the screen's framebuffer configurations loads the driver and sets it up for the screen.
            int[] attributes = [GlxRenderType, GlxRgbaBit, 0];
            var configs = GlxChooseFbConfig(display, XDefaultScreen(display), attributes, out _);
            if (configs != 0) XFree(configs);
            lock (gate) held = display;
            keep = true;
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

    /// <summary>
    /// A connection to the X server at <paramref name="name"/>, asked again while a server listens there but does
    /// not accept (busy, or resetting after its last client left); 0 with the reason when none could be had.
    /// </summary>
    static nint Connect(string name, out string problem)
    {
        problem = "";
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var pause = FirstPause;
        var tries = 0;
        while (true)
        {
            var display = XOpenDisplay(name);
            tries++;
            if (display != 0) return display;
            var listening = XServerSockets.Listening(name);
            if (listening == false)
            {
                problem = "no display (DISPLAY is " + name + ", but no X server answers there; run under a desktop session or xvfb-run)";
                return 0;
            }
            if (clock.Elapsed.TotalSeconds + pause > ConnectPatience)
            {
                problem = "no display (the X server at " + name + " did not accept a connection in " + tries + " tries over "
                    + clock.Elapsed.TotalSeconds.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture)
                    + " s; is XAUTHORITY the one the server was started with?)";
                return 0;
            }
            Thread.Sleep(TimeSpan.FromSeconds(pause));
            pause = Math.Min(pause * 2, LongestPause);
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
