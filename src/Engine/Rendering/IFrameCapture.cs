namespace Vessoria.Engine.Rendering;

/// <summary>
/// Reads back what the platform draws: a window has one (set in the runtime's services), a headless run none.
/// </summary>
public interface IFrameCapture
{
    /// <summary>
    /// After the next frame is drawn (the game and its interface, not the debug panel), hands
    /// <paramref name="done"/> the pixels inside <paramref name="pixels"/> (window pixels from the top-left) as a
    /// texture of their own; null when they could not be read. Runs on the main thread.
    /// </summary>
    void Capture(Rect pixels, Action<Texture2D?> done);
}
