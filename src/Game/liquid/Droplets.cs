using System.Numerics;
using Vessoria.Engine.Rendering;

namespace Vessoria.Gameplay;

/// <summary>
/// A fixed pool of liquid drops flying under gravity (the stream, splashes, drips), drawn as streaks that
/// stretch along their motion. When the pool is full a new drop is not made: a flood never grows it.
/// </summary>
public sealed class Droplets
{
    /// <summary>Gravity on a falling drop, world units per second².</summary>
    const float Gravity = 9.81f;
    /// <summary>How much a drop stretches per unit of speed, as a fraction of its size.</summary>
    const float StretchPerSpeed = 0.08f;
    const float MaxStretch = 2.5f;

    readonly Drop[] drops;

    struct Drop
    {
        public Vector2 Position, Velocity;
        public float Size, Age, Life;
        public Color Color;
    }

    public Droplets(int capacity) => drops = new Drop[capacity];

    public int Count { get; private set; }

    /// <summary>Throws a drop from <paramref name="position"/>; false when the pool is full.</summary>
    public bool Add(Vector2 position, Vector2 velocity, float size, float life, Color color)
    {
        if (Count == drops.Length) return false;
        drops[Count++] = new Drop { Position = position, Velocity = velocity, Size = size, Life = life, Color = color };
        return true;
    }

    public void Clear() => Count = 0;

    /// <summary>Moves every drop by <paramref name="dt"/> seconds; drops below <paramref name="floorY"/> or past their life are gone.</summary>
    public void Step(float dt, float floorY)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var d = ref drops[i];
            d.Age += dt;
            d.Velocity.Y -= Gravity * dt;
            d.Position += d.Velocity * dt;
            if (d.Age >= d.Life || d.Position.Y < floorY)
            {
                drops[i] = drops[--Count];
                i--;
            }
        }
    }

    /// <summary>Adds every drop to <paramref name="sprites"/>, fading in its last fifth of life.</summary>
    public void Draw(PointSprites sprites)
    {
        for (var i = 0; i < Count; i++)
        {
            ref var d = ref drops[i];
            var speed = d.Velocity.Length();
            var stretch = MathF.Min(MaxStretch, 1f + speed * StretchPerSpeed);
            ref var p = ref sprites.Add();
            p.Position = d.Position;
            p.Size = new Vector2(d.Size * stretch, d.Size / MathF.Sqrt(stretch));
            p.Rotation = speed > 1e-3f ? MathF.Atan2(d.Velocity.Y, d.Velocity.X) * (180f / MathF.PI) : 0;
            var fade = Math.Clamp((d.Life - d.Age) / (0.2f * d.Life), 0f, 1f);
            p.Color = d.Color.WithAlpha(d.Color.a * fade);
        }
    }
}
