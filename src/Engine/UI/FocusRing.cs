using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>
/// The ring round the control the keys or the pad would press: a white line between two dark ones, a little
/// outside the control, so it reads over light cards and dark backdrops alike. The UI and the overlays'
/// dialogs draw it the same way.
/// </summary>
public static class FocusRing
{
    public static readonly Color Light = new(1f, 1f, 1f, 1f);
    public static readonly Color Shade = new(0.05f, 0.06f, 0.12f, 0.9f);

    /// <summary>The width of the ring's white line for a window <paramref name="screenHeight"/> pixels tall.</summary>
    public static float LineWidth(float screenHeight) => MathF.Max(2f, MathF.Round(screenHeight * 0.0035f));

    /// <summary>
    /// Draws the ring round <paramref name="control"/> (window pixels, top-left origin). A control about as wide
    /// as it is tall gets a round ring, as the round buttons are; a longer one gets rounded corners.
    /// </summary>
    public static void Draw(DrawList list, Rect control, float screenHeight)
    {
        if (control.width <= 0 || control.height <= 0) return;
        var line = LineWidth(screenHeight);
        var gap = line;
        var shorter = MathF.Min(control.width, control.height);
        var longer = MathF.Max(control.width, control.height);
        var round = longer <= shorter * 1.1f;
        var white = Inflate(control, gap + line);
        var radius = round ? MathF.Min(white.width, white.height) / 2 : MathF.Min(shorter * 0.25f + gap + line, MathF.Min(white.width, white.height) / 2);
        var shade = Inflate(white, line);
        list.AddRoundedOutline(new Vector2(shade.x, shade.y), new Vector2(shade.width, shade.height), radius + line, line * 3, Shade);
        list.AddRoundedOutline(new Vector2(white.x, white.y), new Vector2(white.width, white.height), radius, line, Light);
    }

    static Rect Inflate(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2 * by, r.height + 2 * by);
}
