using Vessoria.Engine.Diagnostics;
using Vessoria.Services.Storage;



namespace Vessoria.Storage.Tests;

/// <summary>A fresh folder for one test's preferences file, and a log that keeps what it was told.</summary>
public sealed class PrefsFolder : IDisposable
{
    public PrefsFolder()
    {
        Dir = Path.Combine(Path.GetTempPath(), "vessoria-prefs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Dir);
        PrefsPath = Path.Combine(Dir, "prefs.json");
        Log.AddSink((level, message) => Lines.Add((level, message)));
    }

    public string Dir { get; }
    public string PrefsPath { get; }
    public string TempPath => PrefsPath + ".tmp";
    public GameLog Log { get; } = new();
    public List<(LogLevel Level, string Message)> Lines { get; } = new();

    public IEnumerable<string> Warnings => Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message);

    public string[] AsideCopies() => Directory.GetFiles(Dir, "prefs.json.corrupt-*").Order(StringComparer.Ordinal).ToArray();

    public PreferencesStore Open() => PreferencesStore.Open(PrefsPath, Log);

    /// <summary>Opens the file with a separate log, as the next run of the game would.</summary>
    public PreferencesStore Reopen() => PreferencesStore.Open(PrefsPath, new GameLog());

    public void Dispose()
    {
        try
        {
            Directory.Delete(Dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
