namespace Vessoria.Desktop.SystemServices;

/// <summary>Finds programs on the PATH.</summary>
internal static class ProgramPath
{
    /// <summary>The full path of the executable file <paramref name="name"/> in a PATH folder, or null.</summary>
    public static string? Find(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0 || !Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
