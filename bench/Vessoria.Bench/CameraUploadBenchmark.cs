using System.Numerics;
using BenchmarkDotNet.Attributes;
using Raylib_cs;
using Vessoria.Desktop.Drawing;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Color = Vessoria.Engine.Rendering.Color;
using Texture2D = Vessoria.Engine.Rendering.Texture2D;

namespace Vessoria.Bench;

/// <summary>
/// Drawing a camera frame that has just arrived: the texture's new pixels go to the graphics card with
/// UpdateTexture, then it is drawn. Needs a display (run under xvfb-run on a machine without one); a hidden
/// window holds the graphics context.
/// </summary>
[MemoryDiagnoser]
public class CameraUploadBenchmark
{
    [Params(640, 1280)]
    public int Width;

    int height;
    DrawListExecutor executor = null!;
    readonly DrawList list = new();
    Texture2D texture = null!;
    byte[] pixels = [];

    [GlobalSetup]
    public void Setup()
    {
        height = Width * 9 / 16 > 480 ? Width * 9 / 16 : 480;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(540, 960, "camera upload");
        // What cannot be loaded is said on the terminal, as the game says it.
        var log = new GameLog();
        log.AddSink(GameLog.To(Console.Error, terminal: true));
        executor = new DrawListExecutor(Path.Combine(AppContext.BaseDirectory, "Assets", "Fonts", "DejaVuSans.ttf"), log);
        pixels = new byte[Width * height * 4];
        texture = new Texture2D("camera", Width, height);
        texture.SetPixels(pixels, Width, height);
        list.AddImage(texture, new Rect(0, 0, Width, height), Vector2.Zero, new Vector2(540, 960), Color.white);
        // One frame open for the whole run: the benchmark measures the upload and the draw, not the buffer swap.
        Raylib.BeginDrawing();
        Upload();
    }

    [Benchmark(Description = "New frame: UpdateTexture and draw")]
    public void Upload()
    {
        texture.SetPixels(pixels, Width, height);
        executor.Execute(list);
        Rlgl.DrawRenderBatchActive();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Raylib.EndDrawing();
        executor.Dispose();
        Raylib.CloseWindow();
    }
}
