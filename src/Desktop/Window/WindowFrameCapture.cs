using Raylib_cs;
using Vessoria.Engine.Rendering;
using EngineRect = Vessoria.Engine.Rendering.Rect;
using Texture2D = Vessoria.Engine.Rendering.Texture2D;

namespace Vessoria.Desktop.Window;

/// <summary>Reads a rectangle of the window back after a frame is drawn, for the game's pictures.</summary>
sealed class WindowFrameCapture : IFrameCapture
{
    readonly List<(EngineRect Pixels, Action<Texture2D?> Done)> pending = new();
    readonly List<(EngineRect Pixels, Action<Texture2D?> Done)> running = new();

    public void Capture(EngineRect pixels, Action<Texture2D?> done)
    {
        ArgumentNullException.ThrowIfNull(done);
        pending.Add((pixels, done));
    }

    /// <summary>Serves the requests made before this frame was drawn; call after drawing, before the debug panel.</summary>
    public void AfterDraw()
    {
        if (pending.Count == 0) return;
        running.AddRange(pending);
        pending.Clear();
        // Pending batched drawing has to reach the framebuffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var screen = ScreenImage.Load();
        try
        {
            foreach (var (pixels, done) in running) done(Read(screen, pixels));
        }
        finally
        {
            Raylib.UnloadImage(screen);
            running.Clear();
        }
    }

    static unsafe Texture2D? Read(Image screen, EngineRect pixels)
    {
        var x = Math.Clamp((int)MathF.Round(pixels.x), 0, screen.Width);
        var y = Math.Clamp((int)MathF.Round(pixels.y), 0, screen.Height);
        var w = Math.Clamp((int)MathF.Round(pixels.width), 0, screen.Width - x);
        var h = Math.Clamp((int)MathF.Round(pixels.height), 0, screen.Height - y);
        if (w == 0 || h == 0 || screen.Format != PixelFormat.UncompressedR8G8B8A8) return null;
        var source = (byte*)screen.Data;
        var rgba = new byte[w * h * 4];
        for (var row = 0; row < h; row++)
        {
            new ReadOnlySpan<byte>(source + ((y + row) * screen.Width + x) * 4, w * 4).CopyTo(rgba.AsSpan(row * w * 4));
        }
        // The window's back buffer has no real transparency: a picture of it is opaque.
        for (var i = 3; i < rgba.Length; i += 4) rgba[i] = 255;
        var texture = new Texture2D("snapshot", w, h);
        texture.SetPixels(rgba, w, h);
        return texture;
    }
}
