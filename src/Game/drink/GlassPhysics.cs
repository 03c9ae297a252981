using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;

namespace Vessoria.Gameplay;

/// <summary>
/// Makes the drink solid for what floats in it: the glass's walls and bottom (open at the top) turn with the
/// drink, and the liquid's surface, where things float, follows the waterline every physics step.
/// It reads the glass as the drink's own fixed update has turned it and placed its waterline this step.
/// </summary>
[UpdateOrder(UpdateOrders.AfterDrink)]
public sealed class GlassPhysics : Component
{
    public Drink? drink;
    public OpenBoxCollider2D? walls;
    public BuoyancyArea? liquid;
    public Rigidbody2D? wallBody;
    bool shaped;
    Vector2 wallCentre;

    protected override void FixedUpdate()
    {
        if (drink == null || drink.points.Length != 4) return;
        if (!shaped && walls != null)
        {
            // The glass keeps the shape it had when the drink was made.
            shaped = true;
            var lb = drink.points[0].point.LocalPosition;
            var rt = drink.points[2].point.LocalPosition;
            wallCentre = new Vector2((lb.X + rt.X) / 2, (lb.Y + rt.Y) / 2);
            walls.transform.LocalPosition = new Vector3(wallCentre, 0);
            walls.Size = new Vector2(drink.width, drink.height);
        }
        DriveWalls();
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

    /// <summary>
    /// The world steps before the drink turns, so the walls are sent to where the glass will be after its
    /// next turn (its turning speed is known), not where it was: at speed they would otherwise trail it.
    /// </summary>
    void DriveWalls()
    {
        if (wallBody == null || drink == null) return;
        var dt = Time.fixedDeltaTime;
        var rotation = drink.transform.Rotation + drink.angleVelocity * dt;
        var origin = drink.transform.Position;
        var centre = Transform.Rotate(wallCentre, rotation) + new Vector2(origin.X, origin.Y);
        wallBody.DriveTo(centre, rotation, dt);
    }
}
