namespace Vessoria.Engine.Rendering;

/// <summary>
/// Hands camera frames from the thread that makes them to the main thread through two reused buffers:
/// the main thread holds the one it shows, the producer writes the other. A finished frame that the main
/// thread has not taken yet is overwritten by a newer one, so the producer never waits and the main thread
/// only ever waits for the swap of an index, never for a frame.
/// </summary>
public sealed class CameraFrameExchange
{
    readonly object gate = new();
    readonly byte[][] buffers;
    int held = -1, ready = -1, writing = -1;

    public CameraFrameExchange(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Width = width;
        Height = height;
        buffers = [new byte[width * height * 4], new byte[width * height * 4]];
    }

    public int Width { get; }
    public int Height { get; }
    /// <summary>Bytes in one frame: Width × Height × 4.</summary>
    public int FrameBytes => buffers[0].Length;

    /// <summary>Producer: the buffer to write the next frame into; finish with <see cref="EndWrite"/>.</summary>
    public byte[] BeginWrite()
    {
        lock (gate)
        {
            if (writing >= 0) throw new InvalidOperationException("A frame is already being written.");
            // Keep the finished frame for the main thread when the other buffer is free; otherwise replace it.
            var i = held != 0 && ready != 0 ? 0 : held != 1 && ready != 1 ? 1 : held == 0 ? 1 : 0;
            if (i == ready) ready = -1;
            writing = i;
            return buffers[i];
        }
    }

    /// <summary>Producer: the frame begun is complete (<paramref name="complete"/>) or to be thrown away.</summary>
    public void EndWrite(bool complete = true)
    {
        lock (gate)
        {
            if (writing < 0) throw new InvalidOperationException("No frame is being written.");
            if (complete) ready = writing;
            writing = -1;
        }
    }

    /// <summary>Main thread: the newest complete frame, when one came since the last take; it stays untouched until the next take.</summary>
    public bool TryTake(out byte[] rgba)
    {
        lock (gate)
        {
            if (ready < 0)
            {
                rgba = held >= 0 ? buffers[held] : buffers[0];
                return false;
            }
            held = ready;
            ready = -1;
            rgba = buffers[held];
            return true;
        }
    }
}
