/*
 * Gives MjpegDecoder one input stream for successive frames: Reset borrows the frame's array
 * without copying it, and reads and seeks then move a position within that slice.
 */
namespace Vessoria.Desktop.Camera;

/// <summary>A read-only stream over a slice of an array that can be pointed at the next frame without allocating.</summary>
internal sealed class FrameStream : Stream
{
    byte[] data = [];
    /// <summary>
    /// position counts from the slice's start and stays within 0..length, so the array index is
    /// start + position.
    /// </summary>
    int start, length, position;

    /// <summary>Points the stream at <paramref name="segment"/>, from its beginning.</summary>
    public void Reset(ArraySegment<byte> segment)
    {
        // A default segment has a null array and reads as an empty stream.
        data = segment.Array ?? [];
        start = segment.Offset;
        length = segment.Count;
        position = 0;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => length;

    public override long Position
    {
        get => position;
        // Out-of-range values are clamped: with length 100, 250 becomes 100, where reads report
        // the end.
        set => position = (int)Math.Clamp(value, 0, length);
    }

    public override int ReadByte() => position < length ? data[start + position++] : -1;

    public override int Read(byte[] buffer, int offset, int count)
    {
        // With 10 bytes left, a request for 64 copies 10; the next returns 0.
        var n = Math.Min(count, length - position);
        if (n <= 0) return 0;
        Buffer.BlockCopy(data, start + position, buffer, offset, n);
        position += n;
        return n;
    }

    public override long Seek(long offset, SeekOrigin origin)
    {
        // The Position setter clamps the target; from the end, -4 of 100 gives 96.
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            _ => length + offset,
        };
        return position;
    }

    public override void Flush() { }
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
