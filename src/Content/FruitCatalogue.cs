using System.Numerics;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;

namespace Vessoria.Content;

public enum Shape { Circle, Box, Capsule }

/// <summary>A kind of floating object: its picture, its body, and how heavy it is against the drink (1 floats level).</summary>
public sealed record FloaterDef(string Tag, string Picture, float PixelsPerUnit, Shape Shape, Vector2 Size, float Density, Vector2 Offset = default, int Copies = 4);

/// <summary>The fruit and ice that drop into the glass, and the objects some drinks come with.</summary>
public static class FruitCatalogue
{
    public static readonly IReadOnlyList<FloaterDef> Pool =
    [
        new("lemon", "Sprites/Fruits/lemon_slice.png", 116f, Shape.Circle, new(0.5f, 0), 0.62f),
        new("orange", "Sprites/Fruits/orange_slice.png", 116f, Shape.Circle, new(0.5f, 0), 0.64f),
        new("strawberry", "Sprites/Fruits/strawberry.png", 128f, Shape.Circle, new(0.4f, 0), 0.82f, new(0, -0.06f)),
        // Cherries are the heaviest: they ride low in the drink.
        new("cherry", "Sprites/Fruits/cherry.png", 128f, Shape.Circle, new(0.3f, 0), 0.88f, new(0, -0.14f)),
        new("mint", "Sprites/Fruits/mint.png", 120f, Shape.Box, new(0.95f, 0.45f), 0.45f),
        // Ice floats high.
        new("ice", "Sprites/Fruits/ice_cube.png", 128f, Shape.Box, new(0.86f, 0.86f), 0.6f, Copies: 5),
    ];

    /// <summary>Which kinds drop into each drink, by drink number; a kind listed twice drops twice as often.</summary>
    public static readonly IReadOnlyList<string[]> DropsByDrink =
    [
        ["lemon", "ice", "ice", "cherry"],
        ["orange", "orange", "ice", "mint", "strawberry"],
        ["lemon", "lemon", "mint", "ice", "ice"],
        ["lemon", "orange"],
        ["strawberry", "strawberry", "cherry"],
        ["cherry", "lemon", "ice", "ice", "orange"],
    ];

    public static readonly FloaterDef Straw = new("straw", "Sprites/Fruits/straw.png", 96f, Shape.Capsule, new(0.42f, 7.6f), 0.75f, Copies: 1);
    public static readonly FloaterDef Umbrella = new("umbrella", "Sprites/Fruits/umbrella.png", 128f, Shape.Box, new(1.2f, 1.1f), 0.3f, Copies: 1);
    public static readonly FloaterDef LimeWheel = new("lime", "Sprites/Fruits/lime_wheel.png", 116f, Shape.Circle, new(0.5f, 0), 0.6f, Copies: 1);

    /// <summary>The drink's own objects by drink number, with where each starts (world) and its turn.</summary>
    public static readonly IReadOnlyList<(FloaterDef Def, Vector2 Position, float Rotation)[]> ThingsByDrink =
    [
        [(Straw, new(1.2f, 0.5f), 14f)],
        [(Straw, new(-1.1f, 0.5f), -12f)],
        [(LimeWheel, new(1.6f, 4.2f), 0f)],
        [],
        [(Straw, new(1.0f, 0.5f), 10f)],
        [(Umbrella, new(-1.3f, 4.3f), -15f), (Straw, new(1.3f, 0.5f), 12f)],
    ];

    const int StrawCategory = 2;

    /// <summary>Sorting order of floating objects: over the liquid's body and surface, under the glass's highlights.</summary>
    public const int SortingOrder = 6;

    /// <summary>Builds one floating object (in a scene, or as a template when <paramref name="template"/> is set).</summary>
    public static GameObject Build(ResourceStore res, FloaterDef def, string name, bool template, Transform? parent = null)
    {
        var go = template ? Templates.Create(name, parent) : new GameObject(name);
        if (!template && parent != null) go.transform.SetParent(parent, false);
        go.tag = def.Tag;
        go.layer = DrinkTemplates.DrinkLayer;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.sprite = res.LoadSprite(def.Picture, def.PixelsPerUnit);
        sr.sortingOrder = def.Tag == Straw.Tag ? 1 : SortingOrder;
        var body = go.AddComponent<Rigidbody2D>();
        body.LinearDamping = 0.3f;
        body.AngularDamping = 0.6f;
        body.ContinuousCollision = false;
        body.SleepingAllowed = false;
        Collider2D collider = def.Shape switch
        {
            Shape.Circle => go.AddComponent<CircleCollider2D>(),
            Shape.Capsule => go.AddComponent<CapsuleCollider2D>(),
            _ => go.AddComponent<BoxCollider2D>(),
        };
        if (collider is CircleCollider2D circle) circle.Radius = def.Size.X;
        if (collider is BoxCollider2D box) box.Size = def.Size;
        if (collider is CapsuleCollider2D capsule) capsule.Size = def.Size;
        collider.Density = def.Density;
        collider.Offset = def.Offset;
        collider.Friction = 0.35f;
        collider.Restitution = 0.15f;
        // The straw leans on the glass; fruit slips past it instead of being pinned under it.
        if (def.Tag == Straw.Tag) collider.Category = StrawCategory;
        else collider.CollidesWith = ~StrawCategory;
        go.AddComponent<Thing>();
        return go;
    }

    /// <summary>The scene's pool object: every kind, several copies each, all free (inactive).</summary>
    public static GameObject BuildPool(ResourceStore res)
    {
        var pool = new GameObject("Fruits");
        foreach (var def in Pool)
        {
            for (var i = 0; i < def.Copies; i++)
            {
                var go = Build(res, def, def.Tag + "_" + i, template: false, pool.transform);
                go.SetActive(false);
            }
        }
        pool.AddComponent<Fruits>();
        return pool;
    }

    /// <summary>The templates named in the drinks' fruit lists: only their tags are read.</summary>
    public static List<DrinkFruits> DrinkFruitLists(ResourceStore res)
    {
        var templates = new Dictionary<string, GameObject>();
        foreach (var def in Pool) templates[def.Tag] = Build(res, def, def.Tag, template: true);
        var lists = new List<DrinkFruits>();
        foreach (var kinds in DropsByDrink)
        {
            var entry = new DrinkFruits();
            foreach (var k in kinds) entry.fruits.Add(templates[k]);
            lists.Add(entry);
        }
        return lists;
    }
}
