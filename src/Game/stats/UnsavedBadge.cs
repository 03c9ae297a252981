using Vessoria.Services;
using Vessoria.Services.Storage;

namespace Vessoria.Gameplay;

/// <summary>
/// A small badge beside the coins that fades in while the player's progress cannot be saved, and out as soon
/// as a save succeeds again.
/// </summary>
public sealed class UnsavedBadge : FadingBadge
{
    protected override bool Showing => Runtime.Prefs.Trouble != SaveTrouble.None;
}
