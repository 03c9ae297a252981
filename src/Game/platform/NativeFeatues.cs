using Vessoria.Engine.Core;



namespace Vessoria.Gameplay;

/// <summary>
/// The device's facilities (toasts, an alert, sharing, the camera, notifications) for the whole run: one
/// instance, kept across scene loads, reached through <see cref="inst"/>; a later copy removes itself.
/// </summary>
public sealed class NativeFeatues : Component
{
    /// <summary>The device helper, opened by the first instance; absent until then.</summary>
    public static DeviceHelper? nativeJavaClass;
    /// <summary>The live instance; absent until the first one is created.</summary>
    public static NativeFeatues? inst;

    protected override void Awake()
    {
        if (inst != null && !inst.IsDestroyed)
        {
            Destroy(gameObject);
            return;
        }
        inst = this;
        DontDestroyOnLoad(gameObject);
        nativeJavaClass = new DeviceHelper();
        nativeJavaClass.SetContext(Runtime);
    }

    protected override void OnDestroy()
    {
        // Only at the end of a run: the next run opens its own helper.
        if (inst != this) return;
        inst = null;
        nativeJavaClass = null;
    }

    /// <summary>A short toast with <paramref name="mes"/>.</summary>
    public void ShowShortToast(string mes) => nativeJavaClass?.ShowToast(mes, false);

    /// <summary>A long toast with <paramref name="mes"/>.</summary>
    public void ShowLongToast(string mes) => nativeJavaClass?.ShowToast(mes, true);

    /// <summary>The sample alert.</summary>
    public void ShowAlertDialog() => nativeJavaClass?.ShowAlertDialog("This is alert dialog title.", "Sample message", "Dismiss", true);

    /// <summary>Shares the sample text.</summary>
    public void Share() => nativeJavaClass?.Share("This is shared text.", "Example share intent");

    /// <summary>Opens the camera.</summary>
    public void OpenCamera() => nativeJavaClass?.OpenCamera();

    /// <summary>Sends the sample notification.</summary>
    public void SendNotification() => nativeJavaClass?.SendNotification("Notification title", "Notification content");
}
