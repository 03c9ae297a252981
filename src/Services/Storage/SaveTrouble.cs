using System.Security;

namespace Vessoria.Services.Storage;

/// <summary>What keeps the player's progress from reaching the disk, told apart so the player hears the true one.</summary>
public enum SaveTrouble
{
    /// <summary>Saves reach the disk.</summary>
    None,
    /// <summary>Another copy of the game holds the data folder's lock: this copy saves nothing over its work.</summary>
    HeldElsewhere,
    /// <summary>The disk (or the player's share of it) is full.</summary>
    DiskFull,
    /// <summary>The folder is on a read-only file system.</summary>
    ReadOnly,
    /// <summary>The system refuses the write: no permission, or a file or folder marked unchangeable.</summary>
    NotAllowed,
    /// <summary>Something else stands where the file or the folder goes: a folder, a file, a loop of links.</summary>
    InTheWay,
    /// <summary>Any other refusal.</summary>
    Failed,
}

/// <summary>Reads what a file-system error means for saving, from the system's own error number.</summary>
public static class DiskErrors
{
    // Error numbers as the runtime hands them over in an I/O exception's HResult: Linux and the BSD family
    // (macOS) differ in a few; Windows gives HRESULTs.
    const int EPERM = 1, EACCES = 13, EEXIST = 17, ENOTDIR = 20, EISDIR = 21, ENOSPC = 28, EROFS = 30;
    const int LinuxEAGAIN = 11, LinuxELOOP = 40, LinuxEDQUOT = 122;
    const int BsdEAGAIN = 35, BsdELOOP = 62, BsdEDQUOT = 69;
    const int WinSharing = unchecked((int)0x80070020), WinLock = unchecked((int)0x80070021);
    const int WinDiskFull = unchecked((int)0x80070070), WinHandleDiskFull = unchecked((int)0x80070027), WinWriteProtect = unchecked((int)0x80070013);

    /// <summary>True only when <paramref name="e"/> says another open file holds the lock asked for: the lock is really taken.</summary>
    public static bool IsHeldByAnother(Exception e)
    {
        if (e is not IOException || e is FileNotFoundException or DirectoryNotFoundException) return false;
        if (OperatingSystem.IsWindows()) return e.HResult is WinSharing or WinLock;
        return e.HResult == (OperatingSystem.IsLinux() ? LinuxEAGAIN : BsdEAGAIN);
    }

    /// <summary>What kind of refusal <paramref name="e"/> is, for a write or a lock.</summary>
    public static SaveTrouble Classify(Exception e)
    {
        if (IsHeldByAnother(e)) return SaveTrouble.HeldElsewhere;
        if (e is SecurityException) return SaveTrouble.NotAllowed;
        // The runtime wraps a refused permission around the I/O error that carries the number.
        var code = e is UnauthorizedAccessException { InnerException: IOException inner } ? inner.HResult : e.HResult;
        if (OperatingSystem.IsWindows())
        {
            return code switch
            {
                WinDiskFull or WinHandleDiskFull => SaveTrouble.DiskFull,
                WinWriteProtect => SaveTrouble.ReadOnly,
                _ => e is UnauthorizedAccessException ? SaveTrouble.NotAllowed : SaveTrouble.Failed,
            };
        }
        var linux = OperatingSystem.IsLinux();
        if (code == ENOSPC || code == (linux ? LinuxEDQUOT : BsdEDQUOT)) return SaveTrouble.DiskFull;
        if (code == EROFS) return SaveTrouble.ReadOnly;
        if (code is EPERM or EACCES) return SaveTrouble.NotAllowed;
        if (code is EEXIST or ENOTDIR or EISDIR || code == (linux ? LinuxELOOP : BsdELOOP)) return SaveTrouble.InTheWay;
        return e is UnauthorizedAccessException ? SaveTrouble.NotAllowed : SaveTrouble.Failed;
    }
}
