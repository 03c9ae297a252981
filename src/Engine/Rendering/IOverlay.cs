using System.Numerics;

namespace Vessoria.Engine.Rendering;

/// <summary>Something drawn in window space after the cameras: UI, overlays, debug text.</summary>
public interface IOverlay
{
    int OverlayOrder { get; }
    void Draw(DrawList list, ScreenInfo screen);
}
