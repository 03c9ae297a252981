using System.Runtime.InteropServices;
using System.Text;

namespace Vessoria.TestSupport;

/// <summary>
/// A client of an X server of its own, as another program on the desktop would be: it opens a small window that can
/// take the keyboard's focus from the game's and give it back, and it sets the desktop's X resources (Xft.dpi). Its
/// connection also keeps a server of a test's own from resetting while the test runs.
/// </summary>
internal sealed unsafe class X11Client : IDisposable
{
    const int RevertToParent = 2, PropModeReplace = 0;
    const ulong XaString = 31;

    readonly IntPtr display;
    ulong window;

    X11Client(IntPtr display) => this.display = display;

    /// <summary>
    /// Errors (a window the test names that has closed meanwhile) are the test's to find out: Xlib's own handler
    /// would end the whole process.
    /// </summary>
    [UnmanagedCallersOnly]
    static int IgnoreError(IntPtr display, IntPtr error) => 0;

    /// <summary>A connection to <paramref name="name"/> (null: the DISPLAY of this process); null when none can be made.</summary>
    public static X11Client? Open(string? name = null)
    {
        XSetErrorHandler(&IgnoreError);
        var display = name == null ? XOpenDisplay(IntPtr.Zero) : XOpenDisplay(name);
        return display == IntPtr.Zero ? null : new X11Client(display);
    }

    /// <summary>The window that has the keyboard's focus now (0 or 1 when none has: None, PointerRoot).</summary>
    public ulong Focused
    {
        get
        {
            XGetInputFocus(display, out var focus, out _);
            return focus;
        }
    }

    /// <summary>The topmost top-level window named <paramref name="title"/> (the latest opened), or 0 when there is none.</summary>
    public ulong FindWindow(string title)
    {
        if (XQueryTree(display, XDefaultRootWindow(display), out _, out _, out var children, out var count) == 0) return 0;
        try
        {
            // Bottom to top: the newest window is the last.
            for (var i = (int)count - 1; i >= 0; i--)
            {
                if (XFetchName(display, children[i], out var name) == 0 || name == IntPtr.Zero) continue;
                var found = Marshal.PtrToStringUTF8(name) == title;
                XFree(name);
                if (found) return children[i];
            }
            return 0;
        }
        finally
        {
            if (children != null) XFree((IntPtr)children);
        }
    }

    /// <summary>Maps a small window of this client's and gives it the keyboard's focus; returns once the server has done so.</summary>
    public void TakeFocus()
    {
        if (window == 0)
        {
            window = XCreateSimpleWindow(display, XDefaultRootWindow(display), 0, 0, 64, 64, 0, 0, 0xffffff);
            XMapWindow(display, window);
            XSync(display, 0);
        }
        Focus(window);
    }

    /// <summary>Gives the keyboard's focus to <paramref name="target"/>.</summary>
    public void Focus(ulong target)
    {
        XSetInputFocus(display, target, RevertToParent, 0);
        XSync(display, 0);
    }

    /// <summary>Sets the desktop's X resources (what xrdb would load), such as "Xft.dpi:\t192\n".</summary>
    public void SetResources(string resources)
    {
        var atom = XInternAtom(display, "RESOURCE_MANAGER", 0);
        var bytes = Encoding.ASCII.GetBytes(resources);
        fixed (byte* data = bytes) XChangeProperty(display, XDefaultRootWindow(display), atom, XaString, 8, PropModeReplace, data, bytes.Length);
        XSync(display, 0);
    }

    public void Dispose()
    {
        if (window != 0) XDestroyWindow(display, window);
        XCloseDisplay(display);
    }

    const string Lib = "libX11.so.6";
    [DllImport(Lib)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Lib)] static extern IntPtr XOpenDisplay([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
    [DllImport(Lib)] static extern IntPtr XSetErrorHandler(delegate* unmanaged<IntPtr, IntPtr, int> handler);
    [DllImport(Lib)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Lib)] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(Lib)] static extern ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderColor, ulong background);
    [DllImport(Lib)] static extern int XMapWindow(IntPtr display, ulong window);
    [DllImport(Lib)] static extern int XDestroyWindow(IntPtr display, ulong window);
    [DllImport(Lib)] static extern int XSetInputFocus(IntPtr display, ulong focus, int revertTo, ulong time);
    [DllImport(Lib)] static extern int XGetInputFocus(IntPtr display, out ulong focus, out int revertTo);
    [DllImport(Lib)] static extern int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out ulong* children, out uint count);
    [DllImport(Lib)] static extern int XFetchName(IntPtr display, ulong window, out IntPtr name);
    [DllImport(Lib)] static extern int XFree(IntPtr data);
    [DllImport(Lib)] static extern int XSync(IntPtr display, int discard);
    [DllImport(Lib)] static extern ulong XInternAtom(IntPtr display, [MarshalAs(UnmanagedType.LPUTF8Str)] string name, int onlyIfExists);
    [DllImport(Lib)] static extern int XChangeProperty(IntPtr display, ulong window, ulong property, ulong type, int format, int mode, byte* data, int elements);
}
