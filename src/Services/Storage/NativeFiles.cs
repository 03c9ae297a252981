using System.Runtime.InteropServices;

namespace Vessoria.Services.Storage;

/// <summary>
/// The two file-system facts .NET does not offer: the type of a path (a FIFO or a device reads as a normal
/// file otherwise) and flushing a folder's own entries to disk.
/// </summary>
internal static partial class NativeFiles
{
    /// <summary>The runtime's portable file-type bits, the same on every Unix it runs on.</summary>
    const int TypeMask = 0xF000, RegularType = 0x8000, DirectoryType = 0x4000, FifoType = 0x1000;
    /// <summary>Room for the runtime's file status record, larger than any version of it, bytes.</summary>
    const int StatusBytes = 512;

    static bool statMissing, syncMissing;

    /// <summary>What <paramref name="path"/> is, following links; directories and anything else told apart.</summary>
    public static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows() && !statMissing)
        {
            try
            {
                Span<byte> status = stackalloc byte[StatusBytes];
                if (Stat(path, ref MemoryMarshal.GetReference(status)) != 0) return FileKind.Missing;
                var type = BitConverter.ToInt32(status[4..8]) & TypeMask;
                return type switch { RegularType => FileKind.Regular, DirectoryType => FileKind.Directory, FifoType => FileKind.Pipe, _ => FileKind.Other };
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                statMissing = true;
            }
        }
        if (Directory.Exists(path)) return FileKind.Directory;
        if (!File.Exists(path)) return FileKind.Missing;
        return (File.GetAttributes(path) & FileAttributes.Device) != 0 ? FileKind.Other : FileKind.Regular;
    }

    /// <summary>
    /// Forces the folder's entries (a rename into it) to disk where the system needs that asked separately;
    /// null when done or not needed, else why not.
    /// </summary>
    public static string? SyncFolder(string folder)
    {
        if (OperatingSystem.IsWindows() || syncMissing) return null;
        try
        {
            var fd = Open(folder, 0);
            if (fd < 0) return "cannot open the folder: " + Marshal.GetLastPInvokeErrorMessage();
            try
            {
                return Fsync(fd) == 0 ? null : Marshal.GetLastPInvokeErrorMessage();
            }
            finally
            {
                Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            syncMissing = true;
            return null;
        }
    }

    [LibraryImport("libSystem.Native", EntryPoint = "SystemNative_Stat", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Stat(string path, ref byte status);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int Fsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);
}
