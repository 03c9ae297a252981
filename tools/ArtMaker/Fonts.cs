/*
 * Copies fonts and their licence from fixed system paths into the output, registering each with
 * Output because the copy bypasses its Save.
 */
namespace ArtMaker;

/// <summary>Bundles the DejaVu Sans faces and their licence from the system's fonts-dejavu-core package
/// (install with: apt-get install -y fonts-dejavu-core).</summary>
internal static class Fonts
{
    private const string FontDir = "/usr/share/fonts/truetype/dejavu";
    private const string Licence = "/usr/share/doc/fonts-dejavu-core/copyright";

    public static void Copy(Output output)
    {
        (string From, string To)[] files =
        [
            (Path.Combine(FontDir, "DejaVuSans.ttf"), "Fonts/DejaVuSans.ttf"),
            (Path.Combine(FontDir, "DejaVuSans-Bold.ttf"), "Fonts/DejaVuSans-Bold.ttf"),
            (Licence, "Fonts/LICENSE-DejaVu.txt"),
        ];
        foreach ((string from, string to) in files)
        {
            // Checked just before each copy, so the error names the package to install; files
            // earlier in the list have already been copied by then.
            if (!File.Exists(from))
                throw new FileNotFoundException($"Missing {from}: install the fonts-dejavu-core package (apt-get install -y fonts-dejavu-core).", from);
            string target = output.PathFor(to);
            File.Copy(from, target, overwrite: true);
            output.Record(to, target);
        }
    }
}
