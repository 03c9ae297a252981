/*
 * Checks a component that lists the cameras, opens one at the screen's size and shows its picture
 * turned and mirrored upright. The constructor installs fake cameras, and Load sets their list,
 * builds the scene and runs two frames. The tests then read the log, the names the fake was asked
 * to open, and the values written to the neighbouring components.
 */
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class CamTranslaterTests : IDisposable
{
    readonly GameHarness game = new();
    readonly FakeCameras cameras = new();
    GameObject display = null!;

    public CamTranslaterTests()
    {
        CameraDevices.Install(game.Runtime, cameras);
        game.Runtime.Screen.Width = 540;
        game.Runtime.Screen.Height = 960;
    }

    public void Dispose() => game.Dispose();

    void Load(params CameraDevice[] devices)
    {
        // The list must be complete before the scene loads, because the component goes through the
        // devices as it starts.
        cameras.List.Clear();
        cameras.List.AddRange(devices);
        game.Scene("debug", () =>
        {
            var canvas = new GameObject("Canvas");
            canvas.AddComponent<Canvas>();
            display = new GameObject("CamTranslater");
            display.transform.SetParent(canvas.transform, false);
            display.AddComponent<RectTransform>().SetStretch();
            display.AddComponent<ScreenTexture>();
            display.AddComponent<RatioFitter>();
            display.AddComponent<CamTranslater>();
        });
        game.Load("debug");
        game.Frames(2);
    }

    /// <summary>
    /// Keeps only the component's own lines, so other log output cannot upset the comparison.
    /// </summary>
    List<string> Lines => game.Log.Where(l => l.Level == LogLevel.Info && (l.Message == "Initialize" || l.Message.StartsWith("Device:", StringComparison.Ordinal))).Select(l => l.Message).ToList();

    [Fact]
    public void A_back_camera_then_a_front_one_logs_both_and_opens_the_back_one_at_the_screens_size()
    {
        Load(new CameraDevice("B", false), new CameraDevice("F", true));
        // The log text has no space between the name and IS, so camera B gives BIS.
        Assert.Equal(["Initialize", "Device:BIS FRONT FACING:False", "Device:FIS FRONT FACING:True"], Lines);
        Assert.Equal(["B"], cameras.OpenedNames);
        Assert.Same(display.GetComponent<ScreenTexture>()!.texture, LiveTexture.texture);
        Assert.Equal((540, 960, 60), (LiveTexture.requestedWidth, LiveTexture.requestedHeight, LiveTexture.requestedFPS));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_a_back_camera_it_opens_the_default_one(bool frontOnly)
    {
        if (frontOnly) Load(new CameraDevice("F", true));
        else Load();
        Assert.Equal([""], cameras.OpenedNames);
    }

    /// <summary>
    /// The turn is minus the feed's rotation, or 180 minus it when mirrored: 90 gives -90, and 270
    /// mirrored gives 180 - 270 = -90. Mirroring also starts the inset at 1 with width -1, which
    /// reads the picture from right to left.
    /// </summary>
    [Theory]
    [InlineData(90, false, -90f, 0f, 1f)]
    [InlineData(270, true, -90f, 1f, -1f)]
    [InlineData(0, true, 180f, 1f, -1f)]
    public void Each_step_turns_the_picture_and_writes_the_mirroring_into_the_pixel_inset(int rotation, bool mirrored, float localRotation, float insetX, float insetWidth)
    {
        cameras.Rotation = rotation;
        cameras.Mirrored = mirrored;
        cameras.Width = 1280;
        cameras.Height = 720;
        Load(new CameraDevice("B", false));
        Assert.Equal(localRotation, display.transform.LocalRotation);
        Assert.Equal(new Rect(insetX, 0, insetWidth, 1), display.GetComponent<ScreenTexture>()!.pixelInset);
        Assert.Equal(1280f / 720f, display.GetComponent<RatioFitter>()!.aspectRatio);
    }

    [Fact]
    public void Switched_off_it_closes_its_camera_and_switched_on_opens_a_fresh_one()
    {
        Load(new CameraDevice("B", false));
        var first = LiveTexture;
        display.SetActive(false);
        game.Frame();
        Assert.True(cameras.Feeds[0].Disposed);
        Assert.False(first.isPlaying);
        display.SetActive(true);
        game.Frame();
        Assert.Equal(2, cameras.Feeds.Count);
        Assert.NotSame(first.texture, display.GetComponent<ScreenTexture>()!.texture);
    }

    /// <summary>
    /// Looked up anew at each use, so after a restart it gives the new texture. A test that needs
    /// the old one must keep it in a local first.
    /// </summary>
    LiveCameraTexture LiveTexture => display.GetComponent<CamTranslater>()!.CameraTexture!;
}
