/*
 * Paints the card a rewarded video covers the window with, turning the played time and progress it
 * is handed into rectangles and text on a draw list. RewardedVideos calls Draw in each overlay
 * pass while a video shows; Draw places the badge, skip button, captions and progress bar, and
 * hands the middle of the window to DrawFilm. Later shapes cover earlier ones, so the order of the
 * calls is part of the picture. Nothing is remembered between frames: the only shared state is
 * constants, colours and a table of number strings. SkipButton also serves as the click and focus
 * area in RewardedVideos.
 */
using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Services.Ads;

/// <summary>
/// Draws the rewarded video: a full-window card with the title, a short film of a glass being poured, the
/// progress bar with the seconds left, and the skip button. Everything is a function of the time played, so
/// the card draws the same frame for the same moment and allocates nothing.
/// </summary>
static class RewardedCard
{
    /// <summary>
    /// Must stay above 1, as must BackdropBands: both loops divide by the count less one, and 0 /
    /// 0f would give NaN positions or colours.
    /// </summary>
    const int SurfaceColumns = 28;
    const int BubbleCount = 14;
    const int BackdropBands = 24;
    const int DepthBands = 8;
    /// <summary>Height of the liquid's waves, as a share of the glass's inner height.</summary>
    const float WaveHeight = 0.025f;
    /// <summary>Waves per second on the surface.</summary>
    const float WaveSpeed = 2.2f;
    // The video's frame as fractions of the window from the top-left.
    const float FrameTop = 0.2f, FrameBottom = 0.7f, FrameSide = 0.06f;

    /// <summary>
    /// Holds "0" to "99", built once so that the countdown needs no new string per frame.
    /// </summary>
    static readonly string[] SecondsText = BuildSecondsText(100);

    static readonly Color Backdrop = new(0.05f, 0.05f, 0.08f);
    static readonly Color SceneTop = new(0.98f, 0.83f, 0.6f), SceneBottom = new(0.86f, 0.45f, 0.32f);
    static readonly Color GlassWall = new(1, 1, 1, 0.6f);
    static readonly Color Juice = new(1f, 0.62f, 0.12f), JuiceDeep = new(0.7f, 0.3f, 0.03f, 0.3f), Foam = new(1f, 0.93f, 0.75f);
    static readonly Color Bubble = new(1f, 0.95f, 0.8f, 0.7f);
    static readonly Color Badge = new(0.98f, 0.76f, 0.2f), BadgeText = new(0.2f, 0.15f, 0.05f);
    static readonly Color BarBack = new(1, 1, 1, 0.18f), BarFill = new(0.98f, 0.76f, 0.2f);
    static readonly Color Dim = new(1, 1, 1, 0.6f);

    /// <summary>The skip button's rectangle in window fractions from the top-left.</summary>
    public static readonly Rect SkipButton = new(0.85f, 0.025f, 0.12f, 0.12f * 9f / 16f);

    /// <summary>
    /// Expects progress within 0 to 1, as RewardedVideos.Progress clamps it; it scales the bar and
    /// the juice level with no further check.
    /// </summary>
    public static void Draw(DrawList list, ScreenInfo screen, Font? font, RewardedTexts texts, float playedSeconds, float progress, float secondsLeft)
    {
        float w = screen.Width, h = screen.Height;
        // A tenth of the width of the largest 9:16 column that fits the window, so text keeps its
        // proportions in wide windows: 1080 × 1920 gives 108 pixels, 1920 × 1080 gives 60.75.
        var unit = MathF.Min(w, h * 9f / 16f) / 10f;
        list.AddRect(Vector2.Zero, new Vector2(w, h), Backdrop);

        var badgeSize = new Vector2(unit * 2.6f, unit * 0.62f);
        // Centres the badge vertically on the skip button; 0.025 repeats SkipButton's y and has to
        // change with it.
        var badgeAt = new Vector2(w * 0.04f, h * 0.025f + (SkipButton.height * h - badgeSize.Y) / 2);
        list.AddRect(badgeAt, badgeSize, Badge);
        list.AddText(font, texts.Badge, badgeAt, badgeSize, unit * 0.36f, BadgeText, TextAlign.Center, TextVerticalAlign.Middle);

        var skip = SkipButton;
        var skipAt = new Vector2(skip.x * w, skip.y * h);
        var skipSize = new Vector2(skip.width * w, skip.height * h);
        list.AddRect(skipAt, skipSize, new Color(1, 1, 1, 0.16f));
        list.AddText(font, "✕", skipAt, skipSize, skipSize.Y * 0.7f, Color.white, TextAlign.Center, TextVerticalAlign.Middle);

        list.AddText(font, texts.Title, new Vector2(0, h * 0.11f), new Vector2(w, unit * 1.1f), unit * 0.8f, Color.white, TextAlign.Center, TextVerticalAlign.Middle);

        var frameMin = new Vector2(w * FrameSide, h * FrameTop);
        var frameSize = new Vector2(w * (1 - 2 * FrameSide), h * (FrameBottom - FrameTop));
        DrawFilm(list, frameMin, frameSize, playedSeconds, progress);

        list.AddText(font, texts.Caption, new Vector2(w * 0.08f, h * 0.73f), new Vector2(w * 0.84f, unit * 1.2f), unit * 0.45f, Dim, TextAlign.Center, TextVerticalAlign.Middle);

        var barAt = new Vector2(w * 0.08f, h * 0.84f);
        var barSize = new Vector2(w * 0.72f, MathF.Max(4f, h * 0.012f));
        list.AddRect(barAt, barSize, BarBack);
        list.AddRect(barAt, new Vector2(barSize.X * progress, barSize.Y), BarFill);
        // Rounds up, so 0.2 seconds left still reads "1" and "0" appears only at the end. The
        // clamp keeps the index inside the table: anything longer than 99 seconds reads "99" until
        // it falls below that.
        var seconds = Math.Clamp((int)MathF.Ceiling(secondsLeft), 0, SecondsText.Length - 1);
        list.AddText(font, SecondsText[seconds], new Vector2(w * 0.82f, barAt.Y + barSize.Y / 2 - unit * 0.4f), new Vector2(w * 0.1f, unit * 0.8f), unit * 0.5f, Color.white, TextAlign.Center, TextVerticalAlign.Middle);

        list.AddText(font, texts.SkipHint, new Vector2(0, h * 0.9f), new Vector2(w, unit * 0.8f), unit * 0.4f, Dim, TextAlign.Center, TextVerticalAlign.Middle);
    }

    /// <summary>A glass filling with juice: the surface waves, bubbles rise, the stream wobbles.</summary>
    static void DrawFilm(DrawList list, Vector2 min, Vector2 size, float t, float progress)
    {
        var band = size.Y / BackdropBands;
        for (var i = 0; i < BackdropBands; i++)
        {
            // Dividing by the count less one lets the last band, 23 / 23, reach SceneBottom
            // exactly.
            var c = Color.Lerp(SceneTop, SceneBottom, i / (BackdropBands - 1f));
            // The extra pixel of height overlaps the next band, hiding seams where edges fall
            // between pixels.
            list.AddRect(new Vector2(min.X, min.Y + band * i), new Vector2(size.X, band + 1), c);
        }

        // Both sides come from the frame's height, so the glass keeps its shape however wide the
        // window is.
        var glassSize = new Vector2(size.Y * 0.42f, size.Y * 0.7f);
        var glassMin = new Vector2(min.X + (size.X - glassSize.X) / 2, min.Y + size.Y * 0.88f - glassSize.Y);
        var wall = MathF.Max(2f, glassSize.X * 0.035f);
        var innerMin = new Vector2(glassMin.X + wall, glassMin.Y);
        var inner = new Vector2(glassSize.X - 2 * wall, glassSize.Y - wall * 1.6f);
        var innerBottom = innerMin.Y + inner.Y;

        // Runs from 12% to 88% of the inner height, 50% at half time. A crest adds at most
        // WaveHeight, so the juice peaks at 90.5% and stays below the rim.
        var level = 0.12f + 0.76f * progress;
        var surface = innerBottom - inner.Y * level;
        var column = inner.X / SurfaceColumns;
        for (var i = 0; i < SurfaceColumns; i++)
        {
            var x = i / (SurfaceColumns - 1f);
            // Two sines travelling in opposite directions keep the surface from looking like one
            // sliding pattern. Their weights add up to 1, which bounds the wave to -1 to 1.
            var wave = MathF.Sin(x * 7f + t * WaveSpeed * MathF.Tau) * 0.6f + MathF.Sin(x * 13f - t * 3.1f) * 0.4f;
            var top = surface + wave * WaveHeight * inner.Y;
            var colMin = new Vector2(innerMin.X + column * i, top);
            list.AddRect(colMin, new Vector2(column + 0.5f, innerBottom - top), Juice);
            list.AddRect(colMin, new Vector2(column + 0.5f, MathF.Max(2f, inner.Y * 0.02f)), Foam);
        }
        // Darker toward the bottom: bands of shade stacked from the middle of the drink down.
        var depth = inner.Y * level * 0.7f;
        var depthBand = depth / DepthBands;
        for (var i = 0; i < DepthBands; i++)
        {
            // Whole-pixel edges, so neighbouring translucent bands neither overlap nor leave a seam.
            var top = MathF.Round(innerBottom - depth + depthBand * i);
            // Uses the same expression as the next band's top, so both round to the same pixel.
            var bottom = MathF.Round(innerBottom - depth + depthBand * (i + 1));
            // Opacity climbs in equal steps from an eighth of JuiceDeep's alpha to all of it:
            // 0.0375 up to 0.3.
            var shade = JuiceDeep.WithAlpha(JuiceDeep.a * (i + 1) / DepthBands);
            list.AddRect(new Vector2(innerMin.X, top), new Vector2(inner.X, bottom - top), shade);
        }

        for (var i = 0; i < BubbleCount; i++)
        {
            // Phase 0 is the glass floor and 1 the surface, where the bubble wraps back down. The
            // index staggers the starts and picks one of three speeds: bubble 1 after one second
            // is at 0.37 + 0.31 = 0.68.
            var phase = Frac(i * 0.37f + t * (0.22f + 0.09f * (i % 3)));
            var y = innerBottom - phase * (innerBottom - surface);
            // Multiples of 0.618 scatter the bubbles without a random source: 0, 0.618, 0.236,
            // 0.854. The margins leave room for the sway inside the walls.
            var x = innerMin.X + inner.X * (0.08f + 0.84f * Frac(i * 0.618f)) + MathF.Sin(t * 4f + i) * column * 0.3f;
            var r = MathF.Max(2f, inner.X * (0.018f + 0.01f * (i % 2)));
            list.AddRect(new Vector2(x - r / 2, y - r / 2), new Vector2(r, r), Bubble);
        }

        // The pouring stops shortly before the end, while the level goes on rising to its last
        // value.
        if (progress < 0.96f)
        {
            var streamWidth = inner.X * 0.07f * (1f + 0.15f * MathF.Sin(t * 11f));
            var streamX = innerMin.X + inner.X * 0.38f + MathF.Sin(t * 5f) * inner.X * 0.01f;
            list.AddRect(new Vector2(streamX, min.Y), new Vector2(streamWidth, surface - min.Y), Juice);
        }

        // The translucent walls come last, so they tint the juice column that reaches slightly
        // under the right one.
        list.AddRect(glassMin, new Vector2(wall, glassSize.Y), GlassWall);
        list.AddRect(new Vector2(glassMin.X + glassSize.X - wall, glassMin.Y), new Vector2(wall, glassSize.Y), GlassWall);
        list.AddRect(new Vector2(glassMin.X, glassMin.Y + glassSize.Y - wall * 1.6f), new Vector2(glassSize.X, wall * 1.6f), GlassWall);
        list.AddRect(new Vector2(glassMin.X + wall * 1.8f, glassMin.Y + glassSize.Y * 0.08f), new Vector2(wall * 0.8f, glassSize.Y * 0.6f), new Color(1, 1, 1, 0.35f));
    }

    /// <summary>
    /// Floor keeps negative input in range too: -0.25 becomes 0.75.
    /// </summary>
    static float Frac(float v) => v - MathF.Floor(v);

    static string[] BuildSecondsText(int count)
    {
        var texts = new string[count];
        for (var i = 0; i < count; i++) texts[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return texts;
    }
}
