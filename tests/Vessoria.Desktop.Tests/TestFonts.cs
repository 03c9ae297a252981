namespace Vessoria.Desktop.Tests;

/// <summary>The game's own font, found in the source tree above the test's folder; empty when it is not there.</summary>
static class TestFonts
{
    public static readonly string DejaVuSans = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Content", "Assets", "Fonts", "DejaVuSans.ttf");
            if (File.Exists(path)) return path;
        }
        return "";
    }
}
