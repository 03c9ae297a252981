namespace Vessoria.Engine.Rendering;

/// <summary>The window's size in pixels, set by the backend.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 540;
    public int Height { get; set; } = 960;
    public float Aspect => Height == 0 ? 1f : Width / (float)Height;
    public bool Fullscreen { get; set; }
}
