using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

/// <summary>What goes into a test drink; the defaults match a still drink with every sound.</summary>
internal sealed record DrinkSetup
{
    public AudioClip? InSound { get; init; } = new("pour", 3f);
    public AudioClip? OutSound { get; init; } = new("out", 10f);
    public AudioClip? ShakeSound { get; init; } = new("shake", 1f);
    public AudioClip? BubblesSound { get; init; }
    /// <summary>Whether the surface line carries a "Bubbles" child with a particle emitter.</summary>
    public bool Bubbles { get; init; } = true;
    public Vector3 Position { get; init; } = new(0, 0, 200);
    public float MainCameraSize { get; init; } = 5f;
    public float MainCameraY { get; init; }
    public int ScreenWidth { get; init; } = 540;
    public int ScreenHeight { get; init; } = 960;
    /// <summary>The device reading before the first frame, so the shake filter starts settled on it.</summary>
    public Vector3 Acceleration { get; init; } = new(0, -1, 0);
    /// <summary>The corners of the area fruit is dropped from, relative to the drink; none when null.</summary>
    public (Vector3 Left, Vector3 Right)? SpawnCorners { get; init; }
}

/// <summary>
/// A runtime with one scene holding a main camera and a drink instantiated from a template laid out like the
/// game's own: picture renderer and drink on the root; the drink camera, four corners and the surface line
/// (optionally with bubbles) as children. Nothing runs until the first <see cref="Frame"/>.
/// </summary>
internal sealed class DrinkFixture : IDisposable
{
    public const double Fps60 = 1.0 / 60.0;
    public const double Fps50 = 0.02;

    public DrinkFixture(DrinkSetup? setup = null)
    {
        setup ??= new DrinkSetup();
        GameStatics.Reset();
        Runtime = new GameRuntime(randomSeed: 12345) { RethrowComponentErrors = true };
        Runtime.Screen.Width = setup.ScreenWidth;
        Runtime.Screen.Height = setup.ScreenHeight;
        Runtime.Input.SetAcceleration(setup.Acceleration);
        Runtime.Scenes.Register("drink", _ =>
        {
            var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
            camObj.transform.Position = new Vector3(0, setup.MainCameraY, -10);
            MainCamera = camObj.AddComponent<Camera>();
            MainCamera.orthographicSize = setup.MainCameraSize;
            var copy = Component.Instantiate(BuildTemplate(setup), setup.Position, 0);
            Drink = copy.GetComponent<Drink>()!;
        });
        Runtime.Scenes.Register("empty", _ => { });
        Runtime.LoadFirstScene("drink");
    }

    public GameRuntime Runtime { get; }
    public Camera MainCamera { get; private set; } = null!;
    public Drink Drink { get; private set; } = null!;
    public ParticleEmitter? Emitter => Drink.gameObject.Child("DrinkLine")?.Child("Bubbles")?.GetComponent<ParticleEmitter>();

    public float Level
    {
        get => Drink.relativeSpace;
        set => Drink.relativeSpace = value;
    }

    public static GameObject BuildTemplate(DrinkSetup setup)
    {
        var root = Templates.Create("Drink_Test");
        root.AddComponent<SpriteRenderer>().enabled = false;

        var camObj = Templates.Create("Camera", root.transform);
        camObj.transform.LocalPosition = new Vector3(0, 0, -10);
        var cam = camObj.AddComponent<Camera>();

        var corners = new Transform[4];
        string[] names = ["LeftBottom", "RightBottom", "RightTop", "LeftTop"];
        for (var i = 0; i < 4; i++) corners[i] = Templates.Create(names[i], root.transform).transform;

        var line = Templates.Create("DrinkLine", root.transform);
        line.AddComponent<SpriteRenderer>().enabled = false;
        if (setup.Bubbles)
        {
            var bubbles = Templates.Create("Bubbles", line.transform);
            bubbles.AddComponent<ParticleEmitter>();
        }

        var drink = root.AddComponent<Drink>();
        if (setup.SpawnCorners is var (left, right))
        {
            drink.LeftBordToCreate = Templates.Create("LeftBordToCreate", root.transform).transform;
            drink.LeftBordToCreate.LocalPosition = left;
            drink.RightBordToCreate = Templates.Create("RightBordToCreate", root.transform).transform;
            drink.RightBordToCreate.LocalPosition = right;
        }
        drink.waterline = line.transform;
        drink.cam = cam;
        drink.pointLeftBottom = corners[0];
        drink.pointRightBottom = corners[1];
        drink.pointRightTop = corners[2];
        drink.pointLeftTop = corners[3];
        drink.inSound = setup.InSound;
        drink.outSound = setup.OutSound;
        drink.shakeSound = setup.ShakeSound;
        drink.bubblesSound = setup.BubblesSound;
        return root;
    }

    public void Frame(double dt = Fps60) => Runtime.Step(dt);

    public void Frames(int count, double dt = Fps60)
    {
        for (var i = 0; i < count; i++) Runtime.Step(dt);
    }

    /// <summary>Puts the glass straight into a state without a pour running: poured above 0.05, empty below.</summary>
    public void SetLevelNotFilling(float level)
    {
        Drink.isFilling.Value = false;
        Level = level;
    }

    public void Dispose()
    {
        // Unloading tears the drink down, which drops its subscriptions to the shared filling flag.
        Runtime.LoadFirstScene("empty");
        Runtime.Dispose();
        GameStatics.Reset();
    }
}
