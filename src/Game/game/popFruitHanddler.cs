using System.Numerics;
using R3;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Physics;

namespace Vessoria.Gameplay;

/// <summary>Drops one pooled fruit or ice object into the glass: places it, prices it, stacks it, sounds it.</summary>
public sealed class popFruitHanddler : Component
{
    /// <summary>Points across the spawn area per axis, a float's precision.</summary>
    const int SpawnSteps = 1 << 24;

    public static popFruitHanddler? inst;
    /// <summary>One signal per completed drop, for the whole run.</summary>
    public static readonly Subject<Unit> drop = new();
    public int MaxFruitCount = 10;

    protected override void Awake() => inst = this;

    protected override void OnDestroy()
    {
        if (inst == this) inst = null;
    }

    /// <summary>Whether the HUD's stack is past the limit, so a drop now would be refused.</summary>
    public bool IsFull => GameUI.Instance is { } hud && hud.ReturnList.Count > MaxFruitCount;

    /// <summary>Drops <paramref name="newObj"/> at a random point of the drink's spawn area; a null object is skipped.</summary>
    public void Inst(GameObject? newObj, TipeAddingScores isDouble, double stockScores, bool isIce)
    {
        if (newObj == null) return;
        var hud = GameUI.Instance;
        if (IsFull) return;
        var drink = FindFirstObjectByType<Drink>();
        if (drink == null) return;

        var a = drink.LeftBordToCreate?.Position ?? Vector3.Zero;
        var b = drink.RightBordToCreate?.Position ?? Vector3.Zero;
        var rng = Runtime.Random;
        var x = Between(a.X, b.X, rng);
        var y = Between(a.Y, b.Y, rng);
        var z = newObj.transform.Position.Z;
        Place(newObj, new Vector3(x, y, z));

        var worth = isDouble.Worth(stockScores);
        newObj.GetComponent<Thing>()?.SetUpScores(worth, drink.isEmpty);
        hud?.SetSteck(newObj);
        var sound = drink.isEmpty ? (isIce ? "empty_ice" : "coktail_empty") : "coktail_splash";
        SoundController.Instance?.Play(sound, false);
        drop.OnNext(Unit.Default);
    }

    /// <summary>A coordinate drawn uniformly between <paramref name="a"/> and <paramref name="b"/>, both ends included, in either order.</summary>
    internal static float Between(float a, float b, Random rng)
    {
        var lo = MathF.Min(a, b);
        var hi = MathF.Max(a, b);
        // Whole steps from 0 to SpawnSteps inclusive, so either edge of the spawn area is as likely as any point.
        var t = rng.Next(SpawnSteps + 1) / (double)SpawnSteps;
        return Math.Clamp((float)(lo + (hi - (double)lo) * t), lo, hi);
    }

    /// <summary>Moves the object; a body it carries starts there at rest, falling from the spawn area.</summary>
    static void Place(GameObject obj, Vector3 position)
    {
        var body = obj.GetComponent<Rigidbody2D>();
        var angle = GameRuntime.Current.Random.NextSingle() * 360f;
        if (body != null) body.Teleport(new Vector2(position.X, position.Y), angle);
        obj.transform.Position = position;
        obj.transform.Rotation = angle;
        obj.transform.Snap();
    }
}
