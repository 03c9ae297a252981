using Vessoria.Engine.Devices;



namespace Vessoria.Engine;

/// <summary>How a <see cref="GameHost"/> runs: frame time, length, and what it plays and records.</summary>
public sealed record HostOptions
{
    /// <summary>When set, every frame advances by this many seconds instead of the real frame time.</summary>
    public double? FixedDelta { get; init; }
    /// <summary>Stop after this many frames.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>A scripted input timeline played over the real devices.</summary>
    public InputScript? Script { get; init; }
    /// <summary>Where the state of each frame is recorded.</summary>
    public IFrameTrace? Trace { get; init; }
    /// <summary>Saved data written at the end of each frame in which it changed.</summary>
    public IPersistentStore? Store { get; init; }
    /// <summary>The pretend device's behaviour: turned by keys, a drag or a stick; upright when false.</summary>
    public bool VirtualDevice { get; init; } = true;
    /// <summary>Called with the frame index once the devices and the script are applied, before the frame runs (tests).</summary>
    public Action<int>? BeforeFrame { get; init; }
    /// <summary>Called with the frame index at the very end of the frame (tests).</summary>
    public Action<int>? AfterFrame { get; init; }
}
