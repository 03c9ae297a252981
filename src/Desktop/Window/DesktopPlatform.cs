using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vessoria.Desktop.Camera;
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
    /// <summary>How often a paused window is painted again, seconds: often enough to show again when uncovered.</summary>
    const double BackgroundRepaint = 0.25;
    /// <summary>How often a paused window looks for its focus coming back, seconds.</summary>
    const double BackgroundPoll = 0.01;
    static readonly Engine.Rendering.Color PauseVeil = new(0, 0, 0, 0.35f);
    static readonly Engine.Rendering.Color PausePill = new(0, 0, 0, 0.7f);
    static readonly Engine.Rendering.Color PauseInk = new(1, 1, 1);

    readonly DesktopOptions options;
    /// <summary>The runtime's log, once opened: the platform's errors and warnings reach the terminal and the log file through it.</summary>
    GameLog log = new();
    readonly DebugOverlay overlay = new();
    readonly WindowFrameCapture capture = new();
    readonly WindowFrameTap frameTap = new();
    // Reads the frame the game asked for once the scene is drawn, before the interface; made once, when the window opens.
    Action? tapAfterScene;
    InputSampler sampler = new();
    X11ButtonWatcher? rawButtons;
    double frameInterval = 1.0 / FallbackFps;
    readonly Stopwatch clock = new();
    AudioMirror? audio;
    DrawListExecutor? executor;
    // What opening gets ready beside the window and the first screen, until Open takes it in.
    bool windowTried;
    string? windowProblem;
    Task<AudioMirror>? sound;
    Task<X11ButtonWatcher?>? watcher;
    Task<Image>? icon;
    FontAtlasJobs? fontJobs;
    TextureCache? firstPictures;

    /// <summary>Font sizes still being rasterised for text already drawn; a frame after they are in is settled.</summary>
    internal int FontsPending => executor?.FontsPending ?? 0;
    ScreenAwake? screenAwake;
    DrawList? lastList;
    readonly List<EngineTexture> preparedPictures = new();
    readonly List<AudioClip> preparedSounds = new();
    // Asked for ahead by the first screen, for those after it: handed to the decoders once it shows.
    readonly List<EngineTexture> heldPictures = new();
    readonly List<AudioClip> heldSounds = new();
    readonly DrawList pauseLabel = new();
    bool fullscreen, open, capturedLast;
    /// <summary>The window's size and position in pixels when it was last windowed (before going fullscreen).</summary>
    int windowedWidth, windowedHeight, windowedX, windowedY;
    /// <summary>The desktop's content scale, pixels per point, learnt when the window opened.</summary>
    float scale = 1;
    double frameStart;
    bool firstFrame = true;
    bool sampledOnce;
    bool shownOnce;
    int sceneAssetsSeen = -1;

    /// <summary>The drawing's picture cache, for tests; null until the first screen's pictures are started or the window is open.</summary>
    internal TextureCache? Pictures => executor?.Pictures ?? firstPictures;

    public DesktopPlatform(DesktopOptions options)
    {
        this.options = options;
        PausedText = options.PausedText;
    }

    /// <summary>Shown over the game while it is paused in the background; the options' until set (once the game's language is known).</summary>
    public string? PausedText { get; set; }

    /// <summary>The real controls of the pretend device and the sensor, if any; there once the platform has been opened.</summary>
    public DesktopAccelerometer? Accelerometer { get; private set; }
    public bool DebugOverlayVisible { get => overlay.Visible; set => overlay.Visible = value; }
    /// <summary>
    /// The window's position and size in points when last windowed, and whether it ended fullscreen: what the next
    /// run reopens.
    /// </summary>
    public (int X, int Y, int Width, int Height, bool Fullscreen) LastWindow { get; private set; }

    /// <summary>Pixels per point of the desktop the window opened on (2 at 192 dpi).</summary>
    public float ContentScale => scale;

    public bool CloseRequested => open && Raylib.WindowShouldClose();

    /// <summary>The window is minimised or has lost the keyboard's focus to another.</summary>
    public bool InBackground => open && (!Raylib.IsWindowFocused() || Raylib.IsWindowMinimized());

    /// <summary>False when a screenshot was asked for and could not be written.</summary>
    public bool ScreenshotWritten { get; private set; } = true;

    /// <summary>
    /// Opens the window before the game's runtime is ready, on the thread that will run the frames: the display probe
    /// is waited for, the sound device, the raw-button watcher and the icon get ready beside the window, and the
    /// native libraries' lines go to <paramref name="gameLog"/> from now on. <see cref="Open"/> does this itself
    /// when it has not been done; once tried, the answer stays (false: the window cannot open, and why).
    /// </summary>
    public bool OpenWindow(GameLog gameLog, out string problem)
    {
        if (windowTried)
        {
            problem = windowProblem ?? "";
            return windowProblem == null;
        }
        windowTried = true;
        StartupMarks.Mark("window: store known");
        log = gameLog;
        NativeLogs.Install(log);
        StartupMarks.Mark("window: native logs");
        Accelerometer = new DesktopAccelerometer(options.AccelerometerMode, log);
        StartupMarks.Mark("window: accelerometer");
        // The display is probed first, and its connection held until the window is open (a run that did not
        // start the probe early starts it here): nothing else connects to a server that may still be resetting.
        var probe = DisplayProbe.Start();
        // The sound device, the raw-button watcher's own connection and the icon need no window: they get
        // ready beside it.
        var mirrorLog = log;
        sound = Task.Run(() =>
        {
            var mirror = new AudioMirror(mirrorLog);
            mirror.Open();
            return mirror;
        });
        watcher = Task.Run(() => probe?.GetAwaiter().GetResult() == null ? X11ButtonWatcher.TryStart() : null);
        icon = Task.Run(DecodeIcon);
        StartupMarks.Mark("window: opening");
        if (TryOpenWindow(out problem))
        {
            open = true;
            return true;
        }
        windowProblem = problem;
        LetGoOfOpening();
        return false;
    }

    /// <summary>
    /// Starts rasterising the first screen's fonts and decoding its pictures (neither needs a window), once its
    /// scene is built: from any thread, while nothing else uses <paramref name="runtime"/>, so a game booting beside
    /// its opening window has them on the way. <see cref="Open"/> does it when it has not been done.
    /// </summary>
    public void PrepareFirstScreen(GameRuntime runtime)
    {
        if (fontJobs != null) return;
        fontJobs = FontCache.Preload(options.FontPath, runtime.Resources.FontFiles);
        // The pictures of the screen already built; its sounds wait for the device.
        firstPictures = new TextureCache(runtime.Log);
        firstPictures.SetScreen(options.Width, options.Height);
        // The screen's own first; what it asked for ahead, for the screens after it, waits until it shows: the
        // window and this screen's own pictures have the cores meanwhile.
        runtime.Resources.TakeInUse(preparedPictures, preparedSounds);
        runtime.Resources.TakePrepared(heldPictures, heldSounds);
        foreach (var t in preparedPictures) firstPictures.Prepare(t);
        if (StartupMarks.On) StartupMarks.Mark("first screen's fonts and pictures started: " + preparedPictures.Count + " pictures, " + preparedSounds.Count + " sounds; held until it shows: " + heldPictures.Count + " and " + heldSounds.Count);
        preparedPictures.Clear();
    }

    public bool Open(GameRuntime runtime, out string problem)
    {
        StartupMarks.Mark("window: Open");
        // The fonts and pictures of the first screen are on their way while the window and the sound device open.
        PrepareFirstScreen(runtime);
        var fonts = fontJobs!;
        var pictures = firstPictures!;
        if (!OpenWindow(runtime.Log, out problem))
        {
            fonts.Dispose();
            pictures.Dispose();
            preparedSounds.Clear();
            return false;
        }
        log = runtime.Log;
        audio = sound!.GetAwaiter().GetResult();
        StartupMarks.Mark("window: sound device joined");
        // Said once the window is there: a run that cannot open one has a better thing to say.
        if (!audio.HasDevice) log.Warning("no sound device; the game runs silently");
        screenAwake = new ScreenAwake(runtime);
        executor = new DrawListExecutor(options.FontPath, fonts, pictures, log, options.WaitForFonts);
        foreach (var c in preparedSounds) audio.Prepare(c);
        preparedSounds.Clear();
        TextMeasure.Use(runtime, executor);
        rawButtons = watcher!.GetAwaiter().GetResult();
        sampler = new InputSampler(rawButtons);
        SetIcon(icon!.GetAwaiter().GetResult());
        (sound, watcher, icon) = (null, null, null);
        if (options.Fullscreen == true) ToggleFullscreen(runtime);
        clock.Start();
        runtime.Services.Set<IFrameCapture>(capture);
        tapAfterScene = () => frameTap.AfterScene(runtime);
        runtime.Services.Set<ITiltInput>(this);
        StartupMarks.Mark("window: open");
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
        // A new screen was built: what it named is kept, what the screens before it used is let go of.
        var newScreen = false;
        if (runtime.Resources.SceneAssetsVersion != sceneAssetsSeen)
        {
            sceneAssetsSeen = runtime.Resources.SceneAssetsVersion;
            executor!.SceneChanged(runtime.Resources.SceneAssets);
            audio?.SceneChanged(runtime.Resources.SceneAssets);
            newScreen = true;
        }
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
        if (heldPictures.Count + heldSounds.Count > 0)
        {
            foreach (var t in heldPictures) executor!.Prepare(t);
            foreach (var c in heldSounds) audio?.Prepare(c);
            heldPictures.Clear();
            heldSounds.Clear();
        }
        executor!.LetGoOfLeft();
        // A screen's first frame, like the window's, uploads only what it draws itself (its own pictures are
        // finished as they are drawn): what was decoded ahead for later screens waits a frame.
        if (newScreen) return;
        executor!.UploadPrepared();
        audio?.FinishPrepared();
    }

    TiltControls ITiltInput.ReadControls() => Accelerometer!.ReadControls(clock.Elapsed.TotalSeconds);

    Vector3? ITiltInput.ReadSensor() => Accelerometer!.ReadSensor();

    public void BeginFrame()
    {
        // Everything that reads this frame's presses has read them.
        sampler.Clear();
        if (!shownOnce) StartupMarks.Mark("first frame: stepped");
        Raylib.BeginDrawing();
    }

    public void Draw(DrawList list)
    {
        lastList = list;
        executor!.Execute(list, tapAfterScene);
    }

    public void EndFrame(GameRuntime runtime, bool last)
    {
        // Read from the engine's input so a scripted F3 toggles the panel too.
        if (runtime.Input.RawKeyDown(Key.F3)) overlay.Visible = !overlay.Visible;
        if (!shownOnce) StartupMarks.Mark("first frame: drawn");
        capture.AfterDraw();
        overlay.Draw(executor!, runtime, options.DebugLines);
        if (last && options.ScreenshotPath != null)
        {
            ScreenshotWritten = CaptureScreenshot(options.ScreenshotPath, log);
            capturedLast = true;
        }
        Raylib.EndDrawing();
        frameTap.AfterFrame();
        if (!shownOnce)
        {
            shownOnce = true;
            StartupMarks.Mark("first frame shown");
            if (StartupMarks.On) StartupMarks.Mark("assemblies: " + string.Join(' ', Array.ConvertAll(AppDomain.CurrentDomain.GetAssemblies(), a => a.GetName().Name)));
            AfterFirstFrame(runtime);
        }
        if (runtime.Platform.KeepScreenOn) screenAwake?.Request();
    }

    /// <summary>
    /// Starts what the first screen does not need, once it shows. A method of its own, so the capture library's
    /// types are loaded only when it runs, not when the frame's end is compiled.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    static void AfterFirstFrame(GameRuntime runtime)
    {
        if (CameraDevices.Of(runtime) is FlashCapCameras cameras) cameras.StartListing();
    }

    public void SyncAudio(AudioSystem audioSystem) => audio?.Sync(audioSystem, !InBackground);

    public void WaitInBackground(GameRuntime runtime, DrawList last)
    {
        audio?.Sync(runtime.Audio, windowFocused: false);
        // Painted again now and then: a window uncovered while paused shows the game, not what lay over it.
        if (!Raylib.IsWindowMinimized())
        {
            Raylib.BeginDrawing();
            executor!.Execute(last);
            DrawPaused();
            overlay.Draw(executor, runtime, options.DebugLines);
            Raylib.EndDrawing();
        }
        var until = clock.Elapsed.TotalSeconds + BackgroundRepaint;
        while (InBackground && !Raylib.WindowShouldClose() && clock.Elapsed.TotalSeconds < until)
        {
            Thread.Sleep(TimeSpan.FromSeconds(BackgroundPoll));
            Raylib.PollInputEvents();
        }
        // What was pressed meanwhile belonged to another window, or only brought this one back.
        sampler.Drain();
        sampler.Clear();
    }

    /// <summary>A veil over the last frame and the word for "paused" in the middle, in the size of the screens' text.</summary>
    void DrawPaused()
    {
        if (string.IsNullOrEmpty(PausedText)) return;
        var width = Raylib.GetRenderWidth();
        var height = Raylib.GetRenderHeight();
        // The screens are laid out for 1080 × 1920 and fit the window; the label follows them.
        var fit = MathF.Min(width / 1080f, height / 1920f);
        var size = 64f * fit;
        var text = executor!.MeasureText(null, PausedText, size);
        var pill = new Vector2(text.X + 1.6f * size, size * 1.8f);
        var corner = new Vector2((width - pill.X) / 2, (height - pill.Y) / 2);
        pauseLabel.Clear();
        pauseLabel.AddRect(Vector2.Zero, new Vector2(width, height), PauseVeil);
        pauseLabel.AddRoundedRect(corner, pill, pill.Y / 2, PausePill);
        pauseLabel.AddText(null, PausedText, corner, pill, size, PauseInk, TextAlign.Center, TextVerticalAlign.Middle);
        executor.Execute(pauseLabel);
    }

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
            if (!fullscreen) KeepWindowed();
            LastWindow = (WindowPlacement.ToPoints(windowedX, scale), WindowPlacement.ToPoints(windowedY, scale),
                WindowPlacement.ToPoints(windowedWidth, scale), WindowPlacement.ToPoints(windowedHeight, scale), fullscreen);
            TextMeasure.Use(runtime, null);
            frameTap.Close();
            ReleaseDevices();
            StartupMarks.Mark("window: devices released");
            Raylib.CloseWindow();
            open = false;
            StartupMarks.Mark("window: closed");
        }
    }

    /// <summary>
    /// Closes a window <see cref="OpenWindow"/> opened that the game never took in with <see cref="Open"/> (its boot
    /// failed), with what was got ready beside it; nothing otherwise.
    /// </summary>
    public void Abandon()
    {
        if (!open || executor != null) return;
        LetGoOfOpening();
        Raylib.CloseWindow();
        open = false;
    }

    /// <summary>
    /// Lets go of what the platform still holds: nothing after <see cref="Close"/>, which has released it
    /// already; the drawing, the sound device and the connections when the window was opened and never closed.
    /// The window itself is closed only by <see cref="Close"/>.
    /// </summary>
    public void Dispose() => ReleaseDevices();

    /// <summary>What was got ready beside a window that did not open, or that the game never took in.</summary>
    void LetGoOfOpening()
    {
        sound?.GetAwaiter().GetResult().Dispose();
        watcher?.GetAwaiter().GetResult()?.Dispose();
        if (icon != null && icon.GetAwaiter().GetResult() is var unused && Raylib.IsImageValid(unused)) Raylib.UnloadImage(unused);
        (sound, watcher, icon) = (null, null, null);
    }

    void ReleaseDevices()
    {
        // Opened early and never taken in by Open (the game failed to boot).
        if (executor == null) LetGoOfOpening();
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
        var image = ScreenImage.Load();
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
        StartupMarks.Mark("window: display probed");
        NativeLogs.TakeWindowError();
        try
        {
            Raylib.SetTraceLogLevel(TraceLogLevel.Info);
            Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
            Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
            StartupMarks.Mark("window: InitWindow done");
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
        PlaceWindow();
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

    /// <summary>The window's size and position in pixels now, kept as what it returns to from fullscreen and what the next run reopens.</summary>
    void KeepWindowed()
    {
        windowedWidth = Raylib.GetScreenWidth();
        windowedHeight = Raylib.GetScreenHeight();
        var at = Raylib.GetWindowPosition();
        (windowedX, windowedY) = ((int)at.X, (int)at.Y);
    }

    /// <summary>
    /// Makes the window as many pixels as its points at the desktop's content scale, where it was or centred, and
    /// on a monitor: a saved window larger than the monitor it reopens on shrinks to fit it. The window is opened
    /// in points first, as the scale is only known from an open window; at a scale of 1, where nothing moves, it
    /// stays where the window library put it.
    /// </summary>
    void PlaceWindow()
    {
        scale = WindowPlacement.ContentScale(Raylib.GetWindowScaleDPI().X, Environment.GetEnvironmentVariable("GDK_SCALE"));
        (int X, int Y)? position = options.X is { } x && options.Y is { } y
            ? (WindowPlacement.ToPixels(x, scale), WindowPlacement.ToPixels(y, scale)) : null;
        var count = Math.Clamp(Raylib.GetMonitorCount(), 0, 16);
        Span<PixelRect> monitors = stackalloc PixelRect[count];
        for (var i = 0; i < count; i++)
        {
            var corner = Raylib.GetMonitorPosition(i);
            monitors[i] = new PixelRect((int)corner.X, (int)corner.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
        var placed = WindowPlacement.Fit(WindowPlacement.ToPixels(options.Width, scale), WindowPlacement.ToPixels(options.Height, scale),
            position, monitors, Raylib.GetCurrentMonitor(), options.FitToMonitor);
        var resized = placed.Width != Raylib.GetScreenWidth() || placed.Height != Raylib.GetScreenHeight();
        if (resized) Raylib.SetWindowSize(placed.Width, placed.Height);
        if (resized || position != null) Raylib.SetWindowPosition(placed.X, placed.Y);
        // The new size reaches the drawing with the window system's answer: wait a moment for it, so the first
        // frame already fills the window.
        var asked = Stopwatch.StartNew();
        while (resized && (Raylib.GetRenderWidth() != placed.Width || Raylib.GetRenderHeight() != placed.Height) && asked.Elapsed.TotalSeconds < 0.5)
        {
            Thread.Sleep(2);
            Raylib.PollInputEvents();
        }
        (windowedWidth, windowedHeight, windowedX, windowedY) = (placed.Width, placed.Height, placed.X, placed.Y);
        if (!resized && position == null) KeepWindowed();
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
            KeepWindowed();
            Raylib.ToggleBorderlessWindowed();
            fullscreen = true;
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(windowedWidth, windowedHeight);
            Raylib.SetWindowPosition(windowedX, windowedY);
            fullscreen = false;
        }
        runtime.Screen.Fullscreen = fullscreen;
    }
}
