namespace Vessoria;

/// <summary>The kind of desktop whose folder conventions the game follows.</summary>
public enum DesktopKind
{
    Linux,
    Windows,
    MacOS,
}

/// <summary>What the folder rules read from the machine: which desktop, the home folder, the system's app data folders and the environment.</summary>
public sealed class FolderEnvironment
{
    public required DesktopKind Kind { get; init; }
    public required string Home { get; init; }
    /// <summary>Windows' roaming app data (%APPDATA%); unused elsewhere.</summary>
    public string RoamingAppData { get; init; } = "";
    /// <summary>Windows' local app data (%LOCALAPPDATA%); unused elsewhere.</summary>
    public string LocalAppData { get; init; } = "";
    public Func<string, string?> Variable { get; init; } = _ => null;

    /// <summary>This machine's.</summary>
    public static FolderEnvironment Current() => new()
    {
        Kind = OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Linux,
        // A home that does not exist yet is still where the folders belong: they are made when first written.
        Home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify),
        RoamingAppData = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        LocalAppData = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        Variable = Environment.GetEnvironmentVariable,
    };
}

/// <summary>
/// Where the game keeps its things for this user, each where the desktop expects it: the saved data (coins,
/// settings) that must survive, the log, and the compile profile that may be thrown away at any time.
/// With <c>--data-dir</c> all three stay in that folder (the log straight in it, the profile in its <c>cache</c>).
/// </summary>
public sealed record AppFolders(string Data, string Cache, string Logs)
{
    /// <summary>The folder, inside the data folder, where the compile profile was kept before it had a place of its own.</summary>
    public const string OldCacheName = "cache";

    /// <summary>True when the log and the profile live apart from the data folder, so older runs' files may wait there to be moved.</summary>
    public bool Apart => Cache != Path.Combine(Data, OldCacheName) || Logs != Data;

    public static AppFolders Resolve(string? overridePath) => Resolve(overridePath, FolderEnvironment.Current());

    public static AppFolders Resolve(string? overridePath, FolderEnvironment env)
    {
        if (!string.IsNullOrWhiteSpace(overridePath))
        {
            var dir = Path.GetFullPath(overridePath);
            return new AppFolders(dir, Path.Combine(dir, OldCacheName), dir);
        }
        switch (env.Kind)
        {
            case DesktopKind.Windows:
                var local = Join('\\', env.LocalAppData, "Vessoria");
                return new AppFolders(Join('\\', env.RoamingAppData, "Vessoria"), Join('\\', local, "cache"), Join('\\', local, "logs"));
            case DesktopKind.MacOS:
                var library = Join('/', env.Home, "Library");
                return new AppFolders(Join('/', library, "Application Support", "Vessoria"), Join('/', library, "Caches", "Vessoria"), Join('/', library, "Logs", "Vessoria"));
            default:
                return new AppFolders(
                    Join('/', Xdg(env, "XDG_DATA_HOME", ".local/share"), "vessoria"),
                    Join('/', Xdg(env, "XDG_CACHE_HOME", ".cache"), "vessoria"),
                    Join('/', Xdg(env, "XDG_STATE_HOME", ".local/state"), "vessoria"));
        }
    }

    /// <summary>An XDG base folder: the variable when it holds an absolute path (a relative one is not valid and is ignored), else its default under home.</summary>
    static string Xdg(FolderEnvironment env, string variable, string underHome)
    {
        var value = env.Variable(variable);
        return !string.IsNullOrWhiteSpace(value) && value.StartsWith('/') ? value : Join('/', env.Home, underHome);
    }

    /// <summary>Joins with the desktop's own separator; an unknown (empty) base stays empty rather than becoming the root.</summary>
    static string Join(char separator, params string[] parts)
    {
        var joined = parts[0].Length > 1 ? parts[0].TrimEnd(separator) : parts[0];
        for (var i = 1; i < parts.Length; i++) joined = joined.Length == 0 ? parts[i] : (joined.EndsWith(separator) ? joined : joined + separator) + parts[i];
        return joined;
    }
}
