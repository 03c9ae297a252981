/*
 * Checks taking a picture of the glass: asking for the storage permission, hiding the HUD, asking
 * for the window's pixels, saving a PNG and telling the player the result by toast. The
 * constructor builds a small scene around a GlassSnapshot and points it at a temporary folder that
 * Dispose deletes. FakeCapture splits the capture in two: a tap or Take leaves a callback waiting,
 * and the test calls Draw to deliver the picture or a failure. Between those two calls a test can
 * look at the hidden HUD. The last tests call the naming, folder and error-wording helpers
 * directly, without a capture.
 */
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class GlassSnapshotTests : IDisposable
{
    /// <summary>Hands back a small picture of the window after the next frame, noting what it was asked for and how the HUD looked then.</summary>
    sealed class FakeCapture : IFrameCapture
    {
        public Action<Texture2D?>? Waiting;
        public Rect Asked;
        public bool Fails;

        /// <summary>
        /// Only keeps the request; nothing is saved until Draw runs the callback, as with a real
        /// capture that is ready a frame later.
        /// </summary>
        public void Capture(Rect pixels, Action<Texture2D?> done)
        {
            Asked = pixels;
            Waiting = done;
        }

        public void Draw()
        {
            // The field is cleared before the callback runs, so a new request made inside it would
            // not be wiped out. With nothing waiting, Draw does nothing.
            var done = Waiting;
            Waiting = null;
            if (done == null) return;
            if (Fails)
            {
                done(null);
                return;
            }
            var t = new Texture2D("window", 2, 2);
            // Four pixels of four bytes make the 16 bytes.
            t.SetPixels(Enumerable.Repeat((byte)200, 16).ToArray(), 2, 2);
            done(t);
        }
    }

    readonly GameHarness game = new();
    readonly ChooserScene.Toasts toasts = new();
    readonly FakeCapture capture = new();
    readonly string folder = Directory.CreateTempSubdirectory("vessoria-pictures-").FullName;
    GlassSnapshot snapshot = null!;
    CanvasGroup hud = null!;
    Canvas buttonCanvas = null!, backdrop = null!;

    public GlassSnapshotTests()
    {
        // The builder fills the fields `snapshot`, `hud`, `buttonCanvas` and `backdrop`, so they
        // are null until the scene is loaded below.
        game.Scene("s", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            // A picture at most half as wide as it is high: in the 1000 by 800 window that leaves
            // 800 × 0.5 = 400 pixels, with (1000 − 400) / 2 = 300 on either side.
            cam.maxAspect = 0.5f;
            var canvas = new GameObject("HUD");
            hud = canvas.AddComponent<CanvasGroup>();
            var button = new GameObject("SnapshotButton");
            button.transform.SetParent(canvas.transform);
            snapshot = button.AddComponent<GlassSnapshot>();
            snapshot.button = button.AddComponent<Button>();
            snapshot.hud = hud;
            snapshot.folder = folder;
            // A control on a canvas of its own, and the camera's picture drawn with the scene's camera.
            buttonCanvas = new GameObject("CameraButtonCanvas").AddComponent<Canvas>();
            new GameObject("CameraButton").transform.SetParent(buttonCanvas.transform);
            backdrop = new GameObject("CameraBackdrop").AddComponent<Canvas>();
            backdrop.worldCamera = cam;
        });
        game.Runtime.Toasts = toasts;
        game.Runtime.Screen.Width = 1000;
        game.Runtime.Screen.Height = 800;
        game.Load("s");
        game.Frame();
    }

    public void Dispose()
    {
        // The game is shut down before its picture folder is removed, together with whatever a
        // test left in it.
        game.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// Stores the permission's answer in advance, so that no dialog appears. A test that leaves
    /// this out starts with the question still unasked.
    /// </summary>
    void Allow(bool allowed) => game.Prefs.SetInt(PermissionService.KeyOf(PermissionNames.WriteExternalStorage), allowed ? 1 : 0);

    [Fact]
    public void With_the_permission_the_glass_is_saved_without_the_HUD_and_a_toast_names_the_file()
    {
        Allow(true);
        game.Runtime.Services.Set<IFrameCapture>(capture);
        snapshot.button!.onClick.Invoke();
        // The HUD has to be hidden from the request until the picture arrives. The button's
        // separate canvas has no CanvasGroup in the scene, so finding one here shows that the
        // snapshot added it.
        Assert.Equal(0f, hud.alpha);
        Assert.Equal(0f, buttonCanvas.GetComponent<CanvasGroup>()!.alpha);
        // The backdrop is drawn through the scene's camera and belongs in the picture, so it must
        // be left alone.
        Assert.Null(backdrop.GetComponent<CanvasGroup>());
        // Only the camera's part of the window is asked for, without the bars at its sides.
        Assert.Equal(new Rect(300, 0, 400, 800), capture.Asked);
        capture.Draw();
        Assert.Equal(1f, hud.alpha);
        Assert.Equal(1f, buttonCanvas.GetComponent<CanvasGroup>()!.alpha);

        var file = Assert.Single(Directory.GetFiles(folder));
        Assert.Equal(file, snapshot.LastSaved);
        Assert.StartsWith("Vessoria ", Path.GetFileName(file));
        Assert.True(PngCodec.TryDecode(File.ReadAllBytes(file), out _, out var w, out var h));
        Assert.Equal((2, 2), (w, h));
        Assert.Equal(["Picture saved in " + folder + ": " + Path.GetFileName(file)], toasts.Shown);
    }

    [Fact]
    public void Two_pictures_in_the_same_second_get_two_names()
    {
        // The time is passed in, so the clash is certain and does not depend on the clock. NewName
        // returns a name without its extension but looks for an existing .png, which is why the
        // file is written with one.
        var now = new DateTime(2026, 1, 2, 3, 4, 5);
        var first = PicturesFolder.NewName(folder, now);
        File.WriteAllText(Path.Combine(folder, first + ".png"), "");
        Assert.Equal("Vessoria 2026-01-02 03.04.05", first);
        Assert.Equal(first + " (2)", PicturesFolder.NewName(folder, now));
    }

    [Fact]
    public void The_first_snapshot_asks_for_the_storage_permission_and_a_refusal_saves_nothing()
    {
        game.Runtime.Services.Set<IFrameCapture>(capture);
        snapshot.button!.onClick.Invoke();
        var dialogs = game.Runtime.Dialogs;
        Assert.NotNull(dialogs.Showing);
        dialogs.Answer(DialogButton.Negative);
        // No request waiting means the refusal stopped the work before the capture, not merely
        // before the save.
        Assert.Null(capture.Waiting);
        Assert.Empty(Directory.GetFiles(folder));
        Assert.Equal(["Saving a picture needs the storage permission"], toasts.Shown);

        // The next tap says why nothing is saved and offers to allow it; allowed, the picture is taken.
        snapshot.Take();
        Assert.StartsWith("You denied the game saving files", dialogs.Showing!.Message);
        Assert.Equal("Allow", dialogs.Showing.PositiveText);
        // Allowing goes straight on to the capture: Draw finds a request waiting without another
        // tap.
        dialogs.Answer(DialogButton.Positive);
        capture.Draw();
        Assert.Single(Directory.GetFiles(folder));
    }

    [Fact]
    public void Without_a_window_to_read_or_with_a_folder_that_cannot_be_written_a_toast_says_so()
    {
        Allow(true);
        // No IFrameCapture has been set yet, so this attempt ends at once and must leave the HUD
        // visible.
        snapshot.Take();
        Assert.Equal(["Pictures can only be taken in the game's window"], toasts.Shown);
        Assert.Equal(1f, hud.alpha);

        game.Runtime.Services.Set<IFrameCapture>(capture);
        // An ordinary file stands where a parent folder would be needed, so creating the folder
        // fails whatever rights the test runs with.
        var blocked = Path.Combine(folder, "a file");
        File.WriteAllText(blocked, "");
        snapshot.folder = Path.Combine(blocked, "pictures");
        snapshot.Take();
        capture.Draw();
        // The folder is still blocked, yet the expected toast speaks of the window: a missing
        // picture is reported before the folder is tried.
        capture.Fails = true;
        snapshot.Take();
        capture.Draw();
        Assert.Equal([
            "Pictures can only be taken in the game's window",
            "The picture could not be saved: the folder " + snapshot.folder + " cannot be made: a file is in its way",
            "The picture could not be saved: the window's picture could not be read",
        ], toasts.Shown);
        // Neither failure may leave a partial file behind; the blocking file is the only one.
        Assert.Equal([blocked], Directory.GetFiles(folder, "*", SearchOption.AllDirectories));
        Assert.Equal(1f, hud.alpha);
    }

    /// <summary>The system's errors as the runtime raises them (a full disk carries errno 28, a read-only one 30) and what the player reads.</summary>
    public static TheoryData<Exception, bool, string> Failures => new()
    {
        { new IOException("No space left on device", 28), false, "there is no space left on the disk" },
        { new IOException("No space left on device", 28), true, "на диске не осталось места" },
        { new IOException("Read-only file system", 30), false, "the folder /pics is read-only" },
        { new IOException("Read-only file system", 30), true, "папка /pics доступна только для чтения" },
        { new UnauthorizedAccessException("Access to the path is denied."), false, "the game has no permission to write to /pics" },
        { new UnauthorizedAccessException("Access to the path is denied."), true, "нет прав на запись в папку /pics" },
        { new IOException("Input/output error", 5), false, "the folder /pics cannot be written to" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void A_failed_save_is_explained_in_words(Exception error, bool ru, string reason)
    {
        // The second argument of IOException becomes its HResult, which tells a full disk (28)
        // from a read-only one (30). Code 5 has no wording of its own and gets the general
        // sentence.
        Assert.Equal(reason, GlassSnapshot.ReasonFor(error, "/pics", ru));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_folder_without_write_permission_for_anyone_reads_as_read_only()
    {
        var locked = Directory.CreateDirectory(Path.Combine(folder, "locked")).FullName;
        // Read and execute without write. The exception is the same type as in the table above, so
        // the folder's own mode must decide between "read-only" and "no permission".
        File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        try
        {
            Assert.Equal("the folder " + locked + " is read-only", GlassSnapshot.ReasonFor(new UnauthorizedAccessException(), locked, false));
        }
        finally
        {
            // Write access is given back even when the assertion fails, before Dispose deletes the
            // folder.
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Theory]
    [InlineData("/home/me/Bilder", "/home/me/Bilder")]
    [InlineData("relative/Pictures", null)]
    [InlineData("", null)]
    public void The_pictures_folder_is_XDG_PICTURES_DIR_when_it_is_absolute_and_the_system_s_otherwise(string xdg, string? expected)
    {
        var found = PicturesFolder.Find(name => name == "XDG_PICTURES_DIR" ? xdg : null);
        // The system's folder differs between machines, so for a relative or empty value the test
        // can only require that the value itself is not returned.
        if (expected != null) Assert.Equal(expected, found);
        else Assert.NotEqual(xdg, found);
    }
}
