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
        Console.WriteLine("rendered frame at " + size.Width + "x" + size.Height + ": game median " + Stats.Ms(Stats.Median(game)) + " ms, bare median " + Stats.Ms(Stats.Median(bare)) + " ms, median ratio " + Stats.Ms(Stats.Median(ratios)) + " (goal ≤ 1.15); allocated " + Stats.Ms(Stats.Median(bytes)) + " B a frame");
        return 0;
    }

    public static int Startup(string gameExecutable, int rounds)
    {
        if (!File.Exists(gameExecutable)) throw new BenchFailed("no game executable at " + gameExecutable);
        var data = Path.Combine(Path.GetTempPath(), "vessoria-bench-data-" + Environment.ProcessId);
        var game = new List<double>();
        var bare = new List<double>();
        try
        {
            for (var r = 0; r < rounds; r++)
            {
                game.Add(Timed(gameExecutable, ["--frames", "1", "--ads", "offline", "--data-dir", data]));
                bare.Add(Timed(Bare(), ["hello", "540", "960"]));
                Console.WriteLine("round " + (r + 1) + ": game " + Stats.Ms(game[^1]) + " ms, bare hello window " + Stats.Ms(bare[^1]) + " ms, ratio " + Stats.Ms(game[^1] / bare[^1]));
            }
        }
        finally
        {
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
        var ratios = game.Zip(bare, (a, b) => a / b);
        Console.WriteLine("start to first frame and exit: game median " + Stats.Ms(Stats.Median(game)) + " ms, bare median " + Stats.Ms(Stats.Median(bare)) + " ms, median ratio " + Stats.Ms(Stats.Median(ratios)) + " (goal ≤ 1.5)");
        return 0;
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
