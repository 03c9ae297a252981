using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vessoria.Engine.Core;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using Body = nkast.Aether.Physics2D.Dynamics.Body;

namespace Vessoria.Engine.Physics;

/// <summary>How a body takes part in the simulation.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, contacts and forces; its pose is written to the transform.</summary>
    Dynamic,
    /// <summary>Moved only by the velocity it is given; pushes dynamic bodies and is never pushed.</summary>
    Kinematic,
    /// <summary>Never moves.</summary>
    Static,
}

/// <summary>
/// Puts its object into the physics simulation, shaped by the colliders on the same object. The body is
/// created from the object's world pose when the component is enabled and leaves the simulation when it is
/// disabled, so a pooled object placed while inactive starts where it was put, at rest unless a velocity
/// was set before enabling. Transform scale is not applied to the colliders.
/// A disabled body is kept out of the simulation with its shapes rather than thrown away, and enabling the
/// component again takes it back at the object's pose: a pooled object dropped again and again allocates nothing.
/// </summary>
public sealed class Rigidbody2D : Component
{
    [SerializeField] RigidbodyType2D bodyType = RigidbodyType2D.Dynamic;
    [SerializeField] float mass;
    [SerializeField] float linearDamping;
    [SerializeField] float angularDamping;
    [SerializeField] float gravityScale = 1f;
    [SerializeField] bool continuousCollision;
    [SerializeField] bool sleepingAllowed = true;
    [SerializeField] bool fixedRotation;
    [SerializeField] bool followTransform;
    [SerializeField] bool sweptByOthers = true;

    PhysicsWorld? physics;
    Body? body;
    /// <summary>The body while the component is disabled: switched off in the library's world, its shapes kept.</summary>
    Body? parked;
    /// <summary>The kept body's shapes are out of date (its mass was set meanwhile).</summary>
    bool shapesStale;
    Vector2 pendingVelocity;
    float pendingAngularVelocity;
    bool turnedInterpolationOn;
    readonly List<Collider2D> colliderScratch = new();

    Action<Rigidbody2D>? collisionEnter;

    /// <summary>Raised after a step in which this body began touching another one.</summary>
    /// <remarks>
    /// The body listens to the simulation's contacts only while this has handlers: the physics library copies
    /// a body's contact handlers into a new array every time a contact begins, which would be garbage on every
    /// bump of every body nobody is listening to.
    /// </remarks>
    public event Action<Rigidbody2D>? CollisionEnter
    {
        add
        {
            var had = collisionEnter != null;
            collisionEnter += value;
            if (!had && collisionEnter != null && body != null) body.OnCollision += OnNativeCollision;
        }
        remove
        {
            var had = collisionEnter != null;
            collisionEnter -= value;
            if (had && collisionEnter == null && body != null) body.OnCollision -= OnNativeCollision;
        }
    }

    /// <summary>
    /// Adds to <paramref name="results"/> every body this one touches now. Reading the contacts this way
    /// needs no handler, so it costs the simulation nothing while nobody asks.
    /// </summary>
    public void GetTouching(List<Rigidbody2D> results)
    {
        if (body == null) return;
        for (var edge = body.ContactList; edge != null; edge = edge.Next)
        {
            if (edge.Contact.IsTouching && edge.Other.Tag is Rigidbody2D other) results.Add(other);
        }
    }

    public RigidbodyType2D BodyType
    {
        get => bodyType;
        set
        {
            if (bodyType == value) return;
            bodyType = value;
            if (body != null) physics!.RunUnlocked(() => { if (body != null) body.BodyType = ToAether(bodyType); ApplyMass(); });
        }
    }

    /// <summary>Total mass in kg; 0 takes the mass from the colliders' densities. A set mass scales every collider's density alike, so the body floats as a uniform one of that mass.</summary>
    public float Mass
    {
        get => body?.Mass ?? mass;
        set
        {
            if (value < 0f) throw new ArgumentOutOfRangeException(nameof(value), "Mass cannot be negative.");
            mass = value;
            RebuildShapes();
        }
    }

    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = value; if (body != null) body.LinearDamping = value; }
    }

    public float AngularDamping
    {
        get => angularDamping;
        set { angularDamping = value; if (body != null) body.AngularDamping = value; }
    }

    /// <summary>Multiplies the world's gravity for this body; 0 floats weightless.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set { gravityScale = value; if (body != null) body.IgnoreGravity = value != 1f; }
    }

    /// <summary>Sweeps this body against every other body between steps, so a small fast body cannot pass through thin ones.</summary>
    public bool ContinuousCollision
    {
        get => continuousCollision;
        set { continuousCollision = value; if (body != null) body.IsBullet = value; }
    }

    /// <summary>
    /// Whether moving bodies sweep against this one between steps. Walls thick enough for the fastest body to
    /// not cross them within a substep can switch it off; the sweep costs time and memory every step.
    /// </summary>
    public bool SweptByOthers
    {
        get => sweptByOthers;
        set { sweptByOthers = value; if (body != null) body.IgnoreCCD = !value; }
    }

    public bool SleepingAllowed
    {
        get => sleepingAllowed;
        set { sleepingAllowed = value; if (body != null) body.SleepingAllowed = value; }
    }

    public bool FixedRotation
    {
        get => fixedRotation;
        set { fixedRotation = value; if (body != null) body.FixedRotation = value; }
    }

    /// <summary>
    /// For a kinematic body: before every step it is driven (by velocity) to the pose its transform has then,
    /// and the simulation never writes the transform. Game code simply moves the transform.
    /// </summary>
    public bool FollowTransform
    {
        get => followTransform;
        set => followTransform = value;
    }

    /// <summary>Linear velocity in m/s; set before enabling, it is the starting velocity.</summary>
    public Vector2 Velocity
    {
        get => body?.LinearVelocity.ToNumerics() ?? pendingVelocity;
        set
        {
            if (body != null) body.LinearVelocity = value.ToAether();
            else pendingVelocity = value;
        }
    }

    /// <summary>Angular velocity in degrees per second, counter-clockwise positive.</summary>
    public float AngularVelocity
    {
        get => body != null ? body.AngularVelocity * PhysicsConvert.RadToDeg : pendingAngularVelocity;
        set
        {
            if (body != null) body.AngularVelocity = value * PhysicsConvert.DegToRad;
            else pendingAngularVelocity = value;
        }
    }

    /// <summary>World position of the body's origin (the object's origin).</summary>
    public Vector2 Position => body?.Position.ToNumerics() ?? new Vector2(transform.Position.X, transform.Position.Y);

    /// <summary>World rotation of the body in degrees.</summary>
    public float Rotation => body != null ? body.Rotation * PhysicsConvert.RadToDeg : transform.Rotation;

    public bool IsAwake => body?.Awake ?? false;

    /// <summary>True while the body is in the simulation.</summary>
    public bool HasBody => body != null;

    internal Body? NativeBody => body;

    /// <summary>Puts the body at a pose at once, with no velocity; the drawn pose jumps there too.</summary>
    public void Teleport(Vector2 position, float rotationDeg)
    {
        pendingVelocity = Vector2.Zero;
        pendingAngularVelocity = 0f;
        var z = transform.Position.Z;
        transform.Position = new Vector3(position, z);
        transform.Rotation = rotationDeg;
        transform.Snap();
        if (body == null) return;
        // Outside a step (a drop from a timer or a button) it happens at once, without a deferred closure.
        if (!physics!.IsStepping) PlaceBody(position, rotationDeg);
        else PlaceLater(position, rotationDeg);
    }

    void PlaceLater(Vector2 position, float rotationDeg) => physics!.RunUnlocked(() => PlaceBody(position, rotationDeg));

    void PlaceBody(Vector2 position, float rotationDeg)
    {
        if (body == null) return;
        body.SetTransform(position.ToAether(), rotationDeg * PhysicsConvert.DegToRad);
        body.LinearVelocity = default;
        body.AngularVelocity = 0f;
        body.Awake = true;
    }

    /// <summary>
    /// Sets the velocities that carry the body to the target pose by the end of the next <paramref name="dt"/>
    /// seconds, turning the shorter way. Meant for kinematic bodies: they move without ever jumping, so
    /// nothing they push can end up on the far side of them.
    /// </summary>
    public void DriveTo(Vector2 targetPosition, float targetRotationDeg, float dt)
    {
        if (dt <= 0f) throw new ArgumentOutOfRangeException(nameof(dt), "The time to reach the target must be positive.");
        if (body == null) return;
        var p = body.Position.ToNumerics();
        var turn = Transform.DeltaAngle(body.Rotation * PhysicsConvert.RadToDeg, targetRotationDeg);
        body.LinearVelocity = ((targetPosition - p) / dt).ToAether();
        body.AngularVelocity = turn * PhysicsConvert.DegToRad / dt;
    }

    /// <summary>Pushes the body with an impulse (N·s) through its centre of mass.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (body == null) return;
        body.ApplyLinearImpulse(impulse.ToAether());
    }

    protected internal override void OnEnable()
    {
        physics = Runtime.Physics;
        physics.Add(this);
    }

    protected internal override void OnDisable()
    {
        physics?.Remove(this);
    }

    protected internal override void OnDestroy()
    {
        if (parked != null) physics?.Discard(this);
    }

    /// <summary>Takes the kept body out of the library's world for good (the component is destroyed).</summary>
    internal void DiscardParked(AWorld world)
    {
        if (parked == null) return;
        if (parked.World == world) world.Remove(parked);
        parked = null;
    }

    internal bool CreateBody(AWorld world)
    {
        if (body != null || !effectiveEnabled) return false;
        var pos = transform.Position;
        if (parked != null && parked.World == world)
        {
            Unpark();
            return true;
        }
        parked = null;
        var b = world.CreateBody(pos.ToAetherXY(), transform.Rotation * PhysicsConvert.DegToRad, ToAether(bodyType));
        b.Tag = this;
        Take(b);
        BuildShapes();
        StartMoving(b);
        return true;
    }

    internal void DestroyBody(AWorld world)
    {
        if (body == null) return;
        if (collisionEnter != null) body.OnCollision -= OnNativeCollision;
        // Kept switched off (out of the contacts and the broad phase) for the next enable, unless it is going for good.
        if (IsDestroyed || gameObject.IsDestroying)
        {
            world.Remove(body);
        }
        else
        {
            body.Enabled = false;
            parked = body;
        }
        body = null;
        if (turnedInterpolationOn) transform.Interpolate = false;
        turnedInterpolationOn = false;
    }

    /// <summary>
    /// Takes the kept body back, as a new one would start: at the object's pose, with the component's settings and the
    /// velocity set meanwhile. Its shapes stay when they are the colliders that come on with the object; otherwise
    /// they are made again as the colliders come on.
    /// </summary>
    void Unpark()
    {
        var b = parked!;
        parked = null;
        var pos = transform.Position;
        b.SetTransform(pos.ToAetherXY(), transform.Rotation * PhysicsConvert.DegToRad);
        b.BodyType = ToAether(bodyType);
        Take(b);
        if (shapesStale || !ShapesMatch(coming: true))
        {
            for (var i = b.FixtureList.Count - 1; i >= 0; i--) b.Remove(b.FixtureList[i]);
            BuildShapes();
        }
        b.Enabled = true;
        b.Awake = true;
        StartMoving(b);
    }

    /// <summary>
    /// Whether the body's shapes are those of the colliders on the object that are on (with <paramref name="coming"/>,
    /// those about to come on with it), each as it is set now.
    /// </summary>
    bool ShapesMatch(bool coming)
    {
        colliderScratch.Clear();
        gameObject.GetComponents(colliderScratch);
        var fixtures = body!.FixtureList;
        var match = true;
        for (var i = 0; i < colliderScratch.Count && match; i++)
        {
            var c = colliderScratch[i];
            var on = coming ? c.enabled && gameObject.activeInHierarchy : c.effectiveEnabled;
            var has = false;
            for (var j = 0; j < fixtures.Count && !has; j++) has = ReferenceEquals(fixtures[j].Tag, c);
            match = on == has && (!on || c.BuiltVersion == c.ShapeVersion);
        }
        for (var j = 0; j < fixtures.Count && match; j++) match = fixtures[j].Tag is Collider2D owner && colliderScratch.Contains(owner);
        colliderScratch.Clear();
        return match;
    }

    /// <summary>Recreates the body's shapes from the enabled colliders on the object.</summary>
    /// <remarks>
    /// A collider coming on or going off asks without <paramref name="always"/>: a body taken back with its shapes
    /// may have that collider's already, and then nothing is made again.
    /// </remarks>
    internal void RebuildShapes(bool always = true)
    {
        if (body == null)
        {
            // Changed while kept aside: made again when it is taken back.
            if (always && parked != null) shapesStale = true;
            return;
        }
        if (!always && !physics!.IsStepping && ShapesMatch(coming: false)) return;
        physics!.RunUnlocked(() =>
        {
            if (body == null) return;
            for (var i = body.FixtureList.Count - 1; i >= 0; i--) body.Remove(body.FixtureList[i]);
            BuildShapes();
        });
    }

    /// <summary>Makes <paramref name="b"/> this component's body, with the component's settings and its collision listener.</summary>
    void Take(Body b)
    {
        b.LinearDamping = linearDamping;
        b.AngularDamping = angularDamping;
        b.IgnoreGravity = gravityScale != 1f;
        b.IsBullet = continuousCollision;
        b.IgnoreCCD = !sweptByOthers;
        b.SleepingAllowed = sleepingAllowed;
        b.FixedRotation = fixedRotation;
        if (collisionEnter != null) b.OnCollision += OnNativeCollision;
        body = b;
    }

    /// <summary>Hands a body that is (again) in the world the velocity asked for meanwhile, and smooths the drawn motion.</summary>
    void StartMoving(Body b)
    {
        if (bodyType != RigidbodyType2D.Static)
        {
            b.LinearVelocity = pendingVelocity.ToAether();
            b.AngularVelocity = pendingAngularVelocity * PhysicsConvert.DegToRad;
        }
        pendingVelocity = Vector2.Zero;
        pendingAngularVelocity = 0f;
        if (WritesTransform && !transform.Interpolate)
        {
            transform.Interpolate = true;
            turnedInterpolationOn = true;
        }
    }

    void BuildShapes()
    {
        colliderScratch.Clear();
        gameObject.GetComponents(colliderScratch);
        foreach (var c in colliderScratch)
        {
            if (!c.effectiveEnabled) continue;
            c.CreateFixtures(body!);
            c.BuiltVersion = c.ShapeVersion;
        }
        colliderScratch.Clear();
        shapesStale = false;
        ApplyMass();
    }

    void ApplyMass()
    {
        if (body == null || mass <= 0f || body.BodyType != nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic) return;
        var current = body.Mass;
        if (current <= 0f) return;
        var scale = mass / current;
        foreach (var f in body.FixtureList)
        {
            if (f.Shape.Density > 0f) f.Shape.Density *= scale;
        }
        body.ResetMassData();
    }

    bool WritesTransform => bodyType == RigidbodyType2D.Dynamic || (bodyType == RigidbodyType2D.Kinematic && !followTransform);

    internal void BeforeStep(float dt)
    {
        if (body == null) return;
        if (bodyType == RigidbodyType2D.Kinematic && followTransform)
        {
            var p = transform.Position;
            DriveTo(new Vector2(p.X, p.Y), transform.Rotation, dt);
        }
    }

    internal void BeforeSubstep()
    {
        if (body == null || gravityScale == 1f || bodyType != RigidbodyType2D.Dynamic || gravityScale == 0f) return;
        body.ApplyForce(body.World.Gravity * (body.Mass * gravityScale));
    }

    internal void AfterStep()
    {
        if (body == null || !WritesTransform) return;
        var p = body.Position;
        var z = transform.Position.Z;
        transform.Position = new Vector3(p.X, p.Y, z);
        transform.Rotation = body.Rotation * PhysicsConvert.RadToDeg;
    }

    bool OnNativeCollision(Fixture sender, Fixture other, Contact contact)
    {
        if (collisionEnter != null && other.Body.Tag is Rigidbody2D rb) physics?.RecordContact(this, rb);
        return true;
    }

    internal void RaiseCollisionEnter(Rigidbody2D other) => collisionEnter?.Invoke(other);

    static nkast.Aether.Physics2D.Dynamics.BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };
}
