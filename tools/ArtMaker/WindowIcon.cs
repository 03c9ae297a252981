using SkiaSharp;

namespace ArtMaker;

/// <summary>The window and taskbar icon: a glass of blue cocktail with a striped straw and a lemon
/// wheel on a warm café tile. Bold and high in contrast (blue on amber, a bright rim) so it still
/// reads as a drink at 32 and 16 pixels; the 64 px copy is the same picture scaled down. The 128 and 512 px
/// copies are drawn afresh at their size (the same picture, sharp), for the desktop's menus and app stores.</summary>
internal static class WindowIcon
{
    private const int Size = 256;
    private static readonly SKRect Tile = SKRect.Create(8, 8, 240, 240);
    private const float Corner = 54f;

    public static void Write(Output output)
    {
        using var images = new AssetImages(output.Root);
        using SKSurface s = Paint.NewSurface(Size, Size);
        Draw(s.Canvas, images);
        output.Save(s, "Icon/vessoria.png");

        using SKImage full = s.Snapshot();
        using SKSurface small = Paint.NewSurface(64, 64);
        small.Canvas.DrawImage(full, SKRect.Create(64, 64), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        output.Save(small, "Icon/vessoria-64.png");

        foreach (int size in new[] { 128, 512 })
        {
            using SKSurface sized = Paint.NewSurface(size, size);
            sized.Canvas.Scale(size / (float)Size);
            Draw(sized.Canvas, images);
            output.Save(sized, $"Icon/vessoria-{size}.png");
        }
    }

    /// <summary>The same picture drawn afresh at larger sizes for the macOS bundle's icon (128 to 1024 px),
    /// into a folder outside the game's assets: only the package needs them. The drawing is vector apart
    /// from the straw and the lemon, so a larger size is sharper rather than blown up.</summary>
    public static void WriteSizes(Output assets, Output target, IEnumerable<int> sizes)
    {
        using var images = new AssetImages(assets.Root);
        foreach (int size in sizes)
        {
            using SKSurface s = Paint.NewSurface(size, size);
            s.Canvas.Scale(size / (float)Size);
            Draw(s.Canvas, images);
            target.Save(s, $"vessoria-{size}.png");
        }
    }

    internal static void Draw(SKCanvas c, AssetImages images)
    {
        using var tile = new SKPath();
        tile.AddRoundRect(Tile, Corner, Corner);
        Paint.Shadow(c, tile, 3, 3.5f, 0.45f);
        using (var wall = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(0, Tile.Top), Paint.P(0, Tile.Bottom),
                   [Paint.Rgb(196, 118, 52), Paint.Rgb(120, 62, 28), Paint.Rgb(52, 26, 14)], [0f, 0.55f, 1f])
        })
            c.DrawPath(tile, wall);

        c.Save();
        c.ClipPath(tile, SKClipOperation.Intersect, true);
        // Café lights behind the glass, and a glow that sets the glass off the tile.
        using (var glow = new SKPaint { Shader = Paint.Radial(Paint.P(128, 112), 120, [Paint.Rgb(255, 214, 150, 0.55f), Paint.Rgb(255, 170, 80, 0f)]) })
            c.DrawRect(Tile, glow);
        foreach ((float x, float y, float r, float a) in new[] { (40f, 46f, 20f, 0.30f), (214f, 60f, 26f, 0.22f), (196f, 150f, 14f, 0.2f), (30f, 150f, 12f, 0.18f) })
        {
            using var bokeh = new SKPaint
            {
                IsAntialias = true,
                BlendMode = SKBlendMode.Screen,
                MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f),
                Shader = Paint.Radial(Paint.P(x, y), r, [Paint.Rgb(255, 220, 160, a * 0.7f), Paint.Rgb(255, 220, 160, a), Paint.Rgb(255, 220, 160, 0f)], [0f, 0.85f, 1f])
            };
            c.DrawCircle(x, y, r, bokeh);
        }
        // The counter the glass stands on.
        using (var counter = new SKPaint { Shader = Paint.Linear(Paint.P(0, 212), Paint.P(0, Tile.Bottom), [Paint.Rgb(150, 84, 40), Paint.Rgb(70, 36, 18)]) })
            c.DrawRect(Tile.Left, 212, Tile.Width, Tile.Bottom - 212, counter);
        using (var lip = Paint.Fill(Paint.Rgb(255, 214, 160, 0.55f)))
            c.DrawRect(Tile.Left, 211, Tile.Width, 2.5f, lip);
        c.Restore();

        DrinkStyle style = DrinkStyle.All.First(d => d.Id == "bluecocktail");
        var glass = new PictureGlass(128, 80, 222, t => 64 - 10 * t) { Wall = 6f, Floor = 18f, Edge = 2.2f };
        const float level = 100;
        SKColor drink = PictureDrink.Colour(style, 1f);
        glass.DrawShadow(c, drink);
        glass.DrawBack(c);
        images.DrawCentred(c, "Sprites/Fruits/straw.png", 154, 112, 190, 16);
        PictureDrink.DrawBody(c, glass, style, level, images);
        PictureDrink.DrawVeil(c, glass, style, level);
        PictureDrink.DrawBubbles(c, glass, style, level, 91);
        glass.DrawFront(c, drink);
        images.DrawCentred(c, "Sprites/Fruits/lemon_slice.png", 74, 84, 76, -14);

        // A thin light edge round the tile keeps it apart from a dark taskbar.
        using var edge = Paint.Stroke(Paint.Rgb(255, 226, 180, 0.45f), 2f);
        c.DrawRoundRect(SKRect.Inflate(Tile, -1, -1), Corner - 1, Corner - 1, edge);
    }
}
