namespace Vessoria;

/// <summary>Where the game keeps its saved data for this user (see <see cref="AppFolders"/> for the log and the cache).</summary>
public static class DataFolder
{
    public static string Resolve(string? overridePath) => AppFolders.Resolve(overridePath).Data;
}
