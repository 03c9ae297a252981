using System.Runtime.InteropServices;
using Raylib_cs;
using Vessoria.Engine;
using Vessoria.Engine.Rendering;

namespace Vessoria.Desktop.Window;

/// <summary>
/// Serves the game's <see cref="FrameTap"/>: once a frame's scene is drawn (before the interface over it), and only
/// when the game asked for it, reads the rectangle back from the window into a buffer kept from frame to frame. It reads just that rectangle
/// through OpenGL's own read-back where Raylib's loader exposes it, else the whole frame through Raylib.
/// </summary>
sealed unsafe class WindowFrameTap
{
    const uint GlRgba = 0x1908, GlUnsignedByte = 0x1401;

    byte[] buffer = [];
    delegate* unmanaged<int, int, int, int, uint, uint, void*, void> readPixels;
    bool looked;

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
        var size = w * h * 4;
        if (buffer.Length < size) buffer = GC.AllocateUninitializedArray<byte>(size, pinned: true);
        var read = ReadPixels();
        if (read != null)
        {
            fixed (byte* dest = buffer) read(x, screenHeight - y - h, w, h, GlRgba, GlUnsignedByte, dest);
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

    delegate* unmanaged<int, int, int, int, uint, uint, void*, void> ReadPixels()
    {
        if (looked) return readPixels;
        looked = true;
        // Raylib's OpenGL loader keeps the function's address in a variable of its own, filled when the window opened.
        if (NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var library)
            && NativeLibrary.TryGetExport(library, "glad_glReadPixels", out var slot) && slot != 0)
        {
            readPixels = (delegate* unmanaged<int, int, int, int, uint, uint, void*, void>)(*(nint*)slot);
        }
        return readPixels;
    }
}
