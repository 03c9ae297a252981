/*
 * Runs the registered work items once per Advance, in registration order, dropping one when it
 * returns false or throws.
 */
using R3;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Engine.Timing;

/// <summary>The reactive streams' frame source: advanced by the loop once per frame, after the updates.</summary>
public sealed class GameFrameProvider : FrameProvider
{
    readonly List<IFrameRunnerWorkItem> items = new();
    long frame;

    public override long GetFrameCount() => frame;

    public override void Register(IFrameRunnerWorkItem callback) => items.Add(callback);

    internal void Advance(GameLog log)
    {
        // Items registered during the pass land past this count and first run in the next one.
        var n = items.Count;
        for (var i = 0; i < n; i++)
        {
            var item = items[i];
            bool keep;
            try
            {
                keep = item.MoveNext(frame);
            }
            catch (Exception e)
            {
                log.Error("Frame callback failed: " + e.Message);
                keep = false;
            }
            // Nulled, not removed, so the indexes still to visit stay valid.
            if (!keep) items[i] = null!;
        }
        items.RemoveAll(static x => x == null);
        // Raised last, so GetFrameCount agrees with the number MoveNext receives.
        frame++;
    }
}
