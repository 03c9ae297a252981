using Vessoria.Engine.Core;
using Vessoria.Services;



namespace Vessoria.Gameplay;

/// <summary>
/// Toasts and alert dialogs for the scene object it sits on (the ad offer popup shows its failure toast
/// through it). It follows the alert buttons exactly while it is enabled, and writes their presses to the log.
/// </summary>
public sealed class AndroidExtras : Component
{
    ExtrasPlugin? plugin;

    ExtrasPlugin Plugin => plugin ??= ExtrasPlugin.Of(Runtime);

    protected override void OnEnable()
    {
        Plugin.AlertButtonClicked += onAlertButtonClicked;
        Plugin.AlertNegativeButtonClicked += onAlertNegativeButtonClicked;
    }

    protected override void OnDisable()
    {
        Plugin.AlertButtonClicked -= onAlertButtonClicked;
        Plugin.AlertNegativeButtonClicked -= onAlertNegativeButtonClicked;
    }

    protected override void Start() => _ = Plugin;

    /// <summary>Shows <paramref name="text"/> as a long toast.</summary>
    public void showToast(string text) => Plugin.ShowToast(text, ExtrasPlugin.LengthLong);

    /// <summary>Shows an alert with the message <paramref name="alertText"/> and one button <paramref name="okText"/>.</summary>
    public void showAlertDialog(string alertText, string okText) => Plugin.ShowAlertDialog(alertText, okText);

    /// <summary>Shows an alert with the message <paramref name="alertText"/>, a button <paramref name="okText"/> and a negative button <paramref name="cancelText"/>.</summary>
    public void showAlertDialog(string alertText, string okText, string cancelText) => Plugin.ShowAlertDialog(alertText, okText, cancelText);

    /// <summary>The alert's first button was pressed.</summary>
    public void onAlertButtonClicked() => Log.Info("positive clicked");

    /// <summary>The alert's negative button was pressed.</summary>
    public void onAlertNegativeButtonClicked() => Log.Info("negative clicked");
}
