using Raylib_cs;
using Vessoria.Desktop.Drawing;
using Vessoria.Engine.Diagnostics;

namespace Vessoria.Desktop.Tests;

/// <summary>A large picture handed to the GPU in bands ends up the same texture as one uploaded whole.</summary>
[Collection(nameof(WindowCollection))]
public sealed class BandedUploadTests
{
    static bool HasDisplay => WindowRun.HasDisplay;

    [Theory(Timeout = WindowRun.Limit)]
    [InlineData(0)]
    [InlineData(1)]
    public unsafe void Bands_over_several_frames_give_the_same_picture_at_every_level(int skip)
    {
        Assert.SkipUnless(HasDisplay && OperatingSystem.IsLinux(), "no display");
        using var window = WindowRun.OpenHidden(256, 256, "bands");
        Assert.True(BandedUpload.Supported, "bands are offered once the window is open");
        // An odd size, so the levels' sizes round down, and a pattern that differs in every row and column.
        var source = Raylib.GenImageColor(683, 560, Color.Black);
        for (var y = 0; y < source.Height; y++)
        {
            for (var x = 0; x < source.Width; x++) Raylib.ImageDrawPixel(ref source, x, y, new Color((byte)(x * 7), (byte)(y * 5), (byte)((x ^ y) * 3), (byte)255));
        }
        Raylib.ImageMipmaps(ref source);
        var whole = Raylib.ImageCopy(source);
        var banded = Raylib.ImageCopy(source);
        Raylib.UnloadImage(source);

        var offset = 0;
        for (var l = 0; l < skip; l++) offset += Raylib.GetPixelDataSize(whole.Width >> l, whole.Height >> l, whole.Format);
        var part = new Image { Data = (byte*)whole.Data + offset, Width = whole.Width >> skip, Height = whole.Height >> skip, Mipmaps = whole.Mipmaps - skip, Format = whole.Format };
        var expected = Raylib.LoadTextureFromImage(part);
        Raylib.UnloadImage(whole);

        using var upload = new BandedUpload(banded, skip);
        var steps = 0;
        // No time to spare: one band a step, as on a frame that has used its share.
        while (!upload.Step(0)) steps++;
        Assert.True(steps > 4, "it went over in " + steps + " steps");
        var actual = upload.Texture;
        Assert.Equal((expected.Width, expected.Height, expected.Mipmaps), (actual.Width, actual.Height, actual.Mipmaps));

        // Drawn whole, and shrunk to where the smaller levels are sampled.
        foreach (var scale in new[] { 1f, 0.3f, 0.07f })
        {
            Assert.Equal(Draw(expected, scale), Draw(actual, scale));
        }
        Raylib.UnloadTexture(expected);
        Raylib.UnloadTexture(actual);
    }

    /// <summary>Where OpenGL cannot be called: a worker thread beside the open window, and the thread that closed it.</summary>
    public static TheoryData<string> NoContext => ["another thread", "the window closed"];

    [Theory(Timeout = WindowRun.Limit)]
    [MemberData(nameof(NoContext))]
    public void Where_no_context_is_current_bands_are_not_offered_and_a_step_refuses_instead_of_calling_the_driver(string where)
    {
        Assert.SkipUnless(HasDisplay && OperatingSystem.IsLinux(), "no display");
        var window = WindowRun.OpenHidden(64, 64, "bands");
        Assert.True(BandedUpload.Supported, "bands are offered on the window's own thread");
        var picture = Raylib.GenImageColor(300, 300, Color.Red);
        Raylib.ImageMipmaps(ref picture);
        using var upload = new BandedUpload(picture, 0);
        bool offered;
        Exception? refused;
        if (where == "another thread")
        {
            (offered, refused) = (true, null);
            var worker = new Thread(() =>
            {
                offered = BandedUpload.Supported;
                refused = Record.Exception(() => upload.Step(1));
            });
            worker.Start();
            worker.Join();
            window.Dispose();
        }
        else
        {
            window.Dispose();
            offered = BandedUpload.Supported;
            refused = Record.Exception(() => upload.Step(1));
        }
        Assert.False(offered);
        Assert.IsType<InvalidOperationException>(refused);
    }

    static unsafe byte[] Draw(Texture2D texture, float scale)
    {
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Blank);
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), new Rectangle(0, 0, texture.Width * scale, texture.Height * scale), default, 0, Color.White);
        Rlgl.DrawRenderBatchActive();
        var screen = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        var bytes = new byte[Raylib.GetPixelDataSize(screen.Width, screen.Height, screen.Format)];
        new ReadOnlySpan<byte>(screen.Data, bytes.Length).CopyTo(bytes);
        Raylib.UnloadImage(screen);
        return bytes;
    }
}

/// <summary>A full-window picture decoded ahead is uploaded at the size the window needs, and whole once it grows.</summary>
[Collection(nameof(WindowCollection))]
public sealed class TextureCacheWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("vessoria-texcache-").FullName;

    public void Dispose() => Directory.Delete(folder, recursive: true);

    [Fact(Timeout = WindowRun.Limit)]
    public void A_large_picture_is_drawn_from_its_half_size_level_until_the_window_outgrows_it()
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        using var window = WindowRun.OpenHidden(64, 64, "levels");
        var path = Path.Combine(folder, "backdrop.png");
        var image = Raylib.GenImageGradientLinear(1080, 1920, 0, Color.Red, Color.Blue);
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        var picture = new Engine.Rendering.Texture2D("backdrop", 1080, 1920, path);

        using var cache = new TextureCache(new GameLog());
        cache.SetScreen(540, 960);
        cache.Prepare(picture);
        Assert.Equal(540, WhenUploaded(cache, picture, width => width > 0));

        // The window grows past the half-size copy: it keeps drawing that copy until the whole picture is in.
        cache.SetScreen(1200, 1000);
        Assert.Equal(1080, WhenUploaded(cache, picture, width => width == 1080));
    }

    /// <summary>Runs frames' uploads until the picture's GPU width satisfies <paramref name="done"/>; every frame has something to draw once it first had.</summary>
    static int WhenUploaded(TextureCache cache, Engine.Rendering.Texture2D picture, Func<int, bool> done)
    {
        var drawable = false;
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            cache.UploadPrepared();
            var width = cache.Peek(picture)?.Width ?? 0;
            if (drawable) Assert.True(width > 0, "the picture went missing while it was replaced");
            drawable |= width > 0;
            if (done(width)) return width;
            Thread.Sleep(5);
        }
        throw new TimeoutException("the picture was not uploaded");
    }
}
