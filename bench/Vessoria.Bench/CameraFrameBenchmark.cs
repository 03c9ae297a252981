using BenchmarkDotNet.Attributes;
using Vessoria.Desktop.Camera;
using Vessoria.Engine.Rendering;
using Vessoria.Services.Platform;

namespace Vessoria.Bench;

/// <summary>
/// One camera frame from the device's bytes to the texture the game draws, headless: converted (YUYV) or
/// decoded (MJPEG) into the free buffer of the hand-over, taken by the main thread and set on the texture;
/// and a frame of the built-in simulated camera.
/// </summary>
[MemoryDiagnoser]
public class CameraFrameBenchmark
{
    [Params(640, 1280)]
    public int Width;

    int height;
    byte[] yuyv = [], jpeg = [];
    CameraFrameExchange exchange = null!;
    MjpegDecoder decoder = null!;
    Texture2D texture = null!;
    ICameraFeed simulatedFeed = null!;
    double time;

    [GlobalSetup]
    public void Setup()
    {
        height = Width * 9 / 16 > 480 ? Width * 9 / 16 : 480;
        yuyv = CameraFrames.Yuyv(Width, height);
        jpeg = CameraFrames.Jpeg(Width, height);
        exchange = new CameraFrameExchange(Width, height);
        decoder = new MjpegDecoder();
        texture = new Texture2D("camera", Width, height);
        simulatedFeed = new SimulatedCameras(new SimulatedCameraOptions()).Open("", 0, 0, 0);
        Console.WriteLine("// frame " + Width + "×" + height + ", JPEG " + jpeg.Length / 1024 + " KiB");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        decoder.Dispose();
        simulatedFeed.Dispose();
    }

    void Hand()
    {
        if (exchange.TryTake(out var rgba)) texture.SetPixels(rgba, Width, height);
    }

    [Benchmark(Description = "YUYV frame: convert, hand over, set")]
    public void Yuyv()
    {
        var target = exchange.BeginWrite();
        exchange.EndWrite(YuyvConverter.Convert(yuyv, target, Width, height));
        Hand();
    }

    [Benchmark(Description = "MJPEG frame: decode, hand over, set")]
    public void Mjpeg()
    {
        var target = exchange.BeginWrite();
        exchange.EndWrite(decoder.Decode(jpeg, target, Width, height));
        Hand();
    }

    [Benchmark(Description = "Simulated camera frame (640×480): draw, hand over, set")]
    public void SimulatedCamera()
    {
        // Each call a frame later, so every call draws one.
        time += 1.0 / SimulatedCameraFeed.Rate;
        if (simulatedFeed.TryTakeFrame(time, out var rgba)) texture.SetPixels(rgba, simulatedFeed.Width, simulatedFeed.Height);
    }
}
