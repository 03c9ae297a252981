using System.Numerics;
using Vessoria.Engine.Core;

namespace Vessoria.Engine.Rendering;

/// <summary>Draws a sprite at its object's pose.</summary>
public sealed class SpriteRenderer : Component
{
    protected internal override void OnEnable() => Runtime.World.Sprites.Add(this);

    protected internal override void OnDisable() => Runtime.World.Sprites.Remove(this);

    public Sprite? sprite;
    public Color color = Color.white;
    public Material? material;
    /// <summary>Higher orders draw over lower ones.</summary>
    public int sortingOrder;
    public bool flipX, flipY;
    /// <summary>When set, the sprite is stretched to this size in world units instead of its own.</summary>
    public Vector2? size;

    /// <summary>
    /// When set, the sprite is lifted along the object's own y, in world units, by these values at evenly
    /// spaced points from its left edge to its right (at least two): a liquid that follows a wave. It is drawn
    /// in slices between the points, each slanted to meet its neighbours; slices outside the view are not drawn.
    /// </summary>
    public float[]? columnLift;
    /// <summary>Shifts the drawn sprite by this much in world units, leaving the object where it is (a float bobbing on a wave).</summary>
    public Vector2 drawOffset;

    internal int drawIndex;

    public Vector2 WorldSize
    {
        get
        {
            var s = size ?? sprite?.Size ?? Vector2.Zero;
            var scale = transform.LossyScale;
            return new Vector2(MathF.Abs(s.X * scale.X), MathF.Abs(s.Y * scale.Y));
        }
    }

    /// <summary>The world-space box around the drawn sprite.</summary>
    public Bounds bounds
    {
        get
        {
            if (sprite == null) return new Bounds(transform.Position, Vector3.Zero);
            var s = size ?? sprite.Size;
            var scale = transform.LossyScale;
            var w = s.X * scale.X;
            var h = s.Y * scale.Y;
            var px = sprite.pivot.X;
            var py = sprite.pivot.Y;
            Span<Vector2> corners = stackalloc Vector2[4];
            corners[0] = new Vector2(-px * w, -py * h);
            corners[1] = new Vector2((1 - px) * w, -py * h);
            corners[2] = new Vector2((1 - px) * w, (1 - py) * h);
            corners[3] = new Vector2(-px * w, (1 - py) * h);
            var p = transform.Position;
            var rot = transform.Rotation;
            var min = new Vector2(float.MaxValue);
            var max = new Vector2(float.MinValue);
            foreach (var c in corners)
            {
                var r = Transform.Rotate(c, rot) + new Vector2(p.X, p.Y);
                min = Vector2.Min(min, r);
                max = Vector2.Max(max, r);
            }
            var centre = (min + max) / 2;
            return new Bounds(new Vector3(centre, p.Z), new Vector3(max - min, 0));
        }
    }
}

/// <summary>An axis-aligned box: centre and size.</summary>
public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size / 2;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
}
