using Vessoria.Engine.Diagnostics;

namespace Vessoria.Services.Storage;

/// <summary>
/// One copy of the game at a time on a data folder: held as an exclusive lock on a small file in it, which the
/// system lets go of however the process ends.
/// </summary>
public sealed class FolderLock : IDisposable
{
    /// <summary>The lock file's name inside the folder.</summary>
    public const string FileName = "vessoria.lock";

    readonly FileStream stream;

    FolderLock(FileStream stream) => this.stream = stream;

    /// <summary>
    /// Takes the lock on <paramref name="folder"/>. Null when another process holds it (<paramref name="heldElsewhere"/>)
    /// or it cannot be taken at all (the folder is not writable), with the reason in <paramref name="problem"/>.
    /// </summary>
    public static FolderLock? TryTake(string folder, out bool heldElsewhere, out string problem)
    {
        heldElsewhere = false;
        problem = "";
        var path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId + "\n");
            stream.Write(pid);
            stream.Flush();
            return new FolderLock(stream);
        }
        catch (UnauthorizedAccessException e)
        {
            problem = Messages.Clause(e.Message);
            return null;
        }
        catch (IOException e) when (Directory.Exists(folder) && File.Exists(path))
        {
            heldElsewhere = true;
            problem = Messages.Clause(e.Message);
            return null;
        }
        catch (IOException e)
        {
            problem = Messages.Clause(e.Message);
            return null;
        }
    }

    public void Dispose() => stream.Dispose();
}
