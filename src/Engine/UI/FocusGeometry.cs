using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;

namespace Vessoria.Engine.UI;

/// <summary>How the focus finds its way between controls laid out on the screen (window pixels, y down).</summary>
internal static class FocusGeometry
{
    /// <summary>
    /// How far <paramref name="to"/> lies from <paramref name="from"/> going <paramref name="direction"/>: a step
    /// across the direction counts twice one along it, so the focus keeps to its row or column; MaxValue when
    /// its middle does not lie that way.
    /// </summary>
    public static float Score(Rect from, Rect to, NavDirection direction)
    {
        var dx = to.x + to.width / 2 - (from.x + from.width / 2);
        var dy = to.y + to.height / 2 - (from.y + from.height / 2);
        var (along, across) = direction switch
        {
            NavDirection.Up => (-dy, dx),
            NavDirection.Down => (dy, dx),
            NavDirection.Left => (-dx, dy),
            _ => (dx, dy),
        };
        return along <= 0.5f ? float.MaxValue : along + 2 * MathF.Abs(across);
    }

    /// <summary>
    /// Reading order: top to bottom, and left to right along a row; two controls share a row when their
    /// middles are closer than half the shorter one's height.
    /// </summary>
    public static bool ReadsBefore(Rect a, Rect b)
    {
        var ay = a.y + a.height / 2;
        var by = b.y + b.height / 2;
        if (MathF.Abs(ay - by) >= MathF.Min(a.height, b.height) / 2) return ay < by;
        return a.x + a.width / 2 < b.x + b.width / 2;
    }
}
