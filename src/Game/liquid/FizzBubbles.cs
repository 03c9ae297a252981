using System.Numerics;
using Vessoria.Engine.Physics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>
/// The fizz of a fizzy drink that never goes flat: bubbles keep rising from the glass at rest, more of them
/// for a while after a shake, a drop or a pour; some gather on the fruit and ice, cling a moment and let go.
/// A fixed pool: at the most it holds, no new bubble is made.
/// </summary>
public sealed class FizzBubbles
{
    public const int Capacity = 200;
    /// <summary>Bubbles a second at rest, for a drink of fizz 1.</summary>
    public const float RestRate = 14f;
    /// <summary>How many times the rest rate a shake brings, fading over <see cref="BoostSeconds"/>.</summary>
    const float ShakeBoost = 6f, DropBoost = 2.5f, PourBoost = 3f, RushBoost = 12f;
    const float BoostSeconds = 4f;
    /// <summary>Share of new bubbles that form on a floating object while one is under the surface.</summary>
    const float ClingShare = 0.35f;
    const float MinCling = 0.5f, MaxCling = 1.6f;
    const float MinSize = 0.06f, MaxSize = 0.18f;
    /// <summary>Rising speed, world units per second.</summary>
    const float MinRise = 0.5f, MaxRise = 1.4f;

    readonly Bubble[] bubbles = new Bubble[Capacity];
    readonly Rigidbody2D?[] hosts = new Rigidbody2D?[Capacity];
    float debt, boost;

    struct Bubble
    {
        public Vector2 Position, Offset;
        public float Size, Rise, Phase, Age, Cling;
    }

    public int Count { get; private set; }
    /// <summary>Bubbles made since the start.</summary>
    public int Made { get; private set; }
    /// <summary>Bubbles holding on to an object now.</summary>
    public int Clinging
    {
        get
        {
            var n = 0;
            for (var i = 0; i < Count; i++) n += hosts[i] != null ? 1 : 0;
            return n;
        }
    }

    /// <summary>The bubbling as a multiple of the rest rate: 1 at rest.</summary>
    public float Liveliness => 1f + boost;

    public void Shaken() => boost = MathF.Max(boost, ShakeBoost);
    public void Dropped() => boost = MathF.Max(boost, DropBoost);
    /// <summary>A shake that sets the foam climbing: the gas rushes out of the whole drink at once.</summary>
    public void Rushed() => boost = MathF.Max(boost, RushBoost);

    /// <summary>
    /// Advances by <paramref name="dt"/>: new bubbles at <paramref name="fizz"/> times the rest rate (more while
    /// <paramref name="pouring"/>), each rising to the surface. <paramref name="floaters"/> lists the objects
    /// in the drink, the first <paramref name="floaterCount"/> of them.
    /// </summary>
    public void Step(float dt, in GlassFrame glass, SurfaceWaves waves, float fizz, bool pouring, Rigidbody2D[] floaters, int floaterCount, Random random)
    {
        boost = MathF.Max(pouring ? PourBoost : 0, boost * MathF.Exp(-dt / BoostSeconds * 2.5f));
        var depth = glass.SurfaceY - glass.MinY;
        if (fizz > 0 && depth > 0.3f)
        {
            debt += RestRate * fizz * (1f + boost) * dt;
            while (debt >= 1)
            {
                debt -= 1;
                if (Count == Capacity) break;
                Spawn(glass, floaters, floaterCount, random);
            }
            debt = MathF.Min(debt, 1);
        }
        for (var i = 0; i < Count; i++)
        {
            ref var b = ref bubbles[i];
            b.Age += dt;
            var host = hosts[i];
            if (host != null)
            {
                if (b.Age < b.Cling && host.enabled && host.gameObject.activeInHierarchy)
                {
                    var hp = host.transform.Position;
                    b.Position = new Vector2(hp.X, hp.Y) + Engine.Core.Transform.Rotate(b.Offset, host.transform.Rotation);
                    continue;
                }
                hosts[i] = null;
            }
            b.Position.Y += b.Rise * dt * (1f + 0.2f * b.Age);
            b.Position.X += MathF.Cos(b.Phase + b.Age * 5f) * 0.25f * dt;
            var top = glass.SurfaceY + waves.HeightAt(b.Position.X - glass.Centre.X);
            if (b.Position.Y >= top || !glass.Contains(b.Position) || b.Age > 12f) Remove(i--);
        }
    }

    void Spawn(in GlassFrame glass, Rigidbody2D[] floaters, int floaterCount, Random random)
    {
        ref var b = ref bubbles[Count];
        b.Size = MinSize + (MaxSize - MinSize) * random.NextSingle();
        b.Rise = MinRise + (MaxRise - MinRise) * random.NextSingle();
        b.Phase = random.NextSingle() * MathF.Tau;
        b.Age = 0;
        b.Cling = 0;
        hosts[Count] = null;
        if (floaterCount > 0 && random.NextSingle() < ClingShare)
        {
            var host = floaters[random.Next(floaterCount)];
            var hp = host.transform.Position;
            if (hp.Y < glass.SurfaceY + 0.1f)
            {
                b.Offset = new Vector2((random.NextSingle() - 0.5f) * 0.6f, (random.NextSingle() - 0.8f) * 0.4f);
                b.Position = new Vector2(hp.X, hp.Y) + b.Offset;
                b.Cling = MinCling + (MaxCling - MinCling) * random.NextSingle();
                hosts[Count] = host;
                Count++;
                Made++;
                return;
            }
        }
        // Anywhere in the liquid, most from low down, where the glass's wall and floor seed them.
        for (var attempt = 0; attempt < 4; attempt++)
        {
            var x = glass.MinX + (glass.MaxX - glass.MinX) * random.NextSingle();
            var low = random.NextSingle();
            var y = glass.MinY + (glass.SurfaceY - glass.MinY) * low * low;
            var p = new Vector2(x, y);
            if (!glass.Contains(p, 0.15f) || y > glass.SurfaceY - 0.2f) continue;
            b.Position = p;
            Count++;
            Made++;
            return;
        }
    }

    void Remove(int i)
    {
        bubbles[i] = bubbles[--Count];
        hosts[i] = hosts[Count];
        hosts[Count] = null;
    }

    public void Clear()
    {
        Array.Clear(hosts);
        Count = 0;
    }

    /// <summary>Adds every bubble to <paramref name="sprites"/>, faded in as it forms and out at the top.</summary>
    public void Draw(PointSprites sprites, in GlassFrame glass, Color tint)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var b = ref bubbles[i];
            ref var p = ref sprites.Add();
            p.Position = b.Position;
            p.Size = new Vector2(b.Size, b.Size);
            p.Rotation = 0;
            var below = glass.SurfaceY - b.Position.Y;
            var alpha = Math.Clamp(b.Age / 0.25f, 0f, 1f) * Math.Clamp(below / 0.25f, 0.2f, 1f);
            p.Color = tint.WithAlpha(tint.a * alpha);
        }
    }
}
