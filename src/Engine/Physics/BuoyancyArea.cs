using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using Vessoria.Engine.Core;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Vessoria.Engine.Physics;

/// <summary>
/// A body of liquid filling a world-aligned region from <see cref="Bottom"/> up to <see cref="SurfaceY"/>
/// between <see cref="MinX"/> and <see cref="MaxX"/>. Bodies in it are lifted by the weight of the liquid they
/// displace (shapes less dense than <see cref="Density"/> float) and slowed by drag. Game code moves the
/// surface every step to the waterline; a surface at or below the bottom is an empty vessel.
/// </summary>
/// <remarks>
/// The forces are worked out here, before every substep, from the part of each shape inside the liquid
/// region. It runs every substep for every floating thing, so it allocates nothing: clipping happens in
/// stack buffers and the bodies come from the world's own list.
/// </remarks>
public sealed class BuoyancyArea : Component
{
    // A disc cut by a side or the bottom of the region is clipped as a polygon of this many corners, pushed
    // out just enough to keep the disc's area. Discs cut only by the surface use the exact circle segment.
    const int DiscCorners = 32;
    // Room for a clipped disc: each of the four region edges can add at most one corner.
    const int ClipCapacity = DiscCorners + 8;
    const float MinArea = 1e-6f;

    static readonly Vector2[] discCorners = BuildDiscCorners();

    [SerializeField] float density = 1f;
    [SerializeField] float linearDrag = 2f;
    [SerializeField] float angularDrag = 1f;
    [SerializeField] float surfaceY;
    [SerializeField] float minX = -20f;
    [SerializeField] float maxX = 20f;
    [SerializeField] float bottom = -30f;

    PhysicsWorld? physics;
    bool inWorld;

    public float Density
    {
        get => density;
        set => density = value;
    }

    /// <summary>Drag against motion through the liquid, per square metre submerged.</summary>
    public float LinearDrag
    {
        get => linearDrag;
        set => linearDrag = value;
    }

    /// <summary>Drag against spinning in the liquid.</summary>
    public float AngularDrag
    {
        get => angularDrag;
        set => angularDrag = value;
    }

    /// <summary>World height of the liquid surface; moving it wakes every body so resting ones feel the change.</summary>
    public float SurfaceY
    {
        get => surfaceY;
        set
        {
            if (surfaceY == value) return;
            surfaceY = value;
            Reshaped();
        }
    }

    public float MinX
    {
        get => minX;
        set
        {
            if (minX == value) return;
            minX = value;
            Reshaped();
        }
    }

    public float MaxX
    {
        get => maxX;
        set
        {
            if (maxX == value) return;
            maxX = value;
            Reshaped();
        }
    }

    public float Bottom
    {
        get => bottom;
        set
        {
            if (bottom == value) return;
            bottom = value;
            Reshaped();
        }
    }

    /// <summary>False when the vessel is empty (the surface is at or below the bottom, or the component is off).</summary>
    public bool HasLiquid => inWorld && surfaceY > bottom && maxX > minX;

    protected internal override void OnEnable()
    {
        physics = Runtime.Physics;
        physics.AddLiquid(this);
        inWorld = true;
        physics.WakeAll();
    }

    protected internal override void OnDisable()
    {
        if (!inWorld || physics == null) return;
        physics.RemoveLiquid(this);
        inWorld = false;
        physics.WakeAll();
    }

    void Reshaped()
    {
        if (inWorld) physics?.WakeAll();
    }

    /// <summary>Pushes every awake dynamic body by the liquid it displaces; called before each substep.</summary>
    internal void ApplyForces(List<Rigidbody2D> bodies, AVector2 gravity)
    {
        if (!HasLiquid) return;
        var weight = density * gravity.Length();
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].NativeBody;
            if (body == null || body.BodyType != BodyType.Dynamic || !body.Awake) continue;
            ApplyForces(body, weight);
        }
    }

    void ApplyForces(Body body, float weight)
    {
        var origin = body.Position.ToNumerics();
        var (sin, cos) = MathF.SinCos(body.Rotation);
        var area = 0f;
        var mass = 0f;
        var areaMoment = Vector2.Zero;
        var massMoment = Vector2.Zero;
        var fixtures = body.FixtureList;
        for (var i = 0; i < fixtures.Count; i++)
        {
            var shape = fixtures[i].Shape;
            float a;
            Vector2 c;
            if (shape is CircleShape circle)
            {
                var centre = origin + Rotate(circle.Position.ToNumerics(), cos, sin);
                a = SubmergedDisc(centre, circle.Radius, out c);
            }
            else if (shape is PolygonShape polygon)
            {
                a = SubmergedPolygon(polygon, origin, cos, sin, out c);
            }
            else continue;
            if (a <= 0f) continue;
            area += a;
            areaMoment += a * c;
            var m = a * shape.Density;
            mass += m;
            massMoment += m * c;
        }
        if (area < MinArea) return;

        var areaCentre = areaMoment / area;
        // The lift acts through the centre of the displaced mass, so a shape denser on one side rights itself.
        var liftPoint = mass > 0f ? massMoment / mass : areaCentre;
        body.ApplyForce(new AVector2(0f, weight * area), liftPoint.ToAether());

        // The liquid is still, so drag opposes the velocity of the submerged part's centre.
        var w = body.AngularVelocity;
        var r = areaCentre - body.WorldCenter.ToNumerics();
        var v = body.LinearVelocity.ToNumerics() + new Vector2(-w * r.Y, w * r.X);
        body.ApplyForce((v * (-linearDrag * area)).ToAether(), areaCentre.ToAether());
        body.ApplyTorque(-angularDrag * area * w);
    }

    /// <summary>Area and centroid of the part of a disc inside the liquid region.</summary>
    float SubmergedDisc(Vector2 centre, float radius, out Vector2 centroid)
    {
        centroid = centre;
        if (centre.X + radius <= minX || centre.X - radius >= maxX || centre.Y + radius <= bottom || centre.Y - radius >= surfaceY) return 0f;
        if (centre.X - radius < minX || centre.X + radius > maxX || centre.Y - radius < bottom)
        {
            Span<Vector2> corners = stackalloc Vector2[DiscCorners];
            for (var i = 0; i < DiscCorners; i++) corners[i] = centre + discCorners[i] * radius;
            return ClippedArea(corners, centre, out centroid);
        }

        var r2 = radius * radius;
        var depth = surfaceY - centre.Y;
        if (depth >= radius) return MathF.PI * r2;
        // The circle segment below the surface line.
        var h2 = r2 - depth * depth;
        var area = r2 * (MathF.Asin(depth / radius) + MathF.PI / 2f) + depth * MathF.Sqrt(h2);
        if (area <= 0f) return 0f;
        centroid = new Vector2(centre.X, centre.Y - 2f / 3f * h2 * MathF.Sqrt(h2) / area);
        return area;
    }

    float SubmergedPolygon(PolygonShape polygon, Vector2 origin, float cos, float sin, out Vector2 centroid)
    {
        var vertices = polygon.Vertices;
        var n = vertices.Count;
        centroid = origin;
        if (n < 3 || n > ClipCapacity - 4) return 0f;
        Span<Vector2> corners = stackalloc Vector2[n];
        var lo = new Vector2(float.MaxValue);
        var hi = new Vector2(float.MinValue);
        for (var i = 0; i < n; i++)
        {
            var p = origin + Rotate(vertices[i].ToNumerics(), cos, sin);
            corners[i] = p;
            lo = Vector2.Min(lo, p);
            hi = Vector2.Max(hi, p);
        }
        if (hi.X <= minX || lo.X >= maxX || hi.Y <= bottom || lo.Y >= surfaceY) return 0f;
        return ClippedArea(corners, (lo + hi) / 2f, out centroid);
    }

    /// <summary>
    /// Clips a convex polygon to the liquid region and returns the area and centroid of what is left.
    /// <paramref name="reference"/> is a point near the polygon; sums are taken relative to it to keep precision.
    /// </summary>
    float ClippedArea(ReadOnlySpan<Vector2> polygon, Vector2 reference, out Vector2 centroid)
    {
        centroid = reference;
        Span<Vector2> a = stackalloc Vector2[ClipCapacity];
        Span<Vector2> b = stackalloc Vector2[ClipCapacity];
        polygon.CopyTo(a);
        var n = polygon.Length;
        n = Clip(a[..n], b, 0, surfaceY, keepBelow: true);
        n = Clip(b[..n], a, 0, bottom, keepBelow: false);
        n = Clip(a[..n], b, 1, maxX, keepBelow: true);
        n = Clip(b[..n], a, 1, minX, keepBelow: false);
        if (n < 3) return 0f;

        var twiceArea = 0f;
        var moment = Vector2.Zero;
        var p0 = a[0] - reference;
        for (var i = 1; i < n - 1; i++)
        {
            var p1 = a[i] - reference;
            var p2 = a[i + 1] - reference;
            var cross = (p1.X - p0.X) * (p2.Y - p0.Y) - (p1.Y - p0.Y) * (p2.X - p0.X);
            twiceArea += cross;
            moment += cross * (p0 + p1 + p2);
        }
        if (MathF.Abs(twiceArea) < 2f * MinArea) return 0f;
        centroid = reference + moment / (3f * twiceArea);
        return MathF.Abs(twiceArea) / 2f;
    }

    /// <summary>
    /// Keeps the part of <paramref name="src"/> on one side of a line, y = <paramref name="at"/> for axis 0 or
    /// x = <paramref name="at"/> for axis 1, writing it to <paramref name="dst"/>; returns the corner count.
    /// </summary>
    static int Clip(ReadOnlySpan<Vector2> src, Span<Vector2> dst, int axis, float at, bool keepBelow)
    {
        var count = 0;
        if (src.Length == 0) return 0;
        var prev = src[^1];
        var prevD = Distance(prev, axis, at, keepBelow);
        for (var i = 0; i < src.Length; i++)
        {
            var cur = src[i];
            var curD = Distance(cur, axis, at, keepBelow);
            if (curD <= 0f)
            {
                if (prevD > 0f) dst[count++] = Mathf.LerpUnclamped(prev, cur, prevD / (prevD - curD));
                dst[count++] = cur;
            }
            else if (prevD <= 0f)
            {
                dst[count++] = Mathf.LerpUnclamped(prev, cur, prevD / (prevD - curD));
            }
            prev = cur;
            prevD = curD;
        }
        return count;
    }

    /// <summary>How far a point lies outside the kept side of the line (negative or zero inside).</summary>
    static float Distance(Vector2 p, int axis, float at, bool keepBelow)
    {
        var v = axis == 0 ? p.Y : p.X;
        return keepBelow ? v - at : at - v;
    }

    static Vector2 Rotate(Vector2 v, float cos, float sin) => new(cos * v.X - sin * v.Y, sin * v.X + cos * v.Y);

    static Vector2[] BuildDiscCorners()
    {
        // Corners on a circle of radius k, with k chosen so the polygon's area equals the unit disc's.
        var k = MathF.Sqrt(MathF.PI / (DiscCorners / 2f * MathF.Sin(2f * MathF.PI / DiscCorners)));
        var corners = new Vector2[DiscCorners];
        for (var i = 0; i < DiscCorners; i++)
        {
            var (s, c) = MathF.SinCos(2f * MathF.PI * i / DiscCorners);
            corners[i] = new Vector2(c * k, s * k);
        }
        return corners;
    }
}
