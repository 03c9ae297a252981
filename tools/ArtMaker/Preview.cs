/*
 * Builds three check sheets from the PNG files already on disk. Write is the entry point: it lays
 * the mock screens out in a grid, with DrawScreen layering each one, then produces two further
 * sheets, one of liquid surfaces and one of small sprites. The mock screens and the surface sheet
 * share one ImageCache, while the sprite sheet lists and loads its files itself. A picture missing
 * from disk is left out instead of stopping the run, so sheets can be made from a partial set of
 * assets.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>Composes mock phone screens from the written files, layered the way the game draws them,
/// so the art can be judged together rather than piece by piece. Not part of the game's assets.</summary>
internal static class Preview
{
    /// <summary>
    /// At 96 px per unit a 540 x 960 screen shows 5.625 x 10 world units.
    /// </summary>
    private const float PxPerUnit = 96f;
    private const int ScreenW = 540, ScreenH = 960;

    /// <summary>
    /// X and Y are offsets in world units from the middle of the liquid's surface line, with y
    /// down, so a negative Y lifts the garnish above it. SizeUnits is the length of the picture's
    /// longer side.
    /// </summary>
    private sealed record Item(string Sprite, float X, float Y, float SizeUnits, float Angle);

    /// <summary>
    /// Level is the height of the surface line relative to the glass centre, y down: 0.8 is a lower
    /// drink than -0.6. Tilt is in degrees.
    /// </summary>
    private sealed record Mock(string Drink, float Level, float Tilt, Item[] Items);

    /// <summary>
    /// The position in this array matters: it picks the grid cell, seeds the bubbles and decides
    /// which surface strip is drawn, so reordering changes more than the layout.
    /// </summary>
    private static readonly Mock[] Mocks =
    [
        new("cola", 0.0f, 0f, [new Item("Fruits/ice_cube.png", -1.2f, 0.15f, 1.1f, 12), new Item("Fruits/lemon_slice.png", 0.6f, 0.05f, 1.1f, -8), new Item("Fruits/ice_cube.png", 1.7f, 0.25f, 1.0f, -20)]),
        new("orange", 0.8f, 0f, [new Item("Fruits/orange_slice.png", -0.8f, 0.05f, 1.2f, 0), new Item("Fruits/straw.png", 1.4f, -1.2f, 4.8f, 14)]),
        new("beer", -0.6f, 0f, []),
        new("lemonade", 0.3f, -14f, [new Item("Fruits/mint.png", -0.6f, 0.0f, 1.1f, 10), new Item("Fruits/lime_wheel.png", 0.9f, 0.05f, 1.1f, 0), new Item("Fruits/ice_cube.png", 0.0f, 0.3f, 1.1f, 30)]),
        new("milk", 0.5f, 0f, [new Item("Fruits/strawberry.png", 0.3f, -0.05f, 1.0f, -15)]),
        new("bluecocktail", -0.2f, 10f, [new Item("Fruits/umbrella.png", 0.8f, -1.0f, 1.9f, 18), new Item("Fruits/cherry.png", -0.9f, -0.15f, 0.9f, -10), new Item("Fruits/ice_cube.png", 0.0f, 0.25f, 1.05f, 5)]),
    ];

    public static void Write(string assetRoot, string previewPath)
    {
        const int columns = 3;
        // Division rounded up, so a part-filled last row still gets its space: 6 mocks give (6 +
        // 2) / 3 = 2 rows, and 7 would give 3.
        int rows = (Mocks.Length + columns - 1) / columns;
        using SKSurface sheet = Paint.NewSurface(ScreenW * columns + 20 * (columns - 1), ScreenH * rows + 20 * (rows - 1));
        sheet.Canvas.Clear(Paint.Rgb(30, 30, 34));
        var images = new ImageCache(assetRoot);

        for (int i = 0; i < Mocks.Length; i++)
        {
            SKCanvas c = sheet.Canvas;
            c.Save();
            // Index 4 is column 1, row 1, so its origin moves to (560, 980). The clip on the next
            // line is set in these moved coordinates, and it is needed because backdrop, liquid
            // and glass are all larger than the screen and would spill into neighbouring cells.
            c.Translate(i % columns * (ScreenW + 20), i / columns * (ScreenH + 20));
            c.ClipRect(SKRect.Create(ScreenW, ScreenH));
            DrawScreen(c, images, Mocks[i], i);
            c.Restore();
        }

        Save(sheet, previewPath);
        // Dropping the extension first turns preview.png into preview_surfaces.png in the same
        // folder.
        WriteSurfaceCloseUps(images, Path.ChangeExtension(previewPath, null) + "_surfaces.png");
        WriteSpriteSheet(assetRoot, Path.ChangeExtension(previewPath, null) + "_sprites.png");
    }

    /// <summary>Every small sprite side by side on a two-tone ground, to check edges on dark and light.</summary>
    private static void WriteSpriteSheet(string root, string path)
    {
        var files = new List<string>();
        // Files are sorted by ordinal name within each folder because the order GetFiles returns
        // is not guaranteed; the sheet's layout then depends only on which files exist.
        foreach (string dir in new[] { "Sprites/Fruits", "Sprites/Ui" })
            if (Directory.Exists(Path.Combine(root, dir)))
                files.AddRange(Directory.GetFiles(Path.Combine(root, dir), "*.png").Order(StringComparer.Ordinal));
        files.AddRange(new[] { "Sprites/coin.png", "Sprites/bubble.png" }.Select(f => Path.Combine(root, f)).Where(File.Exists));
        const int cell = 200, columns = 6;
        // At least one row, since with no files the surface would otherwise have a height of zero.
        int rows = Math.Max(1, (files.Count + columns - 1) / columns);
        using SKSurface sheet = Paint.NewSurface(cell * columns, cell * rows);
        SKCanvas c = sheet.Canvas;
        for (int i = 0; i < columns * rows; i++)
        {
            // Adding the row number shifts the pattern by one on each row. With six columns, i % 2
            // alone would give vertical stripes instead of a checkerboard.
            using var ground = Paint.Fill((i + i / columns) % 2 == 0 ? Paint.Rgb(60, 44, 36) : Paint.Rgb(150, 170, 190));
            c.DrawRect(i % columns * cell, i / columns * cell, cell, cell, ground);
        }
        for (int i = 0; i < files.Count; i++)
        {
            using SKImage img = SKImage.FromEncodedData(files[i]);
            // Shrinks to fit 192 px, leaving a 4 px margin, but never enlarges. A 256 x 320
            // picture gets k = 0.6 and is drawn at 153.6 x 192.
            float k = MathF.Min(1f, (cell - 8) / (float)Math.Max(img.Width, img.Height));
            float w = img.Width * k, h = img.Height * k;
            float x = i % columns * cell + (cell - w) / 2, y = i / columns * cell + (cell - h) / 2;
            c.DrawImage(img, SKRect.Create(x, y, w, h), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        Save(sheet, path);
    }

    /// <summary>Each drink's calm and lively surface at twice their pixel size, over the top of the body.</summary>
    private static void WriteSurfaceCloseUps(ImageCache images, string path)
    {
        const int cropW = 300, scale = 2;
        var sampling = new SKSamplingOptions(SKFilterMode.Nearest);
        using SKSurface sheet = Paint.NewSurface(cropW * scale * 2 + 10, DrinkStyle.All.Count * (140 * scale + 10));
        SKCanvas c = sheet.Canvas;
        c.Clear(Paint.Rgb(70, 60, 55));
        int y = 0;
        foreach (DrinkStyle d in DrinkStyle.All)
        {
            for (int k = 0; k < 2; k++)
            {
                SKImage? strip = images.Get($"Drinks/{d.Id}/{(k == 0 ? "surface_00" : "fill_00")}.png");
                SKImage? body = images.Get($"Drinks/{d.Id}/liquid.png");
                // Skips just this half of the row; y still advances below, so the other drinks
                // keep their places.
                if (strip is null || body is null) continue;
                float x0 = k * (cropW * scale + 10);
                // The strip starts at y + 10 and is doubled, so its waterline falls here. The
                // body's top edge has to start at the same height for the two to join.
                float line = y + 10 + d.Waterline * scale;
                // Body at the strip's pixel density: 64 px per unit, so 14 units = 896 px tall, 1024 wide.
                c.Save();
                c.ClipRect(SKRect.Create(x0, y, cropW * scale, 140 * scale));
                // The source area covers the same world span as the strip's 300 x 140 px, counting
                // the body picture as 16 px per unit across and 1024 / 14 px per unit down. That
                // makes 75 x 160 source pixels. The destination begins at the waterline but is a
                // full cell tall, so the clip cuts off its lower end.
                c.DrawImage(body, SKRect.Create(0, 0, cropW / 64f * 16f, 140 / 64f * (1024 / 14f)), SKRect.Create(x0, line, cropW * scale, 140 * scale), new SKSamplingOptions(SKFilterMode.Linear));
                c.DrawImage(strip, SKRect.Create(0, 0, cropW, strip.Height), SKRect.Create(x0, y + 10, cropW * scale, strip.Height * scale), sampling);
                c.Restore();
            }
            y += 140 * scale + 10;
        }
        Save(sheet, path);
    }

    /// <summary>
    /// Overwrites an existing file, but the target folder must already exist because File.Create
    /// does not make it.
    /// </summary>
    private static void Save(SKSurface surface, string path)
    {
        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        using FileStream stream = File.Create(path);
        data.SaveTo(stream);
    }

    private static void DrawScreen(SKCanvas c, ImageCache images, Mock mock, int index)
    {
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear);
        // World units with y down, origin at the glass centre.
        c.Translate(ScreenW / 2f, ScreenH / 2f);
        c.Scale(PxPerUnit);

        // This rectangle is the one the glass front uses at the end, so the two pictures line up.
        Draw(c, images.Get("Sprites/backdrop.png"), SKRect.Create(-3.415f, -5.6f, 6.83f, 11.2f), sampling);

        // The liquid stays level with the world; on screen it turns against the glass.
        c.Save();
        // The turn is about the glass centre, not the surface line, so Level and the garnish
        // offsets below are measured along the tilted axes.
        c.RotateDegrees(mock.Tilt);
        string dir = $"Drinks/{mock.Drink}/";
        // Being 16 units wide, the body still reaches both screen edges when tilted: the farthest
        // screen corner is only about 5.7 units from the centre.
        Draw(c, images.Get(dir + "liquid.png"), SKRect.Create(-8f, mock.Level, 16f, 14f), sampling);

        using (var bubble = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(SKColors.White.WithAlpha(0.8f), SKBlendMode.Modulate) })
        {
            // A fixed seed per screen gives the same bubbles on every run. The size, x and y draws
            // below come from one sequence, so changing their order moves every bubble.
            var rng = new Rng((ulong)index + 40);
            SKImage? b = images.Get("Sprites/bubble.png");
            if (b is not null && mock.Drink is not "milk" and not "orange")
                for (int k = 0; k < 40; k++)
                {
                    float s = rng.Range(0.05f, 0.14f);
                    c.DrawImage(b, SKRect.Create(rng.Range(-3f, 3f), mock.Level + rng.Range(0.2f, 6f), s, s), sampling, bubble);
                }
        }

        bool foam = mock.Drink == "beer";
        // lineFrac is how far down the strip the surface line lies. Beer's strip is 2 units tall
        // with the line at 0.75, so at level -0.6 it spans -2.1 to -0.1, leaving room for foam
        // above. Other strips are centred on the level.
        float stripH = foam ? 2f : 1f, lineFrac = foam ? 0.75f : 0.5f;
        Draw(c, images.Get(dir + (index % 2 == 0 ? "surface_03.png" : "fill_05.png")), SKRect.Create(-8f, mock.Level - stripH * lineFrac, 16f, stripH), sampling);

        foreach (Item g in mock.Items)
        {
            SKImage? img = images.Get("Sprites/" + g.Sprite);
            if (img is null) continue;
            float aspect = img.Width / (float)img.Height;
            float h = g.SizeUnits, w = h * aspect;
            // Gives the longer side SizeUnits: a picture twice as wide as tall with size 1.1
            // becomes 1.1 x 0.55.
            if (aspect > 1f) { w = g.SizeUnits; h = w / aspect; }
            c.Save();
            c.Translate(g.X, mock.Level + g.Y);
            c.RotateDegrees(g.Angle);
            // Centred on the origin, so the rotation above turns the garnish about its own middle.
            Draw(c, img, SKRect.Create(-w / 2, -h / 2, w, h), sampling);
            c.Restore();
        }
        // Ends the tilt, so the glass front is drawn upright over everything inside it.
        c.Restore();

        Draw(c, images.Get("Sprites/glass_front.png"), SKRect.Create(-3.415f, -5.6f, 6.83f, 11.2f), sampling);
    }

    private static void Draw(SKCanvas c, SKImage? image, SKRect dest, SKSamplingOptions sampling)
    {
        if (image is not null)
            c.DrawImage(image, dest, sampling);
    }

    private sealed class ImageCache(string root)
    {
        private readonly Dictionary<string, SKImage?> cache = [];

        public SKImage? Get(string relative)
        {
            // A missing file is stored as null too, so the disk is checked once per path. A file
            // written after that first request is not noticed by the same cache.
            if (!cache.TryGetValue(relative, out SKImage? image))
            {
                string path = Path.Combine(root, relative);
                image = File.Exists(path) ? SKImage.FromEncodedData(path) : null;
                cache[relative] = image;
            }
            return image;
        }
    }
}
