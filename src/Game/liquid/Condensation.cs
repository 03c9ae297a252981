using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>
/// Mist on a cold glass: fine beads form on its face, grow, and now and then one grown heavy runs down the
/// glass, leaving a thin wet trail, and is gone at the edge. The beads sit on the glass, so they turn with it
/// and keep their place on the screen; only a running one moves, down as gravity pulls. A fixed pool.
/// </summary>
public sealed class Condensation
{
    public const int Capacity = 56;
    /// <summary>Beads formed a second until the pool is full.</summary>
    const float FormRate = 20f;
    const float MinSize = 0.04f, MaxSize = 0.2f;
    /// <summary>A bead this big may run: this many times a second, on average.</summary>
    const float RunSize = 0.15f, RunChance = 0.12f;
    /// <summary>Running speed, world units per second.</summary>
    const float MinSpeed = 0.8f, MaxSpeed = 1.6f;
    /// <summary>How near the glass's sides and top beads form, in the glass's own coordinates.</summary>
    const float Inset = 0.92f, TopInset = 0.86f;

    readonly Bead[] beads = new Bead[Capacity];

    struct Bead
    {
        /// <summary>Where the bead is on the glass, in the glass's own coordinates (−1..1 across and up).</summary>
        public Vector2 At, From;
        public float Size, Grow, Speed, Age;
        public bool Running;
    }

    public int Count { get; private set; }
    /// <summary>Beads running down the glass now, and runs since the start.</summary>
    public int Running { get; private set; }
    public int Runs { get; private set; }

    public void Clear()
    {
        Count = 0;
        Running = 0;
    }

    /// <summary>Advances the mist by <paramref name="dt"/> seconds on <paramref name="glass"/>.</summary>
    public void Step(float dt, in GlassFrame glass, Random random)
    {
        if (!(dt > 0)) return;
        var forming = FormRate * dt;
        while (Count < Capacity && (forming >= 1 || random.NextSingle() < forming))
        {
            forming -= 1;
            Form(ref beads[Count++], random);
        }
        // Gravity's down seen on the glass, a unit of world distance in the glass's own coordinates.
        var down = new Vector2(-glass.AxisX.Y / glass.HalfWidth, -glass.AxisY.Y / glass.HalfHeight);
        Running = 0;
        for (var i = 0; i < Count; i++)
        {
            ref var b = ref beads[i];
            b.Age += dt;
            if (!b.Running)
            {
                b.Size = MathF.Min(MaxSize, b.Size + b.Grow * dt);
                if (b.Size >= RunSize && random.NextSingle() < RunChance * dt)
                {
                    b.Running = true;
                    b.From = b.At;
                    b.Speed = MinSpeed + (MaxSpeed - MinSpeed) * random.NextSingle();
                    Runs++;
                }
                continue;
            }
            Running++;
            b.At += down * (b.Speed * dt);
            // A running bead leaves water behind and thins.
            b.Size -= 0.02f * dt;
            if (MathF.Abs(b.At.X) > 1 || MathF.Abs(b.At.Y) > 1 || b.Size < MinSize) Form(ref b, random);
        }
    }

    static void Form(ref Bead b, Random random)
    {
        b.At = new Vector2((random.NextSingle() * 2 - 1) * Inset, -Inset + (Inset + TopInset) * random.NextSingle());
        b.From = b.At;
        b.Size = MinSize * (0.5f + random.NextSingle());
        b.Grow = 0.004f + 0.016f * random.NextSingle();
        b.Age = 0;
        b.Running = false;
    }

    /// <summary>Adds the beads and the running ones' trails to <paramref name="sprites"/> in <paramref name="tint"/>.</summary>
    public void Draw(PointSprites sprites, in GlassFrame glass, Color tint)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var b = ref beads[i];
            var fadeIn = Math.Clamp(b.Age / 1.5f, 0f, 1f);
            var at = glass.At(b.At.X, b.At.Y);
            if (b.Running)
            {
                var from = glass.At(b.From.X, b.From.Y);
                var along = at - from;
                var length = along.Length();
                if (length > 0.04f)
                {
                    ref var trail = ref sprites.Add();
                    trail.Position = (at + from) * 0.5f;
                    trail.Size = new Vector2(length, b.Size * 0.35f);
                    trail.Rotation = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI);
                    trail.Color = tint.WithAlpha(tint.a * 0.35f);
                }
            }
            ref var p = ref sprites.Add();
            p.Position = at;
            p.Size = new Vector2(b.Size, b.Size);
            p.Rotation = 0;
            p.Color = tint.WithAlpha(tint.a * fadeIn);
        }
    }
}
