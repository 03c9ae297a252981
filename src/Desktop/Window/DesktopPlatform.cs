using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vessoria.Desktop.Drawing;
using Vessoria.Desktop.Input;
using Vessoria.Desktop.Sound;
using Vessoria.Desktop.SystemServices;
using Vessoria.Engine;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using EngineTexture = Vessoria.Engine.Rendering.Texture2D;

namespace Vessoria.Desktop.Window;

/// <summary>
/// The desktop platform: a Raylib window, its keyboard, mouse and gamepad, drawing, sound output, the F3
/// overlay and screenshots. The frame itself is run by <see cref="GameHost"/>.
/// </summary>
public sealed class DesktopPlatform : IHostPlatform, ITiltInput, IDisposable
{
    /// <summary>Frame rate kept when the monitor's own rate is unknown, frames per second.</summary>
    const int FallbackFps = 60;
    /// <summary>
    /// A frame waits for at most this share of the monitor's frame interval: where vertical sync paces the
    /// loop the buffer swap has already waited longer, so this never makes a frame miss its refresh.
    /// </summary>
    const double PaceShare = 0.95;
    /// <summary>How often input is polled while a frame waits for its time, seconds.</summary>
    const double PollInterval = 0.002;

    readonly DesktopOptions options;
    /// <summary>The runtime's log, once opened: the platform's errors and warnings reach the terminal and the log file through it.</summary>
    GameLog log = new();
    readonly DebugOverlay overlay = new();
    readonly WindowFrameCapture capture = new();
    InputSampler sampler = new();
    X11ButtonWatcher? rawButtons;
    double frameInterval = 1.0 / FallbackFps;
    readonly Stopwatch clock = new();
    AudioMirror? audio;
    DrawListExecutor? executor;

    /// <summary>Font sizes still being rasterised for text already drawn; a frame after they are in is settled.</summary>
    internal int FontsPending => executor?.FontsPending ?? 0;
    ScreenAwake? screenAwake;
    DrawList? lastList;
    readonly List<EngineTexture> preparedPictures = new();
    readonly List<AudioClip> preparedSounds = new();
    bool fullscreen, open, capturedLast;
    int windowedWidth, windowedHeight;
    double frameStart;
    bool firstFrame = true;
    bool sampledOnce;

    public DesktopPlatform(DesktopOptions options) => this.options = options;

    /// <summary>The real controls of the pretend device and the sensor, if any; there once the platform has been opened.</summary>
    public DesktopAccelerometer? Accelerometer { get; private set; }
    public bool DebugOverlayVisible { get => overlay.Visible; set => overlay.Visible = value; }
    /// <summary>The window's size when last windowed, and whether it ended fullscreen: what the next run reopens.</summary>
    public (int Width, int Height, bool Fullscreen) LastWindow { get; private set; }

    public bool CloseRequested => open && Raylib.WindowShouldClose();

    /// <summary>False when a screenshot was asked for and could not be written.</summary>
    public bool ScreenshotWritten { get; private set; } = true;

    public bool Open(GameRuntime runtime, out string problem)
    {
        log = runtime.Log;
        NativeLogs.Install(log);
        Accelerometer = new DesktopAccelerometer(options.AccelerometerMode, log);
        // The display is probed first, and its connection held until the window is open (a run that did not
        // start the probe early starts it here): nothing else connects to a server that may still be resetting.
        var probe = DisplayProbe.Start();
        // The fonts the first screen uses are rasterised while the window and the sound device open.
        var fontJobs = FontCache.Preload(options.FontPath, runtime.Resources.FontFiles);
        // So are the pictures of the screen already built (decoding needs no window); its sounds wait for the device.
        var pictures = new TextureCache(log);
        pictures.SetScreen(options.Width, options.Height);
        runtime.Resources.PrepareLoaded();
        runtime.Resources.TakePrepared(preparedPictures, preparedSounds);
        foreach (var t in preparedPictures) pictures.Prepare(t);
        preparedPictures.Clear();
        // The sound device, the raw-button watcher's own connection and the icon need no window: they get
        // ready beside it.
        var sound = Task.Run(() =>
        {
            var mirror = new AudioMirror(log);
            mirror.Open();
            return mirror;
        });
        var watcher = Task.Run(() => probe?.GetAwaiter().GetResult() == null ? X11ButtonWatcher.TryStart() : null);
        var icon = Task.Run(DecodeIcon);
        if (!TryOpenWindow(out problem))
        {
            fontJobs.Dispose();
            pictures.Dispose();
            preparedSounds.Clear();
            sound.GetAwaiter().GetResult().Dispose();
            watcher.GetAwaiter().GetResult()?.Dispose();
            var unused = icon.GetAwaiter().GetResult();
            if (Raylib.IsImageValid(unused)) Raylib.UnloadImage(unused);
            return false;
        }
        open = true;
        audio = sound.GetAwaiter().GetResult();
        // Said once the window is there: a run that cannot open one has a better thing to say.
        if (!audio.HasDevice) log.Warning("no sound device; the game runs silently");
        screenAwake = new ScreenAwake(runtime.Log);
        executor = new DrawListExecutor(options.FontPath, fontJobs, pictures, log);
        foreach (var c in preparedSounds) audio.Prepare(c);
        preparedSounds.Clear();
        TextMeasure.Use(runtime, executor);
        rawButtons = watcher.GetAwaiter().GetResult();
        sampler = new InputSampler(rawButtons);
        SetIcon(icon.GetAwaiter().GetResult());
        if (options.Fullscreen == true) ToggleFullscreen(runtime);
        clock.Start();
        runtime.Services.Set<IFrameCapture>(capture);
        runtime.Services.Set<ITiltInput>(this);
        return true;
    }

    public double WaitForFrame()
    {
        sampler.Drain();
        if (firstFrame)
        {
            firstFrame = false;
            frameStart = clock.Elapsed.TotalSeconds;
            return 1.0 / FallbackFps;
        }
        // Frames faster than the monitor shows them (no vertical sync, a virtual display) wait here, polling the
        // input meanwhile, so a click shorter than a frame is seen going down and coming up.
        // A cap that was asked for is kept exactly; the monitor's own rate leaves the swap room to wait.
        var due = frameStart + frameInterval * (options.FrameCap == null ? PaceShare : 1.0);
        while (true)
        {
            var left = due - clock.Elapsed.TotalSeconds;
            if (left <= 0) break;
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, PollInterval)));
            Raylib.PollInputEvents();
            sampler.Drain();
        }
        var now = clock.Elapsed.TotalSeconds;
        var delta = now - frameStart;
        frameStart = now;
        return delta;
    }

    public void SampleDevices(GameRuntime runtime)
    {
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        runtime.Screen.Width = width;
        runtime.Screen.Height = height;
        runtime.Screen.Fullscreen = fullscreen;
        sampler.Sample(runtime.Input, width, height);
        executor!.SetScreen(width, height);
        PrepareAhead(runtime);
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (sampler.WasPressed(Key.F11) || (alt && sampler.WasPressed(Key.Enter))) ToggleFullscreen(runtime);
        // The game's own switch (its settings) asks through the runtime.
        if (runtime.Platform.TakeFullscreenRequest() is { } wanted && wanted != fullscreen) ToggleFullscreen(runtime);
    }

    /// <summary>
    /// Hands what the game asked to have ready to the background decoders, and takes in a frame's share of
    /// what they have finished: the next screen's pictures and sounds arrive while this one shows.
    /// </summary>
    void PrepareAhead(GameRuntime runtime)
    {
        if (runtime.Resources.PreparedCount > 0)
        {
            runtime.Resources.TakePrepared(preparedPictures, preparedSounds);
            foreach (var t in preparedPictures) executor!.Prepare(t);
            foreach (var c in preparedSounds) audio?.Prepare(c);
            preparedPictures.Clear();
            preparedSounds.Clear();
        }
        // The first frame uploads only what it draws itself: the window shows sooner.
        if (!sampledOnce)
        {
            sampledOnce = true;
            return;
        }
        executor!.UploadPrepared();
        audio?.FinishPrepared();
    }

    TiltControls ITiltInput.ReadControls() => Accelerometer!.ReadControls(clock.Elapsed.TotalSeconds, sampler.WasPressed(Key.Space));

    Vector3? ITiltInput.ReadSensor() => Accelerometer!.ReadSensor();

    public void BeginFrame()
    {
        // Everything that reads this frame's presses has read them.
        sampler.Clear();
        Raylib.BeginDrawing();
    }

    public void Draw(DrawList list)
    {
        lastList = list;
        executor!.Execute(list);
    }

    public void EndFrame(GameRuntime runtime, bool last)
    {
        // Read from the engine's input so a scripted F3 toggles the panel too.
        if (runtime.Input.RawKeyDown(Key.F3)) overlay.Visible = !overlay.Visible;
        capture.AfterDraw();
        overlay.Draw(executor!, runtime, options.DebugLines);
        if (last && options.ScreenshotPath != null)
        {
            ScreenshotWritten = CaptureScreenshot(options.ScreenshotPath, log);
            capturedLast = true;
        }
        Raylib.EndDrawing();
        if (runtime.Platform.KeepScreenOn) screenAwake?.Request();
    }

    public void SyncAudio(AudioSystem audioSystem) => audio?.Sync(audioSystem, Raylib.IsWindowFocused());

    public void Close(GameRuntime runtime)
    {
        if (!open) return;
        try
        {
            if (!capturedLast && lastList != null && options.ScreenshotPath != null)
            {
                // The run ended for another reason (quit, window closed): draw the last frame again to keep it.
                Raylib.BeginDrawing();
                executor!.Execute(lastList);
                overlay.Draw(executor, runtime, options.DebugLines);
                ScreenshotWritten = CaptureScreenshot(options.ScreenshotPath, log);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            if (!fullscreen)
            {
                windowedWidth = Raylib.GetScreenWidth();
                windowedHeight = Raylib.GetScreenHeight();
            }
            LastWindow = (windowedWidth, windowedHeight, fullscreen);
            TextMeasure.Use(runtime, null);
            ReleaseDevices();
            Raylib.CloseWindow();
            open = false;
        }
    }

    /// <summary>
    /// Lets go of what the platform still holds: nothing after <see cref="Close"/>, which has released it
    /// already; the drawing, the sound device and the connections when the window was opened and never closed.
    /// The window itself is closed only by <see cref="Close"/>.
    /// </summary>
    public void Dispose() => ReleaseDevices();

    void ReleaseDevices()
    {
        executor?.Dispose();
        executor = null;
        audio?.Dispose();
        audio = null;
        screenAwake?.Dispose();
        screenAwake = null;
        rawButtons?.Dispose();
        rawButtons = null;
    }

    /// <summary>
    /// Writes what has been drawn so far this frame to a PNG at <paramref name="path"/> (folders are
    /// created); false, with the reason told to <paramref name="log"/>, on failure.
    /// </summary>
    public static bool CaptureScreenshot(string path, GameLog log)
    {
        if (!Raylib.IsWindowReady())
        {
            log.Error("cannot take a screenshot: no window is open");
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
            log.Error("cannot write the screenshot " + path + ": " + e.Message);
            return false;
        }
        // Pending batched drawing has to reach the framebuffer before it is read back.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(image, full);
        Raylib.UnloadImage(image);
        if (!ok) log.Error("cannot write the screenshot " + full + " (is it a .png path in a writable folder?)");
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
        if (DisplayProbe.Problem() is { } unusable)
        {
            DisplayProbe.Release();
            problem = unusable;
            return false;
        }
        NativeLogs.TakeWindowError();
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            problem = "the graphics library could not be loaded (" + e.Message + ")";
            return false;
        }
        finally
        {
            DisplayProbe.Release();
        }
        if (!Raylib.IsWindowReady() || !DisplayProbe.HasGlContext())
        {
            var ready = Raylib.IsWindowReady();
            if (ready) Raylib.CloseWindow();
            var where = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } x11 ? " on " + x11
                : Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 } wayland ? " on " + wayland : "";
            var step = ready ? "it opened without an OpenGL context" : "the window system refused to create one";
            var why = NativeLogs.TakeWindowError() is { } said ? " (" + said + ")" : " (is the display reachable and OpenGL available?)";
            problem = step + where + why;
            return false;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        // Frames are paced here, not by Raylib, so input can be polled while a frame waits.
        Raylib.SetTargetFPS(0);
        windowedWidth = options.Width;
        windowedHeight = options.Height;
        var hz = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        frameInterval = options.FrameCap switch
        {
            0 => 0,
            int cap => 1.0 / cap,
            // The buffer swap waits for the monitor where vertical sync works; elsewhere this keeps its pace.
            null => 1.0 / (hz is >= 30 and <= 500 ? hz : FallbackFps),
        };
        return true;
    }

    /// <summary>The window's icon, decoded (no window needed); an invalid image when there is none.</summary>
    Image DecodeIcon()
    {
        if (options.IconPath == null || !File.Exists(options.IconPath)) return default;
        var image = Raylib.LoadImage(options.IconPath);
        if (!Raylib.IsImageValid(image)) return default;
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        return image;
    }

    static void SetIcon(Image image)
    {
        if (!Raylib.IsImageValid(image)) return;
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    void ToggleFullscreen(GameRuntime runtime)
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
