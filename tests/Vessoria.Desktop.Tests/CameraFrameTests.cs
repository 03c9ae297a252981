/*
 * Checks the way of a camera picture from the device list to RGBA pixels: listing cameras,
 * choosing a capture format, taking the header off a raw frame, and converting YUYV or JPEG data.
 * The conversion tests work on small buffers and on JPEGs encoded in memory, and the first listing
 * test passes in its own lister, so these need no camera. The last test asks the capture library
 * itself and goes on to open a feed if the machine has no camera.
 */
using FlashCap;
using FlashCap.Utilities;
using StbImageWriteSharp;
using Vessoria.Desktop.Camera;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Desktop.Tests;

public class CameraFrameTests
{
    [Theory]
    // Y U V → R G B (BT.601, limited range)
    [InlineData(16, 128, 128, 0, 0, 0)]
    [InlineData(235, 128, 128, 255, 255, 255)]
    [InlineData(126, 128, 128, 128, 128, 128)]
    [InlineData(81, 90, 240, 255, 0, 0)]
    [InlineData(145, 54, 34, 0, 255, 0)]
    [InlineData(41, 240, 110, 0, 0, 255)]
    public void Yuyv_pixels_become_their_rgb_colours(byte y, byte u, byte v, byte r, byte g, byte b)
    {
        // In YUYV two neighbouring pixels share one U and one V, so four bytes make a 2 by 1
        // picture and both pixels must come out in the same colour.
        byte[] yuyv = [y, u, y, v];
        var rgba = new byte[8];
        Assert.True(YuyvConverter.Convert(yuyv, rgba, 2, 1));
        for (var i = 0; i < 2; i++)
        {
            // Three steps either way leave room for rounding: a Y of 126 gives (126 - 16) × 255 /
            // 219, about 128.1. The bounds are ints, so 0 - 3 does not wrap round.
            Assert.InRange(rgba[i * 4], r - 3, r + 3);
            Assert.InRange(rgba[i * 4 + 1], g - 3, g + 3);
            Assert.InRange(rgba[i * 4 + 2], b - 3, b + 3);
            Assert.Equal(255, rgba[i * 4 + 3]);
        }
    }

    /// <summary>
    /// Each row breaks one rule: width 3 is odd though its buffers fit, 15 bytes is one short of 4
    /// × 2 × 2, and 31 is one short of 4 × 2 × 4.
    /// </summary>
    [Theory]
    [InlineData(3, 2, 12, 24)]
    [InlineData(4, 2, 15, 32)]
    [InlineData(4, 2, 16, 31)]
    public void Yuyv_conversion_refuses_odd_widths_and_short_buffers(int width, int height, int yuyvBytes, int rgbaBytes)
        => Assert.False(YuyvConverter.Convert(new byte[yuyvBytes], new byte[rgbaBytes], width, height));

    [Fact]
    public void Uncompressed_frames_skip_the_bitmap_header_flashcap_puts_before_them()
    {
        var frame = new byte[54 + 8];
        frame[0] = (byte)'B';
        frame[1] = (byte)'M';
        // A bitmap file keeps the offset of its pixels at byte 10; 54 here leaves 8 of the 62
        // bytes as pixels, the first of them marked with 7.
        BitConverter.TryWriteBytes(frame.AsSpan(10), 54);
        frame[54] = 7;
        Assert.Equal(8, FlashCapFeed.PixelData(frame).Length);
        Assert.Equal(7, FlashCapFeed.PixelData(frame)[0]);
        // Four bytes with no BM mark are not taken for a header and come back whole.
        Assert.Equal(4, FlashCapFeed.PixelData(new byte[4]).Length);
    }

    /// <summary>
    /// Encodes a picture whose pixels come from colour, called with x and y. JPEG loses detail even
    /// at quality 95, so the decoded values are checked against ranges.
    /// </summary>
    static byte[] Jpeg(int width, int height, Func<int, int, (byte R, byte G, byte B)> colour)
    {
        var rgb = new byte[width * height * 3];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var (r, g, b) = colour(x, y);
                var i = (y * width + x) * 3;
                (rgb[i], rgb[i + 1], rgb[i + 2]) = (r, g, b);
            }
        }
        using var stream = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlue, stream, 95);
        return stream.ToArray();
    }

    [Fact]
    public void Mjpeg_frames_decode_one_after_another_with_the_same_decoder()
    {
        using var decoder = new MjpegDecoder();
        var rgba = new byte[64 * 48 * 4];
        var left = Jpeg(64, 48, (x, _) => x < 32 ? ((byte)220, (byte)30, (byte)30) : ((byte)30, (byte)30, (byte)220));
        var right = Jpeg(64, 48, (x, _) => x < 32 ? ((byte)30, (byte)200, (byte)30) : ((byte)240, (byte)240, (byte)240));
        // Both pictures go into the same buffer in turn, so a decode that left the previous
        // frame's pixels in place would fail the next check.
        for (var round = 0; round < 3; round++)
        {
            Assert.True(decoder.Decode(left, rgba, 64, 48));
            // Columns 5 and 60 of row 10 lie on either side of the colour edge at column 32 and
            // well away from it, where JPEG would blend the two. The added 1, 2 or 3 picks green,
            // blue or alpha.
            Assert.InRange(rgba[(10 * 64 + 5) * 4], 200, 240);
            Assert.InRange(rgba[(10 * 64 + 60) * 4 + 2], 200, 240);
            Assert.True(decoder.Decode(right, rgba, 64, 48));
            Assert.InRange(rgba[(10 * 64 + 5) * 4 + 1], 180, 220);
            Assert.Equal(255, rgba[(10 * 64 + 5) * 4 + 3]);
        }
    }

    [Fact]
    public void A_frame_of_another_size_or_not_a_jpeg_is_refused_and_the_next_good_one_decodes()
    {
        using var decoder = new MjpegDecoder();
        var rgba = new byte[64 * 48 * 4];
        // The decoder is kept through both refusals, a real JPEG half as wide as asked and then
        // six bytes that are no JPEG, because a bad frame must not spoil the ones after it.
        Assert.False(decoder.Decode(Jpeg(32, 48, (_, _) => (9, 9, 9)), rgba, 64, 48));
        Assert.False(decoder.Decode(new byte[] { 1, 2, 3, 4, 5, 6 }, rgba, 64, 48));
        Assert.True(decoder.Decode(Jpeg(64, 48, (_, _) => (100, 100, 100)), rgba, 64, 48));
    }

    static VideoCharacteristics Format(PixelFormats format, int w, int h, int fps) => new(format, w, h, new Fraction(fps, 1));

    /// <summary>
    /// The last number is an index into the offered formats. Zeros for size and rate give the 1280
    /// by 720 JPEG, not the NV12 of the same size before it; 1920 by 1080 at 60 gives the JPEG at
    /// 30, nearer than the YUYV at 5.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 2)]
    [InlineData(640, 480, 30, 0)]
    [InlineData(1920, 1080, 30, 3)]
    [InlineData(1920, 1080, 60, 3)]
    public void The_format_asked_for_is_the_nearest_shown_one(int width, int height, int fps, int expected)
    {
        VideoCharacteristics[] offered =
        [
            Format(PixelFormats.YUYV, 640, 480, 30),
            Format(PixelFormats.NV12, 1280, 720, 30),
            Format(PixelFormats.JPEG, 1280, 720, 30),
            Format(PixelFormats.JPEG, 1920, 1080, 30),
            Format(PixelFormats.YUYV, 1920, 1080, 5),
        ];
        Assert.Same(offered[expected], CaptureFormat.Choose(offered, width, height, fps));
    }

    [Fact]
    public void A_camera_offering_no_shown_format_has_no_choice()
        => Assert.Null(CaptureFormat.Choose([Format(PixelFormats.NV12, 640, 480, 30)], 0, 0, 0));

    [Fact]
    public async Task The_cameras_are_listed_once_on_a_worker_and_only_when_started_or_asked()
    {
        var log = new GameLog();
        var lines = new List<string>();
        // The listing runs on a worker, so its log lines can arrive on another thread than the
        // test's.
        log.AddSink((_, m) => { lock (lines) lines.Add(m); });
        var calls = 0;
        // One event tells that the lister has begun, the other holds it there, so the test can
        // look at a listing that is surely unfinished.
        using var entered = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var listedOn = -1;
        var cameras = new FlashCapCameras(log, () =>
        {
            Interlocked.Increment(ref calls);
            listedOn = Environment.CurrentManagedThreadId;
            entered.Set();
            release.Wait(TestContext.Current.CancellationToken);
            return [];
        });
        // Made, the backend has not touched the capture library: the start pays nothing for it.
        Assert.Equal(0, calls);
        var started = cameras.StartListing();
        // A second start while the first is under way gets the same task and lists nothing again.
        Assert.Same(started, cameras.StartListing());
        // The listing runs by itself on a worker; the thread that started it is not held up by it.
        Assert.True(entered.Wait(TimeSpan.FromSeconds(10), TestContext.Current.CancellationToken));
        Assert.NotEqual(Environment.CurrentManagedThreadId, listedOn);
        Assert.False(started.IsCompleted);
        // The lister must be let go before Devices is read: that read waits for the listing, and
        // this thread would be stuck.
        release.Set();
        Assert.Empty(cameras.Devices);
        Assert.Equal(1, calls);
        Assert.Contains("Cameras: none found.", lines);
        await started;

        // Asked first, the question waits for the listing itself.
        var asked = new FlashCapCameras(log, () => { Interlocked.Increment(ref calls); return []; });
        Assert.Empty(asked.Devices);
        // The counter is shared by both backends: one call from the first, one from this.
        Assert.Equal(2, calls);
    }

    [Fact]
    public async Task FlashCap_lists_the_cameras_of_this_machine_and_says_when_there_are_none()
    {
        var log = new GameLog();
        var lines = new List<string>();
        log.AddSink((_, m) => lines.Add(m));
        var cameras = new FlashCapCameras(log);
        // Devices without any characteristics are left out, and the names must match in order too.
        var listed = new CaptureDevices().EnumerateDescriptors().Where(d => d.Characteristics.Length > 0).Select(d => d.Name).ToArray();
        Assert.Equal(listed, cameras.Devices.Select(d => d.name).ToArray());
        // With a camera present the test ends here, so no real device is opened.
        if (listed.Length > 0) return;

        Assert.Contains("Cameras: none found.", lines);
        using var feed = cameras.Open("", 0, 0, 0);
        // Waits up to about two seconds (200 × 10 ms) for the feed to leave Opening; if it never
        // does, the next check fails.
        for (var i = 0; i < 200 && feed.State == CameraFeedState.Opening; i++) await Task.Delay(10, TestContext.Current.CancellationToken);
        Assert.Equal((CameraFeedState.Failed, CameraFailure.NoDevice), (feed.State, feed.Failure));
        Assert.False(feed.TryTakeFrame(0, out _));
    }
}
