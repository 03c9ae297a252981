/*
 * Checks when popFruitHanddler takes fruit from the Fruits pool as Drink.isFilling turns true, and
 * how many it takes, first with no glass in the scene and then with a drink poured by Game. The
 * glassless tests count what has left the pool through Attempts, while the glass tests look at the
 * active pool objects and the HUD's list. A test that needs another drink sets Game.itemIndex
 * before it loads the scene, then moves time on in 20 ms frames. The flag, the index and the pool
 * are static, so the harness resets the game's statics around each test.
 */
using System.Numerics;
using R3;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class GameDropTests : IDisposable
{
    /// <summary>
    /// More than the ten drops of the longest series, so one series cannot empty the pool and a
    /// count of 10 is a real count, not the pool's limit. Two series together need at least 14, so
    /// tests that run two must call Fruits.Reset between counts.
    /// </summary>
    const int PoolSize = 12;
    /// <summary>
    /// Built before the test body runs, and its constructor resets the statics, so a Game.itemIndex
    /// or filling flag set at the top of a test survives until the scene loads.
    /// </summary>
    readonly GameHarness game = new(seed: 77);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The game scene without a drink: the controller with one list (lemon), a pool of lemons and the dropper.
    /// With no glass to fall into, each drop attempt shows as one lemon taken from the pool.
    /// </summary>
    /// <summary>A pool of lemons (all free) and the dropper, in the scene being built.</summary>
    static void AddPoolAndDropper()
    {
        // The lemons are parented and switched off before Fruits is added, so the pool component
        // finds the complete set whenever it first looks.
        var poolObj = new GameObject("Fruits");
        for (var i = 0; i < PoolSize; i++)
        {
            var child = new GameObject("Lemon" + i) { tag = "lemon" };
            child.transform.SetParent(poolObj.transform);
            child.AddComponent<Thing>();
            child.SetActive(false);
        }
        poolObj.AddComponent<Fruits>();
        new GameObject("Dropper").AddComponent<popFruitHanddler>();
    }

    void LoadGame()
    {
        var lemon = Templates.Create("Lemon");
        // The same tag as the pool's lemons, so the listed fruit is of a kind the pool holds.
        lemon.tag = "lemon";
        game.Scene("game", () =>
        {
            AddPoolAndDropper();
            var controller = new GameObject("Game").AddComponent<Game>();
            controller.drinkFruits = [new DrinkFruits { fruits = [lemon] }];
        });
        game.Load("game");
        // Loading only builds the scene; this first frame lets its components start before a test
        // changes the flag.
        game.Frame(DrinkFixture.Fps50);
    }

    /// <summary>
    /// Rises by one for each lemon taken: with 5 still free it reads 12 - 5 = 7. Fruits.Reset
    /// brings it back to 0.
    /// </summary>
    int Attempts => PoolSize - Fruits.FreeCount;

    void StartFilling()
    {
        // A reactive property publishes only a changed value, so false is written first; otherwise
        // a second call, with the flag still true, would start nothing.
        Drink.isFilling.Value = false;
        Drink.isFilling.Value = true;
    }

    [Fact]
    public void The_filling_flag_as_it_is_when_the_scene_starts_drops_nothing()
    {
        // Set before the dropper exists, so the dropper meets a value already held and sees no
        // change to true.
        Drink.isFilling.Value = true;
        LoadGame();

        game.Seconds(5);

        Assert.Equal(0, Attempts);
    }

    [Fact]
    public void Each_start_of_filling_drops_every_300_ms_from_300_ms_on()
    {
        LoadGame();
        game.Seconds(1);
        // Taken right before the fill with no frame between, so the recorded times count from the
        // start of the series.
        var start = game.Runtime.Time.timeAsDouble;
        var times = new List<double>();

        StartFilling();
        var seen = 0;
        // 250 frames of 20 ms make 5 s, while a series of ten ends at 3.0 s, so the spare time
        // would show a series that failed to stop.
        for (var i = 0; i < 250; i++)
        {
            game.Frame(DrinkFixture.Fps50);
            for (; seen < Attempts; seen++) times.Add(game.Runtime.Time.timeAsDouble - start);
        }

        Assert.InRange(times.Count, 7, 10);
        // 300 ms is exactly 15 frames of 20 ms, so drops land on whole frames and the tolerance
        // only has to absorb rounding: 0.3, 0.6, 0.9 and so on.
        for (var k = 0; k < times.Count; k++) Assert.Equal(0.3 * (k + 1), times[k], 1e-6);
    }

    [Fact]
    public void A_filling_that_stops_and_starts_again_starts_another_series()
    {
        LoadGame();
        StartFilling();
        game.Seconds(0.5);
        // Only the drop at 0.3 s has fallen by now. That the count still reaches 7 to 10 shows
        // that clearing the flag does not cut a running series short.
        Drink.isFilling.Value = false;
        game.Seconds(3.5);
        var first = Attempts;
        // Puts the first series' lemons back, so the second is counted from 0 and does not run out
        // of fruit.
        Fruits.Reset();

        StartFilling();
        game.Seconds(3.5);

        Assert.InRange(first, 7, 10);
        Assert.InRange(Attempts, 7, 10);
    }

    /// <summary>A fill that starts while the last one's drops still fall adds its own series; the first one runs on to its end.</summary>
    [Fact]
    public void A_series_started_while_another_runs_drops_beside_it()
    {
        LoadGame();
        game.Seconds(1);
        var start = game.Runtime.Time.timeAsDouble;
        var times = new List<double>();

        StartFilling();
        for (var i = 0; i < 275; i++)
        {
            // Frame 25 is 0.5 s in, between the first series' drops at 0.3 and 0.6 s, so the two
            // series never drop in the same frame.
            if (i == 25) StartFilling();
            game.Frame(DrinkFixture.Fps50);
            for (var n = 0; n < Attempts; n++) times.Add(game.Runtime.Time.timeAsDouble - start);
            // Emptying the count after every frame makes Attempts the drops of that frame alone,
            // and lets a pool of 12 serve up to 20 drops.
            Fruits.Reset();
        }

        // The first series falls on the steps of 300 ms from its start, the second on those from 0.5 s.
        static bool OnSteps(double t) => Math.Abs(t / 0.3 - Math.Round(t / 0.3)) < 1e-6;
        var first = times.Where(OnSteps).ToList();
        // A drop at 0.8 s is 2.67 steps from the first start but exactly one step from 0.5 s, so
        // it is sorted into the second series. The two sets of steps lie 0.2 s apart and cannot
        // share a drop, so the sum below accounts for each drop exactly once.
        var second = times.Where(t => OnSteps(t - 0.5)).ToList();
        Assert.Equal(times.Count, first.Count + second.Count);
        Assert.InRange(first.Count, 7, 10);
        Assert.InRange(second.Count, 7, 10);
        for (var k = 0; k < first.Count; k++) Assert.Equal(0.3 * (k + 1), first[k], 1e-6);
        for (var k = 0; k < second.Count; k++) Assert.Equal(0.5 + 0.3 * (k + 1), second[k], 1e-6);
    }

    [Fact]
    public void Each_series_has_seven_to_ten_drops_and_every_count_occurs()
    {
        LoadGame();
        var counts = new List<int>();

        // Each fill runs 3.5 s, past the 3.0 s of the longest series, so no drop spills into the
        // next count. The runtime's seed is fixed, so the counts it draws repeat from run to run.
        for (var fill = 0; fill < 40; fill++)
        {
            Fruits.Reset();
            StartFilling();
            game.Seconds(3.5);
            counts.Add(Attempts);
        }

        Assert.All(counts, c => Assert.InRange(c, 7, 10));
        Assert.Equal([7, 8, 9, 10], counts.Distinct().Order());
    }

    [Fact]
    public void A_drink_without_a_list_drops_nothing_and_says_so_once()
    {
        // LoadGame gives the controller one list, number 0, so drink 1 has none. Filling twice
        // shows that the warning is not repeated.
        Game.itemIndex = 1;
        LoadGame();

        StartFilling();
        game.Seconds(3.5);
        StartFilling();
        game.Seconds(3.5);

        Assert.Equal(0, Attempts);
        Assert.Single(game.Log, l => l.Level == LogLevel.Warning && l.Message.Contains("Drink 1"));
    }

    [Fact]
    public void Leaving_the_game_scene_ends_the_drops_and_returns_the_pool()
    {
        LoadGame();
        game.Scene("menu", () => { });
        StartFilling();
        game.Seconds(0.7);
        // After 0.7 s the drops at 0.3 and 0.6 s have fallen, so the series is caught with at
        // least five still to come.
        Assert.Equal(2, Attempts);

        game.Runtime.Scenes.LoadScene("menu");
        game.Frame(DrinkFixture.Fps50);
        game.Seconds(3.5);

        Assert.Equal(0, Attempts);
        // The flag is static and outlives the scene, so a dropper still subscribed after its scene
        // has gone would answer this change.
        StartFilling();
        game.Seconds(3.5);
        Assert.Equal(0, Attempts);
    }

    /// <summary>
    /// Both corners are offsets from the glass's centre. They build the template's spawn area and
    /// also bound the positions checked later, so the two cannot drift apart.
    /// </summary>
    static readonly Vector3 SpawnLeft = new(-1.5f, 3f, 0);
    static readonly Vector3 SpawnRight = new(1.5f, 4.5f, 0);

    /// <summary>
    /// The game scene in the order it is really built: main camera, pool, dropper, HUD and the controller with
    /// the given fruit lists; one frame in, the controller pours drink 0 from its template, whose spawn area
    /// lies 3 to 4.5 above the glass's centre and 1.5 to either side.
    /// </summary>
    void LoadGameWithGlass(List<DrinkFruits> lists)
    {
        game.Runtime.Screen.Width = 540;
        game.Runtime.Screen.Height = 960;
        game.Runtime.Input.SetAcceleration(new Vector3(0, -1, 0));
        // Registered before any frame runs, because the controller asks for the template once the
        // scene has started and leaves the glass empty if it finds none.
        game.Runtime.Resources.RegisterTemplate(Game.TemplatePath(0), () =>
            DrinkFixture.BuildTemplate(new DrinkSetup { SpawnCorners = (SpawnLeft, SpawnRight) }));
        game.Scene("game", () =>
        {
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            cam.transform.Position = new Vector3(0, 0, -10);
            cam.AddComponent<Camera>().orthographicSize = 5;
            AddPoolAndDropper();
            new GameObject("HUD").AddComponent<GameUI>();
            new GameObject("Game").AddComponent<Game>().drinkFruits = lists;
        });
        // No frame is run here, unlike in LoadGame, so the caller's own time includes the first
        // pour and the series it starts.
        game.Load("game");
    }

    static GameObject Template(string tag)
    {
        var t = Templates.Create(tag);
        t.tag = tag;
        return t;
    }

    /// <summary>
    /// Keeps the pool's order, which matters where the result is compared with the HUD's list.
    /// </summary>
    static List<GameObject> InPlay => Fruits.pool.Where(p => p.activeSelf).ToList();

    [Fact]
    public void In_a_glass_the_automatic_drops_land_and_signal()
    {
        var drops = 0;
        // The signal is static: subscribing before the scene loads misses no drop, and the using
        // ends the subscription with the test.
        using var sub = popFruitHanddler.drop.Subscribe(_ => drops++);
        LoadGameWithGlass([new DrinkFruits { fruits = [Template("lemon")] }]);

        // The drink's own first pour starts the first series.
        game.Seconds(4);

        var dropped = InPlay;
        Assert.NotNull(Game.Instance!.drink);
        Assert.InRange(dropped.Count, 7, 10);
        Assert.Equal(dropped.Count, drops);
        // Compares order as well as content: the HUD must have stacked the fruits in the order
        // they stand in the pool.
        Assert.Equal(dropped, GameUI.Instance!.ReturnList);
        var centre = Game.Instance.drink!.transform.Position;
        Assert.All(dropped, p =>
        {
            var at = p.transform.Position - centre;
            Assert.InRange(at.X, SpawnLeft.X, SpawnRight.X);
            Assert.InRange(at.Y, SpawnLeft.Y, SpawnRight.Y);
            Assert.Equal(0.0, p.GetComponent<Thing>()!.scoresAdded);
        });
        // Drops all made at one point would pass the range checks above, so this asks for a spread
        // of over 0.5 in an area 3 wide.
        var xs = dropped.Select(p => p.transform.Position.X).ToList();
        Assert.True(xs.Max() - xs.Min() > 0.5f, "the drops spread over the area: " + string.Join(", ", xs));
    }

    /// <summary>
    /// In both cases the index falls back to 0 and lemons drop. The second adds lists 1 to 9, so
    /// choosing the list by the old number would pick cherries and leave the pool untouched.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_drink_number_without_a_template_pours_drink_zero_and_drops_its_fruit(bool listForNine)
    {
        Game.itemIndex = 9;
        var lists = new List<DrinkFruits> { new() { fruits = [Template("lemon")] } };
        // With a list of its own, drink 9 would drop a kind the pool does not hold.
        if (listForNine)
        {
            for (var i = 1; i <= 9; i++) lists.Add(new DrinkFruits { fruits = [Template("cherry")] });
        }
        LoadGameWithGlass(lists);

        game.Seconds(4);

        Assert.NotNull(Game.Instance!.drink);
        Assert.InRange(InPlay.Count, 7, 10);
        Assert.Equal(0, Game.itemIndex);
        // The fallback's error is the only entry above information level, so no warning about a
        // missing list may come with it.
        var problem = Assert.Single(game.Log, l => l.Level != LogLevel.Info);
        Assert.Equal((LogLevel.Error, "No drink numbered 9; pouring drink 0 instead."), problem);
    }

    [Fact]
    public void Without_drink_zero_to_fall_back_on_the_glass_stays_empty_and_says_so_once()
    {
        Game.itemIndex = 9;
        // This scene registers no template at all, so both drink 9 and the fallback are missing
        // and the index stays at 9. A second of frames shows that the message is not repeated.
        LoadGame();

        game.Seconds(1);

        Assert.Null(Game.Instance!.drink);
        Assert.Equal(9, Game.itemIndex);
        var problem = Assert.Single(game.Log, l => l.Level != LogLevel.Info);
        Assert.Contains("nor drink 0", problem.Message);
    }
}
