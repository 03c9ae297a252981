using System.Globalization;
using Vessoria.Content;
using Vessoria.Engine.Devices;

namespace Vessoria.WindowBench;

/// <summary>The scripted tour of every screen: frame times against their median, and what each frame allocated.</summary>
static class TourRun
{
    /// <summary>Start, play, the first drink, back to the start, play, the second drink.</summary>
    static readonly string[] Script =
    [
        "60 click 0.5 0.52",
        "120 click 0.315 0.263",
        "400 click 0.078 0.044",
        "460 click 0.5 0.52",
        "520 click 0.685 0.263",
        "800 quit",
    ];

    public static int Run()
    {
        var times = new List<double>();
        var allocations = new List<long>();
        var scenes = new List<string>();
        using (var game = new WindowGame(StartScene.Name, InputScript.Parse(Script, "tour"), drink: 0))
        {
            while (game.Frame(out var ms, out var bytes))
            {
                times.Add(ms);
                allocations.Add(bytes);
                scenes.Add(game.Runtime.Scenes.ActiveScene.name);
            }
        }
        if (times.Count < 2) throw new BenchFailed("the tour ran " + times.Count + " frames");
        // Frame 0 opens the window and shows the first scene; the goal holds from then on.
        var shown = times.GetRange(1, times.Count - 1);
        var median = Stats.Median(shown);
        var over = 0;
        Console.WriteLine("frames " + times.Count + ", median " + Stats.Ms(median) + " ms, max " + Stats.Ms(shown.Max()) + " ms (" + Stats.Ms(shown.Max() / median) + "× the median)");
        for (var i = 1; i < times.Count; i++)
        {
            if (times[i] <= 2 * median) continue;
            over++;
            Console.WriteLine("  frame " + i + " (" + scenes[i] + "): " + Stats.Ms(times[i]) + " ms, " + Stats.Ms(times[i] / median) + "×");
        }
        Console.WriteLine("frames over 2× the median: " + over);
        var changes = new List<string>();
        for (var i = 1; i < scenes.Count; i++)
        {
            if (scenes[i] != scenes[i - 1]) changes.Add(scenes[i] + " at " + i + ": " + Stats.Ms(times[i]) + " ms");
        }
        Console.WriteLine("scene changes: " + string.Join("; ", changes));
        // Settled play: the last 200 frames of the second game visit.
        var settled = allocations.GetRange(allocations.Count - 200, 200);
        Console.WriteLine("allocated in the last 200 game frames: " + settled.Sum().ToString(CultureInfo.InvariantCulture) + " B (" + Stats.Ms(settled.Sum() / 200.0) + " B a frame), most in one frame " + settled.Max().ToString(CultureInfo.InvariantCulture) + " B, frames that allocated anything: " + settled.Count(b => b > 0));
        return 0;
    }
}
