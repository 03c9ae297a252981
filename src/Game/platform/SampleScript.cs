using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Platform;



namespace Vessoria.Gameplay;

/// <summary>Asks for the permission to write to the device's storage and shows the outcome in a label.</summary>
public sealed class SampleScript : Component
{
    /// <summary>The label that shows the outcome.</summary>
    public Text? text;

    /// <summary>Checks the storage permission and, when it is not granted yet, asks for it.</summary>
    public void RequestPermission()
    {
        var permissions = Runtime.Permissions;
        if (permissions.IsGranted(PermissionNames.WriteExternalStorage))
        {
            Show("WRITE_EXTERNAL_STORAGE is already permitted!!");
            return;
        }
        permissions.Request(PermissionNames.WriteExternalStorage, granted =>
            Show(granted ? "WRITE_EXTERNAL_STORAGE is permitted NOW!!" : "WRITE_EXTERNAL_STORAGE id NOT permitted..."));
    }

    void Show(string outcome)
    {
        // The answer can come after the label's scene is gone.
        if (IsDestroyed || text == null || text.IsDestroyed) return;
        text.text = outcome;
    }
}
