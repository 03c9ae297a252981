using Vessoria.Engine;
using Vessoria.Engine.Diagnostics;



namespace Vessoria.Services.Platform;

/// <summary>Notifications of a run without a desktop: logged and reported as not shown.</summary>
public sealed class LoggedNotifier(GameLog log) : INotifier
{
    public void Notify(string title, string content, Action<bool>? onResult = null)
    {
        log.Info("Notification not shown (no desktop): " + title + " / " + content);
        onResult?.Invoke(false);
    }
}
