/*
 * Works out the output folder and an optional section filter from the arguments, then runs the
 * chosen sections in list order, timing each one. The sections share one Output, which prints its
 * summary at the end. The preview section stands last because it reads back from disk what earlier
 * sections wrote.
 */
using ArtMaker;

// Generates every picture the game ships with, plus the bundled font files.
// Usage: dotnet run --project tools/ArtMaker -- [output-root] [--only=drinks,fruit,select,...]
// The output root defaults to src/Content/Assets under the repository root.

string repoRoot = RepoPaths.FindRepoRoot();
string? rootArg = args.FirstOrDefault(a => !a.StartsWith("--", StringComparison.Ordinal));
// A relative argument is resolved against the repository root, not the working directory; an
// absolute path is kept as given.
string outputRoot = rootArg is null
    ? Path.Combine(repoRoot, "src", "Content", "Assets")
    : Path.GetFullPath(rootArg, repoRoot);
string? onlyArg = args.FirstOrDefault(a => a.StartsWith("--only=", StringComparison.Ordinal));
// No --only= argument leaves this null, which runs every section, while an empty list gives an
// empty set, which runs none. Names are case-sensitive.
HashSet<string>? only = onlyArg?["--only=".Length..].Split(',', StringSplitOptions.RemoveEmptyEntries).ToHashSet();

var output = new Output(outputRoot);
var started = System.Diagnostics.Stopwatch.StartNew();
string previewPath = Path.Combine(repoRoot, "tools", "ArtMaker", "preview.png");

// In priority order: what the glass and the drink are made of first, garnish and interface after.
(string Name, Action Run)[] sections =
[
    ("drinks", () => Drinks.WriteAll(output)),
    ("scenery", () => { Scenery.WriteBackground(output); Scenery.WriteBackdrop(output); }),
    ("glass", () => { GlassFront.Write(output); GlassStyles.Write(output); }),
    ("basics", () => Basics.Write(output)),
    ("fonts", () => Fonts.Copy(output)),
    ("fruit", () => { Fruits.Write(output); Garnish.Write(output); }),
    ("ui", () => { Ui.Write(output); Icons.Write(output); ChooserIcons.Write(output); }),
    ("select", () => { DrinkPictures.Write(output); LockOverlay.Write(output); CoinIcon.Write(output); MuteBadge.Write(output); SaveBadge.Write(output); MenuBackground.Write(output); PopupPanel.Write(output); }),
    ("icon", () => WindowIcon.Write(output)),
    ("macicon", () => WindowIcon.WriteSizes(output, new Output(Path.Combine(repoRoot, "packaging", "macos", "icon")), [128, 256, 512, 1024])),
    ("ico", () => WindowsIcon.Write(output, Path.Combine(repoRoot, "src", "Vessoria", "Windows", "vessoria.ico"))),
    ("preview", () =>
    {
        // With --only=preview this shows whatever files are already under the output root.
        Preview.Write(outputRoot, previewPath);
        SelectPreview.Write(outputRoot, Path.ChangeExtension(previewPath, null) + "_select.png");
    }),
];

foreach ((string name, Action run) in sections)
{
    // The filter never changes the order: --only=fruit,drinks still runs drinks first. A name that
    // matches no section is silently ignored.
    if (only is not null && !only.Contains(name))
        continue;
    var t = System.Diagnostics.Stopwatch.StartNew();
    run();
    Console.WriteLine($"{name}: {t.Elapsed.TotalSeconds:F1}s");
}

output.PrintSummary();
Console.WriteLine($"done in {started.Elapsed.TotalSeconds:F1}s");
