using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vessoria.Engine.Core;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;

namespace Vessoria.Engine.Physics;

/// <summary>
/// The 2D physics simulation of one runtime. It advances once per fixed step, before the components'
/// FixedUpdate, in <see cref="Substeps"/> equal parts, then writes every moving body's pose to its transform
/// and raises the collision events of that step.
/// </summary>
public sealed class PhysicsWorld : IFixedStepSystem
{
    readonly AWorld world;
    readonly List<Rigidbody2D> bodies = new();
    readonly List<BuoyancyArea> liquids = new();
    readonly List<Action> deferred = new();
    // Two lists swapped on dispatch, so handlers can record new contacts while the old ones are raised.
    List<(Rigidbody2D Self, Rigidbody2D Other)> contacts = new();
    List<(Rigidbody2D Self, Rigidbody2D Other)> dispatching = new();
    readonly HashSet<(Rigidbody2D, Rigidbody2D)> contactSet = new();
    SolverIterations iterations;
    bool wakeRequested;
    int substeps = 2;

    /// <summary>Creates a world and registers it with the runtime's fixed-step systems.</summary>
    internal PhysicsWorld(GameRuntime runtime)
    {
        Runtime = runtime;
        world = new AWorld(new nkast.Aether.Physics2D.Common.Vector2(0f, -9.81f));
        iterations = new SolverIterations
        {
            VelocityIterations = 8,
            PositionIterations = 3,
            TOIVelocityIterations = 8,
            TOIPositionIterations = 20,
        };
        runtime.FixedSystems.Add(this);
    }

    public GameRuntime Runtime { get; }
    internal AWorld Native => world;

    /// <summary>Acceleration of gravity in m/s², Y up.</summary>
    public Vector2 Gravity
    {
        get => world.Gravity.ToNumerics();
        set => world.Gravity = value.ToAether();
    }

    /// <summary>How many equal parts each fixed step is split into; more parts keep fast walls from skipping past bodies.</summary>
    public int Substeps
    {
        get => substeps;
        set => substeps = value >= 1 ? value : throw new ArgumentOutOfRangeException(nameof(value), "At least one substep.");
    }

    public int VelocityIterations
    {
        get => iterations.VelocityIterations;
        set => iterations.VelocityIterations = value;
    }

    public int PositionIterations
    {
        get => iterations.PositionIterations;
        set => iterations.PositionIterations = value;
    }

    /// <summary>Bodies in the simulation (enabled rigidbodies).</summary>
    public int BodyCount => bodies.Count;

    /// <summary>The bodies of enabled rigidbodies, in the order they entered the simulation.</summary>
    public IReadOnlyList<Rigidbody2D> Bodies => bodies;

    /// <summary>True while the simulation is stepping; bodies added or removed then take effect after the step.</summary>
    public bool IsStepping => world.IsLocked;

    /// <summary>The body of the first collider that contains the world point, or null.</summary>
    public Rigidbody2D? OverlapPoint(Vector2 point) => world.TestPoint(point.ToAether())?.Body.Tag as Rigidbody2D;

    /// <summary>Adds the body of every collider containing the point to <paramref name="results"/> (each body once).</summary>
    public void OverlapPointAll(Vector2 point, List<Rigidbody2D> results)
    {
        var p = point.ToAether();
        var box = new nkast.Aether.Physics2D.Collision.AABB(p, 0.001f, 0.001f);
        world.QueryAABB(fixture =>
        {
            if (fixture.Body.Tag is Rigidbody2D rb && !results.Contains(rb) && fixture.TestPoint(ref p)) results.Add(rb);
            return true;
        }, ref box);
    }

    /// <summary>Wakes every sleeping body before the next step (after the liquid or the world changed under them).</summary>
    public void WakeAll() => wakeRequested = true;

    public void Step(float dt)
    {
        for (var i = 0; i < bodies.Count; i++) bodies[i].BeforeStep(dt);
        if (wakeRequested)
        {
            wakeRequested = false;
            var list = world.BodyList;
            for (var i = 0; i < list.Count; i++)
            {
                var b = list[i];
                if (b.Enabled && b.BodyType == BodyType.Dynamic) b.Awake = true;
            }
        }
        var h = dt / substeps;
        for (var s = 0; s < substeps; s++)
        {
            for (var i = 0; i < bodies.Count; i++) bodies[i].BeforeSubstep();
            for (var i = 0; i < liquids.Count; i++) liquids[i].ApplyForces(bodies, world.Gravity);
            world.Step(h, ref iterations);
            // This overload of Step leaves applied forces in place; without this they would pile up every step.
            world.ClearForces();
        }
        RunDeferred();
        for (var i = 0; i < bodies.Count; i++) bodies[i].AfterStep();
        DispatchContacts();
    }

    // The deferred calls are made in methods of their own: a lambda capturing a parameter makes its closure on
    // every call of the method it is in, taken or not, and bodies come and go with every fruit dropped.
    internal void Add(Rigidbody2D rb)
    {
        if (world.IsLocked)
        {
            AddLater(rb);
            return;
        }
        if (!rb.CreateBody(world)) return;
        bodies.Add(rb);
    }

    void AddLater(Rigidbody2D rb) => deferred.Add(() => Add(rb));

    internal void Remove(Rigidbody2D rb)
    {
        if (world.IsLocked)
        {
            RemoveLater(rb);
            return;
        }
        bodies.Remove(rb);
        rb.DestroyBody(world);
    }

    void RemoveLater(Rigidbody2D rb) => deferred.Add(() => Remove(rb));

    /// <summary>Takes a destroyed rigidbody's kept body out of the library's world.</summary>
    internal void Discard(Rigidbody2D rb)
    {
        if (world.IsLocked) DiscardLater(rb);
        else rb.DiscardParked(world);
    }

    void DiscardLater(Rigidbody2D rb) => deferred.Add(() => Discard(rb));

    internal void AddLiquid(BuoyancyArea liquid)
    {
        if (!liquids.Contains(liquid)) liquids.Add(liquid);
    }

    internal void RemoveLiquid(BuoyancyArea liquid) => liquids.Remove(liquid);

    /// <summary>Runs <paramref name="work"/> now, or right after the current step if the simulation is stepping.</summary>
    internal void RunUnlocked(Action work)
    {
        if (world.IsLocked) deferred.Add(work);
        else work();
    }

    internal void RecordContact(Rigidbody2D self, Rigidbody2D other)
    {
        if (contactSet.Add((self, other))) contacts.Add((self, other));
    }

    void RunDeferred()
    {
        for (var i = 0; i < deferred.Count; i++) deferred[i]();
        deferred.Clear();
    }

    void DispatchContacts()
    {
        if (contacts.Count == 0) return;
        (contacts, dispatching) = (dispatching, contacts);
        contactSet.Clear();
        for (var i = 0; i < dispatching.Count; i++)
        {
            var (self, other) = dispatching[i];
            if (self.HasBody && other.HasBody) self.RaiseCollisionEnter(other);
        }
        dispatching.Clear();
    }
}
