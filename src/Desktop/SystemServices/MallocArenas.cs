using System.Runtime.InteropServices;

namespace Vessoria.Desktop.SystemServices;

/// <summary>
/// Keeps the C allocator to a couple of arenas. The GNU C library gives each thread that allocates at the same
/// time as another an arena of its own and keeps it, with what it held, for the rest of the run: the pictures
/// and sounds decoded on workers, the fonts rasterised on theirs and the software renderer's threads left some
/// forty megabytes of such arenas behind. Two are enough for the game, whose native allocations are few and
/// large. Large blocks are mapped on their own, so what a worker decoded goes back to the system once used.
/// Only the GNU C library is asked (found by its own version call); on other C libraries and systems
/// nothing changes.
/// </summary>
public static class MallocArenas
{
    /// <summary>The arenas the game lets the C allocator keep.</summary>
    public const int Arenas = 2;
    /// <summary>glibc's <c>mallopt</c> parameter for the most arenas.</summary>
    const int MArenaMax = -8;
    /// <summary>glibc's <c>mallopt</c> parameter for the size from which a block is mapped on its own.</summary>
    const int MMmapThreshold = -3;
    /// <summary>
    /// Blocks from this size on are mapped on their own and go back to the system when freed. Left to itself,
    /// glibc raises this bound to the largest block freed so far, so a decoded picture's pixels, once uploaded
    /// and freed, would stay in the heap for good.
    /// </summary>
    public const int MapFrom = 256 * 1024;

    /// <summary>
    /// Bounds the arenas, before any worker thread starts (the very start of <c>Main</c>). Returns the GNU C
    /// library's version when it was done, null when this is not that library (or not Linux) or it refused.
    /// </summary>
    public static string? Bound(string library = "libc.so.6")
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad(library, out var handle)) return null;
        try
        {
            return Bound(name => NativeLibrary.TryGetExport(handle, name, out var address) ? address : 0);
        }
        finally
        {
            NativeLibrary.Free(handle);
        }
    }

    /// <summary>The same over the C library's calls as <paramref name="export"/> finds them (0: not there).</summary>
    internal static unsafe string? Bound(Func<string, nint> export)
    {
        // musl and the other C libraries have no gnu_get_libc_version, and mallopt there means something else or nothing.
        var versionCall = export("gnu_get_libc_version");
        if (versionCall == 0) return null;
        var malloptCall = export("mallopt");
        if (malloptCall == 0) return null;
        var version = Marshal.PtrToStringUTF8(((delegate* unmanaged<nint>)versionCall)()) ?? "?";
        var mallopt = (delegate* unmanaged<int, int, int>)malloptCall;
        if (mallopt(MArenaMax, Arenas) != 1) return null;
        mallopt(MMmapThreshold, MapFrom);
        return version;
    }
}
