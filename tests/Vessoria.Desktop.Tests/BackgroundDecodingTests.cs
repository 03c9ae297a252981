/*
 * Starts eight jobs together through BackgroundDecoding.Run and counts how many overlap: one
 * shared counter holds the jobs running now, the other the highest number seen.
 */
namespace Vessoria.Desktop.Tests;

/// <summary>Pictures asked for ahead are decoded a couple at a time, never on every core at once.</summary>
public sealed class BackgroundDecodingTests
{
    [Fact]
    public async Task Many_requests_at_once_run_two_at_a_time_and_all_finish()
    {
        var running = 0;
        var most = 0;
        var tasks = Enumerable.Range(0, 8).Select(i => BackgroundDecoding.Run(() =>
        {
            var now = Interlocked.Increment(ref running);
            InterlockedMax(ref most, now);
            // The sleep makes jobs overlap, so a limit that let three through would show in the
            // count.
            Thread.Sleep(30);
            Interlocked.Decrement(ref running);
            return i;
        })).ToArray();
        var results = await Task.WhenAll(tasks).WaitAsync(TimeSpan.FromSeconds(30), TestContext.Current.CancellationToken);
        Assert.Equal(Enumerable.Range(0, 8), results);
        Assert.InRange(most, 1, 2);
    }

    /// <summary>
    /// Raises target to value without a lock: if another thread changes target between the read and
    /// the exchange, the loop reads again, and it stops once target is at least value.
    /// </summary>
    static void InterlockedMax(ref int target, int value)
    {
        int seen;
        while ((seen = Volatile.Read(ref target)) < value && Interlocked.CompareExchange(ref target, value, seen) != seen)
        {
        }
    }
}
