using System.Numerics;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using Vessoria.Engine.Core;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Vessoria.Engine.Physics;

/// <summary>
/// A shape of the <see cref="Rigidbody2D"/> on the same object, in the object's own frame and in metres.
/// Changing a setting while the body exists rebuilds the body's shapes.
/// </summary>
public abstract class Collider2D : Component
{
    [SerializeField] float density = 1f;
    [SerializeField] float friction = 0.3f;
    [SerializeField] float restitution;
    [SerializeField] Vector2 offset;
    [SerializeField] int category = 1;
    [SerializeField] int collidesWith = -1;

    /// <summary>Mass per square metre; the liquid's density is the line between floating and sinking.</summary>
    public float Density
    {
        get => density;
        set { if (value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Density cannot be negative."); density = value; Changed(); }
    }

    public float Friction
    {
        get => friction;
        set { friction = value; Changed(); }
    }

    /// <summary>Bounciness, 0 (none) to 1 (elastic).</summary>
    public float Restitution
    {
        get => restitution;
        set { restitution = value; Changed(); }
    }

    /// <summary>Where the shape's centre sits in the object's frame.</summary>
    public Vector2 Offset
    {
        get => offset;
        set { offset = value; Changed(); }
    }

    /// <summary>The collision groups (bits) this shape belongs to.</summary>
    public int Category
    {
        get => category;
        set { category = value; Changed(); }
    }

    /// <summary>The groups (bits) this shape touches; two shapes collide when each one's category is in the other's mask.</summary>
    public int CollidesWith
    {
        get => collidesWith;
        set { collidesWith = value; Changed(); }
    }

    /// <summary>Adds this collider's fixtures to the body.</summary>
    internal abstract void CreateFixtures(Body body);

    private protected void Configure(Fixture f)
    {
        f.Friction = friction;
        f.Restitution = restitution;
        f.CollisionCategories = (nkast.Aether.Physics2D.Dynamics.Category)category;
        f.CollidesWith = (nkast.Aether.Physics2D.Dynamics.Category)collidesWith;
        f.Tag = this;
    }

    /// <summary>Counts the changes to the shape's settings, so a body kept with its shapes knows when they are out of date.</summary>
    internal int ShapeVersion;
    /// <summary>The <see cref="ShapeVersion"/> the body's shapes of this collider were made at.</summary>
    internal int BuiltVersion = -1;

    private protected void Changed()
    {
        ShapeVersion++;
        if (gameObject == null || !effectiveEnabled) return;
        gameObject.GetComponent<Rigidbody2D>()?.RebuildShapes();
    }

    protected internal override void OnEnable() => gameObject.GetComponent<Rigidbody2D>()?.RebuildShapes(always: false);

    protected internal override void OnDisable() => gameObject.GetComponent<Rigidbody2D>()?.RebuildShapes(always: false);

    private protected static Vertices ToVertices(IReadOnlyList<Vector2> points, Vector2 shift)
    {
        var v = new Vertices(points.Count);
        foreach (var p in points) v.Add((p + shift).ToAether());
        return v;
    }
}

/// <summary>A disc.</summary>
public sealed class CircleCollider2D : Collider2D
{
    [SerializeField] float radius = 0.5f;

    public float Radius
    {
        get => radius;
        set { if (value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "Radius must be positive."); radius = value; Changed(); }
    }

    internal override void CreateFixtures(Body body) => Configure(body.CreateCircle(radius, Density, Offset.ToAether()));
}

/// <summary>An upright rectangle centred on <see cref="Collider2D.Offset"/>.</summary>
public sealed class BoxCollider2D : Collider2D
{
    [SerializeField] Vector2 size = Vector2.One;

    public Vector2 Size
    {
        get => size;
        set { if (value.X <= 0f || value.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "Both sides must be positive."); size = value; Changed(); }
    }

    internal override void CreateFixtures(Body body) => Configure(body.CreateRectangle(size.X, size.Y, Density, Offset.ToAether()));
}

/// <summary>A convex polygon of 3 to 8 corners, shifted by <see cref="Collider2D.Offset"/>.</summary>
public sealed class PolygonCollider2D : Collider2D
{
    public const int MaxPoints = 8;

    [SerializeField] Vector2[] points = [new(-0.5f, -0.5f), new(0.5f, -0.5f), new(0f, 0.5f)];

    /// <summary>The corners, in either winding; must form a convex polygon with non-zero area.</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => points;
        set
        {
            Validate(value);
            points = value.ToArray();
            Changed();
        }
    }

    static void Validate(IReadOnlyList<Vector2> pts)
    {
        if (pts.Count < 3 || pts.Count > MaxPoints)
            throw new ArgumentException("A polygon needs 3 to " + MaxPoints + " corners, not " + pts.Count + ".", nameof(pts));
        var sign = 0;
        for (var i = 0; i < pts.Count; i++)
        {
            var a = pts[i];
            var b = pts[(i + 1) % pts.Count];
            var c = pts[(i + 2) % pts.Count];
            var cross = (b.X - a.X) * (c.Y - b.Y) - (b.Y - a.Y) * (c.X - b.X);
            if (MathF.Abs(cross) < 1e-6f) throw new ArgumentException("Polygon corners " + i + ".." + (i + 2) % pts.Count + " are in a line or repeated.", nameof(pts));
            var s = Math.Sign(cross);
            if (sign != 0 && s != sign) throw new ArgumentException("The polygon is not convex.", nameof(pts));
            sign = s;
        }
    }

    internal override void CreateFixtures(Body body)
    {
        var v = ToVertices(points, Offset);
        if (!v.IsCounterClockWise()) v.Reverse();
        Configure(body.CreatePolygon(v, Density));
    }
}

/// <summary>An open chain of line segments through <see cref="Points"/>; it has no mass and no inside.</summary>
public sealed class EdgeChainCollider2D : Collider2D
{
    [SerializeField] Vector2[] points = [new(-1f, 0f), new(1f, 0f)];

    public IReadOnlyList<Vector2> Points
    {
        get => points;
        set
        {
            if (value.Count < 2) throw new ArgumentException("A chain needs at least two points.", nameof(value));
            points = value.ToArray();
            Changed();
        }
    }

    internal override void CreateFixtures(Body body) => Configure(body.CreateChainShape(ToVertices(points, Offset)));
}

/// <summary>
/// A container open at the top: left wall, bottom and right wall of <see cref="WallThickness"/>, built
/// outside an inner rectangle of <see cref="Size"/> centred on <see cref="Collider2D.Offset"/>, so the
/// inside is exactly that rectangle. Thick solid walls keep bodies in even when the container turns fast.
/// </summary>
public sealed class OpenBoxCollider2D : Collider2D
{
    [SerializeField] Vector2 size = new(6.825f, 11.2f);
    [SerializeField] float wallThickness = 0.5f;

    /// <summary>Inner width and height.</summary>
    public Vector2 Size
    {
        get => size;
        set { if (value.X <= 0f || value.Y <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "Both sides must be positive."); size = value; Changed(); }
    }

    public float WallThickness
    {
        get => wallThickness;
        set { if (value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), "Walls need a positive thickness."); wallThickness = value; Changed(); }
    }

    internal override void CreateFixtures(Body body)
    {
        var hw = size.X / 2f;
        var hh = size.Y / 2f;
        var t = wallThickness;
        var o = Offset;
        // The side walls run from the outer face of the bottom up to the rim, closing the lower corners.
        var wallHeight = size.Y + t;
        var wallCentreY = o.Y - t / 2f;
        Configure(body.CreateRectangle(t, wallHeight, Density, new Vector2(o.X - hw - t / 2f, wallCentreY).ToAether()));
        Configure(body.CreateRectangle(t, wallHeight, Density, new Vector2(o.X + hw + t / 2f, wallCentreY).ToAether()));
        Configure(body.CreateRectangle(size.X, t, Density, new Vector2(o.X, o.Y - hh - t / 2f).ToAether()));
    }
}
