namespace Vessoria.Services.Ads;

/// <summary>What to do with a rewarded video once it ends.</summary>
public sealed class ShowOptions
{
    /// <summary>Receives the one result of the show, on the main thread, in a frame after it ended.</summary>
    public Action<VideoResult>? ResultCallback { get; init; }
}
