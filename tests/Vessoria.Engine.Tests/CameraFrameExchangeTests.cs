/*
 * Checks the handover of frame buffers from a writer to a reader. The writer pairs BeginWrite with
 * EndWrite, and TryTake gives the reader the latest completed frame, which it holds until its next
 * successful take. Two tests run both sides on one thread, and the last runs the writer on a
 * thread of its own.
 */
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.Tests;

public class CameraFrameExchangeTests
{
    static void Write(CameraFrameExchange ex, byte value, bool complete = true)
    {
        ex.BeginWrite().AsSpan().Fill(value);
        ex.EndWrite(complete);
    }

    [Fact]
    public void The_main_thread_gets_the_newest_finished_frame_once()
    {
        var ex = new CameraFrameExchange(4, 2);
        Assert.False(ex.TryTake(out _));
        Write(ex, 1);
        Write(ex, 2);
        Assert.True(ex.TryTake(out var frame));
        Assert.All(frame, b => Assert.Equal(2, b));
        Assert.False(ex.TryTake(out _));
        // A write ended as incomplete is dropped, so there is still nothing new to take.
        Write(ex, 3, complete: false);
        Assert.False(ex.TryTake(out _));
    }

    [Fact]
    public void The_frame_the_main_thread_holds_is_never_written_until_it_takes_another()
    {
        var ex = new CameraFrameExchange(4, 2);
        Write(ex, 1);
        ex.TryTake(out var shown);
        for (byte i = 2; i < 6; i++)
        {
            Assert.NotSame(shown, ex.BeginWrite());
            ex.EndWrite();
        }
        Assert.All(shown, b => Assert.Equal(1, b));
        Assert.True(ex.TryTake(out var next));
        Assert.NotSame(shown, next);
    }

    [Fact]
    public void Frames_written_on_another_thread_arrive_whole_and_in_order()
    {
        var ex = new CameraFrameExchange(64, 48);
        var stop = false;
        var producer = new Thread(() =>
        {
            for (var n = 1; !Volatile.Read(ref stop); n++)
            {
                var buffer = ex.BeginWrite();
                // The fill comes first, as the frame number then overwrites the first four bytes.
                // Frame 252 holds the number 252 followed by bytes of 1, so a mix of neighbouring
                // frames shows up as a wrong byte.
                buffer.AsSpan().Fill((byte)(n % 251));
                BitConverter.TryWriteBytes(buffer, n);
                ex.EndWrite();
            }
        });
        producer.Start();
        var last = 0;
        var taken = 0;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (taken < 200 && watch.Elapsed < TimeSpan.FromSeconds(10))
        {
            if (!ex.TryTake(out var frame)) continue;
            var n = BitConverter.ToInt32(frame);
            // Numbers may skip, since frames the reader misses are replaced, but may not repeat or
            // go back.
            Assert.True(n > last, "frame " + n + " after " + last);
            var fill = (byte)(n % 251);
            for (var i = 4; i < frame.Length; i++)
            {
                if (frame[i] != fill) Assert.Fail("frame " + n + " torn at byte " + i);
            }
            last = n;
            taken++;
        }
        Volatile.Write(ref stop, true);
        producer.Join();
        Assert.Equal(200, taken);
    }
}
