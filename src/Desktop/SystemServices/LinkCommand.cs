namespace Vessoria.Desktop.SystemServices;

/// <summary>
/// How the desktop opens an address: the program to start and its arguments, or, on Windows, the address
/// itself handed to the shell's default handler (no program of ours, no arguments).
/// </summary>
public sealed record LinkCommand(string FileName, IReadOnlyList<string> Arguments, bool UseShellExecute)
{
    /// <summary>
    /// The command that opens <paramref name="address"/> on <paramref name="os"/>, or null when nothing can
    /// (no opener on the PATH). <paramref name="findOnPath"/> finds a program by name.
    /// </summary>
    public static LinkCommand? For(string address, DesktopOs os, Func<string, string?> findOnPath) => os switch
    {
        DesktopOs.Windows => new LinkCommand(address, [], UseShellExecute: true),
        DesktopOs.MacOs => new LinkCommand("/usr/bin/open", [address], UseShellExecute: false),
        _ => findOnPath("xdg-open") is { } opener ? new LinkCommand(opener, [address], UseShellExecute: false) : null,
    };
}

/// <summary>The desktop families that open links differently.</summary>
public enum DesktopOs { Linux, MacOs, Windows }
