using Vessoria.Engine;
using Vessoria.Services;
using Vessoria.Services.Platform;



namespace Vessoria.Desktop.SystemServices;

/// <summary>What the desktop gives the game in place of the phone's facilities.</summary>
public static class DesktopServices
{
    /// <summary>
    /// Installs the toast overlay and the dialogs, and the desktop's links, clipboard and notifications, into
    /// <paramref name="runtime"/>. Call once after the runtime is made, before the first frame.
    /// </summary>
    public static void Install(GameRuntime runtime)
    {
        ToastOverlay.Install(runtime);
        AlertDialogs.Install(runtime);
        runtime.Links = new DesktopLinkOpener(runtime);
        runtime.Clipboard = new RaylibClipboard();
        // Only the freedesktop service is spoken here; elsewhere notifications fall back to toasts.
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) runtime.Notifier = new DBusNotifier(runtime);
    }

    /// <summary>
    /// For a run without a window: the toast overlay and the dialogs only; links, the clipboard and
    /// notifications keep their headless stand-ins (logged, in memory), so nothing leaves the process.
    /// </summary>
    public static void InstallHeadless(GameRuntime runtime)
    {
        ToastOverlay.Install(runtime);
        AlertDialogs.Install(runtime);
    }
}
