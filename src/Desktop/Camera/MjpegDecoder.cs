using System.Runtime.InteropServices;
using StbImageSharp;

namespace Vessoria.Desktop.Camera;

/// <summary>
/// Decodes the JPEG frames of an MJPEG camera into RGBA with StbImageSharp, keeping its decoder state and
/// input stream from frame to frame, so a running camera makes no garbage: the decoded pixels come in
/// unmanaged memory, are copied into the caller's buffer and freed at once. One decoder per camera thread.
/// </summary>
public sealed unsafe class MjpegDecoder : IDisposable
{
    readonly FrameStream stream = new();
    readonly StbImage.stbi__jpeg jpeg = new();

    public MjpegDecoder()
    {
        jpeg.s = new StbImage.stbi__context(stream);
        StbImage.stbi__setup_jpeg(jpeg);
    }

    /// <summary>Decodes <paramref name="frame"/> into <paramref name="rgba"/>; false when it is not a JPEG of exactly <paramref name="width"/> × <paramref name="height"/>.</summary>
    public bool Decode(ArraySegment<byte> frame, Span<byte> rgba, int width, int height)
    {
        if (frame.Count < 4 || rgba.Length < width * height * 4) return false;
        stream.Reset(frame);
        int w, h, components;
        var pixels = StbImage.load_jpeg_image(jpeg, &w, &h, &components, 4);
        if (pixels == null) return false;
        try
        {
            if (w != width || h != height) return false;
            new ReadOnlySpan<byte>(pixels, width * height * 4).CopyTo(rgba);
            return true;
        }
        finally
        {
            // StbImageSharp takes its memory with AllocHGlobal.
            Marshal.FreeHGlobal((nint)pixels);
        }
    }

    /// <summary>Closes the input stream; the decoder takes no frames after this.</summary>
    public void Dispose() => stream.Dispose();
}
