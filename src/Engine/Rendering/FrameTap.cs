namespace Vessoria.Engine.Rendering;

/// <summary>Takes the pixels a platform read back for a <see cref="FrameTap"/>.</summary>
public interface IFrameSink
{
    /// <summary>
    /// The rectangle asked for, as RGBA rows <paramref name="stride"/> bytes apart; the bottom row first when
    /// <paramref name="bottomUp"/>. The span is the platform's and is only valid during the call.
    /// </summary>
    void TakeFrame(ReadOnlySpan<byte> rgba, int width, int height, int stride, bool bottomUp);
}

/// <summary>
/// A sink that takes its pixels as BGRA as well, the order a window's pixels are often kept in: a platform that can
/// read them that way hands them over without reordering every pixel first.
/// </summary>
public interface IBgraFrameSink : IFrameSink
{
    /// <summary>As <see cref="IFrameSink.TakeFrame"/>, with blue, green, red and alpha in that order.</summary>
    void TakeBgraFrame(ReadOnlySpan<byte> bgra, int width, int height, int stride, bool bottomUp);
}

/// <summary>
/// A frame-by-frame read-back of a rectangle of the scene the platform draws (the cameras and what is drawn with
/// them, before the interface, the toasts and the dialogs go over it), for moving pictures: the game asks for the frames it wants, one at a time, and the platform
/// reads only those, into buffers it keeps, so nothing is read or allocated on the frames nobody asked for.
/// </summary>
public sealed class FrameTap
{
    /// <summary>The runtime's tap, made on first use.</summary>
    public static FrameTap Of(GameRuntime runtime) => runtime.Services.GetOrAdd(static _ => new FrameTap());

    Rect pixels;
    IFrameSink? sink;
    int cancels;

    /// <summary>Whether a frame is asked for: the platform serves it once this frame's scene is drawn.</summary>
    public bool Wanted => sink != null;
    /// <summary>The rectangle asked for, window pixels from the top-left.</summary>
    public Rect Pixels => pixels;
    /// <summary>Frames read back for a sink so far (a frame taken to be read later counts once it is taken).</summary>
    public int Served { get; private set; }

    /// <summary>Asks for this frame's pixels inside <paramref name="rect"/>, handed to <paramref name="to"/> after it is drawn.</summary>
    public void Request(Rect rect, IFrameSink to)
    {
        pixels = rect;
        sink = to;
    }

    /// <summary>Takes the request back, and with it any frame taken to be read later and not handed over yet.</summary>
    public void Cancel()
    {
        sink = null;
        Interlocked.Increment(ref cancels);
    }

    /// <summary>
    /// The platform's half for a read finished later: ends the request and gives its sink, to be handed the pixels
    /// (on any thread) while <see cref="Current"/> says the <paramref name="ticket"/> still stands.
    /// </summary>
    public IFrameSink? Take(out int ticket)
    {
        var to = sink;
        sink = null;
        ticket = Volatile.Read(ref cancels);
        if (to != null) Served++;
        return to;
    }

    /// <summary>Whether a frame taken with <paramref name="ticket"/> is still wanted: nothing was cancelled since.</summary>
    public bool Current(int ticket) => Volatile.Read(ref cancels) == ticket;

    /// <summary>The platform's half: hands the read pixels to the sink that asked and ends the request.</summary>
    public void Serve(ReadOnlySpan<byte> rgba, int width, int height, int stride, bool bottomUp)
    {
        var to = sink;
        sink = null;
        if (to == null || width <= 0 || height <= 0) return;
        Served++;
        to.TakeFrame(rgba, width, height, stride, bottomUp);
    }

    /// <summary>The request's rectangle clipped to a <paramref name="screenWidth"/> × <paramref name="screenHeight"/> window, in whole pixels.</summary>
    public bool Clip(int screenWidth, int screenHeight, out int x, out int y, out int width, out int height)
    {
        x = Math.Clamp((int)MathF.Round(pixels.x), 0, screenWidth);
        y = Math.Clamp((int)MathF.Round(pixels.y), 0, screenHeight);
        width = Math.Clamp((int)MathF.Round(pixels.width), 0, screenWidth - x);
        height = Math.Clamp((int)MathF.Round(pixels.height), 0, screenHeight - y);
        return width > 0 && height > 0;
    }
}
