/*
 * Checks the simulated camera at three levels: parsing its option text, drawing its test picture
 * into a frame, and serving frames through a feed. Times are passed to the feed as plain seconds,
 * so frame rate and unplugging are tested without waiting.
 */
using Vessoria.Engine.Rendering;
using Vessoria.Services.Platform;

namespace Vessoria.Services.Tests;

public class SimulatedCameraTests
{
    /// <summary>
    /// Spaces around an option and the case of its name do not matter, and options left out keep
    /// their defaults.
    /// </summary>
    [Theory]
    [InlineData("", 0, false, false, false, null)]
    [InlineData("rotate=90,mirror", 90, true, false, false, null)]
    [InlineData(" Rotate=270 , front ", 270, false, true, false, null)]
    [InlineData("busy", 0, false, false, true, null)]
    [InlineData("unplug=2.5", 0, false, false, false, 2.5)]
    public void Options_are_read_from_a_comma_list(string text, int rotation, bool mirrored, bool front, bool busy, double? unplug)
    {
        Assert.True(SimulatedCameraOptions.TryParse(text, out var o, out _));
        Assert.Equal(new SimulatedCameraOptions { Rotation = rotation, Mirrored = mirrored, FrontFacing = front, Busy = busy, UnplugAfter = unplug }, o);
    }

    [Theory]
    [InlineData("rotate=45", "rotate")]
    [InlineData("rotate", "rotate")]
    [InlineData("mirror=yes", "mirror=yes")]
    [InlineData("unplug=soon", "unplug")]
    [InlineData("sideways", "sideways")]
    public void A_bad_option_is_named(string text, string named)
    {
        // The problem text must name the offending option, so a caller can show which part of the
        // list was wrong.
        Assert.False(SimulatedCameraOptions.TryParse(text, out _, out var problem));
        Assert.Contains(named, problem);
    }

    // The picture's top-left corner is red; where it lands in the frame shows how the frame is turned.
    [Theory]
    [InlineData(0, false, 0, 0)]
    [InlineData(90, false, 0, 479)]
    [InlineData(180, false, 639, 479)]
    [InlineData(270, false, 639, 0)]
    [InlineData(0, true, 0, 479)]
    [InlineData(270, true, 639, 479)]
    public void The_frames_hold_the_picture_turned_back_by_the_rotation_and_flipped_when_mirrored(int rotation, bool mirrored, int x, int y)
    {
        var picture = new SimulatedPicture(640, 480, rotation, mirrored);
        var frame = new byte[640 * 480 * 4];
        picture.Draw(frame, 0);
        // Pixels are stored row by row, four bytes each, so the corner at (0, 479) starts at byte
        // 479 * 640 * 4 = 1226240.
        var i = (y * 640 + x) * 4;
        Assert.Equal((230, 40, 40), (frame[i], frame[i + 1], frame[i + 2]));
        // A quarter turn swaps the sides of the upright scene, while the frame itself stays 640 by
        // 480.
        Assert.Equal(rotation is 90 or 270 ? (480, 640) : (640, 480), (picture.SceneWidth, picture.SceneHeight));
    }

    [Fact]
    public void The_camera_films_at_30_frames_a_second_and_the_ball_moves()
    {
        var feed = new SimulatedCameras(new SimulatedCameraOptions()).Open("", 0, 0, 0);
        Assert.Equal(CameraFeedState.Opening, feed.State);
        Assert.True(feed.TryTakeFrame(0, out var first));
        // Copied because the feed may reuse its buffer, and the comparison below would then set a
        // frame against itself.
        var firstCopy = first.ToArray();
        Assert.Equal((CameraFeedState.Running, 640, 480), (feed.State, feed.Width, feed.Height));
        // At 30 frames a second a new one is due after 2/60 s, so half that time yields none.
        Assert.False(feed.TryTakeFrame(1 / 60.0, out _));
        Assert.True(feed.TryTakeFrame(2 / 60.0, out var second));
        Assert.NotEqual(firstCopy, second);
    }

    [Fact]
    public void A_busy_camera_fails_to_open_and_an_unplugged_one_fails_while_running()
    {
        Assert.Equal(CameraFailure.Busy, new SimulatedCameras(new SimulatedCameraOptions { Busy = true }).Open("", 0, 0, 0).Failure);
        Assert.Equal(CameraFailure.NotFound, new SimulatedCameras(new SimulatedCameraOptions()).Open("Elsewhere", 0, 0, 0).Failure);
        var feed = new SimulatedCameras(new SimulatedCameraOptions { UnplugAfter = 1 }).Open(SimulatedCameras.DeviceName, 0, 0, 0);
        // The one second until unplugging counts from this first frame at 10, not from zero: 10.5
        // still delivers and 11 fails.
        Assert.True(feed.TryTakeFrame(10, out _));
        Assert.True(feed.TryTakeFrame(10.5, out _));
        Assert.False(feed.TryTakeFrame(11, out _));
        Assert.Equal((CameraFeedState.Failed, CameraFailure.Disconnected), (feed.State, feed.Failure));
    }
}
