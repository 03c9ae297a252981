using Vessoria.Engine.Diagnostics;

namespace Vessoria.Services.Storage;

/// <summary>
/// One copy of the game at a time on a data folder: held as an exclusive lock on a small file in it, which the
/// system lets go of however the process ends.
/// </summary>
/// <remarks>
/// Only the lock itself answering "taken" means another copy has the folder; any other refusal is the folder's
/// (full, read-only, not allowed) and is told as such. A lock file that cannot be written (read-only, marked
/// unchangeable) is still locked, opened for reading; one that cannot be opened at all (a folder of that name)
/// gives way to <see cref="FallbackName"/>, which every copy falls back to alike.
/// </remarks>
public sealed class FolderLock : IDisposable
{
    /// <summary>The lock file's name inside the folder.</summary>
    public const string FileName = "vessoria.lock";
    /// <summary>The lock's second name, used when nothing can be opened at <see cref="FileName"/>.</summary>
    public const string FallbackName = "vessoria-2.lock";

    /// <summary>Opens a lock file exclusively; tests hand in one that fails as a disk would.</summary>
    internal delegate FileStream Opener(string path, FileMode mode, FileAccess access);

    readonly FileStream stream;
    readonly FileStream? fallback;

    FolderLock(string path, FileStream stream, FileStream? fallback, string? note)
    {
        Path = path;
        this.stream = stream;
        this.fallback = fallback;
        Note = note;
    }

    /// <summary>The file whose lock is held.</summary>
    public string Path { get; }

    /// <summary>How the lock was held when not the plain way (read-only, or under the second name), for the log; else null.</summary>
    public string? Note { get; }

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. Null when another copy holds it (<paramref name="refusal"/> is
    /// <see cref="SaveTrouble.HeldElsewhere"/>) or the folder refuses a lock file (what the system said is in
    /// <paramref name="refusal"/> and <paramref name="problem"/>).
    /// </summary>
    public static FolderLock? TryTake(string folder, out SaveTrouble refusal, out string problem) => TryTake(folder, Exclusive, out refusal, out problem);

    internal static FolderLock? TryTake(string folder, Opener open, out SaveTrouble refusal, out string problem)
    {
        refusal = SaveTrouble.None;
        problem = "";
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            refusal = DiskErrors.Classify(e);
            problem = Messages.Clause(e.Message);
            return null;
        }

        var main = System.IO.Path.Combine(folder, FileName);
        var second = System.IO.Path.Combine(folder, FallbackName);
        var stream = Take(main, open, create: true, out var error, out var readOnly);
        if (stream != null)
        {
            // A copy that found the first name unusable holds the second one.
            FileStream? other = null;
            if (File.Exists(second))
            {
                other = Take(second, open, create: false, out var otherError, out _);
                if (other == null && otherError != null && DiskErrors.IsHeldByAnother(otherError))
                {
                    stream.Dispose();
                    refusal = SaveTrouble.HeldElsewhere;
                    problem = Messages.Clause(otherError.Message);
                    return null;
                }
            }
            var note = readOnly ? main + " cannot be written (" + Messages.Clause(error!.Message) + "); it is locked opened for reading instead" : null;
            return new FolderLock(main, stream, other, note);
        }
        if (DiskErrors.IsHeldByAnother(error!))
        {
            refusal = SaveTrouble.HeldElsewhere;
            problem = Messages.Clause(error!.Message);
            return null;
        }

        var fallback = Take(second, open, create: true, out var fallbackError, out _);
        if (fallback != null)
            return new FolderLock(second, fallback, null, main + " cannot be used as a lock (" + Messages.Clause(error!.Message) + "); the lock is " + second + " instead");
        // The folder refuses even a new file: that, not the first name, is what stops the game saving. Where the
        // first name could not be made either, its own error says so.
        var told = RegularFile.KindOf(main) == FileKind.Missing ? error! : fallbackError!;
        refusal = DiskErrors.Classify(told);
        problem = Messages.Clause(told.Message);
        return null;
    }

    /// <summary>
    /// Locks the file at <paramref name="path"/>, opened for writing if it can be and for reading if not (a lock
    /// needs no write); null with the system's <paramref name="error"/> when neither works or another copy has it.
    /// </summary>
    static FileStream? Take(string path, Opener open, bool create, out Exception? error, out bool readOnly)
    {
        error = null;
        readOnly = false;
        try
        {
            var stream = open(path, create ? FileMode.OpenOrCreate : FileMode.Open, FileAccess.ReadWrite);
            WriteProcessId(stream);
            return stream;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            error = e;
        }
        if (DiskErrors.IsHeldByAnother(error) || RegularFile.KindOf(path) != FileKind.Regular) return null;
        try
        {
            var stream = open(path, FileMode.Open, FileAccess.Read);
            readOnly = true;
            return stream;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            if (DiskErrors.IsHeldByAnother(e)) error = e;
            return null;
        }
    }

    /// <summary>The process's number in the file, for a person looking; the lock holds without it (a full disk).</summary>
    static void WriteProcessId(FileStream stream)
    {
        try
        {
            stream.SetLength(0);
            stream.Write(System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n"));
            stream.Flush();
        }
        catch (IOException)
        {
        }
    }

    static FileStream Exclusive(string path, FileMode mode, FileAccess access) => new(path, mode, access, FileShare.None, 1);

    static bool IsFileProblem(Exception e) => e is IOException or UnauthorizedAccessException or NotSupportedException or System.Security.SecurityException;

    public void Dispose()
    {
        fallback?.Dispose();
        stream.Dispose();
    }
}
