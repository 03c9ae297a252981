using System.Numerics;

namespace Vessoria.Engine.UI;

/// <summary>Where a pointer event happened: pixels from the bottom-left corner of the window, and which button.</summary>
public readonly record struct PointerEventData(Vector2 position, int button = 0);
