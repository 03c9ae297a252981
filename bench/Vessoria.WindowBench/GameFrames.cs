/*
 * Plays the game scene in a window for 600 frames and keeps the time and allocations of the later
 * ones. The last frame's draw list goes to a file for the bare program to draw. Rounds.Compare
 * finds the two printed figures by their labels, so those must match on both sides.
 */
using System.Globalization;
using Vessoria.Content;

namespace Vessoria.WindowBench;

/// <summary>One round of the frame comparison: the game scene's frames 200–599, their median and allocations.</summary>
static class GameFrames
{
    public const int First = 200, End = 600;

    public static int Run(string dumpPath, (int Width, int Height) size)
    {
        var times = new List<double>();
        long allocated = 0;
        using (var game = new WindowGame(GameScene.Name, script: null, drink: 1, size.Width, size.Height))
        {
            for (var i = 0; i < End; i++)
            {
                if (!game.Frame(out var ms, out var bytes)) throw new BenchFailed("the game ended at frame " + i);
                // Earlier frames run but are not counted, which leaves 600 - 200 = 400 samples.
                if (i < First) continue;
                times.Add(ms);
                allocated += bytes;
            }
            var font = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");
            ListDump.Write(dumpPath, game.Host.LastDrawList, game.WindowWidth, game.WindowHeight, font);
        }
        Console.WriteLine("median-frame-ms " + Stats.Median(times).ToString("0.000", CultureInfo.InvariantCulture));
        Console.WriteLine("allocated-bytes-per-frame " + (allocated / (double)times.Count).ToString("0.0", CultureInfo.InvariantCulture));
        return 0;
    }
}
