using GlobalStatsLib;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;
using Vessoria.Services.Storage;

namespace Vessoria;

/// <summary>
/// This run's hold on the data folder: the lock that keeps a second copy of the game from saving over the
/// first one's coins, the log file (in the log folder), the store, and the last word on anything left unsaved.
/// </summary>
public sealed class DataFolderSession : IDisposable
{
    public const string StoreFileName = "prefs.json";

    const string AlreadyOpenEn = "The game is already open in another window. Nothing you do here is saved.";
    const string AlreadyOpenRu = "Игра уже открыта в другом окне. Здесь ничего не сохраняется.";

    readonly string dir;
    readonly AppFolders folders;
    readonly List<OldFilesMove.Note> moveNotes = [];
    FolderLock? folderLock;
    StreamWriter? logFile;

    /// <summary>Everything in <paramref name="dir"/>: the log straight in it, the cache in its <c>cache</c> folder.</summary>
    public DataFolderSession(string dir) : this(AppFolders.Resolve(dir)) { }

    public DataFolderSession(AppFolders folders)
    {
        this.folders = folders;
        dir = folders.Data;
    }

    /// <summary>
    /// The folder for the compile profile, with an older build's profile brought over from the data folder
    /// first (said in the log once it opens).
    /// </summary>
    public string PrepareCache()
    {
        OldFilesMove.Cache(folders, moveNotes);
        return folders.Cache;
    }

    /// <summary>True when another copy of the game holds the folder: this one reads it and saves nothing.</summary>
    public bool AlreadyOpen => Refusal == SaveTrouble.HeldElsewhere;

    /// <summary>Why this run saves nothing in the folder: another copy holds it, or the folder refuses a lock file; else none.</summary>
    public SaveTrouble Refusal { get; private set; }

    string refusalProblem = "";

    /// <summary>
    /// When <paramref name="dir"/> cannot be a folder (it, or a folder above it, is a file), says so in one line;
    /// null when it is a folder or can be made one.
    /// </summary>
    public static string? NotAFolder(string dir)
    {
        for (var path = Path.GetFullPath(dir); !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (Directory.Exists(path)) return null;
            if (!Path.Exists(path)) continue;
            return path == Path.GetFullPath(dir) ? path + " is a file, not a folder" : path + " is a file, so no folder can be made inside it";
        }
        return null;
    }

    /// <summary>
    /// Takes the folder's lock and adds the log file to <paramref name="log"/> (not while another copy writes
    /// it, nor where the folder refuses files).
    /// </summary>
    public void Attach(GameLog log)
    {
        folderLock = FolderLock.TryTake(dir, out var refusal, out refusalProblem);
        Refusal = refusal;
        if (AlreadyOpen)
        {
            log.Warning("The game is already open on the data folder " + dir + "; this copy saves nothing and keeps no log file.");
            TellMoves(log);
            return;
        }
        if (folderLock == null)
        {
            log.Warning("The data folder " + dir + " cannot be written (" + refusalProblem + "); the game saves nothing and keeps no log file this run.");
            TellMoves(log);
            return;
        }
        if (folderLock.Note != null) log.Warning(folderLock.Note + ".");
        // Only the copy holding the data folder touches the log, so its previous one moves under the lock.
        OldFilesMove.Log(folders, moveNotes);
        logFile = LogFile.Open(folders.Logs, log);
        LogFile.RecordCrashes(logFile);
        TellMoves(log);
    }

    void TellMoves(GameLog log)
    {
        foreach (var note in moveNotes)
        {
            if (note.Trouble) log.Warning(note.Text);
            else log.Info(note.Text);
        }
        moveNotes.Clear();
    }

    /// <summary>Opens the store in the folder; read only while another copy of the game has it or the folder refuses files.</summary>
    public PreferencesStore OpenStore(GameLog log)
    {
        var store = PreferencesStore.Open(Path.Combine(dir, StoreFileName), log);
        if (AlreadyOpen) store.StopSaving(Refusal, "the game is already open in another window");
        else if (Refusal != SaveTrouble.None) store.StopSaving(Refusal, "the data folder cannot be written: " + refusalProblem);
        return store;
    }

    /// <summary>Tells the player, in the game, what the terminal was told: another window has the game, so this one saves nothing.</summary>
    public void TellPlayer(GameRuntime runtime)
    {
        if (!AlreadyOpen) return;
        var ru = LanguageNames.EnglishName(runtime.Platform.Language) == LanguageNames.Russian;
        runtime.Toasts.Show(ru ? AlreadyOpenRu : AlreadyOpenEn, ToastLength.Long);
    }

    /// <summary>
    /// After the last save: when changes are still unsaved, says which, and the coins among them, as the
    /// run's last log line (and so on the terminal too).
    /// </summary>
    public static void ReportUnsaved(PreferencesStore store, double coins, GameLog log)
    {
        if (!store.IsDirty || store.UnsavedKeys.Count == 0) return;
        var why = store.NotSavingReason ?? store.SaveProblem ?? "the save failed";
        var parts = new List<string>();
        if (store.UnsavedKeys.Contains(GlobalStats.ScoresKey))
            parts.Add(coins.ToString(System.Globalization.CultureInfo.InvariantCulture) + (coins == 1 ? " coin" : " coins"));
        var others = store.UnsavedKeys.Where(k => k != GlobalStats.ScoresKey).Order(StringComparer.Ordinal).ToList();
        if (others.Count > 0)
            parts.Add((others.Count == 1 ? "the setting " : "the settings ") + string.Join(", ", others.Take(10).Select(k => Messages.Printable(k, 40))) + (others.Count > 10 ? " and more" : ""));
        log.Error("Not saved when the game ended: " + string.Join(" and ", parts) + "; they could not be written to " + store.FilePath + " (" + why + ").");
    }

    public void Dispose()
    {
        LogFile.RecordCrashes(null);
        try
        {
            logFile?.Dispose();
        }
        catch (IOException)
        {
            // A full disk keeps the last lines from the log file; the terminal had them.
        }
        folderLock?.Dispose();
    }
}
