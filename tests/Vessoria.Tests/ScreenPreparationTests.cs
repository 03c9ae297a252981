using Vessoria.Content;
using Vessoria.Engine;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;

namespace Vessoria.Tests;

/// <summary>What each real screen asks to have ready, and names as its own.</summary>
[Collection(GameRuns.Name)]
public sealed class ScreenPreparationTests : IDisposable
{
    readonly GameRuntime runtime;
    readonly GameHost host;

    public ScreenPreparationTests()
    {
        runtime = GameBoot.Boot(new BootSettings { Seed = 3 }, SelectScene.Name);
        host = new GameHost(runtime, new HeadlessPlatform { Paced = false }, new HostOptions { FixedDelta = 1.0 / 60 });
        host.RunFrame();
    }

    public void Dispose()
    {
        runtime.Dispose();
        DesignStatics.Reset();
    }

    /// <summary>The drinks whose pictures were asked for since the last look, by their folder.</summary>
    HashSet<string> DrinksAskedFor()
    {
        var pictures = new List<Texture2D>();
        runtime.Resources.TakePrepared(pictures, new List<AudioClip>());
        return pictures.Select(p => p.Path!.Replace('\\', '/')).Where(p => p.Contains("/Drinks/", StringComparison.Ordinal))
            .Select(p => p.Split("/Drinks/")[1].Split('/')[0]).ToHashSet();
    }

    [Fact]
    public void The_selection_readies_the_open_drinks_and_a_locked_one_once_its_card_is_pressed()
    {
        string[] open = [.. Enumerable.Range(0, DrinkCatalogue.Count).Where(i => !SelectScene.LockedByDesign(i)).Select(i => DrinkCatalogue.All[i].Id)];
        Assert.NotEmpty(open);
        var asked = DrinksAskedFor();
        Assert.Equal(open.Order(StringComparer.Ordinal), asked.Order(StringComparer.Ordinal));

        var card = runtime.Scenes.ActiveScene.RootObjects.SelectMany(Descendants).Single(g => g.name == SelectScene.ButtonName(SelectScene.FirstLocked));
        card.GetComponent<Button>()!.onClick.Invoke();
        host.RunFrame();
        Assert.Contains(DrinkCatalogue.All[SelectScene.FirstLocked].Id, DrinksAskedFor());
    }

    [Fact]
    public void The_game_screen_names_the_start_screens_pictures_for_the_way_back()
    {
        runtime.Scenes.LoadScene(GameScene.Name);
        host.RunFrame();
        var named = runtime.Resources.SceneAssets.OfType<Texture2D>().Select(t => Path.GetFileName(t.Path ?? "")).ToHashSet();
        Assert.Contains("bubble.png", named);
        Assert.Contains("icon_sound_on.png", named);
        Assert.Contains("background.png", named);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_game_screen_names_the_drink_it_pours_so_the_pictures_decoded_for_it_stay(int drink)
    {
        // The selection decoded the open drinks; the screen that pours one must name its pictures as its own, or
        // the change of screen lets them go and the glass's first frames load them again on the main thread.
        Game.itemIndex = drink;
        runtime.Scenes.LoadScene(GameScene.Name);
        host.RunFrame();
        var named = runtime.Resources.SceneAssets.OfType<Texture2D>().Select(t => (t.Path ?? "").Replace('\\', '/')).ToList();
        var folder = "/Drinks/" + DrinkCatalogue.All[drink].Id + "/";
        Assert.Contains(named, p => p.EndsWith(folder + "liquid.png", StringComparison.Ordinal));
        Assert.Contains(named, p => p.EndsWith(folder + "fill_00.png", StringComparison.Ordinal));
        Assert.Contains(named, p => p.EndsWith("/Sprites/backdrop.png", StringComparison.Ordinal));
        Assert.DoesNotContain(named, p => p.Contains("/Drinks/", StringComparison.Ordinal) && !p.Contains(folder, StringComparison.Ordinal));
    }

    /// <summary>
    /// Only the glass poured into comes with the screens (the plain one's picture is the drink's own); the others are
    /// asked for when the glass panel opens, and one chosen then dresses the drink.
    /// </summary>
    [Theory]
    [InlineData("", "glass_front.png")]
    [InlineData("frosted", "glass_frosted.png")]
    public void Only_the_glass_poured_into_is_readied_and_the_others_wait_for_the_glass_panel(string stored, string chosen)
    {
        string[] glasses = ["glass_front.png", "glass_faceted.png", "glass_frosted.png"];
        runtime.Prefs.SetString(GlassChooser.PrefKey, stored);
        runtime.Prefs.SetInt(GlassChooser.BoughtPrefix + "faceted", 1);
        runtime.Scenes.LoadScene(SelectScene.Name);
        host.RunFrame();
        Assert.Contains(chosen, GlassesAskedFor());

        runtime.Scenes.LoadScene(GameScene.Name);
        host.RunFrame();
        host.RunFrame();
        var named = runtime.Resources.SceneAssets.OfType<Texture2D>().Select(t => Path.GetFileName(t.Path ?? "")).Where(glasses.Contains).ToHashSet();
        Assert.Equal(new HashSet<string> { "glass_front.png", chosen }, named);
        GlassesAskedFor();

        var objects = runtime.Scenes.ActiveScene.RootObjects.SelectMany(Descendants).ToList();
        objects.Single(g => g.name == "GlassTab").GetComponent<Button>()!.onClick.Invoke();
        host.RunFrame();
        Assert.Equal(glasses.Where(g => g != chosen && g != "glass_front.png").ToHashSet(), GlassesAskedFor().Where(g => g != "glass_front.png").ToHashSet());

        var chooser = objects.Select(g => g.GetComponent<GlassChooser>()).Single(c => c != null)!;
        Assert.True(chooser.Choose("faceted"));
        host.RunFrame();
        Assert.EndsWith("glass_faceted.png", GlassLook.RendererOf(Game.Instance!.drink!)!.sprite!.texture!.Path, StringComparison.Ordinal);
    }

    /// <summary>The glass pictures asked for since the last look, by file name.</summary>
    HashSet<string> GlassesAskedFor()
    {
        var pictures = new List<Texture2D>();
        runtime.Resources.TakePrepared(pictures, new List<AudioClip>());
        return pictures.Select(p => Path.GetFileName(p.Path!)).Where(n => n.StartsWith("glass_", StringComparison.Ordinal)).ToHashSet();
    }

    static IEnumerable<GameObject> Descendants(GameObject go) => new[] { go }.Concat(go.transform.Children.SelectMany(c => Descendants(c.gameObject)));
}
