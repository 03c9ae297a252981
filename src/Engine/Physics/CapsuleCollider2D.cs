using System.Numerics;
using nkast.Aether.Physics2D.Common;
using Vessoria.Engine.Core;
using Body = nkast.Aether.Physics2D.Dynamics.Body;
using Vector2 = System.Numerics.Vector2;

namespace Vessoria.Engine.Physics;

/// <summary>
/// An upright rod with rounded ends, <see cref="Size"/> wide and long, centred on <see cref="Collider2D.Offset"/>.
/// Its ends slide along a wall where a box's corners would catch and wedge, so a long thin object leans
/// and settles instead of jamming.
/// </summary>
public sealed class CapsuleCollider2D : Collider2D
{
    /// <summary>Corners on each rounded end (the physics allows eight in all).</summary>
    const int EndCorners = 4;

    [SerializeField] Vector2 size = new(0.5f, 1f);

    /// <summary>Width (the ends' diameter) and whole length; longer than it is wide.</summary>
    public Vector2 Size
    {
        get => size;
        set
        {
            if (value.X <= 0f || value.Y <= value.X) throw new ArgumentOutOfRangeException(nameof(value), "The width must be positive and the length more than the width.");
            size = value;
            Changed();
        }
    }

    internal override void CreateFixtures(Body body)
    {
        var r = size.X / 2f;
        var half = size.Y / 2f - r;
        var v = new Vertices(2 * EndCorners);
        // Counter-clockwise: the top end from right to left, then the bottom end from left to right.
        for (var end = 0; end < 2; end++)
        {
            var centreY = end == 0 ? half : -half;
            for (var i = 0; i < EndCorners; i++)
            {
                var angle = MathF.PI * (end + i / (float)(EndCorners - 1));
                var p = new Vector2(MathF.Cos(angle) * r, centreY + MathF.Sin(angle) * r) + Offset;
                v.Add(p.ToAether());
            }
        }
        Configure(body.CreatePolygon(v, Density));
    }
}
