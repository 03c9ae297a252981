using SkiaSharp;

namespace ArtMaker;

/// <summary>The backdrop of the start and selection screens: the same out-of-focus café as behind the
/// glass, calmer (fewer lights, more blur) and darker at the top and bottom where titles and the
/// banner go. Portrait, with the back-bar shelf across the middle, so a centred landscape crop of it
/// is still a café.</summary>
internal static class MenuBackground
{
    public const int Width = 1080, Height = 1920;

    /// <summary>Drawn at this share of the final size and enlarged: it is all blur, and the café's
    /// shapes (bottles, lamps) are laid out in pixels for a picture of about this size.</summary>
    private const float Detail = 0.5556f;

    public static void Write(Output output)
    {
        int w = (int)MathF.Round(Width * Detail), h = (int)MathF.Round(Height * Detail);
        using SKSurface small = Scenery.Render(new Scenery.Look(w, h, Seed: 37, CounterY: 0.76f, Blur: 13f, Brightness: 0.86f, BokehScale: 1.1f, BokehCount: 34));
        using SKImage room = small.Snapshot();

        using SKSurface s = Paint.NewSurface(Width, Height);
        SKCanvas c = s.Canvas;
        c.Clear(SKColors.Black);
        Paint.DrawBlurred(c, room, 3f, SKRect.Create(Width, Height));

        // A warm pool of light where the drink buttons sit.
        using (var pool = new SKPaint
        {
            Shader = Paint.Radial(Paint.P(Width / 2f, Height * 0.5f), Width * 0.75f,
                   [Paint.Rgb(255, 200, 140, 0.16f), Paint.Rgb(255, 180, 110, 0.06f), Paint.Rgb(255, 160, 90, 0f)], [0f, 0.5f, 1f])
        })
            c.DrawRect(0, 0, Width, Height, pool);
        // Quieter bands above and below for the title, the balance and the advert banner.
        using (var bands = new SKPaint
        {
            Shader = Paint.Linear(Paint.P(0, 0), Paint.P(0, Height),
                   [Paint.Rgb(10, 6, 4, 0.55f), Paint.Rgb(10, 6, 4, 0f), Paint.Rgb(10, 6, 4, 0f), Paint.Rgb(10, 6, 4, 0.6f)], [0f, 0.2f, 0.78f, 1f])
        })
            c.DrawRect(0, 0, Width, Height, bands);
        Paint.Grain(c, Width, Height, 0.03f, 37);
        output.Save(s, "Sprites/Ui/menu_background.png");
    }
}
