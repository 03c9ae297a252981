namespace Vessoria.Engine;

/// <summary>
/// Where a frame system runs among the others. Modals first, so that what covers the game takes the
/// frame's input before the UI beneath could see it; then the UI's pointer events; then the game's own.
/// </summary>
public static class FrameOrder
{
    /// <summary>Advert cards, dialogs: whatever can hold the input.</summary>
    public const int Modals = 100;
    /// <summary>The UI's pointer events.</summary>
    public const int Ui = 200;
    /// <summary>The game's own frame systems (the master mute key).</summary>
    public const int Game = 300;
}
