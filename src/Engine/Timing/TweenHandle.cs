namespace Vessoria.Engine.Timing;

/// <summary>One running tween; stale once the tween finishes or is killed (the default handle is stale).</summary>
public readonly record struct TweenHandle(int Slot, int Generation);
