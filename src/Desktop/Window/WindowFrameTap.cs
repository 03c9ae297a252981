using System.Runtime.ExceptionServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Vessoria.Engine;
using Vessoria.Engine.Rendering;

namespace Vessoria.Desktop.Window;

/// <summary>
/// Serves the game's <see cref="FrameTap"/>: once a frame's scene is drawn (before the interface over it), and only
/// when the game asked for it, reads the rectangle back from the window.
/// <para>
/// Where Raylib's OpenGL loader has pixel-pack buffers and fences (OpenGL 3.2 and later) the read is only queued
/// at the scene's end, into one of a few buffers kept from frame to frame, and the pixels are taken once the frame
/// that held them is finished: after its buffer swap the buffer is mapped and handed, in the order the frames were
/// asked for, to a worker thread that gives them to the sink, and unmapped once the sink is done. So the main
/// thread never waits for the pixels to come back, where the driver copies them in the background (a graphics card
/// does; a software renderer still finishes the scene so far and copies them at the read, without reordering them
/// when the sink takes the window's order), and the sink's own work (shrinking them) is done beside the next
/// frames rather than in one. Without those, the rectangle is read at once and handed over
/// on the main thread.
/// </para>
/// </summary>
sealed unsafe class WindowFrameTap
{
    const uint GlRgba = 0x1908, GlBgra = 0x80E1, GlUnsignedByte = 0x1401;
    const uint GlPixelPackBuffer = 0x88EB, GlStreamRead = 0x88E1, GlMapReadBit = 0x0001;
    const uint GlSyncGpuCommandsComplete = 0x9117, GlSyncFlushCommandsBit = 0x0001;
    const uint GlAlreadySignaled = 0x911A, GlConditionSatisfied = 0x911C, GlWaitFailed = 0x911D;
    /// <summary>Reads in flight at most: one asked for every few frames is finished long before a fourth is asked for.</summary>
    const int Slots = 3;
    /// <summary>How long a read that has to be finished at once (every buffer busy, or the window closing) is waited for.</summary>
    const ulong FinishWaitNanoseconds = 2_000_000_000;

    enum State { Free, Reading, Mapped, Taken }

    struct Slot
    {
        public uint Buffer;
        public int Capacity;
        public State State;
        public nint Fence;
        public long Order;
        public int Width, Height, Ticket;
        public bool Bgra;
        public IFrameSink? Sink;
        public byte* Pixels;
    }

    // The read-back when the window's OpenGL has no pixel-pack buffers.
    byte[] buffer = [];
    delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    bool looked;

    // The queued read-back.
    Gl gl;
    bool queued;
    readonly Slot[] slots = new Slot[Slots];
    long orders;
    FrameTap? tap;
    // Handed to the worker, oldest first; guarded by the lock on this array.
    readonly int[] handed = new int[Slots];
    int handedFirst, handedCount;
    bool stopping;
    Thread? worker;
    ExceptionDispatchInfo? sinkFailed;

    /// <summary>Call once the scene is drawn, before the interface over it.</summary>
    public void AfterScene(GameRuntime runtime)
    {
        var tap = runtime.Services.Get<FrameTap>();
        if (tap is not { Wanted: true }) return;
        var screenWidth = Raylib.GetRenderWidth();
        var screenHeight = Raylib.GetRenderHeight();
        if (!tap.Clip(screenWidth, screenHeight, out var x, out var y, out var w, out var h))
        {
            tap.Cancel();
            return;
        }
        // Pending batched drawing has to reach the framebuffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        Look();
        if (queued)
        {
            Queue(tap, x, screenHeight - y - h, w, h);
            return;
        }
        var size = w * h * 4;
        if (buffer.Length < size) buffer = GC.AllocateUninitializedArray<byte>(size, pinned: true);
        if (readPixels != null)
        {
            fixed (byte* dest = buffer) readPixels(x, screenHeight - y - h, w, h, GlRgba, GlUnsignedByte, dest);
            tap.Serve(buffer.AsSpan(0, size), w, h, w * 4, bottomUp: true);
            return;
        }
        var whole = Rlgl.ReadScreenPixels(screenWidth, screenHeight);
        if (whole == null)
        {
            tap.Cancel();
            return;
        }
        try
        {
            for (var row = 0; row < h; row++)
                new ReadOnlySpan<byte>(whole + ((y + row) * screenWidth + x) * 4, w * 4).CopyTo(buffer.AsSpan(row * w * 4));
        }
        finally
        {
            Raylib.MemFree(whole);
        }
        tap.Serve(buffer.AsSpan(0, size), w, h, w * 4, bottomUp: false);
    }

    /// <summary>Call once the frame is swapped: reads of finished frames go to the worker, buffers it is done with come back.</summary>
    public void AfterFrame()
    {
        if (!queued) return;
        Advance(wait: false);
        ThrowWhatTheSinkThrew();
    }

    /// <summary>Call before the window closes: every read still in flight is handed over and waited for, and the buffers go.</summary>
    public void Close()
    {
        if (!queued) return;
        // A renderer that never finishes is not waited for without end.
        for (var round = 0; round < 4 * Slots && Oldest(State.Reading, State.Mapped) >= 0; round++) Advance(wait: true);
        Advance(wait: false);
        lock (handed)
        {
            stopping = true;
            Monitor.PulseAll(handed);
        }
        worker?.Join();
        worker = null;
        for (var i = 0; i < Slots; i++)
        {
            if (slots[i].Buffer == 0) continue;
            var id = slots[i].Buffer;
            gl.DeleteBuffers(1, &id);
            slots[i] = default;
        }
        queued = false;
        looked = false;
        sinkFailed = null;
    }

    void Queue(FrameTap from, int x, int glY, int w, int h)
    {
        var free = FreeSlot();
        while (free < 0)
        {
            // Every buffer is busy (frames far quicker than the renderer, or a slow sink): the oldest is finished first,
            // so no frame asked for is ever left out.
            Advance(wait: true);
            free = FreeSlot();
        }
        ref var slot = ref slots[free];
        slot.Sink = from.Take(out slot.Ticket);
        // The order the window keeps its pixels in, for a sink that takes it: read as they are, not reordered one by one.
        slot.Bgra = slot.Sink is IBgraFrameSink;
        var size = w * h * 4;
        gl.BindBuffer(GlPixelPackBuffer, slot.Buffer);
        if (slot.Capacity < size)
        {
            gl.BufferData(GlPixelPackBuffer, size, null, GlStreamRead);
            slot.Capacity = size;
        }
        gl.ReadPixels(x, glY, w, h, slot.Bgra ? GlBgra : GlRgba, GlUnsignedByte, null);
        gl.BindBuffer(GlPixelPackBuffer, 0);
        slot.Fence = gl.FenceSync(GlSyncGpuCommandsComplete, 0);
        slot.Width = w;
        slot.Height = h;
        slot.Order = ++orders;
        slot.State = State.Reading;
        tap = from;
    }

    int FreeSlot()
    {
        for (var i = 0; i < Slots; i++)
        {
            if (slots[i].State == State.Free) return i;
        }
        return -1;
    }

    /// <summary>
    /// Moves the reads on: buffers the sink is done with are unmapped, then finished reads are mapped and handed to
    /// the worker, oldest first. With <paramref name="wait"/>, the oldest read still busy is waited for first.
    /// </summary>
    void Advance(bool wait)
    {
        if (wait)
        {
            var oldest = Oldest(State.Reading, State.Mapped);
            if (oldest >= 0 && slots[oldest].State == State.Mapped)
            {
                lock (handed)
                {
                    while (slots[oldest].State == State.Mapped) Monitor.Wait(handed);
                }
            }
            else if (oldest >= 0)
            {
                gl.ClientWaitSync(slots[oldest].Fence, GlSyncFlushCommandsBit, FinishWaitNanoseconds);
            }
        }
        lock (handed)
        {
            for (var i = 0; i < Slots; i++)
            {
                if (slots[i].State != State.Taken) continue;
                gl.BindBuffer(GlPixelPackBuffer, slots[i].Buffer);
                gl.UnmapBuffer(GlPixelPackBuffer);
                gl.BindBuffer(GlPixelPackBuffer, 0);
                slots[i].Pixels = null;
                slots[i].Sink = null;
                slots[i].State = State.Free;
            }
        }
        // In the order asked for: a later frame never reaches the sink before an earlier one.
        while (Oldest(State.Reading, State.Reading) is var next and >= 0)
        {
            ref var slot = ref slots[next];
            var answer = gl.ClientWaitSync(slot.Fence, 0, 0);
            if (answer != GlAlreadySignaled && answer != GlConditionSatisfied && answer != GlWaitFailed) return;
            gl.DeleteSync(slot.Fence);
            slot.Fence = 0;
            gl.BindBuffer(GlPixelPackBuffer, slot.Buffer);
            slot.Pixels = (byte*)gl.MapBufferRange(GlPixelPackBuffer, 0, slot.Width * slot.Height * 4, GlMapReadBit);
            gl.BindBuffer(GlPixelPackBuffer, 0);
            Hand(next);
        }
    }

    /// <summary>The oldest slot in either state, or -1.</summary>
    int Oldest(State a, State b)
    {
        var found = -1;
        lock (handed)
        {
            for (var i = 0; i < Slots; i++)
            {
                var state = slots[i].State;
                if (state != a && state != b) continue;
                if (found < 0 || slots[i].Order < slots[found].Order) found = i;
            }
        }
        return found;
    }

    void Hand(int index)
    {
        lock (handed)
        {
            slots[index].State = State.Mapped;
            handed[(handedFirst + handedCount) % Slots] = index;
            handedCount++;
            Monitor.PulseAll(handed);
        }
    }

    Thread StartWorker()
    {
        var thread = new Thread(Work) { IsBackground = true, Name = "Frame tap" };
        thread.Start();
        return thread;
    }

    void Work()
    {
        while (true)
        {
            int index;
            lock (handed)
            {
                while (handedCount == 0 && !stopping) Monitor.Wait(handed);
                if (handedCount == 0) return;
                index = handed[handedFirst];
                handedFirst = (handedFirst + 1) % Slots;
                handedCount--;
            }
            ref var slot = ref slots[index];
            try
            {
                // A request taken back since (the screen closed, a clip being written) is not delivered.
                if (slot.Pixels != null && tap != null && tap.Current(slot.Ticket))
                {
                    var pixels = new ReadOnlySpan<byte>(slot.Pixels, slot.Width * slot.Height * 4);
                    if (slot.Bgra) ((IBgraFrameSink)slot.Sink!).TakeBgraFrame(pixels, slot.Width, slot.Height, slot.Width * 4, bottomUp: true);
                    else slot.Sink?.TakeFrame(pixels, slot.Width, slot.Height, slot.Width * 4, bottomUp: true);
                }
            }
            catch (Exception e)
            {
                sinkFailed ??= ExceptionDispatchInfo.Capture(e);
            }
            lock (handed)
            {
                slot.State = State.Taken;
                Monitor.PulseAll(handed);
            }
        }
    }

    void ThrowWhatTheSinkThrew()
    {
        var failed = sinkFailed;
        if (failed == null) return;
        sinkFailed = null;
        failed.Throw();
    }

    void Look()
    {
        if (looked) return;
        looked = true;
        // Raylib's OpenGL loader keeps each function's address in a variable of its own, filled when the window opened.
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)) return;
        readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Function(library, "glad_glReadPixels");
        if (readPixels == null || !Gl.TryLoad(library, out gl)) return;
        for (var i = 0; i < Slots; i++)
        {
            uint id;
            gl.GenBuffers(1, &id);
            slots[i] = new Slot { Buffer = id };
        }
        // Started with the buffers, at the first frame asked for, so no frame after it makes a thread.
        worker = StartWorker();
        queued = true;
    }

    static nint Function(nint library, string name)
        => NativeLibrary.TryGetExport(library, name, out var slot) && slot != 0 ? *(nint*)slot : 0;

    /// <summary>The OpenGL functions the queued read-back calls, as Raylib's loader found them.</summary>
    struct Gl
    {
        public delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels;
        public delegate* unmanaged<int, uint*, void> GenBuffers;
        public delegate* unmanaged<int, uint*, void> DeleteBuffers;
        public delegate* unmanaged<uint, uint, void> BindBuffer;
        public delegate* unmanaged<uint, nint, void*, uint, void> BufferData;
        public delegate* unmanaged<uint, nint, nint, uint, void*> MapBufferRange;
        public delegate* unmanaged<uint, byte> UnmapBuffer;
        public delegate* unmanaged<uint, uint, nint> FenceSync;
        public delegate* unmanaged<nint, uint, ulong, uint> ClientWaitSync;
        public delegate* unmanaged<nint, void> DeleteSync;

        public static bool TryLoad(nint library, out Gl gl)
        {
            gl = new Gl
            {
                ReadPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)Function(library, "glad_glReadPixels"),
                GenBuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glad_glGenBuffers"),
                DeleteBuffers = (delegate* unmanaged<int, uint*, void>)Function(library, "glad_glDeleteBuffers"),
                BindBuffer = (delegate* unmanaged<uint, uint, void>)Function(library, "glad_glBindBuffer"),
                BufferData = (delegate* unmanaged<uint, nint, void*, uint, void>)Function(library, "glad_glBufferData"),
                MapBufferRange = (delegate* unmanaged<uint, nint, nint, uint, void*>)Function(library, "glad_glMapBufferRange"),
                UnmapBuffer = (delegate* unmanaged<uint, byte>)Function(library, "glad_glUnmapBuffer"),
                FenceSync = (delegate* unmanaged<uint, uint, nint>)Function(library, "glad_glFenceSync"),
                ClientWaitSync = (delegate* unmanaged<nint, uint, ulong, uint>)Function(library, "glad_glClientWaitSync"),
                DeleteSync = (delegate* unmanaged<nint, void>)Function(library, "glad_glDeleteSync"),
            };
            return gl.ReadPixels != null && gl.GenBuffers != null && gl.DeleteBuffers != null && gl.BindBuffer != null
                && gl.BufferData != null && gl.MapBufferRange != null && gl.UnmapBuffer != null && gl.FenceSync != null
                && gl.ClientWaitSync != null && gl.DeleteSync != null;
        }
    }
}
