using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Rendering;

/// <summary>
/// Bursts of small sprites in the emitter's own frame: they appear in a box below the emitter, rise,
/// wobble and fade out as they reach the emitter's height (a liquid's surface, for bubbles).
/// </summary>
public sealed class ParticleEmitter : Component
{
    protected internal override void OnEnable() => Runtime.World.Emitters.Add(this);

    public Sprite? sprite;
    public Color color = new(1, 1, 1, 0.7f);
    public int sortingOrder;
    /// <summary>Particles per burst.</summary>
    public int burstCount = 12;
    /// <summary>Width and depth of the box below the emitter in which particles appear, world units.</summary>
    public Vector2 spawnArea = new(5f, 6f);
    public float minSize = 0.05f, maxSize = 0.16f;
    /// <summary>Rising speed range, world units per second.</summary>
    public float minSpeed = 0.6f, maxSpeed = 1.6f;
    /// <summary>Sideways wobble, world units.</summary>
    public float wobble = 0.05f;
    /// <summary>Particles fade over this distance below the surface, world units.</summary>
    public float fadeDistance = 0.25f;
    public float maxLifetime = 8f;
    public const int Capacity = 256;

    internal readonly Particle[] particles = new Particle[Capacity];
    internal int count;

    internal struct Particle
    {
        public Vector2 Position;
        public float Size, Speed, Phase, Age, Alpha;
    }

    public int ParticleCount => count;
    public int Bursts { get; private set; }

    /// <summary>Emits one burst.</summary>
    public void Play()
    {
        Bursts++;
        var rng = Runtime.Random;
        for (var i = 0; i < burstCount && count < Capacity; i++)
        {
            ref var p = ref particles[count++];
            p.Position = new Vector2((rng.NextSingle() - 0.5f) * spawnArea.X, -rng.NextSingle() * spawnArea.Y - fadeDistance);
            p.Size = minSize + (maxSize - minSize) * rng.NextSingle();
            p.Speed = minSpeed + (maxSpeed - minSpeed) * rng.NextSingle();
            p.Phase = rng.NextSingle() * MathF.Tau;
            p.Age = 0;
            p.Alpha = 0;
        }
    }

    public void Clear() => count = 0;

    protected internal override void LateUpdate()
    {
        var dt = Time.deltaTime;
        for (var i = 0; i < count; i++)
        {
            ref var p = ref particles[i];
            p.Age += dt;
            // Small bubbles rise slower; all speed up a little as they rise.
            p.Position.Y += p.Speed * dt * (1f + 0.15f * p.Age);
            p.Position.X += MathF.Cos(p.Phase + p.Age * 6f) * wobble * dt * 6f;
            var depthBelow = -p.Position.Y;
            var fadeIn = Math.Clamp(p.Age / 0.2f, 0f, 1f);
            var fadeOut = Math.Clamp(depthBelow / fadeDistance, 0f, 1f);
            p.Alpha = fadeIn * fadeOut;
            if (depthBelow <= 0 || p.Age > maxLifetime)
            {
                particles[i] = particles[--count];
                i--;
            }
        }
    }

    protected internal override void OnDisable()
    {
        count = 0;
        Runtime.World.Emitters.Remove(this);
    }
}
