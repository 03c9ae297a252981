namespace Vessoria.Desktop.Window;

/// <summary>
/// Whether an X server listens for a local display: its socket in the kernel's table of Unix sockets, in the
/// abstract namespace or under /tmp/.X11-unix. That tells a server that is there but slow to answer from no
/// server at all, without connecting.
/// </summary>
public static class XServerSockets
{
    const string SocketTable = "/proc/net/unix";
    /// <summary>The flags of a socket that accepts connections.</summary>
    const string ListeningFlags = "00010000";

    /// <summary>True when a local X server listens for <paramref name="display"/> (":99", "unix:99.0"); false for a remote display, or when none does.</summary>
    public static bool Listening(string display)
    {
        if (DisplayNumber(display) is not { } number) return false;
        var path = "/tmp/.X11-unix/X" + number;
        try
        {
            if (File.Exists(SocketTable)) return InTable(File.ReadLines(SocketTable), path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
        return File.Exists(path);
    }

    /// <summary>The display number of a local display name, or null for a remote or malformed one.</summary>
    public static int? DisplayNumber(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var host = display[..colon];
        if (host is not ("" or "unix")) return null;
        var rest = display[(colon + 1)..];
        var dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var n) ? n : null;
    }

    /// <summary>True when the socket table's lines hold a listening socket at <paramref name="path"/> (abstract or not).</summary>
    public static bool InTable(IEnumerable<string> lines, string path)
    {
        foreach (var line in lines)
        {
            var fields = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (fields.Length < 8 || fields[3] != ListeningFlags) continue;
            var name = fields[7];
            if (name == path || (name.Length == path.Length + 1 && name[0] == '@' && name.AsSpan(1).SequenceEqual(path))) return true;
        }
        return false;
    }
}
