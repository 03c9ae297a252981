using SkiaSharp;

namespace ArtMaker;

/// <summary>Fills a <see cref="PictureGlass"/> with a drink: the game's own body texture shaded as a
/// round column, a lit top face with its meniscus, rising bubbles, and for beer a head of foam.</summary>
internal static class PictureDrink
{
    /// <summary>The game stretches the body 16 units wide; a picture's glass is about 6 across, and shows
    /// the top 7 units of depth so the colour deepens towards the floor as it does on screen.</summary>
    private static readonly SKRect BodySource = SKRect.Create(80, 0, 96, 512);

    public static SKColor Colour(DrinkStyle style, float depthUnits)
    {
        System.Numerics.Vector4 b = style.BodyAt(depthUnits);
        return new SKColor((byte)(b.X * 255), (byte)(b.Y * 255), (byte)(b.Z * 255));
    }

    public static void DrawBody(SKCanvas c, PictureGlass glass, DrinkStyle style, float level, AssetImages images)
    {
        using SKPath liquid = glass.Liquid(level);
        float hw = glass.InnerAt(level);
        var bounds = SKRect.Create(glass.Cx - glass.OuterAt(glass.RimY), level - hw * PictureGlass.Tilt, glass.OuterAt(glass.RimY) * 2, glass.InnerBottomY - level + hw * PictureGlass.Tilt * 2);

        c.Save();
        c.ClipPath(liquid, SKClipOperation.Intersect, true);
        // The game's body is a little see-through, made to lie over a dark café; on its own, over any
        // ground, it needs a solid layer of its deeper colour under it to keep its strength.
        using (var under = new SKPaint
        {
            Shader = Paint.Linear(Paint.P(0, level), Paint.P(0, glass.InnerBottomY),
                   [Colour(style, 1f).WithAlpha(style.DeepAlpha), Colour(style, 3f).WithAlpha(style.DeepAlpha)])
        })
            c.DrawRect(bounds, under);
        c.DrawImage(images.Get($"Drinks/{style.Id}/liquid.png"), BodySource, bounds, new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.Linear));

        // A round column: darker at both sides, a soft lit band left of centre.
        float l = glass.Cx - hw - 4, r = glass.Cx + hw + 4;
        // Shade with the drink's own deep colour; pale drinks (milk, lemonade) scatter light rather than
        // swallow it, so their sides only go a little darker.
        float lum = 0.3f * style.Mid.X + 0.59f * style.Mid.Y + 0.11f * style.Mid.Z;
        float k = style.Creamy ? 0.6f : lum > 0.8f ? 0.45f : 1f;
        SKColor shade = Paint.Scale(ToColor(style.Deep), lum > 0.8f ? 0.45f : 0.3f);
        using (var round = new SKPaint
        {
            Shader = Paint.Linear(Paint.P(l, 0), Paint.P(r, 0),
                   [shade.WithAlpha(0.42f * k), shade.WithAlpha(0.08f * k), SKColors.White.WithAlpha(0.10f), shade.WithAlpha(0f), shade.WithAlpha(0.15f * k), shade.WithAlpha(0.5f * k)],
                   [0f, 0.16f, 0.3f, 0.55f, 0.8f, 1f])
        })
            c.DrawRect(bounds, round);
        // Deeper down the drink looks denser.
        using (var deep = new SKPaint
        {
            Shader = Paint.Linear(Paint.P(0, level), Paint.P(0, glass.InnerBottomY),
                   [shade.WithAlpha(0f), shade.WithAlpha(0.18f * k)])
        })
            c.DrawRect(bounds, deep);
        c.Restore();

        // The top face, lit from above, and the bright meniscus ring where it meets the glass.
        SKRect face = glass.EllipseAt(level, hw);
        SKColor top = Colour(style, 0f), band = ToColor(style.Band);
        using (var faceFill = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(0, face.Top), Paint.P(0, face.Bottom),
                   [Paint.Mix(top, band, 0.7f).WithAlpha(0.95f), Paint.Mix(top, band, 0.25f).WithAlpha(0.95f)])
        })
            c.DrawOval(face, faceFill);
        using (var sheen = Paint.Soft(SKColors.White.WithAlpha(0.22f), 4f))
            c.DrawOval(face.MidX - hw * 0.25f, face.MidY - face.Height * 0.12f, hw * 0.45f, face.Height * 0.22f, sheen);
        using (var ring = Paint.Stroke(ToColor(style.Meniscus).WithAlpha(style.MeniscusAlpha * 0.9f), 1.6f))
            c.DrawOval(SKRect.Inflate(face, -0.6f, -0.4f), ring);
    }

    /// <summary>Veils whatever floats in the drink below the surface's front edge, as the drink would.</summary>
    public static void DrawVeil(SKCanvas c, PictureGlass glass, DrinkStyle style, float level)
    {
        using SKPath front = glass.LiquidFront(level);
        SKColor col = Colour(style, 0.6f);
        float a = style.Creamy ? 0.9f : MathF.Min(0.75f, style.TopAlpha * 0.75f);
        using (var veil = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(0, level), Paint.P(0, level + 46),
                   [col.WithAlpha(a * 0.8f), col.WithAlpha(a), col.WithAlpha(0f)], [0f, 0.3f, 1f])
        })
            c.DrawPath(front, veil);
        using var line = Paint.Stroke(ToColor(style.Meniscus).WithAlpha(0.55f), 1.2f);
        c.DrawArc(glass.EllipseAt(level, glass.InnerAt(level) - 0.6f), 0, 180, false, line);
    }

    /// <summary>Bubbles clinging to the walls and rising through the middle.</summary>
    public static void DrawBubbles(SKCanvas c, PictureGlass glass, DrinkStyle style, float level, int seed)
    {
        if (style.Fizz <= 0f)
            return;
        using SKPath front = glass.LiquidFront(level);
        c.Save();
        c.ClipPath(front, SKClipOperation.Intersect, true);
        var rng = new Rng((ulong)seed);
        int count = (int)(70 * style.Fizz);
        for (int i = 0; i < count; i++)
        {
            float y = rng.Range(level + 4, glass.InnerBottomY - 2);
            float hw = glass.InnerAt(y);
            // More of them near the walls, where they cling.
            float side = rng.Chance(0.45f) ? (rng.Chance(0.5f) ? -1f : 1f) * rng.Range(0.75f, 0.97f) : rng.Range(-0.7f, 0.7f);
            float r = rng.Range(0.7f, 1.9f) * (1f - 0.3f * (y - level) / (glass.InnerBottomY - level));
            Surface.DrawBubble(c, glass.Cx + side * hw, y, r, SKColors.White, rng.Range(0.35f, 0.8f));
        }
        c.Restore();
    }

    /// <summary>A beer's head: cream packed with small bubbles, domed and lumpy on top, tinted by the beer at its foot.</summary>
    public static void DrawFoam(SKCanvas c, PictureGlass glass, DrinkStyle style, float level, float headTop, int seed)
    {
        var rng = new Rng((ulong)seed);
        float hwTop = glass.InnerAt(headTop) + 1.5f;
        using var head = new SKPath();
        head.MoveTo(glass.Cx - hwTop, headTop);
        // Lumps along the top edge: a row of overlapping bulges over a shallow dome.
        const int lumps = 11;
        for (int i = 0; i < lumps; i++)
        {
            float x0 = glass.Cx - hwTop + 2 * hwTop * i / lumps, x1 = glass.Cx - hwTop + 2 * hwTop * (i + 1) / lumps;
            float t = (i + 0.5f) / lumps;
            float dome = -(hwTop * PictureGlass.Tilt + 12f) * MathF.Pow(MathF.Sin(MathF.PI * t), 0.6f);
            head.QuadTo((x0 + x1) / 2, headTop + dome - rng.Range(5f, 10f), x1, headTop + dome * 0.9f);
        }
        for (int i = 1; i <= 24; i++)
        {
            float y = headTop + (level - headTop) * i / 24;
            head.LineTo(glass.Cx + glass.InnerAt(y), y);
        }
        float hwLevel = glass.InnerAt(level);
        head.ArcTo(glass.EllipseAt(level + 2, hwLevel), 0, 180, false);
        for (int i = 23; i >= 0; i--)
        {
            float y = headTop + (level - headTop) * i / 24;
            head.LineTo(glass.Cx - glass.InnerAt(y), y);
        }
        head.Close();

        SKColor beer = Paint.Mix(Colour(style, 0f), ToColor(style.Band), 0.5f);
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(0, headTop - 10), Paint.P(0, level + 4),
                   [Paint.Rgb(255, 253, 246), Paint.Rgb(250, 242, 222), Paint.Rgb(240, 222, 178), beer], [0f, 0.45f, 0.82f, 1f])
        })
            c.DrawPath(head, fill);

        c.Save();
        c.ClipPath(head, SKClipOperation.Intersect, true);
        SKRect b = head.Bounds;
        // Puffs along the top catch the light on their upper sides.
        for (int i = 0; i < 16; i++)
        {
            float x = glass.Cx - hwTop + 2 * hwTop * (i + rng.Range(0.2f, 0.8f)) / 16, r = rng.Range(7f, 12f);
            float y = headTop - (hwTop * PictureGlass.Tilt + 12f) * MathF.Pow(MathF.Sin(MathF.PI * (x - glass.Cx + hwTop) / (2 * hwTop)), 0.6f) + rng.Range(0f, 6f);
            using var puff = new SKPaint
            {
                IsAntialias = true,
                Shader = Paint.Radial(Paint.P(x - r * 0.3f, y - r * 0.4f), r * 1.3f,
                [SKColors.White.WithAlpha(0.9f), Paint.Rgb(250, 244, 228, 0.5f), Paint.Rgb(220, 200, 160, 0f)])
            };
            c.DrawCircle(x, y, r, puff);
        }
        for (int i = 0; i < 300; i++)
        {
            float x = rng.Range(b.Left, b.Right), y = rng.Range(b.Top, b.Bottom);
            float r = rng.Range(0.8f, 2.4f) * (y < headTop ? 1.3f : 1f);
            using var rim = Paint.Stroke(Paint.Rgb(200, 174, 128, rng.Range(0.12f, 0.26f)), 0.7f);
            c.DrawCircle(x, y, r, rim);
            using var glint = Paint.Fill(SKColors.White.WithAlpha(0.8f));
            c.DrawCircle(x - r * 0.35f, y - r * 0.35f, MathF.Max(0.35f, r * 0.3f), glint);
        }
        using (var round = new SKPaint
        {
            Shader = Paint.Linear(Paint.P(b.Left, 0), Paint.P(b.Right, 0),
                   [Paint.Rgb(120, 90, 50, 0.35f), Paint.Rgb(120, 90, 50, 0f), Paint.Rgb(120, 90, 50, 0f), Paint.Rgb(120, 90, 50, 0.4f)], [0f, 0.25f, 0.7f, 1f])
        })
            c.DrawRect(b, round);
        using (var light = Paint.Soft(SKColors.White.WithAlpha(0.6f), 5f))
            c.DrawOval(glass.Cx - hwTop * 0.3f, headTop - 3, hwTop * 0.45f, 5f, light);
        c.Restore();
    }

    public static SKColor ToColor(System.Numerics.Vector3 v) => new((byte)(v.X * 255), (byte)(v.Y * 255), (byte)(v.Z * 255));
}
