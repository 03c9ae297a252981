using Vessoria.Engine;
using Vessoria.Services;
using Vessoria.Services.Platform;



namespace Vessoria.Gameplay;

/// <summary>
/// The toasts-and-alerts plugin of a run: toasts with a duration code and alerts with one or two buttons,
/// whose presses are announced as two events that any number of listeners follow.
/// </summary>
public sealed class ExtrasPlugin
{
    /// <summary>Duration code of a short toast.</summary>
    public const int LengthShort = 0;
    /// <summary>Duration code of a long toast.</summary>
    public const int LengthLong = 1;

    readonly GameRuntime runtime;

    ExtrasPlugin(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The plugin of <paramref name="runtime"/>, made on first use.</summary>
    public static ExtrasPlugin Of(GameRuntime runtime) => runtime.Services.GetOrAdd(static r => new ExtrasPlugin(r));

    /// <summary>Raised when the first (positive) button of an alert is pressed.</summary>
    public event Action? AlertButtonClicked;
    /// <summary>Raised when the negative button of an alert is pressed.</summary>
    public event Action? AlertNegativeButtonClicked;

    /// <summary>Shows <paramref name="text"/> as a toast; duration code <see cref="LengthLong"/> is long, anything else short.</summary>
    public void ShowToast(string text, int duration) => runtime.Toasts.Show(text, duration == LengthLong ? ToastLength.Long : ToastLength.Short);

    /// <summary>Shows an alert with <paramref name="message"/> and one button.</summary>
    public void ShowAlertDialog(string message, string okText) => Show(new AlertDialog("", message, okText));

    /// <summary>Shows an alert with <paramref name="message"/>, a positive and a negative button.</summary>
    public void ShowAlertDialog(string message, string okText, string cancelText) => Show(new AlertDialog("", message, okText, cancelText));

    void Show(AlertDialog dialog) => runtime.Dialogs.Show(dialog, button =>
    {
        if (button == DialogButton.Positive) AlertButtonClicked?.Invoke();
        else AlertNegativeButtonClicked?.Invoke();
    });
}
