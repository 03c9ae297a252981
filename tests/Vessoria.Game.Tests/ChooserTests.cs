/*
 * Checks the choosers of the game screen: the fruit and glass tabs, a popup toggle, a random
 * picture, the dropping of fruit, and the choice and purchase of glasses. The tab, popup and
 * picture tests build small scenes of their own. The fruit and glass tests share ChooserScene,
 * which joins a drop scene, a pool, the controller's drink and recorded toasts, and
 * GlassChooserTests.Build adds a glass and its chooser to it. The coin balance and the controller
 * instance are static, so the classes share one collection and do not run in parallel.
 */
using System.Numerics;
using GlobalStatsLib;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class CheckerPopupTests : IDisposable
{
    static readonly Sprite FIdle = Picture("f_idle"), FOpen = Picture("f_open"), GIdle = Picture("g_idle"), GOpen = Picture("g_open");
    readonly GameHarness game = new();
    checker_popup chooser = null!;
    SoundController sounds = null!;

    static Sprite Picture(string name) => new(new Texture2D(name, 4, 4));

    public CheckerPopupTests()
    {
        game.Scene("s", () =>
        {
            sounds = new GameObject("Sounds").AddComponent<SoundController>();
            // The only clip, so a press must play this one; the tests find its source by the
            // clip's name.
            sounds.clip = [new AudioClip("click", 1f)];
            var root = new GameObject("Choosers");
            chooser = root.AddComponent<checker_popup>();
            chooser.fruit_noda = new GameObject("FruitPanel");
            chooser.glass_noda = new GameObject("GlassPanel");
            (chooser.f_idle, chooser.f_open, chooser.g_idle, chooser.g_open) = (FIdle, FOpen, GIdle, GOpen);
            chooser.f_button = Tab("FruitTab");
            chooser.g_butoon = Tab("GlassTab");
        });
        game.Load("s");
        game.Frames(2);
    }

    /// <summary>
    /// The Image sits on the same object as the Button, because that is where the chooser's
    /// pictures are read back from.
    /// </summary>
    static Button Tab(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<Image>();
        return go.AddComponent<Button>();
    }

    public void Dispose() => game.Dispose();

    /// <summary>
    /// The three states times the two tabs. Pressing the tab of the open panel closes it, and
    /// pressing the other tab swaps the panels, so no row ends with both shown.
    /// </summary>
    public static TheoryData<popup_stat, open_elemet, popup_stat, bool, bool, string, string> Presses => new()
    {
        { popup_stat.all_close, open_elemet.fruit, popup_stat.fruit_openned, true, false, "f_open", "g_idle" },
        { popup_stat.all_close, open_elemet.glass, popup_stat.glass_openned, false, true, "f_idle", "g_open" },
        { popup_stat.fruit_openned, open_elemet.fruit, popup_stat.all_close, false, false, "f_idle", "g_idle" },
        { popup_stat.fruit_openned, open_elemet.glass, popup_stat.glass_openned, false, true, "f_idle", "g_open" },
        { popup_stat.glass_openned, open_elemet.fruit, popup_stat.fruit_openned, true, false, "f_open", "g_idle" },
        { popup_stat.glass_openned, open_elemet.glass, popup_stat.all_close, false, false, "f_idle", "g_idle" },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void A_tab_press_moves_the_state_shows_its_panel_and_pictures_and_clicks(popup_stat from, open_elemet pressed, popup_stat to, bool fruitShown, bool glassShown, string fruitPicture, string glassPicture)
    {
        // Only the state is set; the panels are both still active from the scene. The press must
        // therefore set both panels outright, as flipping them would leave the wrong one shown.
        chooser.status = from;
        (pressed == open_elemet.fruit ? chooser.f_button! : chooser.g_butoon!).onClick.Invoke();

        Assert.Equal(to, chooser.status);
        // Next computes the new state without touching the scene, so the rule is checked apart
        // from the button that applies it.
        Assert.Equal(to, checker_popup.Next(from, pressed));
        Assert.Equal((fruitShown, glassShown), (chooser.fruit_noda!.activeSelf, chooser.glass_noda!.activeSelf));
        Assert.Equal(fruitPicture, chooser.f_button!.GetComponent<Image>()!.sprite!.name);
        Assert.Equal(glassPicture, chooser.g_butoon!.GetComponent<Image>()!.sprite!.name);
        // Single also fails if two sources hold the click, so the sound must have exactly one.
        Assert.True(sounds.src.Single(s => s.clip!.name == "click").isPlaying);
    }

    /// <summary>
    /// Before the first press the state says closed while the fruit panel is still active and the
    /// tab has no picture. Code must not infer the panels' look from the state until then.
    /// </summary>
    [Fact]
    public void The_designed_look_stays_until_the_first_press()
    {
        Assert.Equal(popup_stat.all_close, chooser.status);
        Assert.True(chooser.fruit_noda!.activeSelf);
        Assert.Null(chooser.f_button!.GetComponent<Image>()!.sprite);
    }
}

[Collection(GameStatics.Name)]
public sealed class PopupAndPictureTests
{
    [Fact]
    public void A_popup_toggle_pressed_twice_leaves_its_popup_as_it_was()
    {
        using var game = new GameHarness();
        GameObject popup = null!;
        Button button = null!;
        game.Scene("s", () =>
        {
            popup = new GameObject("Popup");
            popup.SetActive(false);
            var go = new GameObject("Opener");
            button = go.AddComponent<Button>();
            go.AddComponent<popupOpenner>().ObjPOPUP = popup;
        });
        game.Load("s");
        game.Frame();
        button.onClick.Invoke();
        Assert.True(popup.activeSelf);
        // The same button closes what it opened: each press flips the popup's current state.
        button.onClick.Invoke();
        Assert.False(popup.activeSelf);
    }

    [Fact]
    public void A_random_picture_is_drawn_anew_at_every_enabling_and_an_empty_list_clears_it()
    {
        using var game = new GameHarness();
        SpriteRenderer one = null!, none = null!;
        var only = new Sprite(new Texture2D("only", 2, 2));
        var pictures = Enumerable.Range(0, 8).Select(i => new Sprite(new Texture2D("p" + i, 2, 2))).ToList();
        RandomizerImage many = null!;
        game.Scene("s", () =>
        {
            var a = new GameObject("One");
            one = a.AddComponent<SpriteRenderer>();
            a.AddComponent<RandomizerImage>().spList = [only];
            var b = new GameObject("None");
            none = b.AddComponent<SpriteRenderer>();
            // Starts with a picture, so a null sprite afterwards shows that it was cleared and not
            // just never set.
            none.sprite = only;
            b.AddComponent<RandomizerImage>();
            var c = new GameObject("Many");
            c.AddComponent<SpriteRenderer>();
            many = c.AddComponent<RandomizerImage>();
            many.spList = pictures;
        });
        game.Load("s");
        game.Frame();
        Assert.Same(only, one.sprite);
        Assert.Null(none.sprite);
        var seen = new HashSet<Sprite>();
        for (var i = 0; i < 40; i++)
        {
            // Enabling the component is enough to draw a new picture; no frame runs between the
            // rounds.
            many.enabled = false;
            many.enabled = true;
            seen.Add(many.GetComponent<SpriteRenderer>()!.sprite!);
        }
        // A loose bound, as the draws are random. With even draws from eight pictures, the chance
        // that forty show three or fewer is below one in a billion.
        Assert.True(seen.Count > 3, "the picture changes between enablings");
    }
}

/// <summary>The drop scene with a pool of lemons and ice, the game controller's drink, a fruit chooser and recorded toasts.</summary>
internal sealed class ChooserScene : IDisposable
{
    /// <summary>
    /// Keeps the text only, so the length of a toast is not checked through this scene.
    /// </summary>
    public sealed class Toasts : IToasts
    {
        public List<string> Shown { get; } = new();
        public void Show(string text, ToastLength length) => Shown.Add(text);
    }

    public ChooserScene(int lemons = 3)
    {
        Drops = new DropScene(new Vector3(-1, 3, 0), new Vector3(1, 4, 0));
        var runtime = Drops.F.Runtime;
        // Property initialisers run before the constructor's body, so both recorders already exist
        // when they are hooked up here.
        runtime.Toasts = Shown;
        runtime.Log.AddSink((_, message) => Logged.Add(message));
        var pool = new GameObject("Fruits");
        for (var i = 0; i < lemons; i++) Member(pool, "lemon", i);
        Member(pool, "ice", 0);
        // Added once the members hang under the pool, so Fruits finds them there when it starts.
        pool.AddComponent<Fruits>();
        // The controller's drink without its start-up: the fixture's drink is already poured.
        var controller = new GameObject("Game");
        // Must come before Game is added, or the component's start-up would run. For the same
        // reason the static instance and the drink are then set by hand.
        controller.SetActive(false);
        Game = controller.AddComponent<Gameplay.Game>();
        Gameplay.Game.Instance = Game;
        Game.drink = Drops.F.Drink;
        Chooser = new GameObject("Choosers").AddComponent<FruitChooser>();
        Drops.F.Frames(2);
    }

    /// <summary>
    /// The tag is the kind that Drop asks for, and an inactive member is one still free to be
    /// dropped.
    /// </summary>
    static void Member(GameObject pool, string tag, int i)
    {
        var go = new GameObject(tag + "_" + i) { tag = tag };
        go.transform.SetParent(pool.transform);
        go.AddComponent<Thing>();
        go.SetActive(false);
    }

    public DropScene Drops { get; }
    public Toasts Shown { get; } = new();
    public List<string> Logged { get; } = new();
    public Gameplay.Game Game { get; }
    public FruitChooser Chooser { get; }
    /// <summary>
    /// Counts the things dropped and not yet returned, as the HUD lists them.
    /// </summary>
    public int Stack => Drops.Hud!.ReturnList.Count;

    public void Dispose() => Drops.Dispose();
}

[Collection(GameStatics.Name)]
public sealed class FruitChooserTests
{
    [Fact]
    public void A_chosen_fruit_drops_through_the_dropper_with_its_sound_burst_and_stack()
    {
        using var scene = new ChooserScene();
        var drink = scene.Drops.F.Drink;
        Assert.True(scene.Chooser.Drop("lemon"));
        var lemon = Assert.Single(scene.Drops.Hud!.ReturnList);
        Assert.Equal("lemon", lemon.tag);
        Assert.True(lemon.activeSelf);
        Assert.Equal(1, scene.Drops.Drops);
        // The expected sound depends on whether the drink counts as empty, so it is chosen from
        // the drink's present state and not fixed in the test.
        Assert.True(scene.Drops.Src(drink.isEmpty ? "coktail_empty" : "coktail_splash").isPlaying);
        // Dropping a fruit adds no score yet.
        Assert.Equal(0, lemon.GetComponent<Thing>()!.scoresAdded);
        Assert.Empty(scene.Shown.Shown);
    }

    [Fact]
    public void Ice_makes_the_ice_sound_in_an_empty_glass()
    {
        using var scene = new ChooserScene();
        // A level this low counts as empty, which is the case the ice sound belongs to.
        scene.Drops.F.SetLevelNotFilling(0.01f);
        scene.Drops.F.Frames(2);
        Assert.True(scene.Chooser.Drop("ice"));
        Assert.True(scene.Drops.Src("empty_ice").isPlaying);
    }

    [Fact]
    public void A_full_glass_says_so_and_keeps_the_fruit_in_the_pool()
    {
        using var scene = new ChooserScene();
        var dropper = scene.Drops.Dropper;
        // With a maximum of 1, two lemons go in and the third is refused, so the toast names 2,
        // one more than the setting.
        dropper.MaxFruitCount = 1;
        Assert.True(scene.Chooser.Drop("lemon"));
        Assert.True(scene.Chooser.Drop("lemon"));
        // Read after the two drops, so a refused fruit that had still left the pool would lower
        // the count. The third lemon is free, which means the glass is what refuses it.
        var free = Fruits.FreeCount;
        Assert.False(scene.Chooser.Drop("lemon"));
        Assert.Equal(2, scene.Stack);
        Assert.Equal(free, Fruits.FreeCount);
        Assert.Equal(["The glass holds 2 things at most: tilt it so one falls out"], scene.Shown.Shown);
    }

    [Fact]
    public void When_every_one_of_a_kind_is_in_play_a_toast_says_so()
    {
        // The ice is still free, so the refusal depends on the kind asked for and not on the whole
        // pool being used up. With a single copy the toast has its own wording without a number.
        using var scene = new ChooserScene(lemons: 1);
        Assert.True(scene.Chooser.Drop("lemon"));
        Assert.False(scene.Chooser.Drop("lemon"));
        Assert.Equal(["The only one of these is in the glass already: it comes back when it falls out"], scene.Shown.Shown);
    }

    [Fact]
    public void When_all_of_a_kind_are_in_play_the_toast_says_how_many_there_are()
    {
        using var scene = new ChooserScene(lemons: 3);
        // The glass still has room for all three, so the refusal that follows comes from the pool
        // and brings the pool's toast, not the full glass's.
        for (var i = 0; i < 3; i++) Assert.True(scene.Chooser.Drop("lemon"));
        Assert.False(scene.Chooser.Drop("lemon"));
        Assert.Equal(["All 3 of these are in the glass already: another comes back when one falls out"], scene.Shown.Shown);
    }

    /// <summary>The Russian noun agrees with the number, as the counts of the glass and the pool can be any.</summary>
    [Theory]
    [InlineData(11, "В стакане помещается не больше 11 предметов: наклоните его, чтобы что-нибудь выпало")]
    [InlineData(21, "В стакане помещается не больше 21 предмета: наклоните его, чтобы что-нибудь выпало")]
    [InlineData(1, "В стакане помещается не больше 1 предмета: наклоните его, чтобы что-нибудь выпало")]
    public void The_full_glass_toast_in_Russian_agrees_with_the_number(int most, string toast) => Assert.Equal(toast, FruitChooser.FullText(most, ru: true));

    /// <summary>
    /// The last digit picks the form: 21 takes the singular, 4 and 22 the form for two to four, and
    /// 5 the plural. 12 also takes the plural although it ends in 2, because 11 to 14 are
    /// exceptions.
    /// </summary>
    [Theory]
    [InlineData(4, "Все 4 штуки уже в стакане: новая появится, когда какая-нибудь выпадет")]
    [InlineData(5, "Все 5 штук уже в стакане: новая появится, когда какая-нибудь выпадет")]
    [InlineData(12, "Все 12 штук уже в стакане: новая появится, когда какая-нибудь выпадет")]
    [InlineData(21, "Все 21 штука уже в стакане: новая появится, когда какая-нибудь выпадет")]
    [InlineData(22, "Все 22 штуки уже в стакане: новая появится, когда какая-нибудь выпадет")]
    public void The_all_in_play_toast_in_Russian_agrees_with_the_number(int copies, string toast) => Assert.Equal(toast, FruitChooser.AllInPlayText(copies, ru: true));

    [Fact]
    public void Before_the_drink_is_poured_nothing_drops()
    {
        using var scene = new ChooserScene();
        // Without a drink the chooser refuses quietly: it returns false, takes nothing from the
        // pool and shows no toast.
        scene.Game.drink = null;
        Assert.False(scene.Chooser.Drop("lemon"));
        Assert.Equal(0, scene.Stack);
        Assert.Empty(scene.Shown.Shown);
    }
}

[Collection(GameStatics.Name)]
public sealed class GlassChooserTests
{
    /// <summary>
    /// The textures are named like the style ids, so a test can compare the drawn sprite's name
    /// with the chosen id.
    /// </summary>
    static readonly Sprite Plain = new(new Texture2D("plain", 4, 4)), Faceted = new(new Texture2D("faceted", 4, 4));

    /// <summary>A drink scene whose drink has a glass, the controller pointing at it, and a glass chooser over <paramref name="stored"/>.</summary>
    static (ChooserScene Scene, GlassChooser Chooser, SpriteRenderer Glass, List<GameObject> Marks) Build(string? stored, double coins = 0, bool facetedBought = false)
    {
        var scene = new ChooserScene();
        var runtime = scene.Drops.F.Runtime;
        if (stored != null) runtime.Prefs.SetString(GlassChooser.PrefKey, stored);
        if (facetedBought) runtime.Prefs.SetInt(GlassChooser.BoughtPrefix + "faceted", 1);
        // Written even when it is 0, because the balance is static and would otherwise carry over
        // from an earlier test.
        GlobalStats.Scores = coins;
        var glassObj = new GameObject(GlassLook.GlassObject);
        // The glass is a child of the drink with the name GlassLook.GlassObject, which is how the
        // chooser's code finds the renderer to redraw.
        glassObj.transform.SetParent(scene.Drops.F.Drink.transform);
        var glass = glassObj.AddComponent<SpriteRenderer>();
        var holder = new GameObject("GlassChooser");
        // Kept off until the styles, marks and price tags are all filled in, so the chooser's
        // start-up sees complete lists when the holder is switched on.
        holder.SetActive(false);
        var chooser = holder.AddComponent<GlassChooser>();
        // Marks and price tags go by the index of the style: entry 1 of each belongs to the
        // faceted glass. The plain one is given no price and can be chosen without buying.
        chooser.styles = [new GlassStyle { id = "plain", picture = Plain }, new GlassStyle { id = "faceted", picture = Faceted, price = coastType.glass_m_c, title = "Faceted" }];
        var marks = new List<GameObject> { new("mark plain"), new("mark faceted") };
        chooser.marks = marks;
        chooser.priceTags = [new("price plain"), new("price faceted")];
        holder.SetActive(true);
        scene.Drops.F.Frames(2);
        return (scene, chooser, glass, marks);
    }

    [Fact]
    public void Choosing_a_glass_redraws_it_at_once_remembers_it_and_moves_nothing_else()
    {
        var (scene, chooser, glass, marks) = Build(null, facetedBought: true);
        using (scene)
        {
            var drink = scene.Drops.F.Drink;
            Assert.Same(Plain, glass.sprite);
            Assert.Equal((true, false), (marks[0].activeSelf, marks[1].activeSelf));
            // A copy, so the later comparison is not the drink's own list against itself. The
            // corners bound the liquid, and a new picture must not move them.
            var corners = drink.points.ToArray();

            Assert.True(chooser.Choose("faceted"));
            Assert.Same(Faceted, glass.sprite);
            Assert.Equal("faceted", scene.Drops.F.Runtime.Prefs.GetString(GlassChooser.PrefKey));
            Assert.Equal((false, true), (marks[0].activeSelf, marks[1].activeSelf));
            scene.Drops.F.Frames(3);
            Assert.Equal(corners, drink.points);
            // An id that is not among the styles is refused and leaves the present glass as it is.
            Assert.False(chooser.Choose("crystal"));
            Assert.Same(Faceted, glass.sprite);
        }
    }

    [Theory]
    [InlineData("faceted", "faceted", false)]
    [InlineData("", "plain", false)]
    [InlineData("crystal", "plain", true)]
    public void The_stored_glass_is_poured_into_and_one_that_no_longer_exists_gives_way_to_plain(string stored, string chosen, bool logged)
    {
        var (scene, chooser, glass, _) = Build(stored);
        using (scene)
        {
            Assert.Equal(chosen, chooser.Current!.id);
            Assert.Equal(chosen, glass.sprite!.name);
            Assert.Equal(logged, scene.Logged.Any(l => l.Contains("'" + stored + "' no longer exists", StringComparison.Ordinal)));
            // Only an id that no longer exists is overwritten, with plain; a value that could be
            // used stays in the preferences as it was.
            Assert.Equal(logged ? "plain" : stored, scene.Drops.F.Runtime.Prefs.GetString(GlassChooser.PrefKey));
        }
    }

    [Fact]
    public void A_glass_not_bought_is_offered_for_its_price_and_once_bought_is_chosen_free_ever_after()
    {
        var (scene, chooser, glass, _) = Build(null, coins: 60);
        using (scene)
        {
            var runtime = scene.Drops.F.Runtime;
            Assert.Equal((false, true), (chooser.priceTags[0].activeSelf, chooser.priceTags[1].activeSelf));
            // False means not chosen yet: the call only opens the offer. The purchase, the saved
            // choice and the new picture come when the dialog is answered.
            Assert.False(chooser.Choose("faceted"));
            var offer = runtime.Dialogs.Showing!;
            Assert.Equal(("Faceted", "This glass costs 25 coins; you have 60. Buy it and pour into it from now on?", "Buy for 25", "Cancel"),
                (offer.Title, offer.Message, offer.PositiveText, offer.NegativeText));
            Assert.Same(Plain, glass.sprite);

            runtime.Dialogs.Answer(DialogButton.Positive);
            // 60 coins less the price of 25.
            Assert.Equal(35, GlobalStats.Scores);
            Assert.Same(Faceted, glass.sprite);
            Assert.Equal("faceted", runtime.Prefs.GetString(GlassChooser.PrefKey));
            Assert.Equal(1, runtime.Prefs.GetInt(GlassChooser.BoughtPrefix + "faceted"));
            Assert.False(chooser.priceTags[1].activeSelf);

            // Going to the plain glass and back must bring no second offer and cost nothing, as
            // the stored purchase is what counts.
            Assert.True(chooser.Choose("plain"));
            Assert.True(chooser.Choose("faceted"));
            Assert.Null(runtime.Dialogs.Showing);
            Assert.Equal(35, GlobalStats.Scores);
        }
    }

    [Theory]
    [InlineData(DialogButton.Negative)]
    [InlineData(DialogButton.Dismissed)]
    public void A_declined_offer_pays_nothing_and_keeps_the_glass(DialogButton answer)
    {
        var (scene, chooser, glass, _) = Build(null, coins: 60);
        using (scene)
        {
            var runtime = scene.Drops.F.Runtime;
            chooser.Choose("faceted");
            runtime.Dialogs.Answer(answer);
            Assert.Equal(60, GlobalStats.Scores);
            Assert.Same(Plain, glass.sprite);
            // Not even a 0 is written, so the key exists only for glasses that belong to the
            // player.
            Assert.False(runtime.Prefs.HasKey(GlassChooser.BoughtPrefix + "faceted"));
        }
    }

    [Fact]
    public void Too_few_coins_for_a_glass_say_how_many_it_takes_and_buy_nothing()
    {
        var (scene, chooser, glass, _) = Build(null, coins: 10);
        using (scene)
        {
            Assert.False(chooser.Choose("faceted"));
            // The balance is checked before the dialog is opened: with 10 coins against a price of
            // 25 there is only a toast, so an offer that cannot be paid never appears.
            Assert.Null(scene.Drops.F.Runtime.Dialogs.Showing);
            Assert.Equal(["This glass costs 25 coins; you have 10. Every glass drunk empty earns coins"], scene.Shown.Shown);
            Assert.Equal(10, GlobalStats.Scores);
            Assert.Same(Plain, glass.sprite);
        }
    }

    [Fact]
    public void A_glass_chosen_before_glasses_were_paid_for_stays_the_players()
    {
        // Stored as chosen but without a record of a purchase. Start-up takes the choice as
        // ownership and writes the record, so switching away and back works with a balance of 0.
        var (scene, chooser, glass, _) = Build("faceted");
        using (scene)
        {
            Assert.Same(Faceted, glass.sprite);
            Assert.Equal(1, scene.Drops.F.Runtime.Prefs.GetInt(GlassChooser.BoughtPrefix + "faceted"));
            Assert.True(chooser.Choose("plain"));
            Assert.True(chooser.Choose("faceted"));
            Assert.Equal(0, GlobalStats.Scores);
        }
    }

    /// <summary>
    /// The price decides the form of the noun: 21 takes the singular, 22 the form for two to four,
    /// 12 and 25 the plural. The balance has no noun after it and needs no agreement.
    /// </summary>
    [Theory]
    [InlineData(25, 60, "Этот стакан стоит 25 монет, у вас 60. Купить его и наливать в него?")]
    [InlineData(21, 30, "Этот стакан стоит 21 монету, у вас 30. Купить его и наливать в него?")]
    [InlineData(22, 30, "Этот стакан стоит 22 монеты, у вас 30. Купить его и наливать в него?")]
    [InlineData(12, 30, "Этот стакан стоит 12 монет, у вас 30. Купить его и наливать в него?")]
    public void The_Russian_offer_agrees_the_coins_with_the_number(double price, double balance, string text)
        => Assert.Equal(text, GlassChooser.OfferText(price, balance, ru: true));

    [Fact]
    public void Every_new_drink_is_dressed_in_the_chosen_glass()
    {
        var (scene, chooser, _, _) = Build("faceted");
        using (scene)
        {
            var second = Component.Instantiate(DrinkFixture.BuildTemplate(new DrinkSetup()), new Vector3(0, 0, 300), 0);
            // The template comes without a glass, so one is added under the name the chooser looks
            // for.
            var glass = new GameObject(GlassLook.GlassObject);
            glass.transform.SetParent(second.transform);
            var renderer = glass.AddComponent<SpriteRenderer>();
            // Replacing the controller's drink is the only signal given. Choose is not called, so
            // the chooser must notice the new drink by itself within the next two frames.
            scene.Game.drink = second.GetComponent<Drink>();
            scene.Drops.F.Frames(2);
            Assert.Same(Faceted, renderer.sprite);
        }
    }
}
