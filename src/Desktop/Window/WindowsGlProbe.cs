/*
 * Finds out whether Windows can give this process the OpenGL context the game needs, and answers
 * with a message for the player or null. Control goes down one level per resource: Problem turns a
 * missing library into an answer, Probe holds the window class and window, OnWindow holds the
 * device context and the OpenGL contexts, and Verdict makes the answer from the two facts
 * gathered. Each level frees what it took in a finally block, so teardown runs in reverse order on
 * early returns and exceptions too. The order of calls matters: window, pixel format, plain
 * context made current, and only then the questions to the driver.
 */
using System.Runtime.InteropServices;

namespace Vessoria.Desktop.Window;

/// <summary>
/// Asks Windows' OpenGL for the context the window library will ask for, before that library is asked: where
/// the driver cannot make one (an old or basic display driver, a remote session without a GPU), the library
/// crashes the process instead of failing. A hidden window of its own gets a pixel format and a plain context,
/// which names the version the driver has; then a 3.3 core context is tried the way the library makes it.
/// Everything made here is torn down before the answer is given. Compiled everywhere, called only on Windows.
/// </summary>
internal static unsafe partial class WindowsGlProbe
{
    const uint CsOwnDc = 0x20;
    const uint WsOverlappedWindow = 0x00CF0000, WsClipSiblings = 0x04000000, WsClipChildren = 0x02000000;
    const uint PfdDoubleBuffer = 0x1, PfdDrawToWindow = 0x4, PfdSupportOpenGl = 0x20;
    /// <summary>
    /// The last error RegisterClassExW leaves when this process already has a class of that name.
    /// </summary>
    const int ErrorClassAlreadyExists = 1410;
    const int WglContextMajorVersion = 0x2091, WglContextMinorVersion = 0x2092;
    const int WglContextProfileMask = 0x9126, WglContextCoreProfileBit = 0x1;
    const int GlVersion = 0x1F02;

    /// <summary>Why no OpenGL window can open here; null when it can.</summary>
    public static string? Problem()
    {
        try
        {
            // Imports are bound at their first call, so a missing opengl32.dll shows only once
            // OnWindow reaches WglCreateContext; the finally blocks below have run by the time the
            // catch answers. Other exception types pass through to the caller.
            return Probe();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no OpenGL library (" + e.Message + ")";
        }
    }

    static string? Probe()
    {
        var instance = GetModuleHandleW(null);
        // The class uses the system's own window procedure by address, so Windows never calls into
        // managed code and no delegate has to be kept alive.
        var defaultProcedure = NativeLibrary.GetExport(NativeLibrary.Load("user32.dll"), "DefWindowProcW");
        // The class structure holds a raw pointer to this name, and creating the window and
        // unregistering use it too, so it stays pinned until all of that is done.
        fixed (char* name = "VessoriaGlProbe")
        {
            var windowClass = new WindowClass
            {
                Size = (uint)sizeof(WindowClass),
                Style = CsOwnDc,
                Procedure = defaultProcedure,
                Instance = instance,
                ClassName = name,
            };
            var registered = RegisterClassExW(&windowClass) != 0;
            // A class that already exists is good enough to make the window from. In that case
            // registered stays false, and the cleanup leaves the class to whoever registered it.
            if (!registered && Marshal.GetLastPInvokeError() != ErrorClassAlreadyExists)
                return "no display (Windows refused the window class" + ErrorNumber(Marshal.GetLastPInvokeError()) + ")";
            nint window = 0;
            try
            {
                // Without the visible style the window never appears on screen. OpenGL windows
                // need both clip styles for their pixel format to be set.
                window = CreateWindowExW(0, name, name, WsOverlappedWindow | WsClipSiblings | WsClipChildren, 0, 0, 1, 1, 0, 0, instance, 0);
                if (window == 0)
                    return "no display (Windows could not make a window" + ErrorNumber(Marshal.GetLastPInvokeError()) + "; is the desktop reachable?)";
                return OnWindow(window);
            }
            finally
            {
                // The window goes first: Windows refuses to unregister a class that still has a
                // window.
                if (window != 0) DestroyWindow(window);
                if (registered) UnregisterClassW(name, instance);
            }
        }
    }

    /// <summary>
    /// Error 5 gives ", error 5"; 0 means Windows gave no reason, so nothing is added to the
    /// message.
    /// </summary>
    static string ErrorNumber(int error) => error == 0 ? "" : ", error " + error;

    static string? OnWindow(nint window)
    {
        var dc = GetDC(window);
        if (dc == 0) return "no display (the probe's window has no device context)";
        try
        {
            var format = new PixelFormat
            {
                Size = (ushort)sizeof(PixelFormat),
                Version = 1,
                Flags = PfdDrawToWindow | PfdSupportOpenGl | PfdDoubleBuffer,
                ColorBits = 32,
                AlphaBits = 8,
                DepthBits = 24,
                StencilBits = 8,
            };
            // The result is a format index counted from 1, and 0 means failure. A window's pixel
            // format can be set only once, which is one reason to use a throwaway window, and it
            // must be set before a context can be made.
            var chosen = ChoosePixelFormat(dc, &format);
            if (chosen == 0 || !SetPixelFormat(dc, chosen, &format))
                return "the graphics driver offers no OpenGL pixel format for a window; the game needs OpenGL 3.3 (update the driver, or run where 3.3 is available)";
            var plain = WglCreateContext(dc);
            if (plain == 0) return DisplayProbe.TooOld(null);
            try
            {
                if (!WglMakeCurrent(dc, plain)) return DisplayProbe.TooOld(null);
                // Both the version string and the extension lookup below need a current context. A
                // null pointer from the driver becomes a null string here.
                var offered = DisplayProbe.ParseVersion(Marshal.PtrToStringUTF8(GlGetString(GlVersion)));
                // Some drivers answer a name they lack with a small number or -1 rather than null.
                var address = WglGetProcAddress("wglCreateContextAttribsARB");
                var create = address is >= -1 and <= 3 ? null : (delegate* unmanaged<nint, nint, int*, nint>)address;
                // Three states: null when the driver has no such function, false when it refused,
                // true when the context was made.
                bool? coreMade = null;
                if (create != null)
                {
                    // Name and value pairs, closed by a 0 that tells the driver where the list
                    // ends.
                    int* attributes = stackalloc int[]
                    {
                        WglContextMajorVersion, DisplayProbe.NeededMajor, WglContextMinorVersion, DisplayProbe.NeededMinor,
                        WglContextProfileMask, WglContextCoreProfileBit, 0,
                    };
                    var core = create(dc, 0, attributes);
                    // A context that is created but cannot be made current counts as refused.
                    coreMade = core != 0 && WglMakeCurrent(dc, core);
                    WglMakeCurrent(0, 0);
                    if (core != 0) WglDeleteContext(core);
                }
                return Verdict(offered, coreMade);
            }
            finally
            {
                // If no core context was tried, the plain one is still current here, so it is
                // released before it is deleted.
                WglMakeCurrent(0, 0);
                WglDeleteContext(plain);
            }
        }
        finally
        {
            ReleaseDC(window, dc);
        }
    }

    /// <summary>
    /// The answer from what the driver showed: the version its plain context has, and whether a 3.3 core
    /// context was made (null when the driver cannot be asked for one). Null when the game's OpenGL is there.
    /// </summary>
    internal static string? Verdict(string? offered, bool? coreMade)
    {
        // A core context that was really made settles it, whatever version the plain context
        // reported.
        if (coreMade == true) return null;
        var needed = DisplayProbe.NeededMajor + "." + DisplayProbe.NeededMinor;
        // An unknown version lands here too. With 3.3 needed, "3.1" is too old, while "4.6" goes
        // on to the message about the core context.
        if (offered == null || !AtLeastNeeded(offered)) return DisplayProbe.TooOld(offered);
        var why = coreMade == null ? "cannot be asked for a core context" : "refused a core context";
        return "the graphics driver offers OpenGL " + offered + " but " + why + "; the game needs an OpenGL " + needed
            + " core context (update the driver, or run where " + needed + " is available)";
    }

    /// <summary>
    /// Compares numbers, not text, so "3.10" counts as newer than "3.3" and "4.0" passes despite
    /// its lower minor. The version must be two whole numbers around one dot; anything else makes
    /// the parsing throw.
    /// </summary>
    static bool AtLeastNeeded(string version)
    {
        var dot = version.IndexOf('.');
        var major = int.Parse(version.AsSpan(0, dot), System.Globalization.CultureInfo.InvariantCulture);
        var minor = int.Parse(version.AsSpan(dot + 1), System.Globalization.CultureInfo.InvariantCulture);
        return major > DisplayProbe.NeededMajor || (major == DisplayProbe.NeededMajor && minor >= DisplayProbe.NeededMinor);
    }

    /// <summary>
    /// Field order and widths must match the native WNDCLASSEXW, since Windows reads this memory
    /// directly and checks Size against it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct WindowClass
    {
        public uint Size, Style;
        public nint Procedure;
        public int ClassExtra, WindowExtra;
        public nint Instance, Icon, Cursor, Background;
        public char* MenuName, ClassName;
        public nint SmallIcon;
    }

    /// <summary>
    /// Mirrors the native PIXELFORMATDESCRIPTOR, 40 bytes. Fields the probe leaves at zero carry
    /// meaning as well: PixelType 0 asks for RGBA colour.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    struct PixelFormat
    {
        public ushort Size, Version;
        public uint Flags;
        public byte PixelType, ColorBits, RedBits, RedShift, GreenBits, GreenShift, BlueBits, BlueShift;
        public byte AlphaBits, AlphaShift, AccumBits, AccumRedBits, AccumGreenBits, AccumBlueBits, AccumAlphaBits;
        public byte DepthBits, StencilBits, AuxBuffers, LayerType, Reserved;
        public uint LayerMask, VisibleMask, DamageMask;
    }

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint GetModuleHandleW(string? name);

    /// <summary>
    /// SetLastError keeps the Windows error for GetLastPInvokeError, which the failure messages
    /// read.
    /// </summary>
    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial ushort RegisterClassExW(WindowClass* windowClass);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool UnregisterClassW(char* className, nint instance);

    [LibraryImport("user32.dll", SetLastError = true)]
    private static partial nint CreateWindowExW(uint exStyle, char* className, char* title, uint style, int x, int y, int width, int height,
        nint parent, nint menu, nint instance, nint parameter);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool DestroyWindow(nint window);

    [LibraryImport("user32.dll")]
    private static partial nint GetDC(nint window);

    [LibraryImport("user32.dll")]
    private static partial int ReleaseDC(nint window, nint dc);

    [LibraryImport("gdi32.dll")]
    private static partial int ChoosePixelFormat(nint dc, PixelFormat* format);

    [LibraryImport("gdi32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetPixelFormat(nint dc, int format, PixelFormat* descriptor);

    [LibraryImport("opengl32.dll", EntryPoint = "wglCreateContext")]
    private static partial nint WglCreateContext(nint dc);

    [LibraryImport("opengl32.dll", EntryPoint = "wglMakeCurrent")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool WglMakeCurrent(nint dc, nint context);

    [LibraryImport("opengl32.dll", EntryPoint = "wglDeleteContext")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool WglDeleteContext(nint context);

    [LibraryImport("opengl32.dll", EntryPoint = "wglGetProcAddress", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint WglGetProcAddress(string name);

    /// <summary>
    /// Returned as a raw pointer because the driver owns the string; marshalling it as a string
    /// would try to free it.
    /// </summary>
    [LibraryImport("opengl32.dll", EntryPoint = "glGetString")]
    private static partial nint GlGetString(int name);
}
