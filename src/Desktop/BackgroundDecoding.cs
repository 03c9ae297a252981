namespace Vessoria.Desktop;

/// <summary>
/// Where pictures and sounds asked for ahead are decoded: a couple at a time, so a screen that asks for the next
/// screen's many files does not take every core at once from the frame being drawn (the software renderer
/// rasterises on all of them).
/// </summary>
static class BackgroundDecoding
{
    /// <summary>Pictures decoded at the same time.</summary>
    const int PictureWorkers = 2;

    static readonly TaskFactory pictures = new(new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, PictureWorkers).ConcurrentScheduler);
    // Sounds have a worker of their own: a screen asks for dozens of pictures, and a sound that starts as the
    // next screen opens should not wait behind them all.
    static readonly TaskFactory sounds = new(new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, 1).ConcurrentScheduler);

    public static Task<T> Run<T>(Func<T> work) => pictures.StartNew(work);

    public static Task<T> RunSound<T>(Func<T> work) => sounds.StartNew(work);
}
