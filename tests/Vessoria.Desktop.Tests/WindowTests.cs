using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vessoria.Desktop.Input;
using Vessoria.Desktop.Sound;
using Vessoria.Desktop.Window;
using Vessoria.Engine;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.TestSupport;
using EngineCamera = Vessoria.Engine.Rendering.Camera;
using EngineColor = Vessoria.Engine.Rendering.Color;
using Texture2D = Vessoria.Engine.Rendering.Texture2D;

namespace Vessoria.Desktop.Tests;

/// <summary>Raylib's window, GL context and audio device are process-wide: these tests run one at a time.</summary>
[CollectionDefinition(nameof(WindowCollection), DisableParallelization = true)]
public sealed class WindowCollection;

[Collection(nameof(WindowCollection))]
public sealed class WindowTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "vessoria-window-" + Guid.NewGuid().ToString("N"));
    readonly GameRuntime runtime = new(randomSeed: 12345);

    public WindowTests()
    {
        runtime.Scenes.Register("Test", _ => { });
        runtime.LoadFirstScene("Test");
    }

    public void Dispose()
    {
        runtime.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static bool HasDisplay => WindowRun.HasDisplay;

    static DesktopOptions Options(string? screenshot = null) => new()
    {
        ScreenshotPath = screenshot,
        AccelerometerMode = AccelerometerMode.None,
    };

    static HostOptions Frames(int frames) => new() { MaxFrames = frames, FixedDelta = 1 / 60.0 };

    /// <summary>Runs the window to its end and asserts it ended well, with the run's own reason if not.</summary>
    void Run(DesktopOptions desktop, HostOptions host) => WindowRun.Ok(new GameHost(runtime, new DesktopPlatform(desktop), host));

    /// <summary>A camera over a blue backdrop and a solid red square in the middle, turned 45°.</summary>
    void BuildScene()
    {
        var camera = new GameObject("Camera") { tag = "MainCamera" }.AddComponent<EngineCamera>();
        camera.backgroundColor = new EngineColor(0, 0, 1);
        var pixels = new byte[16 * 16 * 4];
        for (var i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 3]) = (255, 255);
        var texture = new Texture2D("red", 16, 16);
        texture.SetPixels(pixels, 16, 16);
        var square = new GameObject("Square");
        square.AddComponent<SpriteRenderer>().sprite = new Sprite(texture, pixelsPerUnit: 8f);
        square.transform.Rotation = 45f;
    }

    static Raylib_cs.Color[] ReadPng(string path, out int width, out int height)
    {
        var image = Raylib.LoadImage(path);
        try
        {
            width = image.Width;
            height = image.Height;
            var colors = new Raylib_cs.Color[width * height];
            unsafe
            {
                var data = Raylib.LoadImageColors(image);
                new ReadOnlySpan<Raylib_cs.Color>(data, colors.Length).CopyTo(colors);
                Raylib.UnloadImageColors(data);
            }
            return colors;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void Draws_the_scene_and_writes_the_last_frame_as_a_png()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        BuildScene();
        var shot = Path.Combine(folder, "nested", "frame.png");
        var frames = 0;

        Run(Options(shot), Frames(4) with { AfterFrame = _ => frames++ });

        Assert.Equal(4, frames);
        var colors = ReadPng(shot, out var w, out var h);
        Assert.Equal((540, 960), (w, h));
        var centre = colors[h / 2 * w + w / 2];
        Assert.True(centre is { R: > 200, G: < 50, B: < 50 }, $"centre is {centre.R},{centre.G},{centre.B}");
        var corner = colors[0];
        Assert.True(corner is { R: < 50, G: < 50, B: > 200 }, $"corner is {corner.R},{corner.G},{corner.B}");
        // The square is 2 world units = 96 px wide; turned 45° its corner reaches 68 px above the centre.
        var above = colors[(h / 2 - 60) * w + w / 2];
        Assert.True(above.R > 200, "the square is not turned");
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void Space_pressed_by_a_script_shakes_the_reading_in_that_same_frame()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        var readings = new List<Vector3>();
        var script = InputScript.Parse(["0 tilt 0", "1 key Space"], "input.txt");
        var options = Frames(4) with { Script = script, AfterFrame = _ => readings.Add(runtime.Input.acceleration) };

        Run(Options() with { AccelerometerMode = AccelerometerMode.Virtual }, options);

        Assert.Equal([-1f, -3.6f, -1f, -1f], readings.Select(r => MathF.Round(r.Y, 3)));
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void Quitting_stops_the_loop_and_still_keeps_a_screenshot()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        BuildScene();
        var shot = Path.Combine(folder, "quit.png");
        var frames = 0;
        var options = Frames(100) with { AfterFrame = i => { frames++; if (i == 2) runtime.Platform.Quit(); } };

        Run(Options(shot), options);

        Assert.Equal(3, frames);
        Assert.True(File.Exists(shot));
        Assert.True(ReadPng(shot, out _, out _).Distinct().Count() > 1);
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void Sources_the_engine_plays_reach_the_sound_device()
    {
        var source = LoopingTone("tone", 0.5f);
        var before = AudioMirror.SoundingSamples;

        // The mixer runs on its own thread: give it time on a busy machine, and stop as soon as it has mixed sound.
        Run(Options(), Frames(600) with
        {
            BeforeFrame = i => { if (i == 0) source.Play(); },
            AfterFrame = _ => { if (AudioMirror.SoundingSamples > before) runtime.Platform.Quit(); },
        });

        Assert.True(AudioMirror.SoundingSamples > before, "no sound reached the mix");
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void The_mix_is_held_back_on_a_device_that_takes_audio_at_once()
    {
        var source = LoopingTone("paced-tone", 0.5f);
        long before = 0, heldBefore = 0;

        Run(Options(), new HostOptions { MaxFrames = 90 } with
        {
            BeforeFrame = i =>
            {
                if (i != 0) return;
                source.Play();
                before = AudioMirror.SamplesMixed;
                heldBefore = MixPacer.Holds;
            },
        });

        // ALSA's null device takes whatever it is given at once, so a mixer left to itself never waits; held to the
        // clock, it is made to wait once it is half a second ahead, which it is within the run's first frames. What
        // the waiting does to the amount mixed is the pacer's own tests' (with a simulated clock): counted here in
        // wall time, it would depend on how busy the machine is.
        Assert.True(AudioMirror.SamplesMixed > before, "nothing was mixed");
        Assert.True(MixPacer.Holds > heldBefore, "the mixer was never held back");
    }

    [Theory(Timeout = WindowRun.Limit)]
    [InlineData(null, false)]
    [InlineData(":77", false)]
    [InlineData(":77", true)]
    public void Without_a_usable_display_it_says_so_and_exits_with_code_3(string? unusable, bool probedEarly)
    {
        Assert.SkipWhen(unusable != null && File.Exists("/tmp/.X11-unix/X77"), "an X server answers at :77 here");
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        var errors = new StringWriter();
        var stderr = Console.Error;
        // A probe an earlier test left behind answered for the real display: this one must ask about the unusable one.
        DisplayProbe.Release();
        Environment.SetEnvironmentVariable("DISPLAY", unusable);
        Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);
        Console.SetError(errors);
        try
        {
            if (probedEarly) DisplayProbe.Start();
            Assert.Equal(GameHost.ExitNoDisplay, new GameHost(runtime, new DesktopPlatform(Options()), Frames(1)).Run(Console.Error));
        }
        finally
        {
            Console.SetError(stderr);
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        Assert.StartsWith("error: cannot open a window: ", errors.ToString());
        Assert.Single(errors.ToString().Trim().Split('\n'));
    }

    // Drivers write the version first and their own words after it; only "major.minor" goes into the message.
    [Theory]
    [InlineData("2.1 Mesa 24.2.8-1", "2.1")]
    [InlineData("3.0 Mesa 20.0", "3.0")]
    [InlineData("4.6.0 NVIDIA 550.120", "4.6")]
    [InlineData("3.1 (Core Profile) Mesa 23.1", "3.1")]
    [InlineData("2", null)]
    [InlineData("", null)]
    [InlineData(null, null)]
    public void The_driver_s_version_is_read_from_the_start_of_its_version_text(string? text, string? version)
    {
        Assert.Equal(version, DisplayProbe.ParseVersion(text));
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void A_display_probed_early_opens_the_window_and_lets_go_of_its_connection()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        DisplayProbe.Start();
        WindowRun.Ok(new GameHost(runtime, new DesktopPlatform(Options()), Frames(2)));
        // Nothing is held any more: letting go again does nothing, and a later probe asks afresh.
        DisplayProbe.Release();
        Assert.Null(DisplayProbe.Problem());
    }

    // A looping one: a device without a clock (the null device here) plays a short sound through at once.
    [Fact(Timeout = WindowRun.Limit)]
    public void A_looping_source_the_engine_stops_falls_silent_on_the_device()
    {
        var source = LoopingTone("long-tone", 3f);
        var before = AudioMirror.SoundingSamples;
        int? stoppedAt = null;
        long afterStop = 0;
        Run(Options(), Frames(900) with
        {
            BeforeFrame = i => { if (i == 0) source.Play(); },
            AfterFrame = i =>
            {
                if (stoppedAt == null && AudioMirror.SoundingSamples > before)
                {
                    source.Stop();
                    stoppedAt = i;
                }
                // A few of the mixer's blocks after the stop, the mix should carry nothing more.
                else if (stoppedAt is { } at && i == at + 15) afterStop = AudioMirror.SoundingSamples;
                else if (stoppedAt is { } at2 && i == at2 + 45) runtime.Platform.Quit();
            },
        });

        Assert.True(stoppedAt != null, "no sound reached the mix");
        Assert.True(afterStop == AudioMirror.SoundingSamples, "still sounding after the stop: " + afterStop + " then " + AudioMirror.SoundingSamples);
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void Out_of_focus_the_game_stands_still_and_silent_and_picks_up_where_it_was_when_focus_returns()
    {
        var source = LoopingTone("focus-tone", 3f);
        using var other = X11Client.Open();
        Assert.True(other != null, "cannot reach the X server at " + Environment.GetEnvironmentVariable("DISPLAY"));
        var before = AudioMirror.SoundingSamples;
        var frames = new List<(long Wall, double Real, double Game)>();
        int? awayAfter = null;
        long soundingAway = 0, soundingLater = 0;
        ulong game = 0;
        Thread? away = null;
        var back = false;
        // Frames follow the clock here, as when a player plays: neither a script nor a fixed frame time.
        var options = new HostOptions
        {
            MaxFrames = 4000,
            BeforeFrame = i => { if (i == 0) source.Play(); },
            AfterFrame = i =>
            {
                var t = runtime.Time;
                frames.Add((Stopwatch.GetTimestamp(), t.realtimeSinceStartup, t.timeAsDouble));
                // The window library asks for the focus when the window opens, which a busy server may refuse
                // (the window not yet shown): here the focus is handed to the game's window first.
                if (i == 5)
                {
                    game = other.FindWindow("Vessoria");
                    if (game != 0) other.Focus(game);
                }
                if (awayAfter == null && i >= 30 && AudioMirror.SoundingSamples > before)
                {
                    awayAfter = i;
                    Assert.Equal(game, other.Focused);
                    // Another program's window takes the focus; it gives it back a while later, as alt-tab would.
                    other.TakeFocus();
                    away = new Thread(() =>
                    {
                        Thread.Sleep(500);
                        soundingAway = AudioMirror.SoundingSamples;
                        Thread.Sleep(700);
                        soundingLater = AudioMirror.SoundingSamples;
                        other.Focus(game);
                        Volatile.Write(ref back, true);
                    });
                    away.Start();
                }
                if (awayAfter is { } at && i >= at + 60 && Volatile.Read(ref back)) runtime.Platform.Quit();
            },
        };

        Run(Options(), options);
        away?.Join();

        Assert.True(awayAfter != null, "no sound reached the mix before the focus was taken");
        Assert.True(game != 0, "the game's window was not found on the display");
        // The longest wall-clock gap between two frames is the time away: no frame ran in it.
        var gap = Enumerable.Range(1, frames.Count - 1).MaxBy(k => frames[k].Wall - frames[k - 1].Wall);
        var wall = Stopwatch.GetElapsedTime(frames[gap - 1].Wall, frames[gap].Wall).TotalSeconds;
        Assert.True(wall >= 1.1, "no pause: the longest gap between frames was " + wall + " s");
        Assert.InRange(gap, awayAfter.Value + 1, awayAfter.Value + 2);
        // The frame after it counts one frame's time, not the time away.
        Assert.True(frames[gap].Real - frames[gap - 1].Real < 0.2, "the time away was counted: " + (frames[gap].Real - frames[gap - 1].Real) + " s");
        Assert.True(frames[gap].Game - frames[gap - 1].Game < 0.09, "the game time jumped by " + (frames[gap].Game - frames[gap - 1].Game) + " s");
        Assert.True(soundingAway == soundingLater, "still sounding while away: " + soundingAway + " then " + soundingLater);
        // Back in front, the game runs on and sounds again.
        Assert.True(frames[^1].Game - frames[gap].Game > 0.3, "the game did not run on after the focus came back");
        Assert.True(AudioMirror.SoundingSamples > soundingLater, "silent after the focus came back");
    }

    /// <summary>A looping source with a tone of <paramref name="seconds"/>; the test is skipped without a display or a sound device.</summary>
    AudioSource LoopingTone(string name, float seconds)
    {
        Assert.SkipUnless(HasDisplay, "no display");
        Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        Raylib.InitAudioDevice();
        var hasDevice = Raylib.IsAudioDeviceReady();
        if (hasDevice) Raylib.CloseAudioDevice();
        Assert.SkipUnless(hasDevice, "no sound device (ALSA_CONFIG_PATH=.ci/asound-null.conf hands ALSA the repository's null device)");
        Directory.CreateDirectory(folder);
        var wav = Path.Combine(folder, name + ".wav");
        WriteTone(wav, seconds);
        var source = new GameObject("Speaker").AddComponent<AudioSource>();
        source.clip = new AudioClip(name, seconds, wav);
        source.loop = true;
        return source;
    }

    /// <summary>A 440 Hz sine of <paramref name="seconds"/>, 16-bit mono PCM.</summary>
    internal static void WriteTone(string path, double seconds)
    {
        const int rate = 44100;
        var n = (int)(rate * seconds);
        using var w = new BinaryWriter(File.Create(path));
        w.Write("RIFF"u8);
        w.Write(36 + n * 2);
        w.Write("WAVEfmt "u8);
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(rate);
        w.Write(rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8);
        w.Write(n * 2);
        for (var i = 0; i < n; i++) w.Write((short)(Math.Sin(2 * Math.PI * 440 * i / rate) * 12000));
    }
}
