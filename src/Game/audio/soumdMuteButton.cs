using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;



namespace Vessoria.Gameplay;

/// <summary>
/// Switches the looping background sound on and off, and shows which; while M has silenced everything it
/// shows the muted picture whatever the toggle says.
/// </summary>
public sealed class soumdMuteButton : Component
{
    public Image? img;
    public Sprite? mute;
    public Sprite? notMute;
    bool muteBool = true;

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(Toggle);

    /// <summary>Clicks, then starts "idle" looping if it was off, or stops it.</summary>
    public void Toggle()
    {
        var sounds = SoundController.Instance;
        sounds?.Play("click", false);
        var wasMuted = muteBool;
        muteBool = !muteBool;
        if (wasMuted) sounds?.Play("idle", true);
        else sounds?.Stop("idle");
    }

    /// <summary>Whether the button shows the muted picture: the music is off, or all sound is muted by M.</summary>
    public bool ShowsMuted => muteBool || Runtime.Audio.MasterMute;

    protected override void Update()
    {
        if (img != null) img.sprite = ShowsMuted ? mute : notMute;
    }
}
