using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Rendering;

/// <summary>
/// Many small copies of one sprite, each at a world position with a size, a turn and a colour of its own:
/// droplets, bubbles, rings. The pool is fixed when the component is made; its owner moves the points.
/// </summary>
public sealed class PointSprites : Component
{
    /// <summary>The most points one component holds.</summary>
    public const int DefaultCapacity = 420;

    public Sprite? sprite;
    public int sortingOrder;

    readonly Point[] points = new Point[DefaultCapacity];

    /// <summary>One drawn copy of the sprite.</summary>
    public struct Point
    {
        /// <summary>World position of the sprite's centre.</summary>
        public Vector2 Position;
        /// <summary>Width and height in world units.</summary>
        public Vector2 Size;
        /// <summary>Degrees, counter-clockwise in the world.</summary>
        public float Rotation;
        public Color Color;
    }

    /// <summary>How many points are live: the first <see cref="Count"/> of <see cref="Points"/>.</summary>
    public int Count { get; private set; }
    public int Capacity => points.Length;
    public Span<Point> Points => points.AsSpan(0, Count);

    /// <summary>A new live point, or a discarded one when the pool is full (what is drawn then stays bounded).</summary>
    public ref Point Add()
    {
        if (Count < points.Length) return ref points[Count++];
        return ref points[points.Length - 1];
    }

    /// <summary>Removes point <paramref name="index"/>, moving the last one into its place.</summary>
    public void RemoveAt(int index)
    {
        if ((uint)index >= (uint)Count) return;
        points[index] = points[--Count];
    }

    public void Clear() => Count = 0;

    protected internal override void OnEnable() => Runtime.World.PointSprites.Add(this);

    protected internal override void OnDisable()
    {
        Count = 0;
        Runtime.World.PointSprites.Remove(this);
    }
}
