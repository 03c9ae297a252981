using System.Globalization;

namespace Vessoria.Desktop.Window;

/// <summary>A rectangle of the desktop in pixels: a monitor, or the inside of a window.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height);

/// <summary>
/// Where the window opens and how large, on the desktop it finds. The game keeps window sizes and positions in
/// points, the desktop's logical units; the window itself is made in pixels, points times the desktop's content
/// scale, so a desktop at 192 dpi gets a window twice as many pixels across, drawn sharp at that size.
/// </summary>
public static class WindowPlacement
{
    /// <summary>The largest content scale taken; anything above is a mistake in the session's settings.</summary>
    const float MaxScale = 8;

    /// <summary>
    /// The desktop's content scale: <c>GDK_SCALE</c> when the session sets it to a whole number from 1 to 8 (as
    /// toolkits honour it), otherwise <paramref name="system"/>, what the window system says (on X11 Xft.dpi ÷ 96);
    /// 1 when neither is usable.
    /// </summary>
    public static float ContentScale(float system, string? gdkScale)
    {
        if (int.TryParse(gdkScale, NumberStyles.None, CultureInfo.InvariantCulture, out var whole) && whole is >= 1 and <= (int)MaxScale) return whole;
        return float.IsFinite(system) && system is >= 0.5f and <= MaxScale ? system : 1f;
    }

    /// <summary>Points at <paramref name="scale"/> as whole pixels.</summary>
    public static int ToPixels(int points, float scale) => (int)MathF.Round(points * scale);

    /// <summary>Pixels at <paramref name="scale"/> as whole points.</summary>
    public static int ToPoints(int pixels, float scale) => (int)MathF.Round(pixels / scale);

    /// <summary>
    /// Places a window of <paramref name="width"/> × <paramref name="height"/> pixels with its top-left corner at
    /// <paramref name="position"/> on a monitor: the one its middle lies on, else the nearest; without a position,
    /// centred on monitor <paramref name="fallback"/>. When <paramref name="shrink"/>, a window larger than the monitor shrinks, keeping
    /// its shape, to fit it; then it moves as little as needed to lie on the monitor (its top-left corner first, when
    /// it is larger still). Without monitors it stays as asked.
    /// </summary>
    public static PixelRect Fit(int width, int height, (int X, int Y)? position, ReadOnlySpan<PixelRect> monitors, int fallback, bool shrink = true)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (monitors.IsEmpty) return new PixelRect(position?.X ?? 0, position?.Y ?? 0, width, height);
        var monitor = monitors[Math.Clamp(fallback, 0, monitors.Length - 1)];
        if (position is { } at)
        {
            // The monitor its middle is on; when on none (a monitor since unplugged, a desktop made smaller), the nearest.
            var (cx, cy) = ((long)at.X + width / 2, (long)at.Y + height / 2);
            var nearest = long.MaxValue;
            foreach (var m in monitors)
            {
                var dx = Math.Max(0, Math.Max(m.X - cx, cx - (m.X + m.Width - 1)));
                var dy = Math.Max(0, Math.Max(m.Y - cy, cy - (m.Y + m.Height - 1)));
                var distance = dx * dx + dy * dy;
                if (distance >= nearest) continue;
                nearest = distance;
                monitor = m;
            }
        }
        if (shrink && (width > monitor.Width || height > monitor.Height))
        {
            var k = Math.Min((double)monitor.Width / width, (double)monitor.Height / height);
            width = Math.Max(1, (int)(width * k));
            height = Math.Max(1, (int)(height * k));
        }
        var (x, y) = position ?? (monitor.X + (monitor.Width - width) / 2, monitor.Y + (monitor.Height - height) / 2);
        x = Math.Clamp(x, monitor.X, Math.Max(monitor.X, monitor.X + monitor.Width - width));
        y = Math.Clamp(y, monitor.Y, Math.Max(monitor.Y, monitor.Y + monitor.Height - height));
        return new PixelRect(x, y, width, height);
    }
}
