using Vessoria.Engine.Physics;

namespace Vessoria.Gameplay;

/// <summary>
/// Decides when the small sounds of a drink play: ice knocking on ice or on the glass when they meet,
/// a gulp now and then while the drink runs out in a steady stream, a splash for each landing, and
/// sometimes a burp once a glass has been drunk empty. Knocks are rate-limited so a rattling glass clinks
/// rather than buzzes. A fizzy drink hisses softly at rest and louder for a while after a shake. The sounds
/// play by name through the game's sound controller, so the mute holds.
/// </summary>
public sealed class DrinkNoises
{
    public const string IceOnIce = "ice_ice", IceOnGlass = "ice_glass", Gulp = "gulp", Splash = "drop_splash", Burp = "burp", Hiss = "fizz_hiss";
    /// <summary>The hiss's volume at rest for a drink of fizz 1, its rise per unit of liveliness over rest, and its loudest.</summary>
    public const float HissRest = 0.14f, HissPerLiveliness = 0.09f, HissLoudest = 0.7f;
    /// <summary>Shortest time between two knocks of any kind, and of the same kind, seconds.</summary>
    public const float KnockGap = 0.09f, SameKnockGap = 0.16f;
    /// <summary>Meeting speeds below this make no sound, world units per second.</summary>
    public const float KnockSpeed = 0.7f;
    /// <summary>The stream must have run this long before the first gulp, seconds.</summary>
    public const float GulpAfter = 0.35f;
    const float MinGulpGap = 0.48f, MaxGulpGap = 0.75f;
    /// <summary>Chance of a burp when a glass is drunk empty, the wait before it, and the least time between two.</summary>
    public const float BurpChance = 0.3f, BurpDelay = 0.8f, BurpGap = 25f;
    const string IceTag = "ice";
    const int TouchesKept = 6;

    readonly Dictionary<Rigidbody2D, Ice> ice = new(32);
    readonly List<Rigidbody2D> scratch = new(8);
    readonly Func<string, float, bool> play;
    readonly Action<string, float>? hold;
    float hissVolume;
    double lastKnock = double.NegativeInfinity, lastIceKnock = double.NegativeInfinity, lastGlassKnock = double.NegativeInfinity;
    double nextGulp, burpAt = double.NaN, lastBurp = double.NegativeInfinity;

    /// <summary>What an ice cube touched and how fast it moved at the last look: a contact is solved by the time it is seen.</summary>
    sealed class Ice
    {
        public readonly Rigidbody2D?[] Touching = new Rigidbody2D?[TouchesKept];
        public System.Numerics.Vector2 Velocity;
    }

    /// <summary>
    /// Sounds are handed to <paramref name="play"/> (name, volume 0..1), which says whether one played; a
    /// loop is kept going at a volume by <paramref name="hold"/> (0 stops it).
    /// </summary>
    public DrinkNoises(Func<string, float, bool> play, Action<string, float>? hold = null)
    {
        this.play = play;
        this.hold = hold;
    }

    /// <summary>The volume the fizz's hiss was last held at: 0 while it is silent.</summary>
    public float HissVolume => hissVolume;

    /// <summary>
    /// Keeps the hiss of a drink of <paramref name="fizz"/> going, louder the livelier its bubbling (1 at rest),
    /// and silent for a still drink or an empty glass.
    /// </summary>
    public void Fizzing(float fizz, float liveliness, bool empty)
    {
        var volume = 0f;
        if (fizz > 0 && !empty && float.IsFinite(liveliness))
        {
            volume = Math.Clamp(fizz * HissRest + HissPerLiveliness * MathF.Max(0, liveliness - 1) * MathF.Min(fizz * 2, 1), 0, HissLoudest);
        }
        // Small changes are left to the next noticeable one: the volume steps, not crawls.
        if (MathF.Abs(volume - hissVolume) < 0.005f && (volume > 0) == (hissVolume > 0)) return;
        hissVolume = volume;
        hold?.Invoke(Hiss, volume);
    }

    /// <summary>Silences the hiss.</summary>
    public void Quiet()
    {
        if (hissVolume <= 0) return;
        hissVolume = 0;
        hold?.Invoke(Hiss, 0);
    }

    public int Knocks { get; private set; }
    public int Gulps { get; private set; }
    public int Burps { get; private set; }

    /// <summary>Checks the ice in <paramref name="bodies"/> for new contacts since the last call and knocks for the hardest.</summary>
    public void Contacts(double time, IReadOnlyList<Rigidbody2D> bodies, Rigidbody2D? walls)
    {
        var bestSpeed = 0f;
        var bestOnGlass = false;
        for (var i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i];
            if (body.BodyType != RigidbodyType2D.Dynamic || body.gameObject.tag != IceTag) continue;
            scratch.Clear();
            body.GetTouching(scratch);
            if (!ice.TryGetValue(body, out var state))
            {
                state = new Ice { Velocity = body.Velocity };
                ice[body] = state;
            }
            var before = state.Touching;
            for (var k = 0; k < scratch.Count; k++)
            {
                var other = scratch[k];
                if (Array.IndexOf(before, other) >= 0) continue;
                var onGlass = other == walls;
                if (!onGlass && other.gameObject.tag != IceTag) continue;
                var otherVelocity = onGlass ? other.Velocity : ice.TryGetValue(other, out var o) ? o.Velocity : other.Velocity;
                var speed = (state.Velocity - otherVelocity).Length();
                if (speed > bestSpeed)
                {
                    bestSpeed = speed;
                    bestOnGlass = onGlass;
                }
            }
            Array.Clear(before);
            for (var k = 0; k < scratch.Count && k < TouchesKept; k++) before[k] = scratch[k];
        }
        // The speeds for the next look, once every cube's contacts have been judged by this look's.
        for (var i = 0; i < bodies.Count; i++)
        {
            if (ice.TryGetValue(bodies[i], out var state)) state.Velocity = bodies[i].Velocity;
        }
        if (bestSpeed < KnockSpeed || time - lastKnock < KnockGap) return;
        if (time - (bestOnGlass ? lastGlassKnock : lastIceKnock) < SameKnockGap) return;
        if (!play(bestOnGlass ? IceOnGlass : IceOnIce, Math.Clamp(bestSpeed / 4f, 0.25f, 1f))) return;
        Knocks++;
        lastKnock = time;
        if (bestOnGlass) lastGlassKnock = time;
        else lastIceKnock = time;
    }

    /// <summary>A gulp every half second or so while the stream has run steadily for a moment.</summary>
    public void Stream(double time, float runningSeconds, Random random)
    {
        if (runningSeconds < GulpAfter)
        {
            nextGulp = time + (GulpAfter - runningSeconds);
            return;
        }
        if (time < nextGulp) return;
        nextGulp = time + MinGulpGap + (MaxGulpGap - MinGulpGap) * random.NextSingle();
        if (play(Gulp, 0.8f)) Gulps++;
    }

    /// <summary>A splash for something landing in the drink, louder for bigger things.</summary>
    public void Landed(float size, float speed) => play(Splash, Math.Clamp(0.25f + 0.45f * size * Math.Clamp(speed / 5f, 0.3f, 1.2f), 0.2f, 1f));

    /// <summary>Call when the glass has just been drunk empty: now and then a burp follows.</summary>
    public void DrunkEmpty(double time, Random random)
    {
        if (time - lastBurp < BurpGap || !double.IsNaN(burpAt)) return;
        if (random.NextSingle() < BurpChance) burpAt = time + BurpDelay;
    }

    /// <summary>Plays a burp that is due.</summary>
    public void Tick(double time)
    {
        if (double.IsNaN(burpAt) || time < burpAt) return;
        burpAt = double.NaN;
        lastBurp = time;
        if (play(Burp, 0.9f)) Burps++;
    }
}
