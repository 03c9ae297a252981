namespace Vessoria.Gameplay;

/// <summary>The user's pictures folder: XDG_PICTURES_DIR when it names an absolute folder, else the system's own.</summary>
public static class PicturesFolder
{
    /// <summary>The folder (not created here); null when the system names none.</summary>
    public static string? Find(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var xdg = environment("XDG_PICTURES_DIR");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return xdg;
        var system = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (!string.IsNullOrEmpty(system)) return system;
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        return string.IsNullOrEmpty(home) ? null : Path.Combine(home, "Pictures");
    }

    /// <summary>A name for a new picture in <paramref name="folder"/> that no file has yet, without ".png".</summary>
    public static string NewName(string folder, DateTime now) => NewName(folder, now, "");

    /// <summary>A name for a new file in <paramref name="folder"/>, the time's name followed by <paramref name="ending"/>, that no ".png" has yet.</summary>
    public static string NewName(string folder, DateTime now, string ending)
    {
        var stem = "Vessoria " + now.ToString("yyyy-MM-dd HH.mm.ss", System.Globalization.CultureInfo.InvariantCulture) + ending;
        var name = stem;
        for (var i = 2; File.Exists(Path.Combine(folder, name + ".png")); i++) name = stem + " (" + i + ")";
        return name;
    }
}
