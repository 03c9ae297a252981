using Vessoria.Engine;


namespace Vessoria.Services.Platform;

/// <summary>Notifications shown by the desktop, outside the game's window.</summary>
public interface INotifier
{
    /// <summary>
    /// Sends a notification without waiting for it; <paramref name="onResult"/> runs once on the main thread,
    /// true when the desktop took it, false when none could be shown (so the caller can show a toast instead).
    /// </summary>
    void Notify(string title, string content, Action<bool>? onResult = null);
}
