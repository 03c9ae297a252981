using Vessoria.Engine;


namespace Vessoria.Services.Platform;

/// <summary>Which button closed an alert dialog.</summary>
public enum DialogButton
{
    /// <summary>The first (or only) button.</summary>
    Positive,
    /// <summary>The second button, the one that declines.</summary>
    Negative,
}
