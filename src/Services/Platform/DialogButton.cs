using Vessoria.Engine;


namespace Vessoria.Services.Platform;

/// <summary>Which button closed an alert dialog.</summary>
public enum DialogButton
{
    /// <summary>The first (or only) button.</summary>
    Positive,
    /// <summary>The second button, the one that declines.</summary>
    Negative,
    /// <summary>
    /// Neither: the player closed a two-button dialog with Escape, which decides nothing. A caller that only
    /// looks for <see cref="Positive"/> reads it as a no for now.
    /// </summary>
    Dismissed,
}
