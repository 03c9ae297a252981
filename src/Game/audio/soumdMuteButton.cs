using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;



namespace Vessoria.Gameplay;

/// <summary>
/// Switches the looping background music on and off, and shows which; while M has silenced everything it
/// shows the muted picture whatever the toggle says. The choice is the settings' (<see cref="GameSettings.MusicOn"/>),
/// kept in the store: music left on plays again when the screen comes back, or the game starts again.
/// </summary>
public sealed class soumdMuteButton : Component
{
    public Image? img;
    public Sprite? mute;
    public Sprite? notMute;

    protected override void Start() => GetComponent<Button>()?.onClick.AddListener(Toggle);

    /// <summary>Clicks, then starts "idle" looping if it was off, or stops it.</summary>
    public void Toggle()
    {
        SoundController.Instance?.Play("click", false);
        var settings = GameSettings.Of(Runtime);
        settings.MusicOn = !settings.MusicOn;
    }

    /// <summary>Whether the button shows the muted picture: the music is off, or all sound is muted by M.</summary>
    public bool ShowsMuted => !GameSettings.Of(Runtime).MusicOn || Runtime.Audio.MasterMute;

    bool resumed;

    protected override void Update()
    {
        // The sound controller makes its sources in its own first frame; music left on resumes after it.
        if (!resumed && SoundController.Instance != null)
        {
            resumed = true;
            GameSettings.Of(Runtime).ResumeMusic();
        }
        if (img != null) img.sprite = ShowsMuted ? mute : notMute;
    }
}
