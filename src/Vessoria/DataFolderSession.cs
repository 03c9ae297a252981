using GlobalStatsLib;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;
using Vessoria.Services;
using Vessoria.Services.Platform;
using Vessoria.Services.Storage;

namespace Vessoria;

/// <summary>
/// This run's hold on the data folder: the lock that keeps a second copy of the game from saving over the
/// first one's coins, the log file, the store, and the last word on anything left unsaved.
/// </summary>
public sealed class DataFolderSession : IDisposable
{
    public const string StoreFileName = "prefs.json";

    const string AlreadyOpenEn = "The game is already open in another window. Nothing you do here is saved.";
    const string AlreadyOpenRu = "Игра уже открыта в другом окне. Здесь ничего не сохраняется.";

    readonly string dir;
    FolderLock? folderLock;
    StreamWriter? logFile;

    public DataFolderSession(string dir) => this.dir = dir;

    /// <summary>True when another copy of the game holds the folder: this one reads it and saves nothing.</summary>
    public bool AlreadyOpen { get; private set; }

    /// <summary>Takes the folder's lock and adds the log file to <paramref name="log"/> (not while another copy writes it).</summary>
    public void Attach(GameLog log)
    {
        folderLock = FolderLock.TryTake(dir, out var held, out var problem);
        AlreadyOpen = held;
        if (held)
        {
            log.Warning("The game is already open on the data folder " + dir + "; this copy saves nothing and keeps no log file there.");
            return;
        }
        if (folderLock == null) log.Info("No lock on the data folder " + dir + " (" + problem + ").");
        logFile = LogFile.Open(dir, log);
        LogFile.RecordCrashes(logFile);
    }

    /// <summary>Opens the store in the folder; read only while another copy of the game has it.</summary>
    public PreferencesStore OpenStore(GameLog log)
    {
        try
        {
            Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning("Cannot create the data folder " + dir + " (" + Messages.Clause(e.Message) + "); settings will not be kept.");
        }
        var store = PreferencesStore.Open(Path.Combine(dir, StoreFileName), log);
        if (AlreadyOpen) store.StopSaving("the game is already open in another window");
        return store;
    }

    /// <summary>Tells the player, in the game, what the terminal was told: this window saves nothing.</summary>
    public void TellPlayer(GameRuntime runtime)
    {
        if (!AlreadyOpen) return;
        runtime.Toasts.Show(runtime.Platform.Language == "ru" ? AlreadyOpenRu : AlreadyOpenEn, ToastLength.Long);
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
        logFile?.Dispose();
        folderLock?.Dispose();
    }
}
