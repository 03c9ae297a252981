using R3;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Diagnostics;
using Vessoria.Gameplay;
using GameController = Vessoria.Gameplay.Game;

namespace Vessoria.Game.Tests;

[Collection(GameStatics.Name)]
public sealed class GameDropTests : IDisposable
{
    const int PoolSize = 12;
    readonly GameHarness game = new(seed: 77);

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The game scene without a drink: the controller with one list (lemon), a pool of lemons and the dropper.
    /// With no glass to fall into, each drop attempt shows as one lemon taken from the pool.
    /// </summary>
    /// <summary>A pool of lemons (all free) and the dropper, in the scene being built.</summary>
    static void AddPoolAndDropper()
    {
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
        lemon.tag = "lemon";
        game.Scene("game", () =>
        {
            AddPoolAndDropper();
            var controller = new GameObject("Game").AddComponent<GameController>();
            controller.drinkFruits = [new DrinkFruits { fruits = [lemon] }];
        });
        game.Load("game");
        game.Frame(DrinkFixture.Fps50);
    }

    int Attempts => PoolSize - Fruits.FreeCount;

    void StartFilling()
    {
        Drink.isFilling.Value = false;
        Drink.isFilling.Value = true;
    }

    [Fact]
    public void The_filling_flag_as_it_is_when_the_scene_starts_drops_nothing()
    {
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
        var start = game.Runtime.Time.timeAsDouble;
        var times = new List<double>();

        StartFilling();
        var seen = 0;
        for (var i = 0; i < 250; i++)
        {
            game.Frame(DrinkFixture.Fps50);
            for (; seen < Attempts; seen++) times.Add(game.Runtime.Time.timeAsDouble - start);
        }

        Assert.InRange(times.Count, 7, 10);
        for (var k = 0; k < times.Count; k++) Assert.Equal(0.3 * (k + 1), times[k], 1e-6);
    }

    [Fact]
    public void A_filling_that_stops_and_starts_again_starts_another_series()
    {
        LoadGame();
        StartFilling();
        game.Seconds(0.5);
        Drink.isFilling.Value = false;
        game.Seconds(3.5);
        var first = Attempts;
        Fruits.Reset();

        StartFilling();
        game.Seconds(3.5);

        Assert.InRange(first, 7, 10);
        Assert.InRange(Attempts, 7, 10);
    }

    [Fact]
    public void Each_series_has_seven_to_ten_drops_and_every_count_occurs()
    {
        LoadGame();
        var counts = new List<int>();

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
        GameController.itemIndex = 1;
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
        Assert.Equal(2, Attempts);

        game.Runtime.Scenes.LoadScene("menu");
        game.Frame(DrinkFixture.Fps50);
        game.Seconds(3.5);

        Assert.Equal(0, Attempts);
        StartFilling();
        game.Seconds(3.5);
        Assert.Equal(0, Attempts);
    }

    [Fact]
    public void In_a_glass_the_automatic_drops_land_and_signal()
    {
        using var f = new DrinkFixture();
        var lemon = Templates.Create("Lemon");
        lemon.tag = "lemon";
        AddPoolAndDropper();
        new GameObject("Game").AddComponent<GameController>().drinkFruits = [new DrinkFruits { fruits = [lemon] }];
        var drops = 0;
        using var sub = popFruitHanddler.drop.Subscribe(_ => drops++);

        // The drink's own first pour is already running when the controller starts: no drops for it.
        f.Frames(240);
        Assert.Equal(0, drops);
        Assert.False(Drink.isFilling.Value);

        f.Drink.Fill();
        f.Frames(240);

        Assert.InRange(drops, 7, 10);
        Assert.Equal(PoolSize - drops, Fruits.FreeCount);
        Assert.All(Fruits.pool.Where(p => p.activeSelf), p => Assert.Equal(0.0, p.GetComponent<Thing>()!.scoresAdded));
    }
}
