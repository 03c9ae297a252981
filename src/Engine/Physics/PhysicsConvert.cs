using System.Numerics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Vessoria.Engine.Physics;

/// <summary>The one place where engine vectors and angles turn into physics-library ones and back.</summary>
internal static class PhysicsConvert
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVector2 ToAether(this Vector2 v) => new(v.X, v.Y);
    public static Vector2 ToNumerics(this AVector2 v) => new(v.X, v.Y);
    public static AVector2 ToAetherXY(this Vector3 v) => new(v.X, v.Y);
}
