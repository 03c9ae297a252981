/*
 * Checks how objects get into a drink: popFruitHanddler.Inst moves an object into the spawn area,
 * prices it, stacks it, plays a sound and signals the drop, and the static Fruits pool hands out
 * the objects by tag. DropScene adds the dropper, sounds and optional HUD to a DrinkFixture and
 * counts the signals, while the pool tests build their own scenes on a GameHarness. Both the drop
 * signal and the pool are static, so the test classes share one collection, which keeps them from
 * running in parallel.
 */
using System.Numerics;
using R3;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

/// <summary>A drink scene with the dropper, the sounds, the drink's spawn corners and, optionally, the HUD, a few frames in.</summary>
internal sealed class DropScene : IDisposable
{
    /// <summary>
    /// The signal is static and would keep calling this scene's counter, so the subscription has to
    /// be ended in Dispose.
    /// </summary>
    readonly IDisposable dropSubscription;

    public DropScene(Vector3 cornerA, Vector3 cornerB, bool hud = true)
    {
        F = new DrinkFixture();
        var left = new GameObject("LeftBordToCreate");
        left.transform.Position = cornerA;
        var right = new GameObject("RightBordToCreate");
        right.transform.Position = cornerB;
        F.Drink.LeftBordToCreate = left.transform;
        F.Drink.RightBordToCreate = right.transform;
        Dropper = new GameObject("Dropper").AddComponent<popFruitHanddler>();
        if (hud) Hud = new GameObject("HUD").AddComponent<GameUI>();
        Sounds = new GameObject("Sounds").AddComponent<SoundController>();
        Sounds.clip = [new AudioClip("coktail_splash", 1f), new AudioClip("coktail_empty", 1f), new AudioClip("empty_ice", 1f)];
        dropSubscription = popFruitHanddler.drop.Subscribe(_ => Drops++);
        // Ten frames let the new components start before a test uses them. The pour is then still
        // running, so the glass does not count as empty unless a test makes it so.
        F.Frames(10);
    }

    public DrinkFixture F { get; }
    public popFruitHanddler Dropper { get; }
    public GameUI? Hud { get; }
    public SoundController Sounds { get; }
    public int Drops { get; private set; }

    /// <summary>
    /// Single throws unless exactly one source holds a clip of that name, so the clip names above
    /// must stay distinct.
    /// </summary>
    public AudioSource Src(string name) => Sounds.src.Single(s => s.clip!.name == name);

    /// <summary>
    /// Starts at x 10 and y 10, well outside the spawn area of x -1 to 1 and y 3 to 4, so a
    /// position inside that area proves the dropper moved it.
    /// </summary>
    public static GameObject Fruit(string name = "Lemon", float z = 5f)
    {
        var go = new GameObject(name) { tag = "lemon" };
        go.transform.Position = new Vector3(10, 10, z);
        go.AddComponent<Thing>();
        return go;
    }

    public void Dispose()
    {
        dropSubscription.Dispose();
        F.Dispose();
    }
}

[Collection(GameStatics.Name)]
public sealed class DropperTests
{
    static readonly Vector3 Low = new(-1, 3, 0);
    static readonly Vector3 High = new(1, 4, 0);

    /// <summary>
    /// The limit is tested before the new object is added: with 10 on the stack an eleventh is
    /// accepted, with 11 the next is refused. A refused object is not moved, stacked, sounded or
    /// signalled.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(10, true)]
    [InlineData(11, false)]
    public void The_hud_stack_limits_the_objects_in_play(int onStack, bool accepted)
    {
        using var s = new DropScene(Low, High);
        for (var i = 0; i < onStack; i++) s.Hud!.SetSteck(new GameObject("old" + i));
        var fruit = DropScene.Fruit();

        s.Dropper.Inst(fruit, TipeAddingScores.one, 3, false);

        Assert.Equal(accepted ? onStack + 1 : onStack, s.Hud!.ReturnList.Count);
        Assert.Equal(accepted, s.Hud.ReturnList.Contains(fruit));
        Assert.Equal(accepted ? 1 : 0, s.Drops);
        Assert.Equal(accepted, s.Src("coktail_splash").isPlaying);
        Assert.Equal(accepted, fruit.transform.Position.X <= 1f);
    }

    public static TheoryData<string, Vector3, Vector3> CornerOrders => new()
    {
        { "low-left then high-right", Low, High },
        { "high-right then low-left", High, Low },
    };

    [Theory]
    [MemberData(nameof(CornerOrders))]
    public void Objects_start_anywhere_in_the_spawn_area_at_their_own_depth(string why, Vector3 a, Vector3 b)
    {
        // Without a HUD there is no stack to limit the drops, so all 60 go through.
        using var s = new DropScene(a, b, hud: false);
        var xs = new List<float>();
        var ys = new List<float>();

        for (var i = 0; i < 60; i++)
        {
            // A different depth for each object shows that z comes from the object and not from
            // the corners, which both lie at 0.
            var fruit = DropScene.Fruit("Lemon" + i, z: i);
            s.Dropper.Inst(fruit, TipeAddingScores.none, 0, false);
            var p = fruit.transform.Position;
            Assert.InRange(p.X, -1f, 1f);
            Assert.InRange(p.Y, 3f, 4f);
            Assert.Equal(i, p.Z);
            xs.Add(p.X);
            ys.Add(p.Y);
        }

        // The area is 2 wide and 1 high, so 60 random draws should cover over three quarters of
        // each side. This catches a draw that is stuck near one corner.
        Assert.True(xs.Max() - xs.Min() > 1.5f, why + ": x spread " + (xs.Max() - xs.Min()));
        Assert.True(ys.Max() - ys.Min() > 0.75f, why + ": y spread " + (ys.Max() - ys.Min()));
        Assert.Equal(60, s.Drops);
    }

    /// <summary>A generator that always draws the same share of its range: 0 the lowest value, 1 the highest.</summary>
    sealed class FixedDraw(double share) : Random
    {
        public override int Next(int maxValue) => (int)Math.Round(share * (maxValue - 1));
        public override int Next(int minValue, int maxValue) => minValue + Next(maxValue - minValue);
        /// <summary>
        /// Random promises a value below 1, so a share of 1 becomes the largest double under it. As
        /// a float in NextSingle that value rounds to exactly 1, which lets a draw reach the upper
        /// edge.
        /// </summary>
        public override double NextDouble() => Math.Min(share, Math.BitDecrement(1.0));
        public override float NextSingle() => (float)NextDouble();
    }

    /// <summary>
    /// The share is measured from the smaller bound whatever the argument order: between 4 and 3, a
    /// share of 1 gives 4 and a share of 0 gives 3. Equal bounds give that one value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0.0, -1f)]
    [InlineData(-1f, 1f, 1.0, 1f)]
    [InlineData(4f, 3f, 1.0, 4f)]
    [InlineData(4f, 3f, 0.0, 3f)]
    [InlineData(3f, 4f, 0.5, 3.5f)]
    [InlineData(2f, 2f, 1.0, 2f)]
    public void The_spawn_area_includes_both_of_its_edges(float a, float b, double draw, float expected)
    {
        Assert.Equal(expected, popFruitHanddler.Between(a, b, new FixedDraw(draw)));
    }

    /// <summary>
    /// Pins the order of steps inside Inst. The object has already been moved when the unknown
    /// value is rejected, but pricing, stacking, sound and signal come later and do not happen, so
    /// scoresAdded is still 1.
    /// </summary>
    [Fact]
    public void An_unknown_way_of_adding_fails_after_the_move_leaving_the_object_unstacked_and_silent()
    {
        using var s = new DropScene(Low, High);
        var fruit = DropScene.Fruit(z: 5f);
        var thing = fruit.GetComponent<Thing>()!;

        var e = Assert.Throws<ArgumentOutOfRangeException>(() => s.Dropper.Inst(fruit, (TipeAddingScores)3, 2, false));

        Assert.Equal("isDouble", e.ParamName);
        Assert.Equal(3, e.ActualValue);
        var p = fruit.transform.Position;
        Assert.InRange(p.X, -1f, 1f);
        Assert.InRange(p.Y, 3f, 4f);
        Assert.Equal(5f, p.Z);
        Assert.True(fruit.activeSelf);
        Assert.Equal(1.0, thing.scoresAdded);
        Assert.Empty(s.Hud!.ReturnList);
        Assert.DoesNotContain(s.Sounds.src, src => src.isPlaying);
        Assert.Equal(0, s.Drops);
    }

    /// <summary>
    /// Ice matters only in an empty glass; while there is drink, both kinds splash.
    /// </summary>
    [Theory]
    [InlineData(false, false, "coktail_splash")]
    [InlineData(false, true, "coktail_splash")]
    [InlineData(true, false, "coktail_empty")]
    [InlineData(true, true, "empty_ice")]
    public void The_drop_sound_follows_the_glass_and_the_kind(bool glassEmpty, bool isIce, string sound)
    {
        using var s = new DropScene(Low, High);
        if (glassEmpty)
        {
            s.F.SetLevelNotFilling(0);
            // isEmpty is worked out during a frame, so the lowered level needs one before the
            // dropper can see it.
            s.F.Frame();
        }
        Assert.Equal(glassEmpty, s.F.Drink.isEmpty);

        s.Dropper.Inst(DropScene.Fruit(), TipeAddingScores.one, 1, isIce);

        // Comparing the whole list of playing sources also proves that no second drop sound was
        // started.
        Assert.Equal([sound], s.Sounds.src.Where(src => src.isPlaying).Select(src => src.clip!.name));
    }

    /// <summary>
    /// From a stock of 3, two gives 4 (not 6), one gives 3 and none gives 0. Both score fields of
    /// the thing must receive the same result.
    /// </summary>
    [Theory]
    [InlineData(false, TipeAddingScores.two, 3.0, 4.0)]
    [InlineData(true, TipeAddingScores.one, 3.0, 3.0)]
    [InlineData(false, TipeAddingScores.none, 3.0, 0.0)]
    public void A_dropped_object_is_priced_and_told_whether_the_glass_is_empty(bool glassEmpty, TipeAddingScores way, double stock, double worth)
    {
        using var s = new DropScene(Low, High);
        if (glassEmpty)
        {
            s.F.SetLevelNotFilling(0);
            s.F.Frame();
        }
        var fruit = DropScene.Fruit();

        s.Dropper.Inst(fruit, way, stock, false);

        var thing = fruit.GetComponent<Thing>()!;
        Assert.Equal(worth, thing.scoresAdded);
        Assert.Equal(worth, thing.tempScores);
        Assert.Equal(glassEmpty, thing.empty);
    }

    [Fact]
    public void Nothing_to_drop_is_skipped_without_a_signal_or_a_sound()
    {
        using var s = new DropScene(Low, High);

        s.Dropper.Inst(null, TipeAddingScores.one, 1, false);

        Assert.Equal(0, s.Drops);
        Assert.Empty(s.Hud!.ReturnList);
        Assert.DoesNotContain(s.Sounds.src, src => src.isPlaying);
    }

    [Fact]
    public void Every_completed_drop_signals_once()
    {
        using var s = new DropScene(Low, High);

        for (var i = 0; i < 3; i++) s.Dropper.Inst(DropScene.Fruit("Lemon" + i), TipeAddingScores.one, 1, false);
        // The null adds nothing to either count, so three real drops and one empty call still make
        // 3.
        s.Dropper.Inst(null, TipeAddingScores.one, 1, false);

        Assert.Equal(3, s.Drops);
        Assert.Equal(3, s.Hud!.ReturnList.Count);
    }
}

[Collection(GameStatics.Name)]
public sealed class FruitPoolTests : IDisposable
{
    /// <summary>
    /// The harness holds the runtime in which the pool scenes are loaded; disposing it ends each
    /// test's run.
    /// </summary>
    readonly GameHarness game = new();
    readonly List<Fruits> pools = new();

    public void Dispose() => game.Dispose();

    /// <summary>A scene "game" holding a pool with children A and B of kind x and C of kind y, all switched off.</summary>
    void LoadGame()
    {
        game.Scene("game", () =>
        {
            var poolObj = new GameObject("Fruits");
            foreach (var (name, tag) in new[] { ("A", "x"), ("B", "x"), ("C", "y") })
            {
                var child = new GameObject(name) { tag = tag };
                child.transform.SetParent(poolObj.transform);
                child.AddComponent<Thing>();
                child.SetActive(false);
            }
            // Each load of the scene adds its pool here, so the reload test can compare the first
            // pool with the second.
            pools.Add(poolObj.AddComponent<Fruits>());
        });
        game.Scene("other", () => { });
        game.Load("game");
        game.Frame();
    }

    /// <summary>
    /// Get switches on the first inactive object with the tag and returns it, so A comes before B
    /// and a third request finds nothing. Tags are compared with case, so "X" matches none.
    /// </summary>
    [Fact]
    public void Objects_are_handed_out_by_kind_in_order_until_all_are_in_play()
    {
        LoadGame();
        Assert.Equal(3, Fruits.FreeCount);

        var a = Fruits.Get("x");
        var b = Fruits.Get("x");
        var none = Fruits.Get("x");

        Assert.Equal("A", a?.name);
        Assert.Equal("B", b?.name);
        Assert.Null(none);
        Assert.True(a!.activeSelf);
        Assert.True(b!.activeSelf);
        Assert.Null(Fruits.Get("X"));
        Assert.Null(Fruits.Get("z"));
        Assert.Equal("C", Fruits.Get("y")?.name);
        Assert.Equal(0, Fruits.FreeCount);
    }

    [Fact]
    public void Reset_returns_every_object_to_the_pool()
    {
        LoadGame();
        var a = Fruits.Get("x")!;
        var c = Fruits.Get("y")!;

        Fruits.Reset();

        Assert.False(a.activeSelf);
        Assert.False(c.activeSelf);
        Assert.Equal(3, Fruits.FreeCount);
        // A is first in line again, which shows that Reset keeps the pool's order.
        Assert.Same(a, Fruits.Get("x"));
    }

    [Fact]
    public void A_destroyed_object_is_never_handed_out()
    {
        LoadGame();
        Component.Destroy(Fruits.pool[0]);
        // Runs a frame so that the destruction has been carried out before the pool is asked
        // again.
        game.Frame();

        Assert.Equal("B", Fruits.Get("x")?.name);
        Assert.Null(Fruits.Get("x"));
        Fruits.Reset();
        // Reset cannot bring the destroyed object back, so only B and C are free.
        Assert.Equal(2, Fruits.FreeCount);
    }

    /// <summary>
    /// The first pool and its children outlive the scene change. When the scene is loaded again,
    /// the newcomer finds the place taken and its object is destroyed, so the static pool keeps 3
    /// entries and not 6.
    /// </summary>
    [Fact]
    public void A_pool_in_a_reloaded_scene_removes_itself_and_the_first_serves()
    {
        LoadGame();
        var first = pools[0];
        var firstA = Fruits.pool[0];

        game.Runtime.Scenes.LoadScene("other");
        game.Frame();
        game.Runtime.Scenes.LoadScene("game");
        game.Frame();
        game.Frame();

        Assert.Equal(2, pools.Count);
        Assert.True(pools[1].gameObject.IsDestroyed);
        Assert.Same(first, Fruits.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(3, Fruits.pool.Count);
        Assert.Same(firstA, Fruits.Get("x"));
        Assert.False(firstA.IsDestroyed);
    }
}
