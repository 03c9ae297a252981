using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;



namespace Vessoria.Gameplay;

/// <summary>Switches the looping background sound on and off, and shows which.</summary>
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

    protected override void Update()
    {
        if (img != null) img.sprite = muteBool ? mute : notMute;
    }
}
