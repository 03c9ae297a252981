using SkiaSharp;

namespace ArtMaker;

/// <summary>A drinking glass seen from the front and a little above, for the small drink pictures:
/// its outline comes from a half-width profile, the rim and every level are ellipses. Drawn in layers
/// so what is in the glass sits between the back and the front of it.</summary>
internal sealed class PictureGlass(float cx, float rimY, float bottomY, Func<float, float> halfWidth)
{
    /// <summary>Rim and level ellipses: their height as a share of their width.</summary>
    public const float Tilt = 0.17f;
    private const int Steps = 48;

    public float Cx { get; } = cx;
    public float RimY { get; } = rimY;
    /// <summary>Bottom of the bowl's outside; for a stemmed glass the stem starts here.</summary>
    public float BottomY { get; } = bottomY;
    public float Wall { get; init; } = 4.5f;
    /// <summary>Thickness of the solid glass floor.</summary>
    public float Floor { get; init; } = 16f;
    /// <summary>A stem and foot below the bowl, down to this row; 0 for a plain tumbler.</summary>
    public float FootY { get; init; }
    public float FootHalfWidth { get; init; } = 46f;
    /// <summary>Outline strength; the window icon draws bolder edges so the glass reads when tiny.</summary>
    public float Edge { get; init; } = 1f;

    /// <summary>Half-width of the outside at a row.</summary>
    public float OuterAt(float y) => halfWidth(Math.Clamp((y - RimY) / (BottomY - RimY), 0f, 1f));

    public float InnerAt(float y) => MathF.Max(2f, OuterAt(y) - Wall);

    public float InnerBottomY => BottomY - Floor;

    /// <summary>The lowest row any part of the glass reaches (the foot or the bowl's bottom ellipse).</summary>
    public float LowestY => FootY > 0 ? FootY + FootHalfWidth * Tilt : BottomY + OuterAt(BottomY) * Tilt;

    public SKRect EllipseAt(float y, float hw) => SKRect.Create(Cx - hw, y - hw * Tilt, hw * 2, hw * 2 * Tilt);

    /// <summary>The shape a body between two rows takes: the upper ellipse's back half on top when
    /// topFace is set (its front half otherwise), the lower ellipse's front half below.</summary>
    public SKPath Band(float top, float bottom, Func<float, float> hwAt, bool topFace)
    {
        var path = new SKPath();
        float hwTop = hwAt(top), hwBottom = hwAt(bottom);
        path.MoveTo(Cx - hwTop, top);
        if (topFace)
            path.ArcTo(EllipseAt(top, hwTop), 180, 180, false);
        else
            path.ArcTo(EllipseAt(top, hwTop), 180, -180, false);
        for (int i = 1; i <= Steps; i++)
        {
            float y = top + (bottom - top) * i / Steps;
            path.LineTo(Cx + hwAt(y), y);
        }
        path.ArcTo(EllipseAt(bottom, hwBottom), 0, 180, false);
        for (int i = Steps - 1; i >= 0; i--)
        {
            float y = top + (bottom - top) * i / Steps;
            path.LineTo(Cx - hwAt(y), y);
        }
        path.Close();
        return path;
    }

    public SKPath Outline() => Band(RimY, BottomY, OuterAt, topFace: true);

    public SKPath Cavity() => Band(RimY, InnerBottomY, InnerAt, topFace: true);

    /// <summary>The liquid with its top face showing.</summary>
    public SKPath Liquid(float level) => Band(level, InnerBottomY, InnerAt, topFace: true);

    /// <summary>The liquid below the front edge of its surface: what hides the under-water part of floating things.</summary>
    public SKPath LiquidFront(float level) => Band(level, InnerBottomY, InnerAt, topFace: false);

    /// <summary>A soft shadow on the table, and a faint glow of the drink's colour where light comes through it.</summary>
    public void DrawShadow(SKCanvas c, SKColor drink)
    {
        float y = LowestY - 2f, hw = (FootY > 0 ? FootHalfWidth : OuterAt(BottomY)) * 1.1f;
        using (var shadow = Paint.Soft(SKColors.Black.WithAlpha(0.42f), 5f))
            c.DrawOval(Cx + 4, y + 3, hw, hw * Tilt + 3, shadow);
        using (var glow = Paint.Soft(drink.WithAlpha(0.28f), 7f))
            c.DrawOval(Cx + hw * 0.55f, y + 4, hw * 0.6f, hw * Tilt + 2, glow);
    }

    /// <summary>The far wall and the inside of the rim, seen through the empty upper part of the glass.</summary>
    public void DrawBack(SKCanvas c)
    {
        using SKPath cavity = Cavity();
        using (var tint = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(Cx - OuterAt(RimY), 0), Paint.P(Cx + OuterAt(RimY), 0),
                   [SKColors.White.WithAlpha(0.16f), SKColors.White.WithAlpha(0.06f), SKColors.White.WithAlpha(0.10f), SKColors.White.WithAlpha(0.18f)], [0f, 0.4f, 0.75f, 1f])
        })
            c.DrawPath(cavity, tint);
        float hw = OuterAt(RimY);
        using var back = Paint.Stroke(SKColors.White.WithAlpha(0.40f), 1.6f * Edge);
        c.DrawArc(EllipseAt(RimY, hw - Wall * 0.5f), 180, 180, false, back);
    }

    /// <summary>Everything in front: walls, floor, stem, reflections and the rim.</summary>
    public void DrawFront(SKCanvas c, SKColor drink)
    {
        using SKPath outline = Outline();
        float hwTop = OuterAt(RimY);
        if (FootY > 0)
            DrawStem(c, drink);

        // The walls: the outline minus the cavity, brighter at the sides where the glass is seen edge-on.
        using (var walls = new SKPath())
        {
            using SKPath cavity = Cavity();
            outline.Op(cavity, SKPathOp.Difference, walls);
            using var fill = new SKPaint
            {
                IsAntialias = true,
                Shader = Paint.Linear(Paint.P(Cx - hwTop, 0), Paint.P(Cx + hwTop, 0),
                [SKColors.White.WithAlpha(0.55f), SKColors.White.WithAlpha(0.2f), SKColors.White.WithAlpha(0.14f), SKColors.White.WithAlpha(0.42f)], [0f, 0.2f, 0.8f, 1f])
            };
            c.DrawPath(walls, fill);
        }

        // The thick floor bends the drink's colour and the light into a bright lens.
        float floorTop = InnerBottomY, hwFloor = InnerAt(floorTop);
        using (var floor = new SKPath())
        {
            floor.AddOval(EllipseAt(floorTop, hwFloor));
            using var tint = Paint.Fill(drink.WithAlpha(0.30f));
            c.DrawPath(floor, tint);
        }
        using (var lens = Paint.Stroke(SKColors.White.WithAlpha(0.55f), 1.4f))
            c.DrawArc(EllipseAt(floorTop + 3, hwFloor * 0.92f), 15, 150, false, lens);
        using (var foot = Paint.Stroke(SKColors.White.WithAlpha(0.30f), 2f))
            c.DrawArc(EllipseAt(BottomY - 2, OuterAt(BottomY) - 3), 10, 160, false, foot);

        c.Save();
        c.ClipPath(outline, SKClipOperation.Intersect, true);
        // Reflections of a bright window: a broad streak on the left, a thin one on the right.
        Streak(c, -0.64f, 0.16f, 0.55f);
        Streak(c, -0.40f, 0.05f, 0.38f);
        Streak(c, 0.72f, 0.06f, 0.42f);
        // Curved glass darkens towards its sides.
        using (var sides = new SKPaint
        {
            Shader = Paint.Linear(Paint.P(Cx - hwTop, 0), Paint.P(Cx + hwTop, 0),
                   [SKColors.Black.WithAlpha(0.22f), SKColors.Black.WithAlpha(0f), SKColors.Black.WithAlpha(0f), SKColors.Black.WithAlpha(0.30f)], [0f, 0.16f, 0.82f, 1f])
        })
            c.DrawRect(Cx - hwTop - 2, RimY - 20, hwTop * 2 + 4, BottomY - RimY + 40, sides);
        c.Restore();

        // Edges: a faint dark line so the glass holds its shape on a light ground, then the lit rim.
        using (var dark = Paint.Stroke(Paint.Rgb(20, 30, 44, 0.30f * Edge), 1.2f * Edge))
            c.DrawPath(outline, dark);
        using (var edge = new SKPaint
        {
            IsAntialias = true,
            Style = SKPaintStyle.Stroke,
            StrokeWidth = 1.3f * Edge,
            Shader = Paint.Linear(Paint.P(0, RimY), Paint.P(0, BottomY), [SKColors.White.WithAlpha(0.8f), SKColors.White.WithAlpha(0.35f), SKColors.White.WithAlpha(0.6f)])
        })
            c.DrawPath(outline, edge);
        using (var rimFront = Paint.Stroke(SKColors.White.WithAlpha(0.85f), 2.2f * Edge))
            c.DrawArc(EllipseAt(RimY, hwTop - 1), 0, 180, false, rimFront);
        using (var rimInner = Paint.Stroke(SKColors.White.WithAlpha(0.35f), 1.0f * Edge))
            c.DrawArc(EllipseAt(RimY + 1.5f, hwTop - Wall), 10, 160, false, rimInner);
        using (var glint = Paint.Soft(SKColors.White.WithAlpha(0.95f), 1.2f))
            c.DrawOval(Cx - hwTop * 0.62f, RimY + hwTop * Tilt * 0.8f, 5, 2, glint);
    }

    private void Streak(SKCanvas c, float at, float width, float alpha)
    {
        float top = RimY + 10, bottom = BottomY - Floor * 0.4f;
        float x = Cx + at * OuterAt((top + bottom) / 2), w = MathF.Max(2f, width * OuterAt(RimY));
        c.SaveLayer();
        using (var across = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(x - w / 2, 0), Paint.P(x + w / 2, 0),
                   [SKColors.White.WithAlpha(0f), SKColors.White.WithAlpha(alpha), SKColors.White.WithAlpha(alpha * 0.6f), SKColors.White.WithAlpha(0f)], [0f, 0.35f, 0.7f, 1f]),
            MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 0.8f)
        })
        {
            // Follow the wall's slant so the streak stays on the glass.
            using var path = new SKPath();
            float slantTop = at * (OuterAt(top) - OuterAt((top + bottom) / 2)), slantBottom = at * (OuterAt(bottom) - OuterAt((top + bottom) / 2));
            path.MoveTo(x - w / 2 + slantTop, top); path.LineTo(x + w / 2 + slantTop, top);
            path.LineTo(x + w / 2 + slantBottom, bottom); path.LineTo(x - w / 2 + slantBottom, bottom); path.Close();
            c.DrawPath(path, across);
        }
        using (var along = new SKPaint
        {
            BlendMode = SKBlendMode.DstIn,
            Shader = Paint.Linear(Paint.P(0, top), Paint.P(0, bottom),
                   [SKColors.White.WithAlpha(0f), SKColors.White, SKColors.White.WithAlpha(0.7f), SKColors.White.WithAlpha(0f)], [0f, 0.12f, 0.7f, 1f])
        })
            c.DrawRect(Cx - OuterAt(RimY) - 4, top, OuterAt(RimY) * 2 + 8, bottom - top, along);
        c.Restore();
    }

    private void DrawStem(SKCanvas c, SKColor drink)
    {
        float top = BottomY - 2, bottom = FootY, hwStem = 6.5f;
        using var stem = new SKPath();
        stem.MoveTo(Cx - hwStem - 3, top);
        stem.QuadTo(Cx - hwStem, top + 10, Cx - hwStem, (top + bottom) / 2);
        stem.QuadTo(Cx - hwStem, bottom - 10, Cx - hwStem - 8, bottom - 2);
        stem.LineTo(Cx + hwStem + 8, bottom - 2);
        stem.QuadTo(Cx + hwStem, bottom - 10, Cx + hwStem, (top + bottom) / 2);
        stem.QuadTo(Cx + hwStem, top + 10, Cx + hwStem + 3, top);
        stem.Close();
        using (var fill = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(Cx - hwStem, 0), Paint.P(Cx + hwStem, 0),
                   [SKColors.White.WithAlpha(0.6f), SKColors.White.WithAlpha(0.15f), drink.WithAlpha(0.25f), SKColors.White.WithAlpha(0.45f)], [0f, 0.35f, 0.65f, 1f])
        })
            c.DrawPath(stem, fill);
        using (var edge = Paint.Stroke(Paint.Rgb(20, 30, 44, 0.25f * Edge), 1f * Edge))
            c.DrawPath(stem, edge);

        SKRect foot = EllipseAt(FootY, FootHalfWidth);
        using (var disc = new SKPaint
        {
            IsAntialias = true,
            Shader = Paint.Linear(Paint.P(foot.Left, 0), Paint.P(foot.Right, 0),
                   [SKColors.White.WithAlpha(0.55f), SKColors.White.WithAlpha(0.18f), SKColors.White.WithAlpha(0.4f)])
        })
            c.DrawOval(foot, disc);
        using (var thickness = Paint.Stroke(SKColors.White.WithAlpha(0.7f), 2.4f * Edge))
            c.DrawArc(foot, 0, 180, false, thickness);
        using (var rim = Paint.Stroke(Paint.Rgb(20, 30, 44, 0.25f * Edge), 1f * Edge))
            c.DrawOval(SKRect.Inflate(foot, 0.5f, 0.5f), rim);
    }
}
