using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>
/// Makes the drink look alive, on top of it and without touching it: the surface rocks from wall to wall after
/// a turn, a stop or a shake, and waves run along it when the glass turns, is shaken, is poured into or has
/// something land in it; the liquid's body and its surface line are drawn along them and the floating things
/// ride them; the drink runs out over the rim in a stream; fizzy drinks keep fizzing and hiss, a shaken one
/// foams up (over the rim from a full glass), and a beer's head builds as it fills and thins again; a cold
/// drink mists its glass with beads that run down; and a drink makes its small sounds.
/// The glass's level, waterline, opening, outflow and states are only read here, never written, and read as
/// the drink's update has left them this frame.
/// </summary>
[UpdateOrder(UpdateOrders.AfterDrink)]
public sealed class LiquidLife : Component
{
    /// <summary>Slices each liquid picture is drawn in; the wave chain has a node at each slice's edge.</summary>
    public const int Columns = 96;
    /// <summary>The same change raises the surface at the wall it pushes against, world units per second per degree per second.</summary>
    const float WallPerTurnChange = 0.006f;
    /// <summary>Largest push from one frame's change of turning, world units per second.</summary>
    const float MaxTurnPush = 2.5f;
    const float ShakeStir = 1.6f;
    /// <summary>A surface this share of the glass's half height above or below its middle feels the full sweep of the walls as the glass turns.</summary>
    const float SweepShare = 0.3f;
    /// <summary>How hard a shake rocks the surface, degrees per second.</summary>
    const float ShakeRock = 45f;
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
    /// <summary>The share of the glass poured at which a beer's head stands full.</summary>
    public const float HeadFullLevel = 0.7f;
    /// <summary>The head the first beer into an empty glass foams up to at once.</summary>
    public const float FirstHead = 0.7f;

    public Drink? drink;
    public SpriteRenderer? body;
    public SpriteRenderer? veil;
    public SpriteRenderer? surface;
    public PointSprites? bubbleSprites;
    public PointSprites? dropSprites;
    public PointSprites? ringSprites;
    /// <summary>The foam a shake throws up, over the surface.</summary>
    public PointSprites? foamSprites;
    /// <summary>What lies on the glass's face, in front of everything: the mist of a cold drink, foam run over the rim.</summary>
    public PointSprites? frontSprites;
    public Rigidbody2D? walls;
    /// <summary>The colour of the liquid where it is thin (drops, the stream).</summary>
    public Color liquidColour = Color.white;
    public Color bubbleTint = new(1, 1, 1, 0.6f);
    /// <summary>How fizzy the drink is: 0 still, 1 as fizzy as cola.</summary>
    public float fizz;
    /// <summary>The surface line carries a head of foam.</summary>
    public bool foam;
    /// <summary>How often a second the surface rocks from wall to wall, and how soon it settles (a share of critical damping).</summary>
    public float sloshFrequency = 1.3f, sloshDamping = 0.12f;
    /// <summary>The drink is served cold: its glass mists over.</summary>
    public bool cold;
    public Color foamColour = new(1f, 0.97f, 0.92f, 0.95f);
    public Color beadTint = new(0.92f, 0.96f, 1f, 0.45f);

    readonly float[] lift = new float[Columns + 1];
    readonly Rigidbody2D[] floaters = new Rigidbody2D[MaxFloaters];
    readonly Dictionary<Rigidbody2D, float> lastHeight = new(32);
    SurfaceWaves waves = new(Columns + 1, -8f, 16f);
    readonly PourStream stream = new();
    readonly FizzBubbles bubbles = new();
    readonly SplashRings splashes = new();
    readonly FoamRise foamRise = new();
    readonly Condensation mist = new();
    DrinkNoises noises = null!;
    Func<string, float, bool> playSound = null!;
    Random random = null!;
    float lastTurnSpeed, pourSplashTimer, lastLevel;
    float head;
    Vector2 surfaceSize;
    bool wasEmpty, ranOut, started;

    public SurfaceWaves Waves => waves;
    public PourStream Stream => stream;
    public FizzBubbles Fizz => bubbles;
    public SplashRings Splashes => splashes;
    public FoamRise Foam => foamRise;
    public Condensation Mist => mist;
    public DrinkNoises Noises => noises;
    /// <summary>The beer's head, 0 with none, 1 freshly poured full, thinning at rest.</summary>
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
        waves.Slosh.Tune(sloshFrequency, sloshDamping);
        // A stream of its own: the game's random draws (which fruit drops, and where) are left as they are.
        random = new Random(unchecked(Runtime.Seed * 31 + 17));
        playSound = Play;
        noises = new DrinkNoises(playSound, Hold);
        if (surface?.sprite != null) surfaceSize = surface.size ?? surface.sprite.Size;
        started = true;
    }

    protected override void OnDisable()
    {
        if (!started) return;
        SetLift(null);
        Array.Clear(floaters);
        noises.Quiet();
        // Pooled things outlive the drink: leave none drawn off its place.
        var bodies = Runtime.Physics.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            var renderer = bodies[i].GetComponent<SpriteRenderer>();
            if (renderer != null) renderer.drawOffset = Vector2.Zero;
        }
    }

    static bool Play(string name, float volume) => SoundController.Instance is { } sounds && sounds.Play(name, false, volume);

    /// <summary>Keeps a looped sound going at <paramref name="volume"/>, started if it is not playing; 0 stops it.</summary>
    static void Hold(string name, float volume)
    {
        if (SoundController.Instance is not { } sounds) return;
        if (volume <= 0)
        {
            if (sounds.IsPlaying(name)) sounds.Stop(name);
            return;
        }
        if (sounds.IsPlaying(name)) sounds.SetVolume(name, volume);
        else sounds.Play(name, true, volume);
    }

    protected override void Update()
    {
        var d = drink!;
        var dt = Time.deltaTime;
        if (dt <= 0 || !GlassFrame.Read(d, out var glass)) return;
        var now = Time.timeAsDouble;

        if (glass.SurfaceSpan(out var spanLeft, out var spanRight)) waves.SetSpan(spanLeft - glass.Centre.X, spanRight - glass.Centre.X);
        waves.SetDepth(glass.SurfaceY - glass.MinY);
        Excite(d, glass, dt);
        waves.Step(dt);
        if (d.relativeSpace <= 0.005f) waves.Calm();
        if (waves.Peak < FlatEnough && MathF.Abs(waves.Slosh.Slope) * (glass.HalfWidth * 2) < FlatEnough)
        {
            SetLift(null);
        }
        else
        {
            waves.Fill(lift);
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
        if (d.relativeSpace <= 0.005f) foamRise.Clear();
        foamRise.Step(dt, glass, random);
        if (cold) mist.Step(dt, glass, random);
        StepHead(dt, d);

        noises.Contacts(now, Runtime.Physics.Bodies, walls);
        if (stream.Running) noises.Stream(now, stream.RunningSeconds, random);
        if (d.isEmpty && !wasEmpty && ranOut) noises.DrunkEmpty(now, random);
        if (Drink.isFilling.Value) ranOut = false;
        wasEmpty = d.isEmpty;
        noises.Tick(now);
        noises.Fizzing(fizz, bubbles.Liveliness, d.isEmpty);

        Draw(glass);
    }

    void Excite(Drink d, in GlassFrame glass, float dt)
    {
        // Turning starting or stopping, not turning itself, moves the liquid against the glass.
        var change = d.angleVelocity - lastTurnSpeed;
        lastTurnSpeed = d.angleVelocity;
        if (change != 0 && float.IsFinite(change))
        {
            // The whole surface rocks; the walls' push sends ripples along it as well. The glass turns about its
            // middle, so at a surface above the middle its walls sweep one way and below it the other.
            var lever = Math.Clamp((glass.SurfaceY - glass.Centre.Y) / (glass.HalfHeight * SweepShare), -1f, 1f);
            waves.Slosh.Turned(change * lever);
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
            var rocking = waves.Slosh.Rate;
            waves.Slosh.Kick(rocking != 0 ? MathF.Sign(rocking) * ShakeRock : (random.NextSingle() < 0.5f ? -ShakeRock : ShakeRock));
            bubbles.Shaken();
            if (foamRise.Shaken(d.relativeSpace, fizz, glass.HalfHeight * 2)) bubbles.Rushed();
            if (foam) head = MathF.Min(1f, head + HeadPerShake);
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

    void StepHead(float dt, Drink d)
    {
        if (!foam || surface == null || surfaceSize == Vector2.Zero) return;
        // The head builds with the beer poured under it: none in an empty glass, most of it as the first beer lands
        // and foams, full once the pour is nearly done.
        if (d.relativeSpace <= 0.005f) head = 0;
        else if (Drink.isFilling.Value) head = MathF.Max(head, MathF.Min(MathF.Min(1f, FirstHead + (1f - FirstHead) * d.relativeSpace / HeadFullLevel), MathF.Max(FirstHead, head + HeadBuildPerSecond * dt)));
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
        if (foamSprites != null)
        {
            foamSprites.Clear();
            foamRise.DrawFoam(foamSprites, glass, waves, foamColour);
        }
        if (frontSprites != null)
        {
            frontSprites.Clear();
            if (cold) mist.Draw(frontSprites, glass, beadTint);
            foamRise.DrawRuns(frontSprites, glass, foamColour);
        }
    }

    void SetLift(float[]? values)
    {
        if (body != null) body.columnLift = values;
        if (veil != null) veil.columnLift = values;
        if (surface != null) surface.columnLift = values;
    }
}
