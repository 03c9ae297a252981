using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>
/// The foam a shaken fizzy drink throws up: a shake of a glass more than half full sets free a rush of gas,
/// and a head of foam climbs over about a second, higher the fuller the glass and the fizzier the drink; from
/// a nearly full glass it climbs past the rim and runs down the glass's face, then it sinks back. It is only
/// drawn: the drink's level never feels it. Its puffs and the runs over the rim come from fixed pools.
/// </summary>
public sealed class FoamRise
{
    /// <summary>Puffs drawn for the foam's body, and runs of foam over the rim at the most.</summary>
    public const int Puffs = 150, RunCapacity = 24;
    /// <summary>A shake raises foam only from a glass filled more than this share of it.</summary>
    public const float HalfFull = 0.5f;
    /// <summary>Seconds the foam takes to climb to its height, and the time constant of its sinking back.</summary>
    public const float BuildSeconds = 1f, SinkSeconds = 1.1f;
    /// <summary>The foam's height at the level a pour fills to, as a share of the glass's height: some for any fizzy drink, more for a fizzier one.</summary>
    const float BaseReach = 0.12f, FizzReach = 0.16f;
    /// <summary>Below this height the foam is gone, world units.</summary>
    const float Gone = 0.03f;
    /// <summary>Runs started a second per world unit of foam over the rim.</summary>
    const float RunsPerOverflow = 14f;
    /// <summary>How far above the level the view's top lies below the rim, world units.</summary>
    const float RimBelowTop = 0.6f;

    readonly Puff[] puffs = new Puff[Puffs];
    readonly Run[] runs = new Run[RunCapacity];
    float peak, age, height, runDebt;

    struct Puff
    {
        public float Across, Up, Size, Phase;
    }

    struct Run
    {
        /// <summary>Where the run is on the glass, in the glass's own coordinates (−1..1 across and up).</summary>
        public Vector2 At;
        public float Speed, Size, Age, Start;
    }

    /// <summary>Places the puffs once from <paramref name="seed"/>: the foam's grain is the same every time.</summary>
    public FoamRise(int seed = 5)
    {
        var random = new Random(seed);
        for (var i = 0; i < Puffs; i++)
        {
            // Denser at the foot, where the foam sits on the drink.
            var up = random.NextSingle();
            puffs[i] = new Puff { Across = random.NextSingle() * 2 - 1, Up = up * MathF.Sqrt(up), Size = 0.5f + 0.4f * random.NextSingle(), Phase = random.NextSingle() * MathF.Tau };
        }
    }

    /// <summary>The foam's top above the level surface now, world units; 0 with no foam.</summary>
    public float Height => height;
    /// <summary>The height this foam climbs to.</summary>
    public float Peak => peak;
    public bool Active => peak > 0;
    /// <summary>The foam stands above the rim now.</summary>
    public bool Overflowing { get; private set; }
    /// <summary>Runs of foam that went over the rim since the start.</summary>
    public int Spilled { get; private set; }
    public int RunCount { get; private set; }
    /// <summary>Shakes that raised foam since the start.</summary>
    public int Rises { get; private set; }

    /// <summary>How high a shake makes the foam climb, world units, in a glass <paramref name="glassHeight"/> tall filled to <paramref name="level"/>: 0 for a still drink or a glass half full or less.</summary>
    public static float ReachFor(float level, float fizz, float glassHeight)
    {
        if (!(fizz > 0) || !(level > HalfFull) || !(glassHeight > 0)) return 0;
        var fullness = Math.Clamp((level - HalfFull) / (Drink.FullLevel - HalfFull), 0f, 1.3f);
        return glassHeight * (BaseReach + FizzReach * MathF.Min(fizz, 1f)) * fullness;
    }

    /// <summary>A shake: in a fizzy drink above half full the foam starts to climb. True when it did.</summary>
    public bool Shaken(float level, float fizz, float glassHeight)
    {
        var reach = ReachFor(level, fizz, glassHeight);
        if (reach <= 0) return false;
        // A shake while the foam stands keeps it up; it climbs again from where it is.
        if (!Active || reach > height) Rises++;
        peak = MathF.Max(reach, height);
        age = Active && height > 0 ? BuildSeconds * MathF.Min(1f, height / peak) * 0.5f : 0f;
        return true;
    }

    public void Clear()
    {
        peak = height = age = runDebt = 0;
        RunCount = 0;
        Overflowing = false;
    }

    /// <summary>Advances the foam and its runs by <paramref name="dt"/> seconds over the glass <paramref name="glass"/>.</summary>
    public void Step(float dt, in GlassFrame glass, Random random)
    {
        if (Active)
        {
            age += dt;
            if (age < BuildSeconds)
            {
                var t = age / BuildSeconds;
                height = peak * t * t * (3 - 2 * t);
            }
            else
            {
                height = peak * MathF.Exp(-(age - BuildSeconds) / SinkSeconds);
                if (height < Gone) peak = height = 0;
            }
        }
        var over = height - Room(glass);
        Overflowing = over > 0;
        if (Overflowing)
        {
            runDebt += RunsPerOverflow * MathF.Min(over, 2f) * dt;
            while (runDebt >= 1)
            {
                runDebt -= 1;
                if (RunCount == RunCapacity) break;
                StartRun(glass, random);
            }
            runDebt = MathF.Min(runDebt, 1);
        }
        StepRuns(dt, glass);
    }

    /// <summary>How far the foam can climb before it reaches the rim (the lower end of the glass's top edge).</summary>
    static float Room(in GlassFrame glass)
    {
        var rim = MathF.Min(glass.At(-1, 1).Y, glass.At(1, 1).Y);
        return rim - glass.SurfaceY;
    }

    void StartRun(in GlassFrame glass, Random random)
    {
        var top = (glass.HalfHeight - RimBelowTop) / glass.HalfHeight;
        runs[RunCount++] = new Run
        {
            At = new Vector2(random.NextSingle() * 1.7f - 0.85f, top),
            Speed = 0.4f + 0.5f * random.NextSingle(),
            Size = 0.22f + 0.16f * random.NextSingle(),
            Start = top,
        };
        Spilled++;
    }

    void StepRuns(float dt, in GlassFrame glass)
    {
        // Down the glass's face as gravity pulls, whichever way the glass is turned.
        var down = new Vector2(-glass.AxisX.Y, -glass.AxisY.Y);
        for (var i = 0; i < RunCount; i++)
        {
            ref var r = ref runs[i];
            r.Age += dt;
            r.At += new Vector2(down.X / glass.HalfWidth, down.Y / glass.HalfHeight) * (r.Speed * dt);
            r.Speed *= MathF.Exp(-dt * 0.6f);
            r.Size *= MathF.Exp(-dt * 0.25f);
            if (r.Age > 3.5f || MathF.Abs(r.At.X) > 1 || MathF.Abs(r.At.Y) > 1)
            {
                runs[i] = runs[--RunCount];
                i--;
            }
        }
    }

    /// <summary>Adds the foam's puffs over the drink's surface to <paramref name="foam"/>, in <paramref name="colour"/>.</summary>
    public void DrawFoam(PointSprites foam, in GlassFrame glass, SurfaceWaves waves, Color colour)
    {
        if (height <= 0 || !glass.SurfaceSpan(out var left, out var right)) return;
        var cx = glass.Centre.X;
        var room = Room(glass);
        // The foam is seen up to the view's top; above that it is out over the rim.
        var shown = MathF.Min(height, room + 0.3f);
        var middle = (left + right) * 0.5f;
        var half = (right - left) * 0.5f;
        var grow = Math.Clamp(height / MathF.Max(peak, Gone), 0f, 1f);
        for (var i = 0; i < Puffs; i++)
        {
            ref var puff = ref puffs[i];
            var x = middle + puff.Across * half * 0.96f;
            // The head domes a little in the middle, where the gas rises most.
            var dome = 1f - 0.25f * puff.Across * puff.Across;
            var y = glass.SurfaceY + waves.HeightAt(x - cx) + puff.Up * shown * dome + 0.05f * MathF.Sin(puff.Phase + age * 3f);
            ref var p = ref foam.Add();
            p.Position = new Vector2(x, y);
            var size = puff.Size * (0.5f + 0.5f * grow);
            p.Size = new Vector2(size, size * 0.9f);
            p.Rotation = 0;
            var shade = 0.88f + 0.12f * puff.Up;
            p.Color = new Color(colour.r * shade, colour.g * shade, colour.b * shade, colour.a * Math.Clamp(grow * 1.5f, 0f, 1f));
        }
    }

    /// <summary>Adds the runs of foam over the rim to <paramref name="front"/>, drawn on the glass's face.</summary>
    public void DrawRuns(PointSprites front, in GlassFrame glass, Color colour)
    {
        for (var i = 0; i < RunCount; i++)
        {
            ref var r = ref runs[i];
            var fade = Math.Clamp((3.5f - r.Age) / 1f, 0f, 1f);
            ref var p = ref front.Add();
            p.Position = glass.At(r.At.X, r.At.Y);
            p.Size = new Vector2(r.Size, r.Size * 1.25f);
            p.Rotation = 0;
            p.Color = colour.WithAlpha(colour.a * fade);
            // The run leaves a thinner trail back toward the rim.
            var start = glass.At(r.At.X, r.Start);
            var along = p.Position - start;
            var length = along.Length();
            if (length < 0.05f) continue;
            ref var trail = ref front.Add();
            trail.Position = (p.Position + start) * 0.5f;
            trail.Size = new Vector2(length, r.Size * 0.45f);
            trail.Rotation = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI);
            trail.Color = colour.WithAlpha(colour.a * 0.55f * fade);
        }
    }
}
