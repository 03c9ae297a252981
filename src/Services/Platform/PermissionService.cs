using Vessoria.Engine;



namespace Vessoria.Services.Platform;

/// <summary>
/// Runtime permissions, the desktop way: the first request for a permission asks the player in an in-game
/// dialog; a button's answer is kept in the preferences store under "permission." + the name (1 allowed,
/// 0 denied). An allowed permission is answered at once in this run and the next. A denied one is asked about
/// again at the next request, in words that say what the "Deny" stops, with "Allow" and a cancel, so the
/// player is never stuck with a button that does nothing. Closing a prompt with Escape decides nothing: the
/// request is answered no for now, nothing is stored, and the next request asks as before.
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

    /// <summary>Whether the player pressed "Deny" for <paramref name="permission"/> and has not allowed it since.</summary>
    public bool IsDenied(string permission) => WasAnswered(permission) && !IsGranted(permission);

    /// <summary>
    /// Asks for <paramref name="permission"/>: answered at once when the player allowed it before; otherwise
    /// after the player answers the prompt (the first question, or, after a "Deny", the offer to allow it).
    /// <paramref name="onResult"/> runs once, on the main thread, with true when allowed.
    /// </summary>
    public void Request(string permission, Action<bool> onResult)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        ArgumentNullException.ThrowIfNull(onResult);
        if (IsGranted(permission))
        {
            onResult(true);
            return;
        }
        if (pending.TryGetValue(permission, out var waiting))
        {
            waiting.Add(onResult);
            return;
        }
        pending[permission] = new List<Action<bool>> { onResult };
        var language = runtime.Platform.Language;
        var denied = IsDenied(permission);
        var prompt = denied ? PermissionPrompts.AfterDenial(permission, language) : PermissionPrompts.For(permission, language);
        runtime.Dialogs.Show(prompt, button => Answered(permission, button, denied));
    }

    /// <summary>Stores the player's answer for <paramref name="permission"/> as though a prompt's button had given it (the settings' allow and deny).</summary>
    public void Set(string permission, bool allowed)
    {
        ArgumentException.ThrowIfNullOrEmpty(permission);
        runtime.Prefs.SetInt(KeyOf(permission), allowed ? 1 : 0);
        runtime.Log.Info("Permission " + permission + (allowed ? " allowed" : " denied") + " in the settings.");
    }

    /// <summary>Forgets the answer for <paramref name="permission"/>, so the next request asks again.</summary>
    public void Forget(string permission) => runtime.Prefs.DeleteKey(KeyOf(permission));

    void Answered(string permission, DialogButton button, bool deniedBefore)
    {
        var granted = button == DialogButton.Positive;
        if (granted) runtime.Prefs.SetInt(KeyOf(permission), 1);
        // After a "Deny", the offer's cancel leaves it denied; on the first question only a button decides.
        else if (button == DialogButton.Negative && !deniedBefore) runtime.Prefs.SetInt(KeyOf(permission), 0);
        runtime.Log.Info("Permission " + permission + " " + (granted ? "allowed" : button == DialogButton.Dismissed ? "left undecided" : "denied") + " by the player.");
        if (!pending.Remove(permission, out var callbacks)) return;
        foreach (var callback in callbacks) callback(granted);
    }
}
