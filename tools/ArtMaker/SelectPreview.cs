/*
 * Draws a tall check sheet from the written menu pictures, then saves the icon panel, the
 * selection screen and the popup as separate files. Write places the parts and decides by
 * File.Exists which can be drawn. The mock methods take a target rectangle or offset, so the same
 * code serves both the sheet and the separate pictures. MockPopup starts by drawing the selection
 * screen, so changes there show in the popup as well.
 */
using SkiaSharp;

namespace ArtMaker;

/// <summary>Check sheet for the menu pictures (not a game asset): the drink pictures on dark and light
/// grounds, a mock selection screen built from the written files, the window icon at the sizes a
/// desktop shows it, and the small badges.</summary>
internal static class SelectPreview
{
    public static void Write(string assetRoot, string path)
    {
        using var images = new AssetImages(assetRoot);
        const int sheetW = 1600;
        using SKSurface sheet = Paint.NewSurface(sheetW, 2400);
        SKCanvas c = sheet.Canvas;
        c.Clear(Paint.Rgb(40, 40, 44));

        // Row 1 and 2: the six drink pictures on a dark and on a light ground.
        for (int row = 0; row < 2; row++)
        {
            using var ground = Paint.Fill(row == 0 ? Paint.Rgb(48, 34, 28) : Paint.Rgb(214, 222, 232));
            c.DrawRect(0, row * 330, sheetW, 330, ground);
            // Pictures are 256 px wide in steps of 264, so the sixth ends at 8 + 5 * 264 + 256 =
            // 1584, inside the 1600 px sheet.
            for (int i = 0; i < 6; i++)
                Draw(c, images, $"Sprites/Select/drink_{i:00}.png", SKRect.Create(8 + i * 264, row * 330 + 5, 256, 320));
        }
        int y = 670;
        // The background is fetched directly below, without the existence check that Draw makes,
        // so it is tested here.
        if (File.Exists(Path.Combine(assetRoot, "Sprites/Ui/menu_background.png")))
        {
            MockSelectScreen(c, images, SKRect.Create(10, y, 540, 960));
            // The same backdrop cropped to landscape, as on a wide window.
            SKImage bg = images.Get("Sprites/Ui/menu_background.png");
            // Source and target have nearly the same shape, 1080:608 and 1000:563, so the crop is
            // not visibly stretched. The band is centred on row 960 of the background.
            c.DrawImage(bg, SKRect.Create(0, 656, 1080, 608), SKRect.Create(570, y, 1000, 563), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        }
        // Moves on even when the screens were skipped, so the icon panel stays at y = 1650.
        y += 980;
        if (File.Exists(Path.Combine(assetRoot, "Icon/vessoria.png")))
            IconSizes(c, images, 10, y);
        Save(sheet, path);

        if (File.Exists(Path.Combine(assetRoot, "Icon/vessoria.png")))
        {
            using SKSurface icons = Paint.NewSurface(1550, 370);
            // Drawn afresh at the origin. Three grounds in steps of 520 end at 1040 + 510 = 1550,
            // exactly this surface's width.
            IconSizes(icons.Canvas, images, 0, 0);
            Save(icons, Path.ChangeExtension(path, null) + "_icon.png");
        }

        // The mock screen alone, at the size it is judged at.
        if (File.Exists(Path.Combine(assetRoot, "Sprites/Ui/menu_background.png")))
        {
            using SKSurface screen = Paint.NewSurface(540, 960);
            MockSelectScreen(screen.Canvas, images, SKRect.Create(540, 960));
            Save(screen, Path.ChangeExtension(path, null) + "_screen.png");
            // Nested in the background check because the popup is drawn over the selection screen.
            if (File.Exists(Path.Combine(assetRoot, "Sprites/Ui/popup_panel.png")))
            {
                using SKSurface popup = Paint.NewSurface(540, 960);
                MockPopup(popup.Canvas, images, SKRect.Create(540, 960));
                Save(popup, Path.ChangeExtension(path, null) + "_popup.png");
            }
        }
    }

    /// <summary>
    /// Positions are taken from the screen rectangle, so this works both at an offset on the sheet
    /// and at the origin of its own surface.
    /// </summary>
    private static void MockSelectScreen(SKCanvas c, AssetImages images, SKRect screen)
    {
        c.Save();
        c.ClipRect(screen);
        Draw(c, images, "Sprites/Ui/menu_background.png", screen);
        // The height keeps the 256 x 320 shape of the drink pictures: 150 * 320 / 256 = 187.5.
        float cardW = 150, cardH = cardW * 320 / 256, gap = 20;
        // Three cards and two gaps take 490 px, so on a 540 px screen the block starts 25 px in.
        float left = screen.MidX - (cardW * 3 + gap * 2) / 2, top = screen.Top + 230;
        using var font = new SKFont(SKTypeface.FromFile(Path.Combine(images.Root, "Fonts/DejaVuSans-Bold.ttf")), 22);
        using var text = Paint.Fill(SKColors.White);
        for (int i = 0; i < 6; i++)
        {
            // The extra 70 px per row leaves room under each card for the coin and price.
            var r = SKRect.Create(left + i % 3 * (cardW + gap), top + i / 3 * (cardH + 70), cardW, cardH);
            Draw(c, images, "Sprites/Ui/drink_card.png", r);
            Draw(c, images, $"Sprites/Select/drink_{i:00}.png", r);
            // The first two drinks are shown unlocked. The others get the lock over their picture
            // and a price, 100 for the last and 50 for the rest.
            if (i >= 2)
            {
                Draw(c, images, "Sprites/Ui/lock_overlay.png", r);
                Draw(c, images, "Sprites/Ui/coin_icon.png", SKRect.Create(r.MidX - 38, r.Bottom + 8, 30, 30));
                // The y given to DrawText is the baseline, which is why it lies near the bottom of
                // the coin instead of its top.
                c.DrawText(i == 5 ? "100" : "50", r.MidX - 2, r.Bottom + 32, SKTextAlign.Left, font, text);
            }
        }
        Draw(c, images, "Sprites/Ui/coin_icon.png", SKRect.Create(screen.Right - 150, screen.Top + 30, 44, 44));
        c.DrawText("1234", screen.Right - 98, screen.Top + 62, SKTextAlign.Left, font, text);
        Draw(c, images, "Sprites/Ui/badge_muted.png", SKRect.Create(screen.Left + 24, screen.Top + 28, 48, 48));
        // Lifts the clip; without this, later drawing on the shared sheet would be cut to this
        // screen.
        c.Restore();
    }

    /// <summary>The ad offer popup over the dimmed selection screen: the card stretched nine-slice
    /// (56 px borders), a drink picture, two buttons.</summary>
    private static void MockPopup(SKCanvas c, AssetImages images, SKRect screen)
    {
        MockSelectScreen(c, images, screen);
        using (var dim = Paint.Fill(SKColors.Black.WithAlpha(0.55f)))
            c.DrawRect(screen, dim);
        // On a 540 x 960 screen the card covers x 50 to 490 and y 250 to 670.
        var card = SKRect.Create(screen.MidX - 220, screen.MidY - 230, 440, 420);
        SKImage panel = images.Get("Sprites/Ui/popup_panel.png");
        // The 256 px picture's card sits at 14..242 x 12..240; stretch it so that card lands on `card`.
        var dest = new SKRect(card.Left - 14, card.Top - 12, card.Right + 14, card.Bottom + 16);
        // Only the area between 56 and 200 stretches in both directions; the corners keep their
        // size and so their roundness.
        c.DrawImageNinePatch(panel, new SKRectI(56, 56, 200, 200), dest, SKFilterMode.Linear);
        Draw(c, images, "Sprites/Select/drink_05.png", SKRect.Create(card.MidX - 96, card.Top + 20, 192, 240));
        using var font = new SKFont(SKTypeface.FromFile(Path.Combine(images.Root, "Fonts/DejaVuSans-Bold.ttf")), 22);
        using var ink = Paint.Fill(Paint.Rgb(70, 46, 30));
        c.DrawText("Watch a video to unlock?", card.MidX, card.Top + 290, SKTextAlign.Center, font, ink);
        foreach ((float x, SKColor tint) in new[] { (card.MidX - 110, Paint.Rgb(110, 200, 110)), (card.MidX + 110, Paint.Rgb(230, 120, 110)) })
        {
            // Modulate multiplies the colours, so one button picture serves for both: white parts
            // take on the tint and dark parts stay dark.
            using var t = new SKPaint { ColorFilter = SKColorFilter.CreateBlendMode(tint, SKBlendMode.Modulate) };
            c.DrawImage(images.Get("Sprites/Ui/button_round.png"), SKRect.Create(x - 40, card.Top + 310, 80, 80), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear), t);
        }
        // Half of 56 is 28, which centres the icon across the button; vertically its middle is 4
        // px above the button's.
        Draw(c, images, "Sprites/Ui/icon_play.png", SKRect.Create(card.MidX - 110 - 28, card.Top + 318, 56, 56));
        Draw(c, images, "Sprites/Ui/icon_back.png", SKRect.Create(card.MidX + 110 - 28, card.Top + 318, 56, 56));
    }

    private static void IconSizes(SKCanvas c, AssetImages images, float x, float y)
    {
        SKColor[] grounds = [Paint.Rgb(30, 30, 34), Paint.Rgb(236, 236, 240), Paint.Rgb(60, 90, 140)];
        for (int g = 0; g < grounds.Length; g++)
        {
            float gx = x + g * 520;
            using var ground = Paint.Fill(grounds[g]);
            c.DrawRect(gx, y, 510, 360, ground);
            Draw(c, images, "Icon/vessoria.png", SKRect.Create(gx + 10, y + 10, 256, 256));
            Draw(c, images, "Icon/vessoria-64.png", SKRect.Create(gx + 280, y + 10, 64, 64));
            // Downscaled as a desktop would, then shown at 1x and blown up 4x with hard pixels to judge them.
            foreach ((int size, float ox) in new[] { (32, 360f), (16, 410f) })
            {
                using SKImage small = Shrink(images.Get("Icon/vessoria.png"), size);
                c.DrawImage(small, gx + ox, y + 10);
                // The 32 px icon becomes 128 px wide at offset 280, and the 16 px one becomes 64
                // px wide at offset 420, so they stand 12 px apart.
                c.DrawImage(small, SKRect.Create(gx + 280 + (size == 16 ? 140 : 0), y + 100, size * 4, size * 4), new SKSamplingOptions(SKFilterMode.Nearest));
            }
            Draw(c, images, "Sprites/Ui/coin_icon.png", SKRect.Create(gx + 10, y + 280, 64, 64));
            Draw(c, images, "Sprites/Ui/badge_muted.png", SKRect.Create(gx + 90, y + 280, 64, 64));
            Draw(c, images, "Sprites/Ui/badge_muted.png", SKRect.Create(gx + 170, y + 296, 32, 32));
            Draw(c, images, "Sprites/Ui/coin_icon.png", SKRect.Create(gx + 210, y + 296, 24, 24));
        }
    }

    /// <summary>
    /// The caller disposes of the returned image, which stays valid after the surface it was taken
    /// from is gone. The target is square, so a picture of another shape would be squashed.
    /// </summary>
    private static SKImage Shrink(SKImage image, int size)
    {
        using SKSurface s = Paint.NewSurface(size, size);
        s.Canvas.DrawImage(image, SKRect.Create(size, size), new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
        return s.Snapshot();
    }

    private static void Draw(SKCanvas c, AssetImages images, string relative, SKRect dest)
    {
        // A missing picture leaves its place empty, so the sheet can be made after a run of only
        // some sections.
        if (File.Exists(Path.Combine(images.Root, relative)))
            c.DrawImage(images.Get(relative), dest, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));
    }

    /// <summary>
    /// Replaces an existing file; the folder must already be there.
    /// </summary>
    private static void Save(SKSurface surface, string path)
    {
        using SKImage image = surface.Snapshot();
        using SKData data = image.Encode(SKEncodedImageFormat.Png, 100);
        using FileStream stream = File.Create(path);
        data.SaveTo(stream);
    }
}
