using Vessoria.Content;

namespace Vessoria.WindowBench;

/// <summary>
/// The first frame a start in a new data folder shows (the consent window, in English, at 540 × 960), written as a
/// draw list for the bare program, so the start-up yardstick draws what the game draws.
/// </summary>
static class FirstFrame
{
    public static int Dump(string dumpPath)
    {
        using (var game = new WindowGame(ContentPack.FirstScene, script: null, drink: 0))
        {
            if (!game.Frame(out _, out _)) throw new BenchFailed("the game ended before its first frame");
            var font = Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf");
            ListDump.Write(dumpPath, game.Host.LastDrawList, game.WindowWidth, game.WindowHeight, font);
        }
        return 0;
    }
}
