using System.Globalization;
using System.Runtime.InteropServices;
using System.Security;
using System.Text.Encodings.Web;
using System.Text.Json;
using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.UI;

namespace Vessoria.Services.Storage;

/// <summary>
/// The player's small settings and progress values (int, float or string by key), kept in one JSON file.
/// </summary>
/// <remarks>
/// A value keeps the type it was set with: reading it as another type gives the caller's default, with one
/// exception: <see cref="GetFloat"/> of an int value returns the int converted to float.
/// Changes live in memory until <see cref="Flush"/>, which replaces the file atomically, so a process killed
/// at any moment leaves either the previous file or the new one. Load and save problems are logged and never
/// thrown: an unreadable file is set aside and the store starts empty; a failed save stays dirty and is
/// retried by the next flush. Not thread-safe; use it from the game thread.
/// </remarks>
public sealed class PreferencesStore : IPersistentStore
{
    /// <summary>The file format version this build writes and reads.</summary>
    public const int FormatVersion = 1;

    static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly Dictionary<string, PreferenceValue> values;
    readonly GameLog log;
    bool saveFailing;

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
        return new PreferencesStore(full, log, Load(full, log));
    }

    public void SetInt(string key, int value)
    {
        ref var slot = ref Slot(key, out var existed);
        if (existed && slot.Kind == PreferenceKind.Int && slot.Int == value) return;
        slot = PreferenceValue.FromInt(value);
        IsDirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ref var slot = ref Slot(key, out var existed);
        if (existed && slot.Kind == PreferenceKind.Float && BitConverter.SingleToInt32Bits(slot.Float) == BitConverter.SingleToInt32Bits(value)) return;
        slot = PreferenceValue.FromFloat(value);
        IsDirty = true;
    }

    /// <exception cref="ArgumentException">The key or value is not valid UTF-16 text (a lone surrogate).</exception>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!IsWellFormed(value)) throw new ArgumentException("The value contains a lone surrogate and cannot be saved.", nameof(value));
        ref var slot = ref Slot(key, out var existed);
        if (existed && slot.Kind == PreferenceKind.String && string.Equals(slot.Text, value, StringComparison.Ordinal)) return;
        slot = PreferenceValue.FromString(value);
        IsDirty = true;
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
        if (values.Remove(key)) IsDirty = true;
    }

    /// <summary>Removes every value; the next flush writes an empty file.</summary>
    public void DeleteAll()
    {
        if (values.Count == 0) return;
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
            return true;
        }
        try
        {
            WriteTemp();
            File.Move(TempPath, FilePath, overwrite: true);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            TryDelete(TempPath);
            if (!saveFailing)
                log.Warning($"Could not save preferences to {FilePath} ({e.Message}); they are kept in memory and the save will be retried.");
            saveFailing = true;
            return false;
        }

        if (saveFailing) log.Info($"Preferences saved to {FilePath} again.");
        saveFailing = false;
        IsDirty = false;
        return true;
    }

    ref PreferenceValue Slot(string key, out bool existed)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (!IsWellFormed(key)) throw new ArgumentException("The key contains a lone surrogate and cannot be saved.", nameof(key));
        return ref CollectionsMarshal.GetValueRefOrAddDefault(values, key, out existed);
    }

    void WriteTemp()
    {
        var dir = Path.GetDirectoryName(FilePath);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 16 * 1024);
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
    }

    static Dictionary<string, PreferenceValue> Load(string path, GameLog log)
    {
        TryDelete(path + ".tmp");
        if (!File.Exists(path)) return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);

        string problem;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (PreferencesFormat.TryParse(bytes, out var loaded, out problem)) return loaded;
        }
        catch (Exception e) when (IsFileProblem(e))
        {
            problem = "cannot be read: " + e.Message;
        }

        var aside = MoveAside(path, out var moveError);
        if (aside != null)
            log.Warning($"Preferences file {path} {problem}. It was moved to {aside} and the game starts with default preferences.");
        else
            log.Warning($"Preferences file {path} {problem}. It could not be moved aside ({moveError}); the game starts with default preferences and the next save replaces it.");
        return new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
    }

    /// <summary>Renames the file to a "corrupt-&lt;UTC time&gt;" name no earlier copy uses; null if it cannot.</summary>
    static string? MoveAside(string path, out string? error)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        error = null;
        for (var n = 0; n < 1000; n++)
        {
            var candidate = n == 0 ? $"{path}.corrupt-{stamp}" : $"{path}.corrupt-{stamp}-{n}";
            if (File.Exists(candidate) || Directory.Exists(candidate)) continue;
            try
            {
                File.Move(path, candidate, overwrite: false);
                return candidate;
            }
            catch (Exception e) when (IsFileProblem(e))
            {
                error = e.Message;
                if (!File.Exists(candidate) && !Directory.Exists(candidate)) return null;
            }
        }
        error ??= "every aside name is taken";
        return null;
    }

    static void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path)) File.Delete(path);
        }
        catch (Exception e) when (IsFileProblem(e))
        {
        }
    }

    static bool IsFileProblem(Exception e) =>
        e is IOException or UnauthorizedAccessException or NotSupportedException or SecurityException;

    static bool IsWellFormed(string s)
    {
        var i = s.AsSpan().IndexOfAnyInRange('\uD800', '\uDFFF');
        if (i < 0) return true;
        for (; i < s.Length; i++)
        {
            if (char.IsLowSurrogate(s[i])) return false;
            if (!char.IsHighSurrogate(s[i])) continue;
            if (i + 1 >= s.Length || !char.IsLowSurrogate(s[i + 1])) return false;
            i++;
        }
        return true;
    }
}
