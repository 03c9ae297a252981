using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Controllers;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vessoria.Engine;

/// <summary>
/// A body of liquid filling a world-aligned region from <see cref="Bottom"/> up to <see cref="SurfaceY"/>
/// between <see cref="MinX"/> and <see cref="MaxX"/>. Bodies in it are lifted by the weight of the liquid they
/// displace (shapes less dense than <see cref="Density"/> float) and slowed by drag. Game code moves the
/// surface every step to the waterline; a surface at or below the bottom is an empty vessel.
/// </summary>
public sealed class BuoyancyArea : Component
{
    [SerializeField] float density = 1f;
    [SerializeField] float linearDrag = 2f;
    [SerializeField] float angularDrag = 1f;
    [SerializeField] float surfaceY;
    [SerializeField] float minX = -20f;
    [SerializeField] float maxX = 20f;
    [SerializeField] float bottom = -30f;

    BuoyancyController? controller;
    PhysicsWorld? physics;

    public float Density
    {
        get => density;
        set { density = value; if (controller != null) controller.Density = value; }
    }

    /// <summary>Drag against motion through the liquid, per square metre submerged.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set { linearDrag = value; if (controller != null) controller.LinearDragCoefficient = value; }
    }

    /// <summary>Drag against spinning in the liquid.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set { angularDrag = value; if (controller != null) controller.AngularDragCoefficient = value; }
    }

    /// <summary>World height of the liquid surface; moving it wakes every body so resting ones feel the change.</summary>
    public float SurfaceY
    {
        get => surfaceY;
        set
        {
            if (surfaceY == value) return;
            surfaceY = value;
            Reshape();
        }
    }

    public float MinX
    {
        get => minX;
        set { minX = value; Reshape(); }
    }

    public float MaxX
    {
        get => maxX;
        set { maxX = value; Reshape(); }
    }

    public float Bottom
    {
        get => bottom;
        set { bottom = value; Reshape(); }
    }

    /// <summary>False when the vessel is empty (the surface is at or below the bottom, or the component is off).</summary>
    public bool HasLiquid => controller != null && surfaceY > bottom && maxX > minX;

    protected internal override void OnEnable()
    {
        physics = Runtime.Physics;
        controller = new BuoyancyController(Container(), density, linearDrag, angularDrag, physics.Native.Gravity);
        controller.Enabled = surfaceY > bottom && maxX > minX;
        physics.Add(controller);
        physics.WakeAll();
    }

    protected internal override void OnDisable()
    {
        if (controller == null || physics == null) return;
        physics.Remove(controller);
        controller = null;
        physics.WakeAll();
    }

    AABB Container()
    {
        var top = MathF.Max(surfaceY, bottom + 0.001f);
        var right = MathF.Max(maxX, minX + 0.001f);
        return new AABB(new AVector2(minX, bottom), new AVector2(right, top));
    }

    void Reshape()
    {
        if (controller == null || physics == null) return;
        var c = controller;
        var container = Container();
        var on = surfaceY > bottom && maxX > minX;
        physics.RunUnlocked(() =>
        {
            c.Container = container;
            c.Enabled = on;
        });
        physics.WakeAll();
    }
}
