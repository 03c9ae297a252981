using Vessoria.Engine;


namespace Vessoria.Services.Platform;

/// <summary>
/// What an alert dialog says: a title (may be empty), a message and one or two button captions. Without a
/// <see cref="NegativeText"/> the dialog has a single button.
/// </summary>
public sealed record AlertDialog(string Title, string Message, string PositiveText, string? NegativeText = null)
{
    /// <summary>Whether Escape closes the dialog (deciding nothing, or as the only button).</summary>
    public bool Cancelable { get; init; } = true;

    /// <summary>Whether the dialog has a second, negative button.</summary>
    public bool HasNegative => !string.IsNullOrEmpty(NegativeText);
}
