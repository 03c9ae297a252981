/*
 * Checks how a live camera texture follows its feed from play to failure or release, with scripted
 * feeds in place of a camera. Where a camera is needed, a test makes a runtime current, installs a
 * backend that hands out its feed, calls Play and steps the runtime, and the texture takes up
 * frames, failures and waits in those steps. One feed answers from fields the test sets. The other
 * stays opening until an event is set, which may happen on another thread.
 */
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.Tests;

public class LiveCameraTextureTests
{
    sealed class StepFeed : ICameraFeed
    {
        /// <summary>
        /// 8 by 6 pixels at 4 bytes each, 192 bytes. The same array is handed out on each call, so
        /// a test can tell by reference whether the texture took it as it is.
        /// </summary>
        public readonly byte[] Frame = new byte[8 * 6 * 4];
        public bool Fresh, Disposed;
        public CameraFeedState State { get; set; } = CameraFeedState.Running;
        public CameraFailure Failure { get; set; }
        public int Width => 8;
        public int Height => 6;
        public int RotationAngle => 90;
        public bool VerticallyMirrored => true;

        public bool TryTakeFrame(double time, out byte[] rgba)
        {
            // Fresh is read and cleared in one call, so a frame the test announces is reported as
            // new once; later calls still hand out the array but return false.
            rgba = Frame;
            var was = Fresh;
            Fresh = false;
            return was;
        }

        public void Dispose() => Disposed = true;
    }

    /// <summary>A feed a worker is opening: it fails once the test lets the worker answer.</summary>
    sealed class OpeningFeed : ICameraFeed
    {
        public readonly ManualResetEventSlim Answer = new();
        public int Waits;
        /// <summary>
        /// State and Failure both come from the event, so setting it moves the feed from Opening
        /// straight to Failed with NoDevice; it never reaches Running.
        /// </summary>
        public CameraFeedState State => Answer.IsSet ? CameraFeedState.Failed : CameraFeedState.Opening;
        public CameraFailure Failure => Answer.IsSet ? CameraFailure.NoDevice : CameraFailure.None;
        public int Width => 0;
        public int Height => 0;
        public int RotationAngle => 0;
        public bool VerticallyMirrored => false;

        public bool TryTakeFrame(double time, out byte[] rgba)
        {
            rgba = [];
            return false;
        }

        public void WaitWhileOpening(int timeoutMs)
        {
            // Counted before blocking, so a wait that times out counts too.
            Waits++;
            Answer.Wait(timeoutMs);
        }

        public void Dispose() { }
    }

    /// <summary>
    /// Open returns the one feed whatever name or size is asked for, so a second Play meets the
    /// same feed and its wait count carries on.
    /// </summary>
    sealed class OneFeed(ICameraFeed feed) : ICameraBackend
    {
        public IReadOnlyList<CameraDevice> Devices { get; } = [new("Only", false)];
        public ICameraFeed Open(string deviceName, int requestedWidth, int requestedHeight, int requestedFps) => feed;
    }

    [Fact]
    public void Without_cameras_playing_fails_at_once_with_no_device()
    {
        using var runtime = new GameRuntime(1);
        runtime.MakeCurrent();
        var cam = new LiveCameraTexture();
        Assert.Empty(LiveCameraTexture.devices);
        cam.Play();
        runtime.Step(1 / 60.0);
        Assert.False(cam.isPlaying);
        Assert.Equal(CameraFailure.NoDevice, cam.failure);
    }

    [Fact]
    public void Only_a_new_frame_replaces_the_pixels_and_a_failure_stops_the_texture()
    {
        using var runtime = new GameRuntime(1);
        runtime.MakeCurrent();
        var feed = new StepFeed();
        CameraDevices.Install(runtime, new OneFeed(feed));
        var cam = new LiveCameraTexture();
        cam.Play();
        // The version is taken after Play, so the first step, with no fresh frame, must leave it
        // alone. Until a frame arrives the size reads 16 by 16, not the feed's 8 by 6.
        var before = cam.texture.Version;
        runtime.Step(1 / 60.0);
        Assert.Equal(before, cam.texture.Version);
        Assert.Equal((16, 16), (cam.width, cam.height));

        feed.Fresh = true;
        runtime.Step(1 / 60.0);
        Assert.Equal(before + 1, cam.texture.Version);
        Assert.Same(feed.Frame, cam.texture.Pixels);
        Assert.Equal((8, 6, 90, true), (cam.width, cam.height, cam.videoRotationAngle, cam.videoVerticallyMirrored));
        runtime.Step(1 / 60.0);
        Assert.Equal(before + 1, cam.texture.Version);

        // State and reason are set together before the step, which has to pass on the reason, stop
        // the texture and dispose the feed.
        feed.State = CameraFeedState.Failed;
        feed.Failure = CameraFailure.Disconnected;
        runtime.Step(1 / 60.0);
        Assert.False(cam.isPlaying);
        Assert.True(feed.Disposed);
        Assert.Equal(CameraFailure.Disconnected, cam.failure);
    }

    [Fact]
    public void A_released_texture_lets_go_of_its_pixels_and_cannot_play_again()
    {
        using var runtime = new GameRuntime(1);
        runtime.MakeCurrent();
        var feed = new StepFeed();
        CameraDevices.Install(runtime, new OneFeed(feed));
        var cam = new LiveCameraTexture();
        cam.Play();
        // No step runs between Release and the checks, so the feed must be disposed and the pixels
        // dropped within the call itself.
        cam.Release();
        Assert.True(feed.Disposed);
        Assert.True(cam.texture.IsReleased);
        Assert.Null(cam.texture.Pixels);
        Assert.Throws<InvalidOperationException>(cam.Play);
    }

    [Fact]
    public void A_run_with_a_fixed_frame_time_waits_for_the_worker_opening_the_camera()
    {
        using var runtime = new GameRuntime(1) { FixedFrameTime = true };
        runtime.MakeCurrent();
        var feed = new OpeningFeed();
        CameraDevices.Install(runtime, new OneFeed(feed));
        var cam = new LiveCameraTexture();
        cam.Play();
        // The worker answers only after the frame has begun waiting for it.
        var answer = new Thread(() =>
        {
            Thread.Sleep(50);
            feed.Answer.Set();
        });
        answer.Start();
        // With a fixed frame time this step has to block until the worker answers; a step that
        // went straight on would find the camera still opening and leave isPlaying true.
        runtime.Step(1 / 60.0);
        Assert.False(cam.isPlaying);
        Assert.Equal(CameraFailure.NoDevice, cam.failure);
        answer.Join();
    }

    [Fact]
    public void A_run_that_follows_the_clock_takes_the_answer_when_it_comes()
    {
        using var runtime = new GameRuntime(1);
        runtime.MakeCurrent();
        var feed = new OpeningFeed();
        CameraDevices.Install(runtime, new OneFeed(feed));
        var cam = new LiveCameraTexture();
        cam.Play();
        // Here the step must not block: the feed is still opening, so the texture keeps playing
        // and the wait count stays zero.
        runtime.Step(1 / 60.0);
        Assert.True(cam.isPlaying);
        Assert.Equal(0, feed.Waits);
        feed.Answer.Set();
        runtime.Step(1 / 60.0);
        Assert.Equal(CameraFailure.NoDevice, cam.failure);
    }

    [Fact]
    public void A_camera_that_never_answers_is_waited_for_once_a_play()
    {
        using var runtime = new GameRuntime(1) { FixedFrameTime = true };
        runtime.MakeCurrent();
        // Kept short because the event is never set here, so a wait runs to its full timeout.
        CameraTextureSystem.Of(runtime).OpeningWaitMs = 20;
        var feed = new OpeningFeed();
        CameraDevices.Install(runtime, new OneFeed(feed));
        var cam = new LiveCameraTexture();
        cam.Play();
        // Five steps but one wait: the first uses up what this Play allows and the rest go on
        // without blocking. Stop and Play allow another, which brings the count to 2.
        for (var i = 0; i < 5; i++) runtime.Step(1 / 60.0);
        Assert.True(cam.isPlaying);
        Assert.Equal(1, feed.Waits);
        cam.Stop();
        cam.Play();
        runtime.Step(1 / 60.0);
        Assert.Equal(2, feed.Waits);
    }
}
