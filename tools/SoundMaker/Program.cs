/*
 * Collects named generator delegates in a list, runs them all into memory, then saves each result
 * as a WAV and prints its length and levels. The list index ties the stages together: slot i of
 * the rendered array belongs to entry i, whose name becomes the file name. Registering a sound
 * therefore takes just one more entry with a distinct name.
 */
using SoundMaker.Audio;
using SoundMaker.Drinks;
using SoundMaker.Effects;
using SoundMaker.Music;

// Renders every sound of the game into WAV files. Everything is synthesised from fixed seeds,
// so the output is identical on every run.
//   dotnet run --project tools/SoundMaker -- [output-dir]

string outDir = args.Length > 0
    ? Path.GetFullPath(args[0])
    : Path.Combine(FindRepoRoot(), "src", "Content", "Assets", "Sounds");
Directory.CreateDirectory(outDir);

var sounds = new List<(string Name, Func<float[]> Make)>();
foreach (var d in Drink.All)
{
    // These lambdas only capture the drink; synthesis starts in the parallel loop. Each iteration
    // has its own d, so delayed calls still see the right drink.
    sounds.Add(($"pour_{d.Id}", () => PourSound.Make(d)));
    sounds.Add(($"out_{d.Id}", () => OutSound.Make(d)));
    sounds.Add(($"shake_{d.Id}", () => ShakeSound.Make(d)));
    if (d.HasFizzSound) sounds.Add(($"fizz_{d.Id}", () => FizzSound.Make(d)));
}
sounds.Add(("click", UiSounds.Click));
sounds.Add(("back", UiSounds.Back));
sounds.Add(("coins", UiSounds.Coins));
sounds.Add(("coktail_splash", DropSounds.FruitSplash));
sounds.Add(("coktail_empty", DropSounds.FruitOnGlass));
sounds.Add(("empty_ice", DropSounds.IceInGlass));
sounds.Add(("ice_ice", DrinkingSounds.IceOnIce));
sounds.Add(("ice_glass", DrinkingSounds.IceOnGlass));
sounds.Add(("drop_splash", DrinkingSounds.DropSplash));
sounds.Add(("gulp", DrinkingSounds.Gulp));
sounds.Add(("burp", DrinkingSounds.Burp));
sounds.Add(("fizz_hiss", HissSound.Make));
sounds.Add(("idle", IdleMusic.Make));

// Sounds are independent, so render them in parallel; write and report in a fixed order.
var rendered = new float[sounds.Count][];
// Each iteration writes only its own slot, so no lock is needed, but generators must not share
// mutable state. An exception here surfaces before any file is written.
Parallel.For(0, sounds.Count, i => rendered[i] = sounds[i].Make());

for (int i = 0; i < sounds.Count; i++)
{
    var samples = rendered[i];
    string path = Path.Combine(outDir, sounds[i].Name + ".wav");
    Wav.Write(path, samples);
    Console.WriteLine(
        $"{sounds[i].Name + ".wav",-24} {samples.Length / (double)Signal.Rate,6:0.000} s  " +
        $"peak {Signal.ToDb(Signal.Peak(samples)),6:0.0} dBFS  rms {Signal.ToDb(Signal.Rms(samples)),6:0.0} dBFS");
}
Console.WriteLine($"Wrote {sounds.Count} files to {outDir}");

static string FindRepoRoot()
{
    foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
    {
        // Climbs until Parent is null at the filesystem root. Git worktrees and submodules have
        // .git as a file, hence both checks.
        for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            if (Directory.Exists(Path.Combine(dir.FullName, ".git")) || File.Exists(Path.Combine(dir.FullName, ".git")))
                return dir.FullName;
    }
    throw new InvalidOperationException("Could not find the repository root (a folder containing .git); pass an output folder instead.");
}
