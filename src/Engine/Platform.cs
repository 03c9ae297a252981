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
}
