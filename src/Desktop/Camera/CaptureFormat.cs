using FlashCap;

namespace Vessoria.Desktop.Camera;

/// <summary>Chooses the picture format to ask a webcam for.</summary>
public static class CaptureFormat
{
    /// <summary>The size asked for when the game asks for none.</summary>
    public const int DefaultWidth = 1280, DefaultHeight = 720;
    /// <summary>The rate asked for when the game asks for none, frames a second.</summary>
    public const int DefaultFps = 30;
    /// <summary>Formats slower than this are taken only when there is nothing else.</summary>
    const double MinFps = 15;

    /// <summary>Whether the game can show frames of <paramref name="format"/>.</summary>
    public static bool IsShown(PixelFormats format) => format is PixelFormats.JPEG or PixelFormats.YUYV;

    /// <summary>
    /// The best of <paramref name="offered"/> for the request (0: the defaults): a format the game can show,
    /// at least 15 frames a second, nearest in size, then in rate; YUYV before MJPEG at the same size,
    /// since it needs no decoding. Null when none can be shown.
    /// </summary>
    public static VideoCharacteristics? Choose(IReadOnlyList<VideoCharacteristics> offered, int width, int height, int fps)
    {
        width = width > 0 ? width : DefaultWidth;
        height = height > 0 ? height : DefaultHeight;
        fps = fps > 0 ? fps : DefaultFps;
        VideoCharacteristics? best = null;
        var bestScore = double.MaxValue;
        foreach (var c in offered)
        {
            if (!IsShown(c.PixelFormat) || c.Width <= 0 || c.Height <= 0 || (c.Width & 1) != 0) continue;
            var rate = c.FramesPerSecond.Denominator == 0 ? 0 : (double)c.FramesPerSecond;
            var score = Math.Abs(Math.Log((double)c.Width * c.Height / ((double)width * height))) * 10
                + Math.Abs(rate - fps) / fps
                + (rate < MinFps ? 100 : 0)
                + (c.PixelFormat == PixelFormats.JPEG ? 0.5 : 0);
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }
}
