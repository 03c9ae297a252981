using Vessoria.Engine;


namespace Vessoria.Services.Platform;

/// <summary>The outcome of opening a link: opened, or why not (a sentence fit to show the player).</summary>
public readonly record struct LinkResult(bool Opened, string? Reason)
{
    public static LinkResult Success => new(true, null);

    public static LinkResult Failed(string reason) => new(false, reason);
}
