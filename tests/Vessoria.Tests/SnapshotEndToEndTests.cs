using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Tests;

/// <summary>The snapshot button in the real game scene: what is drawn in the frame the picture is read from.</summary>
[Collection(GameRuns.Name)]
public class SnapshotEndToEndTests
{
    /// <summary>Hands the picture back on demand, as the window does once the frame is drawn.</summary>
    sealed class HeldCapture : IFrameCapture
    {
        public Action<Texture2D?>? Waiting;

        public void Capture(Rect pixels, Action<Texture2D?> done) => Waiting = done;
    }

    /// <summary>The pictures of every control on screen now: the faces and icons of every active button.</summary>
    static HashSet<Texture2D> ControlPictures(GameRuntime runtime)
    {
        var pictures = new HashSet<Texture2D>();
        var buttons = new List<Button>();
        var images = new List<Image>();
        foreach (var canvas in UiSystem.Of(runtime).Canvases) canvas.gameObject.GetComponentsInChildren(buttons);
        foreach (var button in buttons) button.gameObject.GetComponentsInChildren(images);
        foreach (var image in images)
        {
            if (image.sprite != null) pictures.Add(image.sprite.texture);
        }
        return pictures;
    }

    /// <summary>The names of the control pictures the draw list shows (drawn at all, not faded out).</summary>
    static List<string> Shown(DrawList list, HashSet<Texture2D> controls)
    {
        var shown = new List<string>();
        foreach (var c in list.Commands)
        {
            if (c.Texture != null && controls.Contains(c.Texture) && c.Color.a > 0) shown.Add(c.Texture.name);
        }
        return shown;
    }

    [Fact]
    public void The_picture_is_read_from_a_frame_without_any_control_and_the_controls_come_back_after()
    {
        var pictures = Directory.CreateTempSubdirectory("vessoria-snapshot-").FullName;
        try
        {
            using var runtime = GameBoot.Boot(new BootSettings { Seed = 4, Drink = 0, RethrowComponentErrors = true }, GameScene.Name);
            var host = new GameHost(runtime, new HeadlessPlatform { Paced = false }, new HostOptions { FixedDelta = 1.0 / 60 });
            var capture = new HeldCapture();
            runtime.Services.Set<IFrameCapture>(capture);
            runtime.Prefs.SetInt(PermissionService.KeyOf(PermissionNames.WriteExternalStorage), 1);
            for (var i = 0; i < 5; i++) host.RunFrame();

            var controls = ControlPictures(runtime);
            var before = Shown(host.LastDrawList, controls);
            // The camera button sits on a canvas of its own, beside the HUD's.
            Assert.Contains(before, n => n.Contains("icon_camera", StringComparison.Ordinal));
            Assert.Contains(before, n => n.Contains("icon_snapshot", StringComparison.Ordinal));

            var snapshot = Component.FindFirstObjectByType<GlassSnapshot>()!;
            snapshot.folder = pictures;
            snapshot.button!.onClick.Invoke();
            host.RunFrame();
            Assert.NotNull(capture.Waiting);
            Assert.Empty(Shown(host.LastDrawList, controls));

            var window = new Texture2D("window", 2, 2);
            window.SetPixels(new byte[16], 2, 2);
            capture.Waiting!(window);
            host.RunFrame();
            Assert.Equal(before.Order(StringComparer.Ordinal), Shown(host.LastDrawList, controls).Order(StringComparer.Ordinal));
            Assert.Single(Directory.GetFiles(pictures));
        }
        finally
        {
            Directory.Delete(pictures, recursive: true);
        }
    }
}
