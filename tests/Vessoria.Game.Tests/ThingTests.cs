/*
 * Checks what a Thing is worth and when it pays, the coins earned by emptying the glass, and how
 * Drink puts its objects back. DrinkFixture, or DropScene on top of it, supplies a scene with a
 * Drink; the tests set its level, run frames and read scoresAdded or the change in
 * GlobalStats.Scores. Emptying the glass starts a wait in a Thing: past 3 s its worth is 0 until
 * Fill restores it, and falling off screen pays the worth of that moment. Frame counts are
 * reckoned at 60 a second.
 */
using System.Numerics;
using GlobalStatsLib;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

/// <summary>
/// GlobalStats.Scores and Drink.isFilling are static, so these tests share a collection with the
/// others that use them. Each test disposes its own fixture through using.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class ThingTests
{
    /// <summary>
    /// none gives 0 whatever the stock, one gives the stock itself, and two adds 1 to it and does
    /// not double it: 5 becomes 6 and 0 becomes 1.
    /// </summary>
    [Theory]
    [InlineData(TipeAddingScores.none, 5.0, 0.0)]
    [InlineData(TipeAddingScores.one, 5.0, 5.0)]
    [InlineData(TipeAddingScores.two, 5.0, 6.0)]
    [InlineData(TipeAddingScores.one, 2.5, 2.5)]
    [InlineData(TipeAddingScores.two, 0.0, 1.0)]
    public void Worth_follows_the_way_of_adding(TipeAddingScores way, double stock, double worth)
    {
        Assert.Equal(worth, way.Worth(stock));
    }

    [Fact]
    public void An_unknown_way_of_adding_is_rejected()
    {
        // A value without a case throws; it does not quietly count as worthless.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => ((TipeAddingScores)7).Worth(1));

        Assert.Equal("isDouble", e.ParamName);
        Assert.Equal(7, e.ActualValue);
    }

    [Fact]
    public void Setting_up_the_worth_sets_paid_and_restored_worth()
    {
        using var f = new DrinkFixture();
        f.Frames(10);
        // Objects made with the default worth of 1, as a template leaves them.
        var paid = new GameObject("Lemon").AddComponent<Thing>();
        var kept = new GameObject("Cherry").AddComponent<Thing>();
        // SetUpScores has to set two amounts: the current worth, checked on paid, and the one a
        // refill restores, checked on kept. With the second left out, kept would come back at the
        // default of 1.
        paid.SetUpScores(2.5, false);
        kept.SetUpScores(2.5, false);
        f.Frames(5);

        var before = GlobalStats.Scores;
        Drop(f, paid);
        Assert.Equal(2.5, GlobalStats.Scores - before);

        f.SetLevelNotFilling(0);
        // 210 frames are 3.5 s, past the 3 s limit.
        f.Frames(210);
        Assert.Equal(0.0, kept.scoresAdded);
        f.Drink.Fill();
        f.Frames(2);
        Assert.Equal(2.5, kept.scoresAdded);

        // Taken anew because the glass emptied in between, and that pays coins of its own.
        before = GlobalStats.Scores;
        Drop(f, kept);
        Assert.Equal(2.5, GlobalStats.Scores - before);
    }

    [Fact]
    public void An_object_dropped_into_a_glass_already_empty_is_worthless_from_its_first_frame()
    {
        using var s = new DropScene(new Vector3(-1, 3, 0), new Vector3(1, 4, 0));
        s.F.SetLevelNotFilling(0);
        s.F.Frames(240);
        Assert.True(s.F.Drink.isEmpty);
        // The game clock must itself be past the 3 s limit before the object exists, or the case
        // would not be tested.
        Assert.True(s.F.Runtime.Time.time > 3f);
        var fruit = DropScene.Fruit();
        var thing = fruit.GetComponent<Thing>()!;

        s.Dropper.Inst(fruit, TipeAddingScores.one, 2, false);
        // Inst leaves the full worth; it is the object's first frame that takes it away.
        Assert.Equal(2.0, thing.scoresAdded);
        s.F.Frame();

        Assert.Equal(0.0, thing.scoresAdded);
        s.F.Drink.Fill();
        s.F.Frame();
        Assert.Equal(2.0, thing.scoresAdded);
    }

    static Thing AddThing(float y = 0f, double worth = 2.0)
    {
        var thing = new GameObject("Lemon").AddComponent<Thing>();
        thing.transform.Position = new Vector3(0, y, 0);
        thing.SetUpScores(worth, false);
        return thing;
    }

    /// <summary>
    /// Puts the object well below the level where it counts as fallen and gives it a few frames to
    /// notice and pay.
    /// </summary>
    static void Drop(DrinkFixture f, Thing thing)
    {
        thing.transform.Position = new Vector3(0, -7f, 0);
        f.Frames(3);
    }

    [Fact]
    public void An_object_sees_the_glass_empty_in_the_frame_the_drink_does_even_when_the_drink_rejoined_after_it()
    {
        using var f = new DrinkFixture();
        f.Frames(10);
        var thing = AddThing();
        f.Frames(5);
        // Switched off and on, the drink updates after the object in the order of starting.
        f.Drink.enabled = false;
        f.Frame(DrinkFixture.Fps50);
        f.Drink.enabled = true;
        f.Frame();

        f.SetLevelNotFilling(0);
        f.Frame();
        Assert.True(f.Drink.isEmpty);
        Assert.True(thing.empty);
        // timer holds the game time at which the object saw the glass empty. Being equal to the
        // present time, it shows that the object did not lag a frame behind the drink.
        Assert.Equal(f.Runtime.Time.time, thing.timer);
    }

    [Fact]
    public void A_glass_drunk_empty_alone_pays_three_coins_once_per_glass()
    {
        using var f = new DrinkFixture();
        f.Frames(10);

        f.SetLevelNotFilling(0);
        f.Frames(120);
        Assert.Equal(3, GlobalStats.Scores);

        f.Drink.Fill();
        // Long enough for the pour to finish. The refill pays nothing; only the next emptying adds
        // another 3.
        f.Frames(200);
        Assert.False(Drink.isFilling.Value);
        Assert.Equal(3, GlobalStats.Scores);

        f.SetLevelNotFilling(0);
        f.Frames(60);
        Assert.Equal(6, GlobalStats.Scores);
    }

    [Fact]
    public void A_glass_drunk_empty_with_an_object_in_it_pays_one_coin()
    {
        using var f = new DrinkFixture();
        f.Frames(10);
        AddThing();
        f.Frames(10);

        f.SetLevelNotFilling(0);
        f.Frames(60);

        Assert.Equal(1, GlobalStats.Scores);
    }

    [Fact]
    public void An_object_that_appears_only_once_the_glass_is_empty_leaves_the_full_reward()
    {
        using var f = new DrinkFixture();
        f.Frames(10);
        f.SetLevelNotFilling(0);
        // The glass is found empty in this frame, before the object is added. Whether the reward
        // is 3 or 1 depends on what was in the glass at that moment, not on what comes later.
        f.Frame();
        AddThing();
        f.Frames(30);

        Assert.Equal(3, GlobalStats.Scores);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_object_that_falls_off_screen_pays_its_worth_once(bool withHud)
    {
        using var f = new DrinkFixture();
        f.Frames(10);
        var hud = withHud ? new GameObject("HUD").AddComponent<GameUI>() : null;
        var thing = AddThing(worth: 2.0);
        // A second entry in the HUD's list, to show that only the fallen object is taken out of
        // it.
        var other = new GameObject("other");
        hud?.SetSteck(other);
        hud?.SetSteck(thing.gameObject);
        f.Frames(5);
        Assert.Equal(0, GlobalStats.Scores);

        // The limit lies between -6.1, where nothing is paid yet, and -6.3, where one frame is
        // enough.
        thing.transform.Position = new Vector3(0, -6.1f, 0);
        f.Frames(3);
        Assert.Equal(0, GlobalStats.Scores);

        thing.transform.Position = new Vector3(0, -6.3f, 0);
        f.Frame(DrinkFixture.Fps50);
        Assert.Equal(2, GlobalStats.Scores);
        // The object is switched off as it pays, and 30 more frames below the limit add nothing.
        Assert.False(thing.gameObject.activeSelf);
        if (hud != null) Assert.Equal([other], hud.ReturnList);

        f.Frames(30);
        Assert.Equal(2, GlobalStats.Scores);
    }

    /// <summary>
    /// 3.5 s and 2 s lie on either side of the 3 s limit. Without a refill the first is worth 0; a
    /// refill brings the full 2 back, and the shorter wait loses nothing.
    /// </summary>
    public static TheoryData<string, double, bool, double> EmptyGlassWorths => new()
    {
        { "empty over 3 s", 3.5, false, 0.0 },
        { "empty over 3 s, then refilled", 3.5, true, 2.0 },
        { "empty under 3 s", 2.0, false, 2.0 },
        { "empty under 3 s, then refilled", 2.0, true, 2.0 },
    };

    [Theory]
    [MemberData(nameof(EmptyGlassWorths))]
    public void An_object_in_a_glass_left_empty_too_long_is_worth_nothing_until_a_refill(string why, double emptySeconds, bool refill, double worth)
    {
        using var f = new DrinkFixture();
        f.Frames(10);
        var thing = AddThing(worth: 2.0);
        f.Frames(5);

        f.SetLevelNotFilling(0);
        // 3.5 s become 210 frames, and 2 s become 120.
        f.Frames((int)Math.Round(emptySeconds * 60));
        if (refill)
        {
            f.Drink.Fill();
            f.Frames(60);
        }
        Assert.True(worth == thing.scoresAdded, why + ": worth " + thing.scoresAdded);

        // The baseline comes after the emptying, so the glass's own reward stays out of the
        // difference.
        var before = GlobalStats.Scores;
        Drop(f, thing);
        Assert.Equal(worth, GlobalStats.Scores - before);
    }

    [Fact]
    public void Each_time_the_glass_empties_the_wait_starts_again()
    {
        using var f = new DrinkFixture();
        f.Frames(10);
        var thing = AddThing(worth: 2.0);
        f.Frames(5);

        f.SetLevelNotFilling(0);
        f.Frames(120);
        f.Drink.Fill();
        f.Frames(30);
        f.SetLevelNotFilling(0);
        // Empty for 4 s in total but only 2 s at a stretch, so the worth holds. The next 90 frames
        // bring this stretch to 3.5 s and the worth to 0.
        f.Frames(120);

        Assert.Equal(2.0, thing.scoresAdded);
        f.Frames(90);
        Assert.Equal(0.0, thing.scoresAdded);
    }

    [Fact]
    public void A_kept_object_watches_the_drink_of_the_scene_it_is_in_now()
    {
        using var f = new DrinkFixture();
        var thing = AddThing();
        // The object outlives its scene while the drink does not, so the reference it took at the
        // start goes stale. Watched has to lead to the drink of the scene loaded last.
        Component.DontDestroyOnLoad(thing.gameObject);
        f.Frame();
        var firstDrink = f.Drink;
        Assert.Same(firstDrink, thing.drnk);

        f.Runtime.LoadFirstScene("empty");
        f.Runtime.LoadFirstScene("drink");
        Assert.NotSame(firstDrink, f.Drink);

        Assert.Same(f.Drink, thing.Watched);
        f.Frames(5);
        f.SetLevelNotFilling(0);
        f.Frames(2);
        Assert.True(thing.empty);
    }

    [Fact]
    public void Missing_objects_of_the_drink_are_put_back_with_one_sound()
    {
        using var f = new DrinkFixture();
        var lemon = Templates.Create("Lemon");
        lemon.AddComponent<Thing>();
        lemon.transform.Position = new Vector3(1, 2, 0);
        var straw = Templates.Create("Straw");
        straw.transform.Position = new Vector3(-1, 1, 0);
        var sound = new AudioClip("things", 10f);
        var d = f.Drink;
        // The middle entry has no blueprint; it must stay without a copy and not disturb its
        // neighbours.
        d.things = [new Drink.Things { blueprint = lemon }, new Drink.Things(), new Drink.Things { blueprint = straw }];
        d.thingsSound = sound;

        // The first pour puts them in.
        f.Frame();
        var lemonCopy = d.things[0].thing!;
        var strawCopy = d.things[2].thing!;
        Assert.Null(d.things[1].thing);
        Assert.False(lemonCopy.IsTemplate);
        Assert.True(lemonCopy.activeSelf);
        Assert.NotNull(lemonCopy.GetComponent<Thing>());
        Assert.Equal(new Vector3(1, 2, 0), lemonCopy.transform.Position);
        Assert.Equal("Straw", strawCopy.name);
        // Two copies were put in, but the sound plays once for the whole check and not once per
        // object.
        var shot = Assert.Single(f.Runtime.Audio.OneShots);
        Assert.Same(sound, shot.Clip);
        Assert.Same(d.inAudioSource, shot.Source);

        // A copy that is only switched off is still there.
        lemonCopy.SetActive(false);
        d.CheckThings();
        Assert.Same(lemonCopy, d.things[0].thing);
        Assert.False(lemonCopy.activeSelf);
        Assert.Single(f.Runtime.Audio.OneShots);

        // A destroyed copy is replaced.
        Component.Destroy(strawCopy);
        // Lets the destruction take effect before the check looks for missing copies.
        f.Frame();
        d.CheckThings();
        Assert.NotSame(strawCopy, d.things[2].thing);
        Assert.True(d.things[2].thing!.activeSelf);
        Assert.Same(lemonCopy, d.things[0].thing);
        // One sound for the first pour and one for the new straw; the check that found nothing
        // missing added none.
        Assert.Equal(2, f.Runtime.Audio.OneShots.Count(o => o.Clip == sound));
    }
}
