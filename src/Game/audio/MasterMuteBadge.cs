namespace Vessoria.Gameplay;

/// <summary>A small badge that fades in while M has muted all sound, and out when M brings it back.</summary>
public sealed class MasterMuteBadge : FadingBadge
{
    protected override bool Showing => Runtime.Audio.MasterMute;
}
