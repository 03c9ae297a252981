using Raylib_cs;

namespace BareRaylib;

/// <summary>The window as the game opens it: the same flags, multisampling and size, frames not capped.</summary>
static class Window
{
    public static void Open(int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(width, height, "BareRaylib");
        Raylib.SetTargetFPS(0);
    }
}
