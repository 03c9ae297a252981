using System.Numerics;

namespace Vessoria.Engine.Devices;

/// <summary>One finger on the screen this frame: where it is, how far it moved since the last frame, and its phase.</summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);
