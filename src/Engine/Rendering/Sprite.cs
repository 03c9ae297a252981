using System.Numerics;

namespace Vessoria.Engine.Rendering;

/// <summary>A rectangle of a texture with a pivot and a scale in pixels per world unit.</summary>
public sealed class Sprite
{
    public Sprite(Texture2D texture, float pixelsPerUnit = 100f, Vector2? pivot = null, Rect? rect = null, string? name = null)
    {
        this.texture = texture;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        this.rect = rect ?? new Rect(0, 0, texture.width, texture.height);
        this.name = name ?? texture.name;
    }

    public string name { get; }
    public Texture2D texture { get; }
    /// <summary>The texture rectangle in pixels, from the top-left.</summary>
    public Rect rect { get; }
    /// <summary>The pivot as fractions of the rectangle, from the bottom-left.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    /// <summary>Size in world units at scale 1.</summary>
    public Vector2 Size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public override string ToString() => name;
}

public readonly record struct Rect(float x, float y, float width, float height)
{
    public float xMax => x + width;
    public float yMax => y + height;
    public bool Contains(Vector2 p) => p.X >= x && p.X < x + width && p.Y >= y && p.Y < y + height;
}

/// <summary>How a sprite is blended; the camera backdrop switches the drink's picture between them.</summary>
public sealed class Material(string name, BlendMode blend = BlendMode.Alpha, Color? tint = null)
{
    public string name { get; } = name;
    public BlendMode Blend { get; set; } = blend;
    public Color Tint { get; set; } = tint ?? Color.white;

    public static readonly Material Default = new("Sprites-Default");
    public override string ToString() => name;
}

public enum BlendMode { Alpha, Additive, Multiply }
