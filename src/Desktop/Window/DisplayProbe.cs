using System.Globalization;
using System.Runtime.InteropServices;

namespace Vessoria.Desktop.Window;

/// <summary>
/// Asks the X server itself whether a window with OpenGL can be had, before the window library is asked: that
/// library carries on after failing to reach the display and then crashes the process.
/// Started early (<see cref="Start"/>), the probe runs on a thread of its own while the game boots, and also
/// has the OpenGL driver loaded and set up for the screen, which is most of what opening a window waits for.
/// It then makes a small OpenGL 3.3 context the way the window library will: a driver that offers less makes
/// that library fail and the process crash right after, so the game names the version it found and stops.
/// It holds its connection until the window is open (<see cref="Release"/>): an X server that has no client
/// left resets itself (a virtual one does by default), and a window asked for during that reset is refused.
/// A server that is there but slow to accept (busy, or in such a reset) is asked again for a bounded time; a
/// display nobody listens on is given up at once.
/// </summary>
public static partial class DisplayProbe
{
    const int GlxDrawableType = 0x8010, GlxRenderType = 0x8011, GlxXRenderable = 0x8012;
    const int GlxWindowBit = 0x1, GlxPbufferBit = 0x4, GlxRgbaBit = 0x1, GlxRgbaType = 0x8014;
    const int GlxPbufferWidth = 0x8041, GlxPbufferHeight = 0x8040;
    const int GlxContextMajorVersion = 0x2091, GlxContextMinorVersion = 0x2092;
    const int GlxContextProfileMask = 0x9126, GlxContextCoreProfileBit = 0x1;
    const int GlVersion = 0x1F02;
    /// <summary>The OpenGL the window library is asked for, and the least the game's drawing runs on.</summary>
    internal const int NeededMajor = 3, NeededMinor = 3;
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
    /// Why no OpenGL window can open on the X display in DISPLAY (or on Windows' desktop); null when it can, or
    /// when there is no X11 to ask.
    /// Until <see cref="Release"/> the probe's connection stays open, so the server stays as it was found.
    /// On Windows <see cref="WindowsGlProbe"/> answers, on the calling thread and only when asked: it holds nothing
    /// afterwards, and its window made on a thread of its own while the game boots could meet the camera search's
    /// (under Wine without a display, the two hang each other).
    /// </summary>
    public static string? Problem()
    {
        if (OperatingSystem.IsWindows()) return WindowsGlProbe.Problem();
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
            int[] attributes = [GlxDrawableType, GlxWindowBit | GlxPbufferBit, GlxRenderType, GlxRgbaBit, GlxXRenderable, 1, 0];
            var configs = GlxChooseFbConfig(display, XDefaultScreen(display), attributes, out var count);
            string? tooOld = null;
            if (configs != 0)
            {
                if (count > 0) tooOld = CheckVersion(display, Marshal.ReadIntPtr(configs));
                XFree(configs);
            }
            if (tooOld != null) return tooOld;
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
    /// Why the driver cannot give the game its OpenGL (naming the version it offers), or null when it can, or
    /// when it could not be found out here (the window then says what went wrong itself).
    /// The X errors a refusing driver sends (GLXBadFBConfig) are trapped for the attempt: unhandled, Xlib
    /// ends the process on them.
    /// </summary>
    static unsafe string? CheckVersion(nint display, nint config)
    {
        var screen = XDefaultScreen(display);
        var extensions = Marshal.PtrToStringUTF8(GlxQueryExtensionsString(display, screen)) ?? "";
        var create = extensions.Contains("GLX_ARB_create_context_profile", StringComparison.Ordinal)
            ? (delegate* unmanaged<nint, nint, nint, int, int*, nint>)GlxGetProcAddress("glXCreateContextAttribsARB")
            : null;
        int* pbufferAttributes = stackalloc int[] { GlxPbufferWidth, 1, GlxPbufferHeight, 1, 0 };
        int* contextAttributes = stackalloc int[]
        {
            GlxContextMajorVersion, NeededMajor, GlxContextMinorVersion, NeededMinor,
            GlxContextProfileMask, GlxContextCoreProfileBit, 0,
        };
        lock (errorGate)
        {
            trapped = display;
            trappedError = 0;
            previousHandler = XSetErrorHandler(&TrapError);
            nint pbuffer = 0;
            try
            {
                pbuffer = GlxCreatePbuffer(display, config, pbufferAttributes);
                XSync(display, 0);
                // Without a surface to try on, nothing is known: the window library tries for itself.
                if (pbuffer == 0 || trappedError != 0) return null;
                if (create != null)
                {
                    var context = create(display, config, 0, 1, contextAttributes);
                    XSync(display, 0);
                    var made = context != 0 && trappedError == 0 && Current(display, pbuffer, context);
                    if (context != 0) GlxDestroyContext(display, context);
                    XSync(display, 0);
                    if (made) return null;
                    trappedError = 0;
                }
                // The version asked for was refused: a context of the driver's own choosing tells which it has.
                var plain = GlxCreateNewContext(display, config, GlxRgbaType, 0, 1);
                XSync(display, 0);
                string? offered = null;
                if (plain != 0 && trappedError == 0 && Current(display, pbuffer, plain, keepCurrent: true))
                {
                    offered = ParseVersion(Marshal.PtrToStringUTF8(GlGetString(GlVersion)));
                    GlxMakeContextCurrent(display, 0, 0, 0);
                }
                if (plain != 0) GlxDestroyContext(display, plain);
                XSync(display, 0);
                return TooOld(offered);
            }
            finally
            {
                if (pbuffer != 0) GlxDestroyPbuffer(display, pbuffer);
                XSync(display, 0);
                XSetErrorHandler(previousHandler);
                trapped = 0;
            }
        }
    }

    /// <summary>Makes <paramref name="context"/> current on the pbuffer and says whether the driver took it.</summary>
    static bool Current(nint display, nint pbuffer, nint context, bool keepCurrent = false)
    {
        var made = GlxMakeContextCurrent(display, pbuffer, pbuffer, context);
        XSync(display, 0);
        made = made && trappedError == 0;
        if (made && !keepCurrent) GlxMakeContextCurrent(display, 0, 0, 0);
        return made;
    }

    /// <summary>The "major.minor" an OpenGL version string starts with ("2.1 Mesa 24.2.8" gives "2.1"); null when it does not.</summary>
    internal static string? ParseVersion(string? version)
    {
        if (string.IsNullOrEmpty(version)) return null;
        var end = 0;
        while (end < version.Length && (char.IsAsciiDigit(version[end]) || version[end] == '.')) end++;
        var parts = version[..end].Split('.');
        return parts.Length >= 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var major)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var minor)
            ? major + "." + minor : null;
    }

    /// <summary>The one-line reason for a driver that refused the game's OpenGL, with the version it offers when known.</summary>
    internal static string TooOld(string? offered)
    {
        var needed = NeededMajor + "." + NeededMinor;
        var has = offered != null ? "the graphics driver offers OpenGL " + offered
            : "the graphics driver cannot make an OpenGL " + needed + " context";
        return has + "; the game needs OpenGL " + needed + " (update the driver, or run where " + needed + " is available)";
    }

    static readonly Lock errorGate = new();
    static nint trapped;
    static volatile int trappedError;
    static unsafe delegate* unmanaged<nint, nint, int> previousHandler;

    /// <summary>
    /// Xlib's error handler while the context is tried: an error on the probe's connection is noted and the process
    /// goes on; one on any other connection goes to the handler that was there before.
    /// </summary>
    [UnmanagedCallersOnly]
    static unsafe int TrapError(nint display, nint error)
    {
        if (display == trapped)
        {
            // XErrorEvent: int type; Display* display; XID resourceid; unsigned long serial; unsigned char error_code.
            var code = Marshal.ReadByte(error, 8 + 3 * nint.Size);
            trappedError = code == 0 ? -1 : code;
            return 0;
        }
        return previousHandler != null ? previousHandler(display, error) : 0;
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

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(nint display, int discard);

    [LibraryImport("libX11.so.6")]
    private static unsafe partial delegate* unmanaged<nint, nint, int> XSetErrorHandler(delegate* unmanaged<nint, nint, int> handler);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtensionsString")]
    private static partial nint GlxQueryExtensionsString(nint display, int screen);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint GlxGetProcAddress(string name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXCreatePbuffer")]
    private static unsafe partial nint GlxCreatePbuffer(nint display, nint config, int* attributes);

    [LibraryImport("libGL.so.1", EntryPoint = "glXDestroyPbuffer")]
    private static partial void GlxDestroyPbuffer(nint display, nint pbuffer);

    [LibraryImport("libGL.so.1", EntryPoint = "glXCreateNewContext")]
    private static partial nint GlxCreateNewContext(nint display, nint config, int renderType, nint shareList, int direct);

    [LibraryImport("libGL.so.1", EntryPoint = "glXMakeContextCurrent")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool GlxMakeContextCurrent(nint display, nint draw, nint read, nint context);

    [LibraryImport("libGL.so.1", EntryPoint = "glXDestroyContext")]
    private static partial void GlxDestroyContext(nint display, nint context);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GlGetString(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentContext")]
    private static partial nint GlxGetCurrentContext();
}
