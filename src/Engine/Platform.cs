namespace Vessoria.Engine;

/// <summary>What the game asks of the machine it runs on.</summary>
public sealed class Platform
{
    /// <summary>Lower-case code of the player's language, without region ("en", "ru", "pt", …; Chinese with its script, "zh-Hans").</summary>
    public string Language { get; set; } = "en";
    public bool QuitRequested { get; private set; }
    /// <summary>The game asks that the screen not dim or lock while it runs.</summary>
    public bool KeepScreenOn { get; set; }
    public void Quit() => QuitRequested = true;

    /// <summary>
    /// Fullscreen as the game last asked for it (a setting, a button) and the platform has not yet taken; null
    /// when nothing waits. A platform with a window takes the request and switches when its window differs;
    /// one without a window leaves it.
    /// The window's real state is <see cref="Rendering.ScreenInfo.Fullscreen"/>.
    /// </summary>
    public bool? FullscreenRequest { get; private set; }

    /// <summary>Asks the platform to make the window fullscreen, or a window again.</summary>
    public void RequestFullscreen(bool fullscreen) => FullscreenRequest = fullscreen;

    /// <summary>The request the game has made since the last take, if any, and forgets it: the platform's side.</summary>
    public bool? TakeFullscreenRequest()
    {
        var request = FullscreenRequest;
        FullscreenRequest = null;
        return request;
    }
}
