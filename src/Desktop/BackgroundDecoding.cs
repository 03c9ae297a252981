namespace Vessoria.Desktop;

/// <summary>
/// Where pictures and sounds asked for ahead are decoded: a couple at a time, so a screen that asks for the next
/// screen's many files does not take every core at once from the frame being drawn (the software renderer
/// rasterises on all of them).
/// </summary>
static class BackgroundDecoding
{
    /// <summary>Files decoded at the same time.</summary>
    const int Workers = 2;

    static readonly TaskFactory factory = new(new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, Workers).ConcurrentScheduler);

    public static Task<T> Run<T>(Func<T> work) => factory.StartNew(work);
}
