using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>
/// Where the glass stands in the window. The glass is made once from the layout view; this only chooses the
/// scale and the place it is shown at, so that what the player sees is what counts: the glass's bottom, and the
/// thin band of drink that still counts as a drink, stand above the banner and the bottom buttons, and a full
/// glass with a head of foam stays under the top buttons. Everything the drink's camera draws is cut to the
/// glass: no liquid shows under its bottom or past its walls.
/// </summary>
public readonly record struct GlassFraming(Rect ColumnRect, float Size, float CentreY, float PixelsPerUnit)
{
    /// <summary>World units a full glass needs over its surface: the beer's head reaches 1.5 above it, and its waves a little more.</summary>
    public const float HeadRoom = 1.6f;
    /// <summary>Room kept between the glass and the controls, as a share of the window's height.</summary>
    public const float GapFraction = 0.01f;

    /// <summary>
    /// The framing of <paramref name="glass"/> in <paramref name="column"/> (window pixels), with
    /// <paramref name="bottomRoom"/> pixels at the window's bottom and <paramref name="topRoom"/> at its top taken by
    /// controls; never larger than the layout view of half height <paramref name="layoutSize"/> showed it.
    /// </summary>
    public static GlassFraming Fit(Rect column, float bottomRoom, float topRoom, Drink.GlassOutline glass, float layoutSize)
    {
        var h = column.height;
        var w = column.width;
        if (!(h > 0) || !(w > 0) || !(glass.Height > 0) || !(layoutSize > 0)) return new GlassFraming(new Rect(0, 0, 1, 1), layoutSize, (glass.Top + glass.Bottom) / 2, 1);
        var gap = h * GapFraction;
        // A window too small for the controls still shows the glass, in its lower half at least.
        var bottom = Math.Clamp(bottomRoom + gap, 0, h * 0.5f);
        var top = Math.Clamp(topRoom + gap, 0, h - bottom - h * 0.25f);
        var band = Drink.FullLevel * glass.Height + HeadRoom;
        var ppu = MathF.Min(h / (2 * layoutSize), (h - bottom - top) / band);
        var shownWidth = MathF.Min(2 * glass.HalfWidth * ppu, w);
        var shownHeight = MathF.Min(glass.Height * ppu, h - bottom);
        var size = shownHeight / (2 * ppu);
        var rect = new Rect((w - shownWidth) / 2 / w, bottom / h, shownWidth / w, shownHeight / h);
        return new GlassFraming(rect, size, glass.Bottom + size, ppu);
    }

    /// <summary>Gives <paramref name="cam"/> this framing's part of its column and its scale; where it looks from is its owner's.</summary>
    public void Apply(Camera cam)
    {
        cam.rect = ColumnRect;
        cam.orthographicSize = Size;
    }
}
