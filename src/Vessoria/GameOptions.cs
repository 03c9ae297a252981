namespace Vessoria;

/// <summary>How this run of the game was asked to go, from the command line.</summary>
public sealed record GameOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? Dt { get; init; }
    public string? Scene { get; init; }
    public int? Drink { get; init; }
    public string? Lang { get; init; }
    public string? DataDir { get; init; }
    public string? InputFile { get; init; }
    public string? TraceFile { get; init; }
    public string? ScreenshotPath { get; init; }
    public string Accelerometer { get; init; } = "virtual";
    public bool? Fullscreen { get; init; }
    /// <summary>The random seed asked for; null draws a fresh one.</summary>
    public int? Seed { get; init; }
    /// <summary>The window's (or headless screen's) size asked for, in pixels; null keeps the saved or standard one.</summary>
    public (int Width, int Height)? Size { get; init; }
    /// <summary>The window's frame cap in frames per second, 0 for none; null keeps the monitor's rate.</summary>
    public int? Fps { get; init; }
    public Services.Ads.AdFill Ads { get; init; } = Services.Ads.AdFill.Fill;
    public CameraChoice Camera { get; init; } = CameraChoice.System;
}
