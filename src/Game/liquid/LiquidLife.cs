using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>
/// Makes the drink look alive, on top of it and without touching it: waves run along the surface when the
/// glass turns, is shaken, is poured into or has something land in it; the liquid's body and its surface line
/// are drawn along them and the floating things bob on them; the drink runs out over the rim in a stream;
/// fizzy drinks keep fizzing and a beer's head thins and builds again; and a drink makes its small sounds.
/// The glass's level, waterline, opening, outflow and states are only read here, never written, and read as
/// the drink's update has left them this frame.
/// </summary>
[UpdateOrder(UpdateOrders.AfterDrink)]
public sealed class LiquidLife : Component
{
    /// <summary>Slices each liquid picture is drawn in; the wave chain has a node at each slice's edge.</summary>
    public const int Columns = 96;
    /// <summary>Node speed per degree per second of change in the glass's turning speed, world units per second per unit of distance.</summary>
    const float TipPerTurnChange = 0.0012f;
    /// <summary>The same change raises the surface at the wall it pushes against, world units per second per degree per second.</summary>
    const float WallPerTurnChange = 0.006f;
    /// <summary>Largest push from one frame's change of turning, world units per second.</summary>
    const float MaxTurnPush = 2.5f;
    const float ShakeStir = 1.6f;
    /// <summary>While filling, the pour lands this often, and this hard.</summary>
    const float PourSplashSeconds = 0.12f, PourSplashStrength = 0.9f;
    /// <summary>A thing whose centre goes under the surface faster than this has landed, world units per second.</summary>
    const float LandingSpeed = 2.5f;
    /// <summary>Below this, waves are too small to see and the liquid is drawn whole.</summary>
    const float FlatEnough = 0.004f;
    /// <summary>Seconds for a beer's head to thin from full to its thinnest, and its thinnest as a share of full.</summary>
    const float HeadThinSeconds = 90f, ThinnestHead = 0.35f;
    const float HeadPerShake = 0.4f, HeadBuildPerSecond = 0.8f;
    const int MaxFloaters = 32;

    public Drink? drink;
    public SpriteRenderer? body;
    public SpriteRenderer? veil;
    public SpriteRenderer? surface;
    public PointSprites? bubbleSprites;
    public PointSprites? dropSprites;
    public PointSprites? ringSprites;
    public Rigidbody2D? walls;
    /// <summary>The colour of the liquid where it is thin (drops, the stream).</summary>
    public Color liquidColour = Color.white;
    public Color bubbleTint = new(1, 1, 1, 0.6f);
    /// <summary>How fizzy the drink is: 0 still, 1 as fizzy as cola.</summary>
    public float fizz;
    /// <summary>The surface line carries a head of foam.</summary>
    public bool foam;

    readonly float[] lift = new float[Columns + 1];
    readonly Rigidbody2D[] floaters = new Rigidbody2D[MaxFloaters];
    readonly Dictionary<Rigidbody2D, float> lastHeight = new(32);
    SurfaceWaves waves = new(Columns + 1, -8f, 16f);
    readonly PourStream stream = new();
    readonly FizzBubbles bubbles = new();
    readonly SplashRings splashes = new();
    DrinkNoises noises = null!;
    Func<string, float, bool> playSound = null!;
    Random random = null!;
    float lastTurnSpeed, pourSplashTimer, lastLevel;
    float head = 1f;
    Vector2 surfaceSize;
    bool wasEmpty, ranOut, started;

    public SurfaceWaves Waves => waves;
    public PourStream Stream => stream;
    public FizzBubbles Fizz => bubbles;
    public SplashRings Splashes => splashes;
    public DrinkNoises Noises => noises;
    /// <summary>The beer's head, 1 freshly poured down to its thinnest.</summary>
    public float Head => head;

    protected override void Start()
    {
        if (!LiquidSettings.Of(Runtime).Enabled || drink == null)
        {
            enabled = false;
            return;
        }
        var width = body?.size?.X ?? body?.sprite?.Size.X ?? 16f;
        // A node at every slice's edge, across the liquid picture's whole width.
        waves = new SurfaceWaves(Columns + 1, -width / 2, width);
        // A stream of its own: the game's random draws (which fruit drops, and where) are left as they are.
        random = new Random(unchecked(Runtime.Seed * 31 + 17));
        playSound = Play;
        noises = new DrinkNoises(playSound);
        if (surface?.sprite != null) surfaceSize = surface.size ?? surface.sprite.Size;
        started = true;
    }

    protected override void OnDisable()
    {
        if (!started) return;
        SetLift(null);
        Array.Clear(floaters);
        // Pooled things outlive the drink: leave none drawn off its place.
        var bodies = Runtime.Physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var renderer = bodies[i].GetComponent<SpriteRenderer>();
            if (renderer != null) renderer.drawOffset = Vector2.Zero;
        }
    }

    static bool Play(string name, float volume) => SoundController.Instance is { } sounds && sounds.Play(name, false, volume);

    protected override void Update()
    {
        var d = drink!;
        var dt = Time.deltaTime;
        if (dt <= 0 || !GlassFrame.Read(d, out var glass)) return;
        var now = Time.timeAsDouble;

        Excite(d, glass, dt);
        waves.Step(dt);
        if (d.relativeSpace <= 0.005f) waves.Calm();
        var peak = waves.Peak;
        if (peak < FlatEnough)
        {
            SetLift(null);
        }
        else
        {
            waves.Heights.CopyTo(lift);
            SetLift(lift);
        }

        var floaterCount = WatchFloaters(glass, d, now);
        // The drink's own rule for running out, as it applied it this frame, to the level it had.
        var losing = d.bandwidth > 0 && d.space > 0 && lastLevel > 0 ? MathF.Min((0.8f * d.bandwidth + 0.2f) * d.outflowRate, lastLevel / dt) : 0f;
        lastLevel = d.relativeSpace;
        stream.Step(dt, glass, d, losing, d.bandwidth, waves, liquidColour, random);
        if (stream.Running) ranOut = true;
        if (fizz > 0) bubbles.Step(dt, glass, waves, fizz, Drink.isFilling.Value, floaters, floaterCount, random);
        splashes.Step(dt, glass.SurfaceY);
        StepHead(dt);

        noises.Contacts(now, Runtime.Physics.Bodies, walls);
        if (stream.Running) noises.Stream(now, stream.RunningSeconds, random);
        if (d.isEmpty && !wasEmpty && ranOut) noises.DrunkEmpty(now, random);
        if (Drink.isFilling.Value) ranOut = false;
        wasEmpty = d.isEmpty;
        noises.Tick(now);

        Draw(glass);
    }

    void Excite(Drink d, in GlassFrame glass, float dt)
    {
        // Turning starting or stopping, not turning itself, moves the liquid against the glass.
        var change = d.angleVelocity - lastTurnSpeed;
        lastTurnSpeed = d.angleVelocity;
        if (change != 0 && float.IsFinite(change))
        {
            var tip = Math.Clamp(change * TipPerTurnChange, -MaxTurnPush / 4, MaxTurnPush / 4);
            waves.Tip(0, tip);
            if (glass.SurfaceSpan(out var left, out var right))
            {
                var push = Math.Clamp(change * WallPerTurnChange, -MaxTurnPush, MaxTurnPush);
                var cx = glass.Centre.X;
                waves.Splash(right - cx, push, 1.2f);
                waves.Splash(left - cx, -push, 1.2f);
            }
        }
        if (d.isShaked)
        {
            waves.Stir(random, ShakeStir);
            bubbles.Shaken();
            head = MathF.Min(1f, head + HeadPerShake);
        }
        if (Drink.isFilling.Value)
        {
            pourSplashTimer -= dt;
            if (pourSplashTimer <= 0)
            {
                pourSplashTimer = PourSplashSeconds;
                waves.Splash((random.NextSingle() - 0.5f) * 2f, PourSplashStrength, 0.5f);
            }
        }
    }

    /// <summary>
    /// Finds the things in the drink: those that just went under splash, those at the surface bob on it,
    /// and those under it are listed for the fizz to cling to. Returns how many were listed.
    /// </summary>
    int WatchFloaters(in GlassFrame glass, Drink d, double now)
    {
        var count = 0;
        var bodies = Runtime.Physics.Bodies;
        var cx = glass.Centre.X;
        for (var i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb.BodyType != RigidbodyType2D.Dynamic || rb == walls) continue;
            var renderer = rb.GetComponent<SpriteRenderer>();
            if (renderer == null) continue;
            var p = rb.transform.Position;
            var above = p.Y - glass.SurfaceY;
            var inGlass = glass.Contains(new Vector2(p.X, p.Y)) && d.relativeSpace > 0.005f;
            var size = MathF.Max(0.2f, renderer.WorldSize.X);
            if (lastHeight.TryGetValue(rb, out var before) && inGlass && before > 0 && above <= 0 && rb.Velocity.Y < -LandingSpeed)
            {
                var speed = -rb.Velocity.Y;
                splashes.Splash(p.X, glass.SurfaceY, size, speed, liquidColour, random);
                waves.Splash(p.X - cx, Math.Clamp(0.6f * speed * size, 0.3f, 3f), MathF.Max(0.3f, size * 0.5f));
                bubbles.Dropped();
                noises.Landed(size, speed);
            }
            lastHeight[rb] = inGlass ? above : 1f;
            // Near the surface a thing rides the wave; deeper down the wave does not reach it.
            var reach = Math.Clamp(1f - MathF.Abs(above) / size, 0f, 1f);
            renderer.drawOffset = inGlass ? new Vector2(0, waves.HeightAt(p.X - cx) * reach) : Vector2.Zero;
            if (inGlass && above < 0.1f && count < MaxFloaters) floaters[count++] = rb;
        }
        return count;
    }

    void StepHead(float dt)
    {
        if (!foam || surface == null || surfaceSize == Vector2.Zero) return;
        if (Drink.isFilling.Value) head = MathF.Min(1f, head + HeadBuildPerSecond * dt);
        else head = MathF.Max(0f, head - dt / HeadThinSeconds);
        var thickness = ThinnestHead + (1f - ThinnestHead) * head;
        surface.size = new Vector2(surfaceSize.X, surfaceSize.Y * thickness);
    }

    void Draw(in GlassFrame glass)
    {
        if (bubbleSprites != null)
        {
            bubbleSprites.Clear();
            bubbles.Draw(bubbleSprites, glass, bubbleTint);
        }
        if (dropSprites != null)
        {
            dropSprites.Clear();
            stream.Draw(dropSprites, liquidColour);
            splashes.DrawDroplets(dropSprites);
        }
        if (ringSprites != null)
        {
            ringSprites.Clear();
            splashes.DrawRings(ringSprites, glass, waves);
        }
    }

    void SetLift(float[]? values)
    {
        if (body != null) body.columnLift = values;
        if (veil != null) veil.columnLift = values;
        if (surface != null) surface.columnLift = values;
    }
}
