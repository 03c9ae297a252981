using Microsoft.Win32.SafeHandles;

namespace Vessoria;

/// <summary>
/// The memory the process holds in RAM right now (its resident set), as the system counts it: the managed heap,
/// the native libraries' allocations, the software renderer's textures and the sound device's buffers alike. On
/// Linux it is read from /proc/self/statm through a handle kept open, into a buffer on the stack, so reading it
/// every frame allocates nothing.
/// </summary>
static class ResidentMemory
{
    static SafeFileHandle? statm;
    static bool unavailable;

    /// <summary>Resident bytes, or -1 where the system does not say.</summary>
    public static long Bytes()
    {
        if (!OperatingSystem.IsLinux()) return Environment.WorkingSet;
        if (unavailable) return -1;
        try
        {
            statm ??= File.OpenHandle("/proc/self/statm");
            Span<byte> text = stackalloc byte[128];
            var n = RandomAccess.Read(statm, text, 0);
            var pages = Resident(text[..n]);
            return pages < 0 ? -1 : pages * Environment.SystemPageSize;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unavailable = true;
            return -1;
        }
    }

    /// <summary>The second number of statm's line ("size resident shared …"), in pages; -1 when it has none.</summary>
    internal static long Resident(ReadOnlySpan<byte> line)
    {
        var field = 0;
        long value = -1;
        foreach (var b in line)
        {
            if (b is >= (byte)'0' and <= (byte)'9')
            {
                if (field == 1) value = (value < 0 ? 0 : value * 10) + (b - '0');
            }
            else if (b == ' ')
            {
                if (field == 1) return value;
                field++;
            }
            else
            {
                break;
            }
        }
        return field == 1 ? value : -1;
    }
}
