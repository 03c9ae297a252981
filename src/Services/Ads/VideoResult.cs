namespace Vessoria.Services.Ads;

/// <summary>How a rewarded video ended.</summary>
public enum VideoResult
{
    /// <summary>The video could not be shown, or stopped before its end.</summary>
    Failed = 0,
    /// <summary>The player skipped it.</summary>
    Skipped = 1,
    /// <summary>The player watched it to the end: the reward is earned.</summary>
    Finished = 2,
}
