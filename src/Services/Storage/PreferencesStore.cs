using System.Globalization;
using System.Runtime.InteropServices;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Services.Storage;

/// <summary>
/// The player's small settings and progress values (int, float or string by key), kept in one JSON file.
/// </summary>
/// <remarks>
/// A value keeps the type it was set with: reading it as another type gives the caller's default, with one
/// exception: <see cref="GetFloat"/> of an int value returns the int converted to float.
/// Changes live in memory until <see cref="Flush"/>, which replaces the file atomically (and flushes the folder),
/// so a process killed or a power cut at any moment leaves either the previous file or the new one. A symbolic
/// link is written through to its target. Load and save problems are logged and never thrown: of a damaged
/// file every entry that reads is kept and the original is kept beside it byte for byte; a file that cannot
/// be read for the moment (permissions, another program's lock) is never saved over; a failed save stays
/// dirty and is retried by the next flush. Not thread-safe; use it from the game thread.
/// </remarks>
public sealed class PreferencesStore : IPersistentStore
{
    /// <summary>The file format version this build writes and reads.</summary>
    public const int FormatVersion = 1;
    /// <summary>The largest file read as a store, bytes: a real one holds a few hundred.</summary>
    public const int MaxFileBytes = 8 << 20;

    static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly Dictionary<string, PreferenceValue> values;
    readonly GameLog log;
    readonly HashSet<string> unsaved = new(StringComparer.Ordinal);
    bool saveFailing;
    string? notSaving;
    SaveTrouble notSavingTrouble;

    PreferencesStore(string path, GameLog log, Dictionary<string, PreferenceValue> values)
    {
        FilePath = path;
        TempPath = path + ".tmp";
        this.log = log;
        this.values = values;
    }

    /// <summary>The full path of the preferences file.</summary>
    public string FilePath { get; }

    internal string TempPath { get; }

    /// <summary>True when the values changed since the last successful load or flush.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>How many keys the store holds.</summary>
    public int Count => values.Count;

    /// <summary>
    /// A store kept only in memory: it starts empty and never touches the disk (<see cref="Flush"/> does
    /// nothing). For runs and tests that save nothing.
    /// </summary>
    public static PreferencesStore InMemory(GameLog log) => new(string.Empty, log, new Dictionary<string, PreferenceValue>()) { inMemory = true };

    bool inMemory;

    /// <summary>
    /// Loads the store from <paramref name="path"/>. A missing file gives an empty store; a file that cannot be
    /// read or understood is renamed aside (a warning names both paths) and the store starts empty.
    /// </summary>
    public static PreferencesStore Open(string path, GameLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        var full = Path.GetFullPath(path);
        var store = new PreferencesStore(full, log, new Dictionary<string, PreferenceValue>(StringComparer.Ordinal));
        store.Load();
        return store;
    }

    /// <summary>Why this store writes nothing to disk this run; null while it saves.</summary>
    public string? NotSavingReason => notSaving;

    /// <summary>Why the latest save failed; null when the file on disk matches the store.</summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// What kept the latest save from the disk, told apart for the player; <see cref="SaveTrouble.None"/> until a
    /// save fails and again once one succeeds.
    /// </summary>
    public SaveTrouble Trouble { get; private set; }

    /// <summary>The keys changed (set or deleted) since the file last matched the store.</summary>
    public IReadOnlyCollection<string> UnsavedKeys => unsaved;

    /// <summary>
    /// Stops every save of this run, for <paramref name="reason"/> (another copy of the game owns the file, the
    /// folder refuses it), which is <paramref name="trouble"/>; values still change in memory.
    /// </summary>
    public void StopSaving(SaveTrouble trouble, string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        if (trouble == SaveTrouble.None) throw new ArgumentException("A stopped store has a trouble.", nameof(trouble));
        if (notSaving != null) return;
        notSaving = reason;
        notSavingTrouble = trouble;
    }

    /// <summary>The number under <paramref name="key"/> when an int or a float is stored there.</summary>
    public bool TryGetNumber(string key, out double value)
    {
        ArgumentNullException.ThrowIfNull(key);
        value = 0;
        if (!values.TryGetValue(key, out var v) || v.Kind == PreferenceKind.String) return false;
        value = v.Kind == PreferenceKind.Int ? v.Int : v.Float;
        return true;
    }

    public void SetInt(string key, int value)
    {
        ref var slot = ref Slot(key, out var existed);
        if (existed && slot.Kind == PreferenceKind.Int && slot.Int == value) return;
        slot = PreferenceValue.FromInt(value);
        Changed(key);
    }

    public void SetFloat(string key, float value)
    {
        ref var slot = ref Slot(key, out var existed);
        if (existed && slot.Kind == PreferenceKind.Float && BitConverter.SingleToInt32Bits(slot.Float) == BitConverter.SingleToInt32Bits(value)) return;
        slot = PreferenceValue.FromFloat(value);
        Changed(key);
    }

    /// <exception cref="ArgumentException">The key or value is not valid UTF-16 text (a lone surrogate).</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsWellFormed(value)) throw new ArgumentException("The value contains a lone surrogate and cannot be saved.", nameof(value));
        ref var slot = ref Slot(key, out var existed);
        if (existed && slot.Kind == PreferenceKind.String && string.Equals(slot.Text, value, StringComparison.Ordinal)) return;
        slot = PreferenceValue.FromString(value);
        Changed(key);
    }

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or not an int.</summary>
    public int GetInt(string key, int defaultValue = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.Int ? v.Int : defaultValue;
    }

    /// <summary>The float stored under <paramref name="key"/> (an int value converted), or <paramref name="defaultValue"/>.</summary>
    public float GetFloat(string key, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!values.TryGetValue(key, out var v)) return defaultValue;
        return v.Kind switch
        {
            PreferenceKind.Float => v.Float,
            PreferenceKind.Int => v.Int,
            _ => defaultValue,
        };
    }

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if absent or not a string.</summary>
    public string GetString(string key, string defaultValue = "")
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.TryGetValue(key, out var v) && v.Kind == PreferenceKind.String ? v.Text! : defaultValue;
    }

    /// <summary>True when any value, of any type, is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return values.ContainsKey(key);
    }

    /// <summary>Removes the value under <paramref name="key"/>, if any.</summary>
    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (values.Remove(key)) Changed(key);
    }

    /// <summary>Removes every value; the next flush writes an empty file.</summary>
    public void DeleteAll()
    {
        if (values.Count == 0) return;
        foreach (var key in values.Keys) unsaved.Add(key);
        values.Clear();
        IsDirty = true;
    }

    /// <summary>
    /// Saves the values if they changed: writes a temporary file beside the real one, forces it to disk and
    /// renames it over the real file. On failure logs a warning, keeps the values and stays dirty.
    /// </summary>
    /// <returns>True when the file on disk now matches the store.</returns>
    public bool Flush()
    {
        if (!IsDirty) return true;
        if (inMemory)
        {
            IsDirty = false;
            unsaved.Clear();
            return true;
        }
        if (notSaving != null)
        {
            SaveProblem = notSaving;
            Trouble = notSavingTrouble;
            return false;
        }
        string target, temp = "";
        try
        {
            target = WriteTarget();
            temp = WriteTemp(target);
            File.Move(temp, target, overwrite: true);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            if (temp.Length > 0) TryDelete(temp, log);
            SaveProblem = Messages.Clause(e.Message);
            Trouble = TroubleOf(e);
            if (!saveFailing)
                log.Warning($"Could not save preferences to {FilePath} ({SaveProblem}); they are kept in memory and the save will be retried.");
            saveFailing = true;
            return false;
        }
        var dir = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir) && NativeFiles.SyncFolder(dir) is { } syncProblem)
            log.Once("prefs-folder-sync", LogLevel.Info, $"The folder of {target} could not be flushed to disk ({syncProblem}); a power cut may undo the last save.");

        if (saveFailing) log.Info($"Preferences saved to {FilePath} again.");
        saveFailing = false;
        SaveProblem = null;
        Trouble = SaveTrouble.None;
        IsDirty = false;
        unsaved.Clear();
        return true;
    }

    /// <summary>
    /// What a failed save ran into; a folder where the file goes, or a link that leads nowhere (a loop), is in
    /// the way, whatever the system calls it.
    /// </summary>
    SaveTrouble TroubleOf(Exception e)
    {
        var trouble = DiskErrors.Classify(e);
        if (trouble is not (SaveTrouble.NotAllowed or SaveTrouble.Failed)) return trouble;
        var kind = RegularFile.KindOf(FilePath);
        if (kind == FileKind.Directory || kind == FileKind.Missing && new FileInfo(FilePath).LinkTarget != null) return SaveTrouble.InTheWay;
        return trouble;
    }

    void Changed(string key)
    {
        unsaved.Add(key);
        IsDirty = true;
    }

    /// <summary>The file a save replaces: the store's path, or where a symbolic link there finally points.</summary>
    string WriteTarget()
    {
        var link = new FileInfo(FilePath).LinkTarget;
        if (link == null) return FilePath;
        var final = File.ResolveLinkTarget(FilePath, returnFinalTarget: true);
        return final?.FullName ?? Path.GetFullPath(link, Path.GetDirectoryName(FilePath)!);
    }

    ref PreferenceValue Slot(string key, out bool existed)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key)) throw new ArgumentException("The key contains a lone surrogate and cannot be saved.", nameof(key));
        return ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out existed);
    }

    /// <summary>Writes the values to a temporary file beside <paramref name="target"/>, forced to disk; returns its path.</summary>
    string WriteTemp(string target)
    {
        var dir = Path.GetDirectoryName(target);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = TempFor(target);
        using var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 16 * 1024);
        using (var w = new Utf8JsonWriter(stream, writerOptions))
        {
            w.WriteStartObject();
            w.WriteNumber("version", FormatVersion);
            w.WriteStartObject("values");
            foreach (var (key, v) in values)
            {
                w.WriteStartObject(key);
                switch (v.Kind)
                {
                    case PreferenceKind.Int:
                        w.WriteString("type", "int");
                        w.WriteNumber("value", v.Int);
                        break;
                    case PreferenceKind.Float:
                        w.WriteString("type", "float");
                        if (float.IsFinite(v.Float)) w.WriteNumber("value", v.Float);
                        else w.WriteString("value", v.Float.ToString(CultureInfo.InvariantCulture));
                        break;
                    default:
                        w.WriteString("type", "string");
                        w.WriteString("value", v.Text);
                        break;
                }
                w.WriteEndObject();
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        stream.Flush(flushToDisk: true);
        return temp;
    }

    /// <summary>
    /// The temporary file's name: "NAME.tmp", unless something that is not a file sits there and cannot be
    /// removed (a folder with things in it); then a name of this process's own.
    /// </summary>
    string TempFor(string target)
    {
        var temp = target + ".tmp";
        if (!Directory.Exists(temp)) return temp;
        try
        {
            Directory.Delete(temp);
            return temp;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            log.Once("prefs-temp-folder:" + temp, LogLevel.Info, $"A folder {temp} is in the way of saving ({Messages.Clause(e.Message)}); saves use another temporary name.");
            return target + ".tmp-" + Environment.ProcessId;
        }
    }

    void Load()
    {
        var path = FilePath;
        RemoveStaleTemps(path, log);
        var kind = RegularFile.KindOf(path);
        if (kind is FileKind.Missing or FileKind.Directory) return;

        byte[]? bytes;
        string problem;
        try
        {
            bytes = RegularFile.Read(path, MaxFileBytes, out problem);
        }
        catch (FileNotFoundException)
        {
            return;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // Not damage: a permission or another program's lock. Saving over it would lose what it holds.
            StopSaving(Refusal(e), "the preferences file could not be read");
            log.Warning($"Preferences file {path} cannot be read ({Messages.Clause(e.Message)}). The game starts with default preferences and saves nothing over the file this run.");
            return;
        }
        if (bytes == null)
        {
            SetAside(path, problem, "");
            return;
        }

        PreferencesReading reading;
        try
        {
            reading = PreferencesFormat.Read(bytes);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            reading = new PreferencesReading { Problem = "cannot be read (" + Messages.Clause(e.Message) + ")" };
        }
        foreach (var (key, value) in reading.Values) values[key] = value;
        if (reading.Complete)
        {
            if (reading.Notes.Count > 0) log.Info($"Preferences file {path} {string.Join(" and ", reading.Notes)}; every entry was read.");
            return;
        }

        var what = reading.Problem.Length > 0 ? reading.Problem : "has entries that cannot be read";
        var dropped = reading.Dropped.Count == 0 ? "" : " Left out: " + string.Join(", ", reading.Dropped.Take(20)) + (reading.Dropped.Count > 20 ? $" and {reading.Dropped.Count - 20} more" : "") + ".";
        if (values.Count == 0)
        {
            SetAside(path, what, dropped);
            return;
        }
        Salvage(path, what, dropped);
    }

    /// <summary>
    /// Keeps what read: the original is copied aside byte for byte, then the entries that read are saved over
    /// it, so the file on disk is whole at every moment. Without a copy nothing is saved over the original.
    /// </summary>
    void Salvage(string path, string problem, string dropped)
    {
        var aside = AsideName(path);
        try
        {
            File.Copy(path, aside, overwrite: false);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            StopSaving(Refusal(e), "the damaged preferences file could not be copied aside");
            log.Warning($"Preferences file {path} {problem}; {Entries(values.Count)} read and are used.{dropped} It could not be copied aside ({Messages.Clause(e.Message)}), so this run saves nothing over it.");
            return;
        }
        log.Warning($"Preferences file {path} {problem}; {Entries(values.Count)} read and kept.{dropped} The original was copied to {aside}.");
        foreach (var key in values.Keys) unsaved.Add(key);
        IsDirty = true;
        Flush();
    }

    /// <summary>
    /// Renames a file that gave nothing to a "corrupt-&lt;UTC time&gt;" name no earlier copy uses, once. When the
    /// rename fails (an immutable file, a folder that lets nobody else remove it) the file stays as it is, no
    /// copy is made, and nothing is saved over it.
    /// </summary>
    void SetAside(string path, string problem, string dropped)
    {
        var aside = AsideName(path);
        try
        {
            File.Move(path, aside, overwrite: false);
            log.Warning($"Preferences file {path} {problem}.{dropped} It was moved to {aside} and the game starts with default preferences.");
            return;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            // The original is still in place, whole: any copy the attempt left behind would only pile up, one a start.
            if (File.Exists(path) && Path.Exists(aside)) TryDelete(aside, log);
            StopSaving(Refusal(e), "the damaged preferences file could not be set aside");
            log.Warning($"Preferences file {path} {problem}.{dropped} It could not be moved aside ({Messages.Clause(e.Message)}) and is left as it is; the game starts with default preferences and saves nothing over it this run.");
        }
    }

    /// <summary>Why the store stops saving after <paramref name="e"/>; another program's lock on the file is no copy of the game.</summary>
    static SaveTrouble Refusal(Exception e) => DiskErrors.Classify(e) is var t && t != SaveTrouble.HeldElsewhere ? t : SaveTrouble.Failed;

    static string Entries(int n) => n == 1 ? "1 entry was" : n + " entries were";

    static string AsideName(string path)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        for (var n = 0; ; n++)
        {
            var candidate = n == 0 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (!Path.Exists(candidate) && new FileInfo(candidate).LinkTarget == null) return candidate;
        }
    }

    /// <summary>Removes the temporary files a save killed midway leaves (never a folder of the player's).</summary>
    static void RemoveStaleTemps(string path, GameLog log)
    {
        TryDelete(path + ".tmp", log);
        var dir = Path.GetDirectoryName(path);
        if (string.IsNullOrEmpty(dir) || !Directory.Exists(dir)) return;
        try
        {
            foreach (var stale in Directory.EnumerateFiles(dir, Path.GetFileName(path) + ".tmp-*")) TryDelete(stale, log);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            log.Info($"Could not look for old temporary files beside {path}: {Messages.Clause(e.Message)}.");
        }
    }

    static void TryDelete(string path, GameLog log)
    {
        try
        {
            if (File.Exists(path) && !Directory.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            log.Info($"Could not remove the temporary file {path}: {Messages.Clause(e.Message)}.");
        }
    }

    static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;

    // A plain walk over the text: the library's search for a range of characters allocates on every call, and a
    // value is checked on every write (a coin balance changes many times a minute).
    static bool IsWellFormed(string s)
    {
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (!char.IsSurrogate(c)) continue;
            if (char.IsLowSurrogate(c) || i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
            i++;
        }
        return true;
    }
}
