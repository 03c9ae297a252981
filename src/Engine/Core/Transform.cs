using System.Numerics;

namespace Vessoria.Engine.Core;

/// <summary>
/// Position, rotation about the view (z) axis and scale, relative to a parent. Rotation is in degrees,
/// counter-clockwise positive, as seen looking down the view axis.
/// </summary>
public sealed class Transform
{
    internal readonly List<Transform> children = new();
    Vector3 localPosition;
    float localRotation;
    Vector3 localScale = Vector3.One;

    // The pose at the previous fixed step, for drawing between steps.
    internal Vector3 prevLocalPosition;
    internal float prevLocalRotation;
    bool interpolate;

    internal Transform(GameObject owner) => gameObject = owner;

    public GameObject gameObject { get; }
    public Transform? parent { get; private set; }
    public IReadOnlyList<Transform> Children => children;
    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];

    /// <summary>Draw this transform interpolated between its last two fixed-step poses.</summary>
    public bool Interpolate
    {
        get => interpolate;
        set
        {
            if (interpolate == value) return;
            interpolate = value;
            Snap();
            gameObject.Runtime?.World.SetInterpolated(this, value);
        }
    }

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; if (!InFixedStep) prevLocalPosition = value; }
    }

    /// <summary>Local rotation about z, degrees.</summary>
    public float LocalRotation
    {
        get => localRotation;
        set { localRotation = value; if (!InFixedStep) prevLocalRotation = value; }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set => localScale = value;
    }

    public Vector3 Position
    {
        get => parent == null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent == null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z, degrees.</summary>
    public float Rotation
    {
        get => parent == null ? localRotation : parent.Rotation + localRotation;
        set => LocalRotation = parent == null ? value : value - parent.Rotation;
    }

    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>The object's right and up directions in the world.</summary>
    public Vector2 Right => Direction(Rotation);
    public Vector2 Up => Direction(Rotation + 90f);

    bool InFixedStep => gameObject.Runtime?.Time.InFixedStep ?? false;

    /// <summary>Makes the drawn pose jump to the current one (after a teleport).</summary>
    public void Snap()
    {
        prevLocalPosition = localPosition;
        prevLocalRotation = localRotation;
    }

    internal void SavePose()
    {
        prevLocalPosition = localPosition;
        prevLocalRotation = localRotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        var s = LossyScale;
        var rot = Rotation;
        var p = Position;
        var v = Rotate(new Vector2(local.X * s.X, local.Y * s.Y), rot);
        return new Vector3(p.X + v.X, p.Y + v.Y, p.Z + local.Z * s.Z);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var p = Position;
        var v = Rotate(new Vector2(world.X - p.X, world.Y - p.Y), -Rotation);
        return new Vector3(
            s.X == 0 ? 0 : v.X / s.X,
            s.Y == 0 ? 0 : v.Y / s.Y,
            s.Z == 0 ? 0 : (world.Z - p.Z) / s.Z);
    }

    /// <summary>The world pose used for drawing: between the last two fixed steps by <paramref name="alpha"/>.</summary>
    public void GetDrawPose(float alpha, out Vector3 position, out float rotation, out Vector3 scale)
    {
        var lp = localPosition;
        var lr = localRotation;
        if (interpolate && alpha < 1f)
        {
            lp = Mathf.LerpUnclamped(prevLocalPosition, localPosition, alpha);
            lr = prevLocalRotation + DeltaAngle(prevLocalRotation, localRotation) * alpha;
        }
        if (parent == null)
        {
            position = lp;
            rotation = lr;
            scale = localScale;
            return;
        }
        parent.GetDrawPose(alpha, out var pp, out var pr, out var ps);
        var v = Rotate(new Vector2(lp.X * ps.X, lp.Y * ps.Y), pr);
        position = new Vector3(pp.X + v.X, pp.Y + v.Y, pp.Z + lp.Z * ps.Z);
        rotation = pr + lr;
        scale = ps * localScale;
    }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parent) return;
        for (var t = newParent; t != null; t = t.parent)
        {
            if (t == this) throw new InvalidOperationException("A transform cannot be its own ancestor.");
        }
        var worldPos = Position;
        var worldRot = Rotation;
        var wasRoot = parent == null;
        parent?.children.Remove(this);
        if (wasRoot) gameObject.Scene?.RemoveRoot(gameObject);
        parent = newParent;
        if (newParent != null)
        {
            newParent.children.Add(this);
            if (gameObject.Scene != newParent.gameObject.Scene) gameObject.Runtime?.World.MoveToScene(gameObject, newParent.gameObject.Scene);
        }
        else
        {
            gameObject.Scene?.AddRoot(gameObject);
        }
        if (worldPositionStays)
        {
            Position = worldPos;
            Rotation = worldRot;
        }
        Snap();
        if (gameObject.Scene != null && !gameObject.IsDestroyed) gameObject.Runtime!.World.RefreshHierarchy(gameObject);
    }

    internal void SetParentUnchecked(Transform p)
    {
        parent = p;
        p.children.Add(this);
    }

    internal void SnapTree()
    {
        Snap();
        foreach (var c in children) c.SnapTree();
    }

    /// <summary>This transform's place among its parent's children (0 first); 0 for a root.</summary>
    public int GetSiblingIndex() => parent == null ? 0 : parent.children.IndexOf(this);

    /// <summary>Moves this transform to place <paramref name="index"/> among its siblings, clamped to their range; a root stays as it is.</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent == null) return;
        var list = parent.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>The first direct child with exactly this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
        }
        return null;
    }

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        var r = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(r);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    public static Vector2 Direction(float degrees) => Rotate(Vector2.UnitX, degrees);

    /// <summary>The shortest signed difference from a to b in degrees, in (−180, 180].</summary>
    public static float DeltaAngle(float a, float b)
    {
        var d = (b - a) % 360f;
        if (d > 180f) d -= 360f;
        else if (d <= -180f) d += 360f;
        return d;
    }
}
