using Raylib_cs;
using Vessoria.Desktop.Drawing;
using Vessoria.Engine.Diagnostics;
using EngineTexture = Vessoria.Engine.Rendering.Texture2D;

namespace Vessoria.Desktop.Tests;

/// <summary>The pictures a screen left behind are let go of; those the new screen names stay or come back.</summary>
[Collection(nameof(WindowCollection))]
public sealed class ScreenPicturesTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("vessoria-screens-").FullName;
    readonly List<string> warnings = new();

    public void Dispose() => Directory.Delete(folder, recursive: true);

    EngineTexture Picture(string name)
    {
        var path = Path.Combine(folder, name + ".png");
        var image = Raylib.GenImageColor(64, 32, Color.Orange);
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return new EngineTexture(name, 64, 32, path);
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void A_new_screen_keeps_what_it_names_and_lets_go_of_the_rest()
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        using var window = WindowRun.OpenHidden(64, 64, "screens");
        var log = new GameLog();
        log.AddSink((level, message) => { if (level == LogLevel.Warning) warnings.Add(message); });
        using var cache = new TextureCache(log);
        EngineTexture menu = Picture("menu"), card = Picture("card"), glass = Picture("glass");
        var missing = new EngineTexture("gone", 8, 8, Path.Combine(folder, "gone.png"));
        var camera = new EngineTexture("camera", 2, 2);
        camera.SetPixels(new byte[16], 2, 2);

        // The first screen draws its menu and card, a picture made in code and one whose file is not there.
        cache.SceneChanged([menu, card]);
        foreach (var t in new[] { menu, card, camera, missing }) cache.Get(t);
        Assert.True(cache.IsLoaded(menu) && cache.IsLoaded(card) && cache.IsLoaded(camera));
        Assert.Single(warnings);

        // The next one names the card and the glass: the menu goes, the glass is decoded ahead.
        cache.SceneChanged(new List<object> { card, glass, "not a picture" });
        Settle(cache);
        Assert.False(cache.IsLoaded(menu));
        Assert.True(cache.IsLoaded(card));
        Assert.NotNull(cache.Get(glass));
        // Made in code, the camera's picture is its owner's to release; the missing one is not told of again.
        Assert.True(cache.IsLoaded(camera));
        cache.Get(missing);
        Assert.Single(warnings);
        Assert.Equal(2, cache.LoadedFiles);

        // A picture drawn without being named is loaded as it is drawn, and kept through the next change that names it.
        Assert.NotNull(cache.Get(menu));
        cache.SceneChanged([menu]);
        Settle(cache);
        Assert.Equal(1, cache.LoadedFiles);
        Assert.True(cache.IsLoaded(menu));
    }

    [Fact(Timeout = WindowRun.Limit)]
    public void What_a_screen_left_behind_goes_after_its_first_frame_and_what_it_draws_meanwhile_stays()
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        using var window = WindowRun.OpenHidden(64, 64, "screens");
        using var cache = new TextureCache(new GameLog());
        var menu = Enumerable.Range(0, 12).Select(i => Picture("menu" + i)).ToArray();
        var glass = Picture("glass");
        cache.SceneChanged(menu);
        foreach (var t in menu) cache.Get(t);
        cache.LetGoOfLeft();

        cache.SceneChanged([glass]);
        // The new screen's first frame: nothing is let go of yet, and it draws one of the old pictures again.
        cache.LetGoOfLeft();
        Assert.Equal(12, menu.Count(cache.IsLoaded));
        Assert.NotNull(cache.Get(menu[5]));
        Settle(cache);
        Assert.Equal([menu[5]], menu.Where(cache.IsLoaded));
        Assert.Equal(0, cache.Leaving);
    }

    EngineTexture Picture(string name, int width, int height)
    {
        var path = Path.Combine(folder, name + ".png");
        var image = Raylib.GenImageGradientLinear(width, height, 0, Color.Orange, Color.Blue);
        Assert.True(Raylib.ExportImage(image, path));
        Raylib.UnloadImage(image);
        return new EngineTexture(name, width, height, path);
    }

    /// <summary>
    /// A thin picture decoded ahead comes without mipmaps (the renderer would pad its levels past its own size) and a
    /// broad one with them; drawn shrunk, the thin one is drawn as it is until a worker has decoded it again with them.
    /// </summary>
    [Fact(Timeout = WindowRun.Limit)]
    public void A_thin_picture_gets_its_mipmaps_from_a_worker_once_drawn_shrunk()
    {
        Assert.SkipUnless(WindowRun.HasDisplay, "no display");
        using var window = WindowRun.OpenHidden(64, 64, "screens");
        using var cache = new TextureCache(new GameLog());
        EngineTexture strip = Picture("strip", 1024, 64), broad = Picture("broad", 512, 512);
        cache.SceneChanged([strip, broad]);
        Assert.Equal(1, Arrived(cache, strip).Mipmaps);
        Assert.Equal(10, Arrived(cache, broad).Mipmaps);

        // Drawn at its own size, it stays as it is.
        Assert.Equal(1, cache.Get(strip, 1024, 64, 1024, 64)!.Value.Mipmaps);
        cache.UploadPrepared();
        Assert.Equal(1, cache.Peek(strip)!.Value.Mipmaps);

        var before = cache.Get(strip, 1024, 64, 300, 19)!.Value;
        Assert.Equal(1, before.Mipmaps);
        Assert.Equal(11, Arrived(cache, strip).Mipmaps);
        Assert.Equal(11, cache.Get(strip, 1024, 64, 300, 19)!.Value.Mipmaps);
    }

    /// <summary>Frames go by until the picture's upload has settled: nothing more is on its way.</summary>
    static Raylib_cs.Texture2D Arrived(TextureCache cache, EngineTexture texture)
    {
        for (var frame = 0; frame < 2000 && cache.Busy; frame++)
        {
            cache.UploadPrepared();
            Thread.Sleep(1);
        }
        Assert.False(cache.Busy);
        return cache.Peek(texture)!.Value;
    }

    /// <summary>Frames go by until the pictures left behind are all let go of (a few a frame).</summary>
    static void Settle(TextureCache cache)
    {
        cache.LetGoOfLeft();
        for (var frame = 0; frame < 1000 && cache.Leaving > 0; frame++) cache.LetGoOfLeft();
        Assert.Equal(0, cache.Leaving);
    }
}
