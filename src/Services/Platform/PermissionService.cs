using Vessoria.Engine;



namespace Vessoria.Services.Platform;

/// <summary>
/// Runtime permissions, the desktop way: the first request for a permission asks the player in an in-game
/// dialog; the answer is kept in the preferences store under "permission." + the name (1 allowed, 0 denied),
/// so later requests, in this run or the next, are answered at once without asking.
/// </summary>
public sealed class PermissionService
{
    /// <summary>Preferences key prefix of a remembered answer.</summary>
    public const string KeyPrefix = "permission.";

    readonly GameRuntime runtime;
    // Requests that arrived while the player is being asked about the same permission.
    readonly Dictionary<string, List<Action<bool>>> pending = new(StringComparer.Ordinal);

    public PermissionService(GameRuntime runtime) => this.runtime = runtime;

    /// <summary>The preferences key that remembers the answer for <paramref name="permission"/>.</summary>
    public static string KeyOf(string permission) => KeyPrefix + permission;

    /// <summary>Whether the player has allowed <paramref name="permission"/> (false when denied or never asked).</summary>
    public bool IsGranted(string permission) => runtime.Prefs.GetInt(KeyOf(permission), 0) == 1;

    /// <summary>Whether the player has answered for <paramref name="permission"/> either way.</summary>
    public bool WasAnswered(string permission) => runtime.Prefs.HasKey(KeyOf(permission));

    /// <summary>
    /// Asks for <paramref name="permission"/>: answered at once from the store when the player answered before,
    /// otherwise after the player answers the prompt. <paramref name="onResult"/> runs once, on the main thread,
    /// with true when allowed.
    /// </summary>
    public void Request(string permission, Action<bool> onResult)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        ArgumentNullException.ThrowIfNull(onResult);
        if (WasAnswered(permission))
        {
            onResult(IsGranted(permission));
            return;
        }
        if (pending.TryGetValue(permission, out var waiting))
        {
            waiting.Add(onResult);
            return;
        }
        pending[permission] = new List<Action<bool>> { onResult };
        runtime.Dialogs.Show(PermissionPrompts.For(permission, runtime.Platform.Language), button => Answered(permission, button == DialogButton.Positive));
    }

    /// <summary>Forgets the answer for <paramref name="permission"/>, so the next request asks again.</summary>
    public void Forget(string permission) => runtime.Prefs.DeleteKey(KeyOf(permission));

    void Answered(string permission, bool granted)
    {
        runtime.Prefs.SetInt(KeyOf(permission), granted ? 1 : 0);
        runtime.Log.Info("Permission " + permission + (granted ? " allowed" : " denied") + " by the player.");
        if (!pending.Remove(permission, out var callbacks)) return;
        foreach (var callback in callbacks) callback(granted);
    }
}
