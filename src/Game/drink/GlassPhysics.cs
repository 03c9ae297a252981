using System.Numerics;
using Vessoria.Engine;

namespace Vessoria.Gameplay;

/// <summary>
/// Makes the drink solid for what floats in it: the glass's walls and bottom (open at the top) turn with the
/// drink, and the liquid's surface, where things float, follows the waterline every physics step.
/// </summary>
public sealed class GlassPhysics : Component
{
    public Drink? drink;
    public OpenBoxCollider2D? walls;
    public BuoyancyArea? liquid;
    bool shaped;

    protected override void FixedUpdate()
    {
        if (drink == null || drink.points.Length != 4) return;
        if (!shaped && walls != null)
        {
            // The glass keeps the shape it had when the drink was made.
            shaped = true;
            var lb = drink.points[0].point.LocalPosition;
            var rt = drink.points[2].point.LocalPosition;
            walls.transform.LocalPosition = new Vector3((lb.X + rt.X) / 2, (lb.Y + rt.Y) / 2, 0);
            walls.Size = new Vector2(drink.width, drink.height);
        }
        if (liquid == null) return;
        if (drink.relativeSpace <= 0)
        {
            liquid.SurfaceY = liquid.Bottom;
            return;
        }
        // The liquid spans the turned glass's width, so nothing that has fallen out floats beside it.
        var minX = float.MaxValue;
        var maxX = float.MinValue;
        foreach (var corner in drink.points)
        {
            var x = corner.point.Position.X;
            minX = MathF.Min(minX, x);
            maxX = MathF.Max(maxX, x);
        }
        liquid.MinX = minX;
        liquid.MaxX = maxX;
        liquid.SurfaceY = drink.waterline.Position.Y;
    }
}
