using Vessoria.Desktop.Drawing;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Desktop.Tests;

/// <summary>
/// Finished atlases are taken in one a frame, so a screen that asks for several text sizes at once does not pay
/// for all their uploads in its first frame; a run that waits for its atlases still has every size at once.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class FontAtlasPaceTests
{
    static readonly string Font = Path.GetFullPath(TestFonts.DejaVuSans);
    static readonly int[] Asked = [18, 24, 32];

    /// <summary>Asks for the sizes, lets the workers finish them, then counts how many each frame gives as their own.</summary>
    static List<int> OwnSizesPerFrame(bool wait)
    {
        var jobs = new FontAtlasJobs([Font], FontCache.BaseSize, [.. "Ag—Жё".EnumerateRunes().Select(r => r.Value)]);
        // The cache disposes the jobs it was given.
        using var cache = new FontCache(Font, new GameLog(), jobs) { WaitForAtlases = wait };
        cache.NewFrame();
        var own = new List<int>();
        if (!wait)
        {
            foreach (var size in Asked) Assert.NotEqual(size, cache.Get(null, size).BaseSize);
            var until = DateTime.UtcNow.AddSeconds(20);
            while (!Asked.All(s => jobs.IsReady(Font, s)) && DateTime.UtcNow < until) Thread.Sleep(10);
        }
        for (var frame = 0; frame < 5; frame++)
        {
            cache.NewFrame();
            own.Add(Asked.Count(size => cache.Get(null, size).BaseSize == size));
        }
        return own;
    }

    /// <summary>Finished atlases come in one a frame; a run that waits for its atlases has every size in its first frame.</summary>
    [Theory(Timeout = WindowRun.Limit)]
    [InlineData(false, new[] { 1, 2, 3, 3, 3 })]
    [InlineData(true, new[] { 3, 3, 3, 3, 3 })]
    public void Atlases_come_in_one_a_frame_unless_the_run_waits_for_them(bool wait, int[] ownSizesPerFrame)
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        Assert.True(File.Exists(Font), "the game's font is not in the source tree");
        using var window = WindowRun.OpenHidden(64, 64, "atlas pace");
        Assert.Equal(ownSizesPerFrame, OwnSizesPerFrame(wait));
    }
}
