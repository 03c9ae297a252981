using Vessoria.Engine.Diagnostics;

namespace Vessoria;

/// <summary>
/// Brings the log and the compile profile that older builds kept in the data folder to their own folders, once:
/// only while the new place has none of its own. A file that cannot be moved stays where it was, and says why.
/// </summary>
public static class OldFilesMove
{
    /// <summary>One line for the log about a move: <see cref="Trouble"/> when something stayed behind.</summary>
    public readonly record struct Note(bool Trouble, string Text);

    /// <summary>Moves the old <c>cache</c> folder's files into <see cref="AppFolders.Cache"/> when that has no files yet.</summary>
    public static void Cache(AppFolders folders, List<Note> notes)
    {
        if (!folders.Apart) return;
        var old = Path.Combine(folders.Data, AppFolders.OldCacheName);
        try
        {
            if (!Directory.Exists(old) || HasFiles(folders.Cache)) return;
            var moved = 0;
            var failed = 0;
            foreach (var file in Directory.EnumerateFiles(old, "*", SearchOption.AllDirectories).ToList())
            {
                if (MoveFile(file, Path.Combine(folders.Cache, Path.GetRelativePath(old, file)), notes)) moved++;
                else failed++;
            }
            if (failed == 0) RemoveEmpty(old);
            if (moved > 0) notes.Add(new Note(false, "The compile profile moved from " + old + " to " + folders.Cache + "."));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add(new Note(true, "The old cache in " + old + " could not be moved to " + folders.Cache + " (" + Messages.Clause(e.Message) + "); it stays there."));
        }
    }

    /// <summary>Moves the old log and the run before's into <see cref="AppFolders.Logs"/> when neither is there yet.</summary>
    public static void Log(AppFolders folders, List<Note> notes)
    {
        if (!folders.Apart || folders.Logs == folders.Data) return;
        string[] names = [LogFile.Name, LogFile.PreviousName];
        if (File.Exists(Path.Combine(folders.Logs, names[0])) || File.Exists(Path.Combine(folders.Logs, names[1]))) return;
        var moved = false;
        foreach (var name in names)
        {
            var from = Path.Combine(folders.Data, name);
            if (File.Exists(from)) moved |= MoveFile(from, Path.Combine(folders.Logs, name), notes);
        }
        if (moved) notes.Add(new Note(false, "The log moved from " + folders.Data + " to " + folders.Logs + "."));
    }

    static bool MoveFile(string from, string to, List<Note> notes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Never over a file already there: whatever was first in the new place is kept.
            File.Move(from, to, overwrite: false);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            notes.Add(new Note(true, from + " could not be moved to " + to + " (" + Messages.Clause(e.Message) + "); it stays where it was."));
            return false;
        }
    }

    static bool HasFiles(string dir) => Directory.Exists(dir) && Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories).Any();

    static void RemoveEmpty(string dir)
    {
        try
        {
            foreach (var sub in Directory.GetDirectories(dir)) RemoveEmpty(sub);
            if (!Directory.EnumerateFileSystemEntries(dir).Any()) Directory.Delete(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An empty folder left behind holds nothing.
        }
    }
}
