using Vessoria.Engine;
using Vessoria.Services;
using Vessoria.Services.Platform;



namespace Vessoria.Gameplay;

/// <summary>
/// The device's own facilities as the game calls them: toasts, an alert, sharing, the camera and
/// notifications, on the desktop's services. Nothing works until <see cref="SetContext"/> names the run.
/// </summary>
public sealed class DeviceHelper
{
    static readonly (string En, string Ru) Copied = ("Copied to the clipboard", "Скопировано в буфер обмена");
    static readonly (string En, string Ru) NotCopied = ("Could not copy the text", "Не удалось скопировать текст");
    static readonly (string En, string Ru) NoCamera = ("The camera can be shown behind a drink, during a game", "Камеру можно показать за напитком во время игры");

    GameRuntime? runtime;

    /// <summary>What opening the camera does: the game screen's camera button sets it to switch the backdrop on; without one, a toast says where the camera can be shown.</summary>
    public Action? CameraOpener { get; set; }

    /// <summary>The run whose services the helper uses.</summary>
    public void SetContext(GameRuntime context) => runtime = context;

    /// <summary>A toast with <paramref name="message"/>, long or short.</summary>
    public void ShowToast(string message, bool isLong) => runtime?.Toasts.Show(message, isLong ? ToastLength.Long : ToastLength.Short);

    /// <summary>An alert with a title, a message and one button; <paramref name="cancelable"/> lets Escape close it.</summary>
    public void ShowAlertDialog(string title, string message, string buttonText, bool cancelable)
    {
        var r = runtime;
        r?.Dialogs.Show(new AlertDialog(title, message, buttonText) { Cancelable = cancelable }, _ => r.Log.Info("Alert dismissed: " + title));
    }

    /// <summary>Shares <paramref name="text"/>: on the desktop it is copied to the clipboard and a toast says so.</summary>
    public void Share(string text, string title)
    {
        var r = runtime;
        if (r == null) return;
        var copied = r.Clipboard.SetText(text);
        r.Log.Info((copied ? "Shared (copied): " : "Share failed, nothing copied: ") + title);
        r.Toasts.Show(Say(copied ? Copied : NotCopied), ToastLength.Short);
    }

    /// <summary>Opens the camera.</summary>
    public void OpenCamera()
    {
        if (runtime == null) return;
        if (CameraOpener != null)
        {
            CameraOpener();
            return;
        }
        runtime.Toasts.Show(Say(NoCamera), ToastLength.Short);
    }

    /// <summary>A desktop notification; where the desktop shows none, a long toast carries it instead.</summary>
    public void SendNotification(string title, string content)
    {
        var r = runtime;
        r?.Notifier.Notify(title, content, shown =>
        {
            if (!shown) r.Toasts.Show(title + "\n" + content, ToastLength.Long);
        });
    }

    string Say((string En, string Ru) text)
        => LanguageNames.EnglishName(runtime!.Platform.Language) == LanguageNames.Russian ? text.Ru : text.En;
}
