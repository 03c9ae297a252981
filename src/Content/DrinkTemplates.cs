using System.Numerics;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>Builds the drink templates "Blueprints/Items/Drink_NN" from the catalogue.</summary>
public static class DrinkTemplates
{
    const float LiquidWidth = 16f;
    const float LiquidDepth = 14f;
    const float SurfacePixelsPerUnit = 64f;
    const float PicturePixelsPerUnit = 100f;
    const float FrameSeconds = 0.09f;
    const int SurfaceFrames = 8;
    /// <summary>The drink draws only through its own camera; the main camera skips this layer.</summary>
    public const int DrinkLayer = 1;

    public static void Register(ResourceStore resources)
    {
        for (var i = 0; i < DrinkCatalogue.Count; i++)
        {
            var def = DrinkCatalogue.All[i];
            var number = i;
            resources.RegisterTemplate(Game.TemplatePath(number), () => Build(resources, def, number));
        }
    }

    static GameObject Build(ResourceStore res, DrinkDef def, int number)
    {
        var root = Templates.Create("Drink_" + number.ToString("00", System.Globalization.CultureInfo.InvariantCulture));
        // The drink turns in physics steps; drawn between them, the turn is smooth at any frame rate.
        root.transform.Interpolate = true;
        var picture = root.AddComponent<SpriteRenderer>();
        picture.sprite = res.LoadSprite("Sprites/backdrop.png", PicturePixelsPerUnit);
        picture.sortingOrder = -10;
        picture.enabled = false;

        var camObj = Templates.Create("Camera", root.transform);
        camObj.transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();
        cam.depth = 1;
        cam.backgroundColor = def.BackgroundTint;
        // The same column as the main camera's: the glass is as wide as the view it is made from.
        cam.maxAspect = UiKit.PortraitAspect;
        cam.cullingMask = ~(1 << SceneBackdrop.Layer);

        var glass = Templates.Create("Glass", root.transform);
        var glassRenderer = glass.AddComponent<SpriteRenderer>();
        glassRenderer.sprite = res.LoadSprite("Sprites/glass_front.png", PicturePixelsPerUnit);
        glassRenderer.sortingOrder = 20;

        var corners = new Transform[4];
        string[] cornerNames = ["LeftBottom", "RightBottom", "RightTop", "LeftTop"];
        for (var i = 0; i < 4; i++) corners[i] = Templates.Create(cornerNames[i], root.transform).transform;

        var spawnLeft = Templates.Create("SpawnLeft", root.transform).transform;
        spawnLeft.LocalPosition = new Vector3(-2.1f, 3.9f, 0);
        var spawnRight = Templates.Create("SpawnRight", root.transform).transform;
        spawnRight.LocalPosition = new Vector3(2.1f, 4.6f, 0);

        var line = Templates.Create("DrinkLine", root.transform);
        // Far below the view until the first physics step puts the surface in its place.
        line.transform.LocalPosition = new Vector3(0, -40, 0);
        line.transform.Interpolate = true;
        var body = line.AddComponent<SpriteRenderer>();
        body.sprite = res.LoadSprite("Drinks/" + def.Id + "/liquid.png", PicturePixelsPerUnit, new Vector2(0.5f, 1f));
        body.size = new Vector2(LiquidWidth, LiquidDepth);
        body.sortingOrder = 0;
        body.enabled = false;

        // The same liquid again, thin, over the floating fruit: what is under the surface is seen through
        // the drink, what rides above it is seen clear.
        var veil = Templates.Create("Veil", line.transform);
        var veilRenderer = veil.AddComponent<SpriteRenderer>();
        veilRenderer.sprite = body.sprite;
        veilRenderer.size = body.size;
        veilRenderer.color = Color.white.WithAlpha(def.VeilAlpha);
        veilRenderer.sortingOrder = FruitCatalogue.SortingOrder + 1;

        var surface = Templates.Create("Surface", line.transform);
        var surfaceRenderer = surface.AddComponent<SpriteRenderer>();
        surfaceRenderer.sortingOrder = 3;
        // Beer's frames carry a head of foam above the waterline, which sits three quarters down.
        var pivot = def.Foam ? new Vector2(0.5f, 0.25f) : new Vector2(0.5f, 0.5f);
        var calm = Frames(res, def.Id, "surface", pivot);
        var lively = Frames(res, def.Id, "fill", pivot);
        surfaceRenderer.sprite = calm[0];
        var flipBook = surface.AddComponent<DrinkLineHandl>();
        flipBook.SpList = calm;
        flipBook.sodaSpries = lively;
        flipBook.stepSecond = FrameSeconds;
        flipBook.spRender = surfaceRenderer;

        if (def.Fizzy)
        {
            var bubbles = Templates.Create("Bubbles", line.transform);
            var emitter = bubbles.AddComponent<ParticleEmitter>();
            emitter.sprite = res.LoadSprite("Sprites/bubble.png", 400f);
            emitter.color = def.BubbleTint;
            emitter.sortingOrder = 2;
            emitter.burstCount = 14;
            emitter.spawnArea = new Vector2(6.2f, 7f);
        }

        var drink = root.AddComponent<Drink>();
        drink.waterline = line.transform;
        drink.cam = cam;
        drink.pointLeftBottom = corners[0];
        drink.pointRightBottom = corners[1];
        drink.pointRightTop = corners[2];
        drink.pointLeftTop = corners[3];
        drink.LeftBordToCreate = spawnLeft;
        drink.RightBordToCreate = spawnRight;
        drink.inSound = res.LoadClip("Sounds/pour_" + def.Id + ".wav");
        drink.outSound = res.LoadClip("Sounds/out_" + def.Id + ".wav");
        if (def.Fizzy) drink.bubblesSound = res.LoadClip("Sounds/fizz_" + def.Id + ".wav");
        else drink.shakeSound = res.LoadClip("Sounds/shake_" + def.Id + ".wav");

        var things = FruitCatalogue.ThingsByDrink[number];
        drink.things = new Drink.Things[things.Length];
        for (var i = 0; i < things.Length; i++)
        {
            var (thingDef, position, rotation) = things[i];
            var blueprint = FruitCatalogue.Build(res, thingDef, thingDef.Tag, template: true);
            blueprint.transform.LocalPosition = new Vector3(position, 0);
            blueprint.transform.LocalRotation = rotation;
            drink.things[i] = new Drink.Things { blueprint = blueprint };
        }
        if (things.Length > 0) drink.thingsSound = res.LoadClip("Sounds/coktail_splash.wav");

        var walls = Templates.Create("Walls", root.transform);
        var wallBody = walls.AddComponent<Rigidbody2D>();
        wallBody.BodyType = RigidbodyType2D.Kinematic;
        wallBody.FollowTransform = false;
        // Walls a metre thick, stepped in fine substeps, hold even a glass whipped round: no sweep needed.
        wallBody.SweptByOthers = false;
        var box = walls.AddComponent<OpenBoxCollider2D>();
        box.Friction = 0.4f;
        box.WallThickness = 1f;
        var liquid = root.AddComponent<BuoyancyArea>();
        liquid.Density = 1f;
        liquid.LinearDrag = 0.9f;
        liquid.AngularDrag = 1.2f;
        liquid.SurfaceY = liquid.Bottom;
        var glassPhysics = root.AddComponent<GlassPhysics>();
        glassPhysics.drink = drink;
        glassPhysics.walls = box;
        glassPhysics.liquid = liquid;
        glassPhysics.wallBody = wallBody;
        AddLiquidLife(res, root, def, number, drink, body, veilRenderer, surfaceRenderer, wallBody);
        SetLayer(root.transform, DrinkLayer);
        return root;
    }

    /// <summary>The living surface over the drink: rocking and waves, the stream over the rim, fizz and its foam, splashes and rings, the mist on a cold glass.</summary>
    static void AddLiquidLife(ResourceStore res, GameObject root, DrinkDef def, int number, Drink drink, SpriteRenderer body, SpriteRenderer veil, SpriteRenderer surface, Rigidbody2D walls)
    {
        var life = root.AddComponent<LiquidLife>();
        life.drink = drink;
        life.body = body;
        life.veil = veil;
        life.surface = surface;
        life.walls = walls;
        life.liquidColour = LiquidLooks.DropColour(def.Id);
        life.bubbleTint = def.BubbleTint;
        life.fizz = def.Fizzy ? LiquidLooks.Fizz(def.Id) : 0f;
        life.foam = def.Foam;
        (life.sloshFrequency, life.sloshDamping) = LiquidLooks.Slosh(def.Id);
        life.foamColour = LiquidLooks.FoamColour(def.Id);
        life.cold = LiquidLooks.Cold(def.Id, FruitCatalogue.DropsByDrink[number]);
        // Fizz rises in the liquid, behind the surface line; rings lie on the surface under the fruit; drops
        // fly over everything but the glass's own shine.
        life.bubbleSprites = Points(root, "Fizz", res.LoadSprite("Sprites/bubble.png", 400f), 2);
        life.ringSprites = Points(root, "Rings", res.LoadSprite("Sprites/ring.png", 100f), 4);
        life.dropSprites = Points(root, "Drops", res.LoadSprite("Sprites/droplet.png", 100f), FruitCatalogue.SortingOrder + 3);
        // The foam a shake raises covers the fruit at the surface; what lies on the glass's face is over the glass.
        life.foamSprites = Points(root, "Foam", res.LoadSprite("Sprites/droplet.png", 100f), FruitCatalogue.SortingOrder + 2);
        life.frontSprites = Points(root, "OnTheGlass", res.LoadSprite("Sprites/droplet.png", 100f), 21);
    }

    static PointSprites Points(GameObject root, string name, Sprite sprite, int order)
    {
        var points = Templates.Create(name, root.transform).AddComponent<PointSprites>();
        points.sprite = sprite;
        points.sortingOrder = order;
        return points;
    }

    static void SetLayer(Transform t, int layer)
    {
        t.gameObject.layer = layer;
        foreach (var child in t.Children) SetLayer(child, layer);
    }

    static List<Sprite> Frames(ResourceStore res, string id, string kind, Vector2 pivot)
    {
        var list = new List<Sprite>(SurfaceFrames);
        for (var i = 0; i < SurfaceFrames; i++)
        {
            list.Add(res.LoadSprite("Drinks/" + id + "/" + kind + "_" + i.ToString("00", System.Globalization.CultureInfo.InvariantCulture) + ".png", SurfacePixelsPerUnit, pivot));
        }
        return list;
    }
}
