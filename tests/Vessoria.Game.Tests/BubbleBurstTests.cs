/*
 * Checks when a drink's bubble emitter bursts: on a half-second beat while the drink fills, and at
 * once on a signal of the static drop subject. BurstsAt steps game time and returns the emitter's
 * running total, so the times asked for within one test must rise. The filling flag and the drop
 * subject are static, so the class joins the GameStatics collection and does not run in parallel
 * with that collection's other classes.
 */
using R3;
using Vessoria.Engine;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class BubbleBurstTests
{
    /// <summary>Runs 60 fps frames until <paramref name="seconds"/> of game time; returns the bursts so far.</summary>
    static int BurstsAt(DrinkFixture f, double seconds)
    {
        while (f.Runtime.Time.timeAsDouble < seconds - 1e-9) f.Frame();
        return f.Emitter!.Bursts;
    }

    [Fact]
    public void Bubbles_burst_every_half_second_while_filling()
    {
        using var f = new DrinkFixture();

        Assert.Equal(0, BurstsAt(f, 0.45));
        Assert.Equal(1, BurstsAt(f, 0.55));
        Assert.Equal(1, BurstsAt(f, 0.95));
        Assert.Equal(2, BurstsAt(f, 1.05));
        Assert.Equal(5, BurstsAt(f, 2.6));
        Assert.True(Drink.isFilling.Value);

        // The pour ends at about 2.68 s; no burst follows it.
        Assert.Equal(5, BurstsAt(f, 5));
        Assert.False(Drink.isFilling.Value);
    }

    [Fact]
    public void A_refill_bursts_again_from_its_own_start()
    {
        using var f = new DrinkFixture();
        // Four seconds lie past the end of the first pour, so later bursts belong to the refill.
        BurstsAt(f, 4);
        f.SetLevelNotFilling(0.01f);
        f.Frame();
        Assert.True(f.Drink.isEmpty);
        var before = f.Emitter!.Bursts;

        f.Runtime.Input.SetKey(Key.F, true);
        f.Frame();
        f.Runtime.Input.SetKey(Key.F, false);
        var refillAt = f.Runtime.Time.timeAsDouble;
        Assert.True(Drink.isFilling.Value);

        Assert.Equal(before, BurstsAt(f, refillAt + 0.45));
        Assert.Equal(before + 1, BurstsAt(f, refillAt + 0.55));
        Assert.Equal(before + 2, BurstsAt(f, refillAt + 1.05));
    }

    [Fact]
    public void Every_drop_bursts_the_bubbles_until_the_drink_is_gone()
    {
        using var f = new DrinkFixture();
        var emitter = f.Emitter!;
        var before = BurstsAt(f, 4);
        Assert.False(Drink.isFilling.Value);

        // No frame runs in this loop, so the three bursts must come from within OnNext itself.
        for (var i = 0; i < 3; i++) popFruitHanddler.drop.OnNext(Unit.Default);
        Assert.Equal(before + 3, emitter.Bursts);
        Assert.Equal(before + 3, BurstsAt(f, 6));

        Component.Destroy(f.Drink.gameObject);
        f.Frame();
        // The emitter is held in a local, so its count can still be read once the drink is gone.
        popFruitHanddler.drop.OnNext(Unit.Default);

        Assert.Equal(before + 3, emitter.Bursts);
    }

    [Fact]
    public void Without_bubbles_the_drink_fills_all_the_same()
    {
        using var f = new DrinkFixture(new DrinkSetup { Bubbles = false });
        Assert.Null(f.Emitter);

        f.Frames(240);

        Assert.False(Drink.isFilling.Value);
        Assert.Equal(0.805f, f.Level, 2e-3f);
        Assert.False(f.Drink.inAudioSource.isPlaying);
    }

    [Fact]
    public void Child_is_the_first_direct_child_with_exactly_that_name()
    {
        using var runtime = new GameRuntime(randomSeed: 12345);
        var root = Templates.Create("root");
        var other = Templates.Create("Other", root.transform);
        Templates.Create("Nested", other.transform);
        Templates.Create("bubbles", root.transform);
        // A twin in lower case comes before it and a second Bubbles after it, so the match must
        // respect case and take the earlier sibling.
        var first = Templates.Create("Bubbles", root.transform);
        Templates.Create("Bubbles", root.transform);

        Assert.Same(first, root.Child("Bubbles"));
        Assert.Null(root.Child("Nested"));
        Assert.Null(root.Child("Bubble"));
        Assert.Null(first.Child("Bubbles"));
    }
}
