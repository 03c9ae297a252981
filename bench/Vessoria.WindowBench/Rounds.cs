using System.Diagnostics;
using System.Globalization;

namespace Vessoria.WindowBench;

/// <summary>Interleaved rounds of child processes: the game, then the bare program, again and again; medians and ratios.</summary>
static class Rounds
{
    public static int Compare(int rounds, (int Width, int Height) size)
    {
        var list = Path.Combine(Path.GetTempPath(), "vessoria-bench-" + Environment.ProcessId + ".list");
        var game = new List<double>();
        var bare = new List<double>();
        var bytes = new List<double>();
        try
        {
            for (var r = 0; r < rounds; r++)
            {
                var g = Child(Self(), ["frames", list, size.Width + "x" + size.Height]);
                game.Add(Value(g, "median-frame-ms"));
                bytes.Add(Value(g, "allocated-bytes-per-frame"));
                bare.Add(Value(Child(Bare(), ["list", list, GameFrames.End.ToString(CultureInfo.InvariantCulture)]), "median-frame-ms"));
                Console.WriteLine("round " + (r + 1) + ": game " + Stats.Ms(game[^1]) + " ms, bare " + Stats.Ms(bare[^1]) + " ms, ratio " + Stats.Ms(game[^1] / bare[^1]) + ", " + Stats.Ms(bytes[^1]) + " B a game frame");
            }
        }
        finally
        {
            File.Delete(list);
        }
        var ratios = game.Zip(bare, (a, b) => a / b);
        Console.WriteLine("rendered frame at " + size.Width + "x" + size.Height + ": game median " + Stats.Ms(Stats.Median(game)) + " ms, bare median " + Stats.Ms(Stats.Median(bare)) + " ms, median ratio " + Stats.Ms(Stats.Median(ratios)) + " (goal ≤ 1.03); allocated " + Stats.Ms(Stats.Median(bytes)) + " B a frame");
        return 0;
    }

    /// <summary>
    /// Whole processes from start to their first frame and exit, interleaved round by round: the game's first run
    /// in a new data folder, the same with a compile profile a previous run left put into its cache first, and a
    /// later run in a folder it has started in before; each against the bare program drawing the game's first
    /// frame (its draw list, dumped beforehand) once. Every run of the game shows the same first screen, the
    /// consent window, as <c>--frames 1</c> never accepts it. The bare hello window (a cleared frame) is timed too,
    /// for reference. <paramref name="bareExecutable"/> replaces the bare program built beside this one (a
    /// natively compiled one, to compare with a native game).
    /// </summary>
    public static int Startup(string gameExecutable, int rounds, string? bareExecutable)
    {
        if (!File.Exists(gameExecutable)) throw new BenchFailed("no game executable at " + gameExecutable);
        var bareProgram = bareExecutable ?? Bare();
        if (!File.Exists(bareProgram)) throw new BenchFailed("no bare program at " + bareProgram);
        var work = Path.Combine(Path.GetTempPath(), "vessoria-bench-startup-" + Environment.ProcessId);
        var list = Path.Combine(work, "first.list");
        var kept = Path.Combine(work, "kept");
        var fresh = new List<double>();
        var profiled = new List<double>();
        var later = new List<double>();
        var bare = new List<double>();
        var hello = new List<double>();
        string[] gameArgs = ["--frames", "1", "--ads", "offline", "--lang", "en", "--data-dir"];
        try
        {
            Directory.CreateDirectory(work);
            Child(Self(), ["first-frame", list]);
            // The kept folder's first start, not counted: from then on it has its profile and its log.
            Child(gameExecutable, [.. gameArgs, kept]);
            for (var r = 0; r < rounds; r++)
            {
                var newFolder = Path.Combine(work, "new-" + r);
                fresh.Add(Timed(gameExecutable, [.. gameArgs, newFolder]));
                bare.Add(Timed(bareProgram, ["list", list, "1"]));
                var withProfile = Path.Combine(work, "profiled-" + r);
                CopyProfile(kept, withProfile);
                profiled.Add(Timed(gameExecutable, [.. gameArgs, withProfile]));
                bare.Add(Timed(bareProgram, ["list", list, "1"]));
                later.Add(Timed(gameExecutable, [.. gameArgs, kept]));
                bare.Add(Timed(bareProgram, ["list", list, "1"]));
                hello.Add(Timed(bareProgram, ["hello", "540", "960"]));
                var b = Stats.Median(bare.TakeLast(3));
                Console.WriteLine("round " + (r + 1) + ": game new folder " + Stats.Ms(fresh[^1]) + " ms, new folder with a profile " + Stats.Ms(profiled[^1])
                    + " ms, later run " + Stats.Ms(later[^1]) + " ms; bare first frame " + Stats.Ms(b) + " ms, bare hello window " + Stats.Ms(hello[^1]) + " ms");
            }
        }
        finally
        {
            if (Directory.Exists(work)) Directory.Delete(work, recursive: true);
        }
        // Each game run against the bare run right after it.
        var bareAfter = (int offset) => Enumerable.Range(0, rounds).Select(r => bare[3 * r + offset]).ToList();
        Report("first run, new data folder", fresh, bareAfter(0), "1.4");
        Report("first run, new data folder with a profile", profiled, bareAfter(1), "1.4");
        Report("later run", later, bareAfter(2), "1.25");
        Console.WriteLine("bare hello window (a cleared frame, for reference): median " + Stats.Ms(Stats.Median(hello)) + " ms; later run against it " + Stats.Ms(Stats.Median(later.Zip(hello, (a, h) => a / h))));
        return 0;
    }

    static void Report(string what, List<double> game, List<double> bare, string goal)
        => Console.WriteLine("start to first frame and exit, " + what + ": game median " + Stats.Ms(Stats.Median(game)) + " ms, bare first frame median "
            + Stats.Ms(Stats.Median(bare)) + " ms, median ratio " + Stats.Ms(Stats.Median(game.Zip(bare, (a, b) => a / b))) + " (goal ≤ " + goal + ")");

    /// <summary>
    /// Makes <paramref name="folder"/> a new data folder holding only the compile profile the kept folder's runs wrote;
    /// a natively compiled game writes none, and the folder is then simply new.
    /// </summary>
    static void CopyProfile(string keptFolder, string folder)
    {
        var from = Path.Combine(keptFolder, "cache", Desktop.SystemServices.JitProfile.FileName);
        Directory.CreateDirectory(Path.Combine(folder, "cache"));
        if (File.Exists(from)) File.Copy(from, Path.Combine(folder, "cache", Desktop.SystemServices.JitProfile.FileName));
    }

    static string Self() => Environment.ProcessPath ?? throw new BenchFailed("cannot tell where this program is");

    static string Bare()
    {
        var path = Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "BareRaylib.exe" : "BareRaylib");
        return File.Exists(path) ? path : throw new BenchFailed("the bare program is not built beside this one: " + path);
    }

    static double Timed(string exe, string[] args)
    {
        var watch = Stopwatch.StartNew();
        Child(exe, args);
        return watch.Elapsed.TotalMilliseconds;
    }

    static string Child(string exe, string[] args)
    {
        var info = new ProcessStartInfo(exe) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) info.ArgumentList.Add(a);
        using var p = Process.Start(info) ?? throw new BenchFailed("cannot start " + exe);
        var errors = p.StandardError.ReadToEndAsync();
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new BenchFailed(Path.GetFileName(exe) + " " + string.Join(' ', args) + " exited with " + p.ExitCode + ": " + errors.Result.Trim());
        return output;
    }

    static double Value(string output, string name)
    {
        foreach (var line in output.Split('\n'))
        {
            if (line.StartsWith(name + " ", StringComparison.Ordinal)) return double.Parse(line[(name.Length + 1)..], CultureInfo.InvariantCulture);
        }
        throw new BenchFailed("no '" + name + "' in the output: " + output.Trim());
    }
}
