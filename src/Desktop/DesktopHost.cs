using System.Diagnostics;
using Raylib_cs;
using Vessoria.Engine;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;

namespace Vessoria.Desktop;

/// <summary>Runs a game in a desktop window: the frame loop, devices, drawing, sound and screenshots.</summary>
public sealed class DesktopHost
{
    public const int ExitOk = 0;
    /// <summary>The game itself failed with an exception.</summary>
    public const int ExitGameFailed = 1;
    /// <summary>No window could be opened (no display, no graphics driver).</summary>
    public const int ExitNoDisplay = 3;
    /// <summary>Frame-rate cap when the display does not pace frames, frames per second.</summary>
    const int FallbackFps = 60;

    readonly GameRuntime runtime;
    readonly DesktopOptions options;
    readonly DebugOverlay overlay = new();
    readonly DrawList list = new();
    bool fullscreen;
    int windowedWidth, windowedHeight;
    ScreenAwake? screenAwake;

    public DesktopHost(GameRuntime runtime, DesktopOptions options)
    {
        this.runtime = runtime;
        this.options = options;
        Accelerometer = new DesktopAccelerometer(options.AccelerometerMode);
    }

    /// <summary>The device tilt fed to the game; scripted input overrides it here.</summary>
    public DesktopAccelerometer Accelerometer { get; }
    /// <summary>The index of the frame being run (or the count run, once finished).</summary>
    public int FrameIndex { get; private set; }
    public bool DebugOverlayVisible { get => overlay.Visible; set => overlay.Visible = value; }
    /// <summary>The window's size when last windowed, and whether it ended fullscreen: what the next run reopens.</summary>
    public (int Width, int Height, bool Fullscreen) LastWindow { get; private set; }

    /// <summary>Runs <paramref name="runtime"/> until the window closes, the game quits or the frame limit; returns the exit code.</summary>
    public static int Run(GameRuntime runtime, DesktopOptions options) => new DesktopHost(runtime, options).Run();

    /// <summary>Opens the window and runs the loop; returns the exit code.</summary>
    public int Run()
    {
        if (!TryOpenWindow(out var problem))
        {
            Console.Error.WriteLine("error: cannot open a window: " + problem);
            return ExitNoDisplay;
        }
        var audio = new AudioMirror();
        using var awake = new ScreenAwake();
        screenAwake = awake;
        var executor = new DrawListExecutor(options.FontPath);
        try
        {
            audio.Open();
            if (options.Fullscreen == true) ToggleFullscreen();
            Loop(audio, executor);
            return ExitOk;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine("error: the game stopped: " + e);
            return ExitGameFailed;
        }
        finally
        {
            if (!fullscreen)
            {
                windowedWidth = Raylib.GetScreenWidth();
                windowedHeight = Raylib.GetScreenHeight();
            }
            LastWindow = (windowedWidth, windowedHeight, fullscreen);
            executor.Dispose();
            audio.Dispose();
            Raylib.CloseWindow();
        }
    }

    void Loop(AudioMirror audio, DrawListExecutor executor)
    {
        var probe = new VsyncProbe();
        var drewLast = false;
        // Made once: a lambda built inside the loop would allocate every frame.
        Action render = () =>
        {
            runtime.Renderer.Build(list);
            executor.Execute(list);
        };
        for (FrameIndex = 0; ; FrameIndex++)
        {
            if (options.MaxFrames is { } max && FrameIndex >= max) break;
            if (Raylib.WindowShouldClose() || runtime.Platform.QuitRequested) break;
            HandleWindowKeys();

            var width = Raylib.GetRenderWidth();
            var height = Raylib.GetRenderHeight();
            runtime.Screen.Width = width;
            runtime.Screen.Height = height;
            runtime.Screen.Fullscreen = fullscreen;
            InputSampler.Sample(runtime.Input, width, height);
            options.BeforeFrame?.Invoke(FrameIndex);

            var realDelta = Raylib.GetFrameTime();
            PaceFrames(probe, realDelta);
            var delta = options.FixedDelta ?? realDelta;
            Accelerometer.Update((float)delta, runtime.Input);

            Raylib.BeginDrawing();
            runtime.Step(delta, render);
            // Read from the engine's input so a scripted F3 toggles the panel too.
            if (runtime.Input.RawKeyDown(Key.F3)) overlay.Visible = !overlay.Visible;
            overlay.Draw(executor, runtime, Accelerometer, options.DebugLines);
            drewLast = options.MaxFrames is { } m && FrameIndex == m - 1;
            if (drewLast && options.ScreenshotPath != null) CaptureScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();

            audio.Sync(runtime.Audio, Raylib.IsWindowFocused());
            if (runtime.Platform.KeepScreenOn) screenAwake?.Request();
            options.AfterFrame?.Invoke(FrameIndex);
        }
        if (!drewLast && FrameIndex > 0 && options.ScreenshotPath != null)
        {
            // The loop ended for another reason (quit, window closed): draw the last frame again to keep it.
            Raylib.BeginDrawing();
            executor.Execute(list);
            overlay.Draw(executor, runtime, Accelerometer, options.DebugLines);
            CaptureScreenshot(options.ScreenshotPath);
            Raylib.EndDrawing();
        }
    }

    /// <summary>
    /// Writes what has been drawn so far this frame to a PNG at <paramref name="path"/> (folders are
    /// created); false with a message on failure.
    /// </summary>
    public static bool CaptureScreenshot(string path)
    {
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("error: cannot take a screenshot: no window is open");
            return false;
        }
        string full;
        try
        {
            full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine("error: cannot write the screenshot " + path + ": " + e.Message);
            return false;
        }
        // Pending batched drawing has to reach the framebuffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) Console.Error.WriteLine("error: cannot write the screenshot " + full + " (is it a .png path in a writable folder?)");
        return ok;
    }

    bool TryOpenWindow(out string problem)
    {
        problem = "";
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            problem = "no display (DISPLAY is not set; run under a desktop session or xvfb-run)";
            return false;
        }
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = "the graphics library could not be loaded (" + e.Message + ")";
            return false;
        }
        if (!Raylib.IsWindowReady())
        {
            problem = "the window system refused to create one (is the display reachable and OpenGL available?)";
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(0);
        windowedWidth = options.Width;
        windowedHeight = options.Height;
        return true;
    }

    static void PaceFrames(VsyncProbe probe, double frameSeconds)
    {
        if (probe.Paced != null) return;
        probe.Add(frameSeconds);
        if (probe.Paced == false) Raylib.SetTargetFPS(FallbackFps);
    }

    void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter))) ToggleFullscreen();
    }

    void ToggleFullscreen()
    {
        if (!fullscreen)
        {
            windowedWidth = Raylib.GetScreenWidth();
            windowedHeight = Raylib.GetScreenHeight();
            Raylib.ToggleBorderlessWindowed();
            fullscreen = true;
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
            fullscreen = false;
        }
        runtime.Screen.Fullscreen = fullscreen;
    }
}
