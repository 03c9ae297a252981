using System.Runtime.InteropServices;

namespace Vessoria.Desktop.Input;

/// <summary>
/// Counts the X server's raw mouse-button presses on a thread of its own. The window library only sees a
/// button's state at each poll, so a press released before the next poll (a quick tap of a touchpad, a
/// scripted click) would never reach the game; the raw events still tell that it happened. Linux with X11
/// only; elsewhere, or without the X input extension, <see cref="Available"/> is false.
/// </summary>
internal sealed unsafe class X11ButtonWatcher : IDisposable
{
    const int GenericEvent = 35, RawButtonPress = 15, AllMasterDevices = 1;
    /// <summary>How long the thread waits for events before checking whether it should stop, milliseconds.</summary>
    const int PollTimeoutMs = 100;

    readonly IntPtr display;
    readonly int opcode;
    readonly Thread? thread;
    readonly long[] presses = new long[8];
    volatile bool stopping;
    /// <summary>A pipe whose write end wakes the thread at once when the watcher is disposed (-1 without one).</summary>
    readonly int wakeRead = -1, wakeWrite = -1;

    X11ButtonWatcher(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        var fds = stackalloc int[2];
        if (pipe(fds) == 0)
        {
            wakeRead = fds[0];
            wakeWrite = fds[1];
        }
        thread = new Thread(Run) { IsBackground = true, Name = "X11 raw buttons" };
        thread.Start();
    }

    public bool Available => thread != null;

    /// <summary>Presses of X button <paramref name="button"/> (1 left, 2 middle, 3 right) seen so far.</summary>
    public long Presses(int button) => Interlocked.Read(ref presses[button]);

    /// <summary>A watcher of the display the window is on, or null where there is none to watch.</summary>
    public static X11ButtonWatcher? TryStart()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            if (!XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) || !SelectRawPresses(display))
            {
                XCloseDisplay(display);
                return null;
            }
            return new X11ButtonWatcher(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    static bool SelectRawPresses(IntPtr display)
    {
        int major = 2, minor = 0;
        if (XIQueryVersion(display, ref major, ref minor) != 0) return false;
        var bits = stackalloc byte[4];
        bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
        var mask = new XIEventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
        if (XISelectEvents(display, XDefaultRootWindow(display), &mask, 1) != 0) return false;
        XFlush(display);
        return true;
    }

    void Run()
    {
        var fds = stackalloc PollFd[2];
        fds[0] = new PollFd { Fd = XConnectionNumber(display), Events = 1 };
        fds[1] = new PollFd { Fd = wakeRead, Events = 1 };
        var count = wakeRead >= 0 ? 2u : 1u;
        var ev = stackalloc byte[192];
        while (!stopping)
        {
            if (XPending(display) == 0 && poll(fds, count, PollTimeoutMs) <= 0) continue;
            while (!stopping && XPending(display) > 0)
            {
                XNextEvent(display, ev);
                var cookie = (XGenericEventCookie*)ev;
                if (cookie->Type != GenericEvent || cookie->Extension != opcode || !XGetEventData(display, cookie)) continue;
                if (cookie->EvType == RawButtonPress)
                {
                    // XIRawEvent: the button number sits after type, serial, send_event, display, extension, evtype, time and two ids.
                    var detail = *(int*)((byte*)cookie->Data + 56);
                    if (detail is > 0 and < 8) Interlocked.Increment(ref presses[detail]);
                }
                XFreeEventData(display, cookie);
            }
        }
    }

    public void Dispose()
    {
        stopping = true;
        if (wakeWrite >= 0)
        {
            byte one = 1;
            _ = write(wakeWrite, &one, 1);
        }
        thread?.Join();
        XCloseDisplay(display);
        if (wakeRead >= 0) close(wakeRead);
        if (wakeWrite >= 0) close(wakeWrite);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct PollFd
    {
        public int Fd;
        public short Events;
        public short REvents;
    }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern nuint XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XConnectionNumber(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, byte* ev);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(X11)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern bool XGetEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
    [DllImport("libc", SetLastError = true)] static extern int poll(PollFd* fds, nuint count, int timeout);
    [DllImport("libc", SetLastError = true)] static extern int pipe(int* fds);
    [DllImport("libc", SetLastError = true)] static extern nint write(int fd, byte* buffer, nuint count);
    [DllImport("libc", SetLastError = true)] static extern int close(int fd);
}
