/*
 * Runs the desktop platform in a real window for a few frames and checks what can only be seen
 * there: when pictures go to the decoders, what is drawn over the game, and whether the clipboard
 * works. Each test prepares the runtime, hands it to a host with a frame limit, and observes
 * through callbacks before or after a frame. The drawing test then reads single pixels from a
 * saved screenshot. Tests are skipped where there is no display.
 */
using Raylib_cs;
using Vessoria.Desktop.Input;
using Vessoria.Desktop.SystemServices;
using Vessoria.Desktop.Window;
using Vessoria.Engine;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Desktop.Tests;

/// <summary>
/// Tests of one collection do not run at the same time, which matters because raylib keeps a single
/// window per process.
/// </summary>
[Collection(nameof(WindowCollection))]
public sealed class PlatformWindowTests : IDisposable
{
    /// <summary>
    /// The random part keeps runs side by side from sharing files; a test that is skipped never
    /// creates the folder, so the cleanup checks for it.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "vessoria-platform-window-" + Guid.NewGuid().ToString("N"));
    readonly GameRuntime runtime = new(randomSeed: 12345);

    /// <summary>
    /// The test framework builds a new instance for each test, so each starts with its own runtime,
    /// an empty scene and the desktop services installed.
    /// </summary>
    public PlatformWindowTests()
    {
        runtime.Scenes.Register("Test", _ => { });
        runtime.LoadFirstScene("Test");
        DesktopServices.Install(runtime);
    }

    public void Dispose()
    {
        runtime.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    static bool HasDisplay => WindowRun.HasDisplay;

    /// <summary>
    /// The first screen's own pictures start decoding before the window opens; what it asked for ahead, for the
    /// screens after it, waits until its first frame is shown, then goes to the decoders.
    /// </summary>
    [Fact(Timeout = WindowRun.Limit)]
    public void The_first_screen_decodes_its_own_pictures_at_once_and_those_asked_for_ahead_once_it_shows()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        Directory.CreateDirectory(folder);
        foreach (var name in (string[])["own.png", "ahead.png"])
        {
            using var file = File.Create(Path.Combine(folder, name));
            // A blank picture of 8 by 8 pixels at 4 bytes each is enough, since only the request
            // to decode it is examined.
            new StbImageWriteSharp.ImageWriter().WritePng(new byte[8 * 8 * 4], 8, 8, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, file);
        }
        runtime.Resources.Root = folder;
        var own = runtime.Resources.LoadTexture("own.png");
        Engine.Rendering.Texture2D? ahead = null;
        // The callback hands out the texture that was asked for ahead, so the test can follow it
        // separately from the screen's own.
        runtime.Resources.Prepare(r => ahead = r.LoadTexture("ahead.png"));
        var platform = new DesktopPlatform(new DesktopOptions { AccelerometerMode = AccelerometerMode.None });
        platform.PrepareFirstScreen(runtime);
        Assert.True(platform.Pictures!.IsAskedFor(own));
        Assert.False(platform.Pictures.IsAskedFor(ahead!));

        var askedAfter = new List<bool>();
        var options = new HostOptions { MaxFrames = 3, FixedDelta = 1 / 60.0, AfterFrame = _ => askedAfter.Add(platform.Pictures!.IsAskedFor(ahead!)) };
        WindowRun.Ok(new GameHost(runtime, platform, options));
        // After the first frame the picture has still not been requested; by the end of the second
        // it has, and it stays so.
        Assert.Equal([false, true, true], askedAfter);
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void A_dialog_and_a_toast_are_drawn_over_the_game_and_the_clipboard_works_while_the_window_is_open()
    {
        Assert.SkipUnless(HasDisplay, "no display");
        var shot = Path.Combine(folder, "platform.png");
        string? pasted = null;
        var copied = false;
        var desktop = new DesktopOptions { ScreenshotPath = shot, AccelerometerMode = AccelerometerMode.None };
        var options = new HostOptions
        {
            MaxFrames = 31,
            FixedDelta = 1 / 60.0,
            BeforeFrame = i =>
            {
                // The callback runs for each frame, so without this check a new dialog and toast
                // would be shown every time.
                if (i != 0) return;
                runtime.Dialogs.Show(new AlertDialog("Permission", "Allow the game to use the camera?", "Allow", "Deny"));
                runtime.Toasts.Show("Copied to the clipboard", ToastLength.Long);
            },
            AfterFrame = i =>
            {
                if (i != 1) return;
                // The dash and the Cyrillic letters show that text beyond ASCII survives the round
                // trip.
                copied = runtime.Clipboard.SetText("Vessoria — шейк!");
                pasted = runtime.Clipboard.GetText();
            },
        };

        WindowRun.Ok(new GameHost(runtime, new DesktopPlatform(desktop), options));

        Assert.True(copied);
        Assert.Equal("Vessoria — шейк!", pasted);
        var image = Raylib.LoadImage(shot);
        try
        {
            // The sample points are fractions of the image's real size, so they follow the window.
            // At 1280 by 720, for example, the card is read at x = 102 + 6 = 108 and the toast at
            // y = 684 - 5 = 679.
            int w = image.Width, h = image.Height;
            // Inside the card's left padding, level with the window's middle: the light card.
            var card = Raylib.GetImageColor(image, (int)(w * 0.08f) + 6, h / 2);
            Assert.True(card is { R: > 220, G: > 220, B: > 210 }, $"card is {card.R},{card.G},{card.B}");
            // Outside the card: the game under a dark veil.
            var veiled = Raylib.GetImageColor(image, 4, h / 2);
            Assert.True(veiled.R < 120, $"veil is {veiled.R},{veiled.G},{veiled.B}");
            // Just above the toast's bottom edge, in its padding: the dark pill, on top of everything.
            var toast = Raylib.GetImageColor(image, w / 2, (int)(h * 0.95f) - 5);
            Assert.True(toast is { R: < 80, G: < 80, B: < 80 }, $"toast is {toast.R},{toast.G},{toast.B}");
        }
        finally
        {
            // The image's pixels lie in native memory that the garbage collector does not free, so
            // they are released even when an assertion fails.
            Raylib.UnloadImage(image);
        }
    }
}
