namespace Vessoria.Services.Storage;

/// <summary>Reads files the game was given or keeps, refusing what is not a plain file or is far too large.</summary>
public static class RegularFile
{
    /// <summary>What <paramref name="path"/> names, with symbolic links followed.</summary>
    public static FileKind KindOf(string path) => NativeFiles.KindOf(path);

    /// <summary>
    /// Reads the whole regular file at <paramref name="path"/> if it holds at most <paramref name="maxBytes"/>.
    /// Never reads a device, and a FIFO only when <paramref name="allowPipe"/> (a shell's process substitution).
    /// Throws the usual I/O exceptions when it cannot be read.
    /// </summary>
    /// <returns>The bytes, or null with <paramref name="problem"/> when the path is not a regular file or is too large.</returns>
    public static byte[]? Read(string path, int maxBytes, out string problem, bool allowPipe = false)
    {
        problem = "";
        switch (KindOf(path))
        {
            case FileKind.Missing:
                throw new FileNotFoundException("Could not find file '" + path + "'", path);
            case FileKind.Directory:
                problem = "is a folder, not a file";
                return null;
            case FileKind.Pipe when !allowPipe:
            case FileKind.Other:
                problem = "is not a regular file (a FIFO, a socket or a device)";
                return null;
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1, FileOptions.SequentialScan);
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.CanSeek ? stream.Length + 1 : 0, 4096))];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    problem = "is larger than " + Describe(maxBytes);
                    return null;
                }
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            var n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        Array.Resize(ref buffer, total);
        return buffer;
    }

    static string Describe(int bytes) => bytes >= 1 << 20 ? (bytes >> 20) + " MB" : bytes + " bytes";
}
