namespace Vessoria.Engine.Rendering;

/// <summary>Where a camera feed is in its life.</summary>
public enum CameraFeedState { Opening, Running, Failed, Closed }
