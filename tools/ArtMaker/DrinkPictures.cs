using SkiaSharp;

namespace ArtMaker;

/// <summary>One picture per drink for the selection screen: its glass seen from the front with its
/// garnish, on a transparent ground. Every picture is the same size with the glass standing on the
/// same row and centred, so six of them line up in a grid.</summary>
internal static class DrinkPictures
{
    public const int Width = 256, Height = 320;
    private const float Cx = Width / 2f, Base = 288f, Fit = 0.9f;

    /// <summary>What goes where: things standing in the drink (drawn before it), things floating on it,
    /// and garnish on the rim (drawn in front of the glass).</summary>
    private sealed record Scene(PictureGlass Glass, float Level, Action<SKCanvas, AssetImages>? Standing = null,
        Action<SKCanvas, AssetImages>? Floating = null, Action<SKCanvas, AssetImages>? OnRim = null, float FoamTop = 0f);

    public static void Write(Output output)
    {
        using var images = new AssetImages(output.Root);
        for (int i = 0; i < DrinkStyle.All.Count; i++)
        {
            using SKSurface s = Paint.NewSurface(Width, Height);
            Draw(s.Canvas, DrinkStyle.All[i], images);
            output.Save(s, $"Sprites/Select/drink_{i:00}.png");
        }
    }

    public static void Draw(SKCanvas c, DrinkStyle style, AssetImages images)
    {
        // Laid out on the full canvas, then drawn a touch smaller so the garnish, straw tips and the
        // shadow stay inside the drink card's window.
        c.Save();
        c.Scale(Fit, Fit, Width / 2f, Height / 2f);
        DrawScene(c, style, images);
        c.Restore();
    }

    private static void DrawScene(SKCanvas c, DrinkStyle style, AssetImages images)
    {
        Scene scene = SceneFor(style.Id);
        PictureGlass g = scene.Glass;
        SKColor drinkColour = PictureDrink.Colour(style, 1f);
        int seed = Liquid.StableSeed(style.Id);

        g.DrawShadow(c, drinkColour);
        g.DrawBack(c);
        scene.Standing?.Invoke(c, images);
        PictureDrink.DrawBody(c, g, style, scene.Level, images);
        scene.Floating?.Invoke(c, images);
        PictureDrink.DrawVeil(c, g, style, scene.Level);
        PictureDrink.DrawBubbles(c, g, style, scene.Level, seed);
        if (style.FoamHead)
            PictureDrink.DrawFoam(c, g, style, scene.Level, scene.FoamTop, seed + 1);
        g.DrawFront(c, drinkColour);
        scene.OnRim?.Invoke(c, images);
    }

    private static Scene SceneFor(string id) => id switch
    {
        // A short tumbler on the rocks with a straw and a lemon wheel.
        "cola" => new Scene(new PictureGlass(Cx, 118, Base, t => 72 - 12 * t) { Floor = 18 }, 144,
            Standing: (c, im) => Straw(c, im, 152, 150, 214, 13),
            Floating: (c, im) =>
            {
                im.DrawCentred(c, "Sprites/Fruits/ice_cube.png", 104, 146, 40, 14);
                im.DrawCentred(c, "Sprites/Fruits/ice_cube.png", 140, 151, 34, -20);
            },
            OnRim: (c, im) => im.DrawCentred(c, "Sprites/Fruits/lemon_slice.png", 68, 120, 58, -12)),

        // A tall highball with a straw and an orange wheel on the rim.
        "orange" => new Scene(new PictureGlass(Cx, 78, Base, t => 58 - 6 * t), 98,
            Standing: (c, im) => Straw(c, im, 110, 130, 236, -11),
            OnRim: (c, im) => im.DrawCentred(c, "Sprites/Fruits/orange_slice.png", 182, 82, 60, 10)),

        // Pale and fizzy, with ice, mint on top and a lime wheel on the rim.
        "lemonade" => new Scene(new PictureGlass(Cx, 92, Base, t => 64 - 8 * t), 114,
            Floating: (c, im) =>
            {
                im.DrawCentred(c, "Sprites/Fruits/ice_cube.png", 150, 116, 38, 22);
                im.DrawCentred(c, "Sprites/Fruits/ice_cube.png", 100, 120, 32, -8);
                im.DrawCentred(c, "Sprites/Fruits/mint.png", 124, 104, 30, 6);
            },
            OnRim: (c, im) => im.DrawCentred(c, "Sprites/Fruits/lime_wheel.png", 72, 94, 56, -8)),

        // A pint glass, a little wider near the top, under a thick head.
        "beer" => new Scene(new PictureGlass(Cx, 70, Base, t => 52 + 18 * MathF.Pow(1 - t, 1.3f) + 3.5f * MathF.Exp(-MathF.Pow((t - 0.13f) / 0.07f, 2))) { Floor = 20 }, 126,
            FoamTop: 74),

        // A plain glass of milk with a straw and a strawberry perched on the rim.
        "milk" => new Scene(new PictureGlass(Cx, 98, Base, t => 60 - 6 * t), 116,
            Standing: (c, im) => Straw(c, im, 146, 138, 210, 11),
            OnRim: (c, im) => im.DrawCentred(c, "Sprites/Fruits/strawberry.png", 78, 96, 46, -18)),

        // A stemmed bowl with a paper umbrella, a straw and a cherry.
        "bluecocktail" => new Scene(new PictureGlass(Cx, 104, 222, t => 74 - 34 * MathF.Pow(t, 2.2f)) { Floor = 9, FootY = 286, FootHalfWidth = 48 }, 124,
            Standing: (c, im) =>
            {
                Straw(c, im, 152, 132, 180, 15);
                im.DrawCentred(c, "Sprites/Fruits/umbrella.png", 98, 78, 104, -22);
            },
            OnRim: (c, im) => im.DrawCentred(c, "Sprites/Fruits/cherry.png", 190, 96, 46, 14)),

        _ => throw new ArgumentException($"No picture is laid out for the drink '{id}'.", nameof(id)),
    };

    /// <summary>The game's straw, about 13 px wide, its middle at (x, y), leaning by angle degrees.</summary>
    private static void Straw(SKCanvas c, AssetImages images, float x, float y, float length, float angle) =>
        images.DrawCentred(c, "Sprites/Fruits/straw.png", x, y, length, angle);
}
