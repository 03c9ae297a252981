using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Vessoria;

/// <summary>
/// A Windows build is a windowed program, so Windows gives it no console: started from a terminal, its help,
/// version and errors would go nowhere. At start it joins the console of the program that started it, if there
/// is one, and writes its text there. Output already sent somewhere (to a file or a pipe) stays where it goes;
/// started from Explorer there is no console to join, and errors go to the log as always.
/// Compiled everywhere, called only on Windows.
/// </summary>
internal static partial class WindowsConsole
{
    const uint AttachParentProcess = unchecked((uint)-1);
    const int StdOutput = -11, StdError = -12;
    const uint GenericWrite = 0x40000000, FileShareWrite = 0x2, OpenExisting = 3;
    const uint FileTypeUnknown = 0;

    /// <summary>Joins the starting program's console when this process has nowhere to write; true if it did.</summary>
    public static bool AttachToParent()
    {
        if (!OperatingSystem.IsWindows()) return false;
        try
        {
            var outKept = Usable(GetStdHandle(StdOutput));
            var errorKept = Usable(GetStdHandle(StdError));
            if (outKept && errorKept) return false;
            if (!AttachConsole(AttachParentProcess)) return false;
            if (!outKept) Reopen(StdOutput, Console.SetOut);
            if (!errorKept) Reopen(StdError, Console.SetError);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>A standard handle that leads somewhere: a console, a file or a pipe.</summary>
    static bool Usable(nint handle) => handle != 0 && handle != -1 && GetFileType(handle) != FileTypeUnknown;

    /// <summary>Points the standard handle at the joined console and makes the text writer over it anew.</summary>
    static void Reopen(int which, Action<TextWriter> set)
    {
        var handle = CreateFileW("CONOUT$", GenericWrite, FileShareWrite, 0, OpenExisting, 0, 0);
        if (handle == 0 || handle == -1) return;
        SetStdHandle(which, handle);
        Stream stream = new FileStream(new SafeFileHandle(handle, ownsHandle: false), FileAccess.Write, 1);
        // The console shows text in its own code page; the writer speaks it, with no byte-order mark.
        var encoding = Console.OutputEncoding.CodePage == Encoding.UTF8.CodePage ? new UTF8Encoding(false) : Console.OutputEncoding;
        set(TextWriter.Synchronized(new StreamWriter(stream, encoding) { AutoFlush = true }));
    }

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool AttachConsole(uint processId);

    [LibraryImport("kernel32.dll")]
    private static partial nint GetStdHandle(int which);

    [LibraryImport("kernel32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SetStdHandle(int which, nint handle);

    [LibraryImport("kernel32.dll")]
    private static partial uint GetFileType(nint handle);

    [LibraryImport("kernel32.dll", StringMarshalling = StringMarshalling.Utf16)]
    private static partial nint CreateFileW(string name, uint access, uint share, nint security, uint creation, uint flags, nint template);
}
