using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>Where something lands in the drink: a crown of droplets thrown up and a ring spreading on the surface.</summary>
public sealed class SplashRings
{
    public const int RingCapacity = 16;
    /// <summary>How long a ring spreads and fades, seconds.</summary>
    const float RingSeconds = 0.9f;
    /// <summary>Ring width at the start and at the end, per unit of the object's size.</summary>
    const float RingStart = 0.8f, RingEnd = 3.2f;
    /// <summary>A ring seen almost edge-on: its height as a share of its width.</summary>
    const float RingFlatness = 0.22f;
    const int MaxDroplets = 14;

    readonly Droplets droplets = new(96);
    readonly Ring[] rings = new Ring[RingCapacity];

    struct Ring
    {
        public float X, Size, Age;
    }

    public int RingCount { get; private set; }
    public int DropletCount => droplets.Count;
    /// <summary>Splashes made since the start.</summary>
    public int Splashes { get; private set; }

    /// <summary>A splash at <paramref name="x"/> on the surface for an object of <paramref name="size"/> world units landing at <paramref name="speed"/>.</summary>
    public void Splash(float x, float surfaceY, float size, float speed, Color colour, Random random)
    {
        Splashes++;
        if (RingCount < RingCapacity) rings[RingCount++] = new Ring { X = x, Size = size };
        var strength = Math.Clamp(speed / 6f, 0.3f, 1.2f);
        var n = (int)(2 + MaxDroplets * strength * Math.Clamp(size, 0.3f, 1.2f) * 0.6f);
        for (var i = 0; i < n; i++)
        {
            var side = random.NextSingle() < 0.5f ? -1f : 1f;
            var v = new Vector2(side * (0.3f + 1.2f * random.NextSingle()), (1.2f + 2f * random.NextSingle()) * strength + 0.4f);
            var from = new Vector2(x + side * size * 0.3f * random.NextSingle(), surfaceY + 0.02f);
            droplets.Add(from, v, 0.06f + 0.1f * random.NextSingle() * strength, 0.5f + 0.5f * random.NextSingle(), colour);
        }
    }

    /// <summary>Droplets fall back into the drink (gone once under its surface); rings spread and fade.</summary>
    public void Step(float dt, float surfaceY)
    {
        droplets.Step(dt, surfaceY - 0.05f);
        for (var i = 0; i < RingCount; i++)
        {
            rings[i].Age += dt;
            if (rings[i].Age < RingSeconds) continue;
            rings[i] = rings[--RingCount];
            i--;
        }
    }

    public void DrawDroplets(PointSprites sprites) => droplets.Draw(sprites);

    /// <summary>Adds the rings to <paramref name="sprites"/>, riding the surface where they are.</summary>
    public void DrawRings(PointSprites sprites, in GlassFrame glass, SurfaceWaves waves)
    {
        for (var i = 0; i < RingCount; i++)
        {
            ref var r = ref rings[i];
            var t = r.Age / RingSeconds;
            var width = r.Size * (RingStart + (RingEnd - RingStart) * MathF.Sqrt(t));
            ref var p = ref sprites.Add();
            p.Position = new Vector2(r.X, glass.SurfaceY + waves.HeightAt(r.X - glass.Centre.X));
            p.Size = new Vector2(width, width * RingFlatness);
            p.Rotation = 0;
            p.Color = Color.white.WithAlpha(0.75f * (1 - t) * (1 - t));
        }
    }

    public void Clear()
    {
        droplets.Clear();
        RingCount = 0;
    }
}
