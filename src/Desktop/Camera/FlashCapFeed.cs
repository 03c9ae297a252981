using System.Diagnostics;
using FlashCap;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Desktop.Camera;

/// <summary>
/// One webcam opened through FlashCap. Opening and closing run on a worker thread; frames arrive on
/// FlashCap's thread, are decoded (MJPEG) or converted (YUYV) straight into the free one of two reused
/// buffers, and the main thread takes the newest. A camera that falls silent for a few seconds counts as
/// unplugged. The main thread never waits for the device.
/// </summary>
internal sealed class FlashCapFeed : ICameraFeed
{
    /// <summary>Seconds a camera may take from starting to its first frame.</summary>
    const double FirstFrameSeconds = 6;
    /// <summary>Seconds without a frame after which a running camera counts as gone.</summary>
    const double SilenceSeconds = 3;
    /// <summary>Frames in a row that cannot be decoded before the camera counts as unusable.</summary>
    const int MaxBadFrames = 30;
    /// <summary>The Linux error number of a device another program holds.</summary>
    const int Ebusy = 16;

    readonly FlashCapCameras owner;
    readonly GameLog log;
    readonly string deviceName;
    readonly int requestedWidth, requestedHeight, requestedFps;
    readonly MjpegDecoder decoder = new();
    readonly object gate = new();
    CaptureDevice? device;
    CameraFrameExchange? exchange;
    PixelFormats format;
    volatile CameraFeedState state = CameraFeedState.Opening;
    volatile CameraFailure failure;
    volatile string? detail;
    volatile bool disposed;
    long startedAt, lastFrameAt;
    int badFrames;
    bool reported;
    Task opening = Task.CompletedTask;

    FlashCapFeed(FlashCapCameras owner, string deviceName, int width, int height, int fps, GameLog log)
    {
        this.owner = owner;
        this.deviceName = deviceName;
        requestedWidth = width;
        requestedHeight = height;
        requestedFps = fps;
        this.log = log;
    }

    /// <summary>Starts opening the camera on a worker thread and returns at once.</summary>
    public static FlashCapFeed Start(FlashCapCameras owner, string deviceName, int width, int height, int fps, GameLog log)
    {
        var feed = new FlashCapFeed(owner, deviceName, width, height, fps, log);
        feed.opening = Task.Run(feed.OpenAsync);
        return feed;
    }

    public CameraFeedState State => state;
    public CameraFailure Failure => failure;
    public int Width => exchange?.Width ?? 0;
    public int Height => exchange?.Height ?? 0;
    // Webcams deliver their frames upright and top row first.
    public int RotationAngle => 0;
    public bool VerticallyMirrored => false;

    // OpenAsync catches what it meets, so the wait only ever ends or times out.
    public void WaitWhileOpening(int timeoutMs) => opening.Wait(timeoutMs);

    async Task OpenAsync()
    {
        try
        {
            var found = owner.Enumerate();
            var descriptor = deviceName.Length == 0 ? found.FirstOrDefault() : found.FirstOrDefault(d => d.Name == deviceName);
            if (descriptor == null)
            {
                Fail(found.Count == 0 ? CameraFailure.NoDevice : CameraFailure.NotFound, null);
                return;
            }
            var chosen = CaptureFormat.Choose(descriptor.Characteristics, requestedWidth, requestedHeight, requestedFps);
            if (chosen == null)
            {
                Fail(CameraFailure.CannotOpen, descriptor.Name + " offers neither MJPEG nor YUYV pictures");
                return;
            }
            format = chosen.PixelFormat;
            exchange = new CameraFrameExchange(chosen.Width, chosen.Height);
            var opened = await descriptor.OpenAsync(chosen, TranscodeFormats.DoNotTranscode, false, 1, OnFrame).ConfigureAwait(false);
            lock (gate)
            {
                if (!disposed) device = opened;
            }
            if (device == null)
            {
                await CloseAsync(opened).ConfigureAwait(false);
                return;
            }
            Interlocked.Exchange(ref startedAt, Stopwatch.GetTimestamp());
            await opened.StartAsync().ConfigureAwait(false);
            if (state == CameraFeedState.Opening) state = CameraFeedState.Running;
            detail = descriptor.Name + ": " + chosen;
        }
        catch (Exception e)
        {
            Fail(IsBusy(e) ? CameraFailure.Busy : CameraFailure.CannotOpen, e.Message);
        }
    }

    static bool IsBusy(Exception e)
    {
        for (var x = e; x != null; x = x.InnerException)
        {
            if ((x.HResult & 0xFFFF) == Ebusy || x.Message.Contains("busy", StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }

    void OnFrame(PixelBufferScope scope)
    {
        if (disposed || exchange is not { } ex) return;
        try
        {
            var image = scope.Buffer.ReferImage();
            var target = ex.BeginWrite();
            var ok = format == PixelFormats.JPEG
                ? decoder.Decode(image, target, ex.Width, ex.Height)
                : YuyvConverter.Convert(PixelData(image), target, ex.Width, ex.Height);
            ex.EndWrite(ok);
            if (ok)
            {
                badFrames = 0;
                Interlocked.Exchange(ref lastFrameAt, Stopwatch.GetTimestamp());
            }
            else if (++badFrames >= MaxBadFrames)
            {
                Fail(CameraFailure.CannotOpen, "its pictures cannot be decoded");
            }
        }
        catch (Exception e)
        {
            Fail(CameraFailure.CannotOpen, e.Message);
        }
    }

    /// <summary>The pixels of an uncompressed frame: FlashCap puts a bitmap file header before them.</summary>
    internal static ReadOnlySpan<byte> PixelData(ArraySegment<byte> image)
    {
        var span = image.AsSpan();
        if (span.Length >= 14 && span[0] == (byte)'B' && span[1] == (byte)'M')
        {
            var offset = BitConverter.ToInt32(span.Slice(10, 4));
            if (offset > 0 && offset < span.Length) return span[offset..];
        }
        return span;
    }

    public bool TryTakeFrame(double time, out byte[] rgba)
    {
        if (state == CameraFeedState.Failed && !reported)
        {
            reported = true;
            if (detail != null) log.Warning("Camera: " + detail + ".");
        }
        var ex = exchange;
        if (ex == null || state != CameraFeedState.Running)
        {
            rgba = [];
            return false;
        }
        var last = Interlocked.Read(ref lastFrameAt);
        var since = Stopwatch.GetElapsedTime(last != 0 ? last : Interlocked.Read(ref startedAt)).TotalSeconds;
        if (since > (last != 0 ? SilenceSeconds : FirstFrameSeconds))
        {
            Fail(CameraFailure.Disconnected, "no picture for " + (int)since + " s");
            rgba = [];
            return false;
        }
        return ex.TryTake(out rgba);
    }

    void Fail(CameraFailure why, string? message)
    {
        if (disposed || state == CameraFeedState.Failed) return;
        if (message != null) detail = message;
        failure = why;
        state = CameraFeedState.Failed;
        Release();
    }

    public void Dispose()
    {
        if (state != CameraFeedState.Failed) state = CameraFeedState.Closed;
        disposed = true;
        Release();
        decoder.Dispose();
    }

    void Release()
    {
        CaptureDevice? d;
        lock (gate)
        {
            d = device;
            device = null;
        }
        if (d != null) _ = Task.Run(() => CloseAsync(d));
    }

    static async Task CloseAsync(CaptureDevice d)
    {
        try
        {
            await d.StopAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Already stopped, or unplugged: closing it is all that is left.
        }
        try
        {
            await d.DisposeAsync().ConfigureAwait(false);
        }
        catch (Exception)
        {
            // Nothing more can be done with a device that will not close.
        }
    }
}
