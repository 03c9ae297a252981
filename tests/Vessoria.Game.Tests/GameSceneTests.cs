/*
 * Checks how Game prepares its scene: the path of a drink's template, the layout it works out from
 * camera and background, and the drink it pours. The tests step a GameRuntime directly instead of
 * using GameHarness. Load registers templates, builds the scene and keeps its main objects in
 * fields, but runs no frame. Game.itemIndex is set before Load; the first step settles the layout
 * and the second brings the drink.
 */
using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class GameSceneTests : IDisposable
{
    readonly GameRuntime runtime;
    Camera main = null!;
    GameObject background = null!;
    Game game = null!;

    public GameSceneTests()
    {
        GameStatics.Reset();
        runtime = new GameRuntime(randomSeed: 12345) { RethrowComponentErrors = true };
    }

    public void Dispose()
    {
        // Ending the run tears its objects down, so nothing stays subscribed to the shared flags.
        runtime.Dispose();
        GameStatics.Reset();
    }

    /// <summary>The game scene: main camera of size 5 on a 540×960 screen, a background of the given width, the controller.</summary>
    void Load(float backgroundWidth, params int[] templates)
    {
        foreach (var number in templates)
        {
            // The number goes into the template's name, so a test can tell from the poured drink
            // which template it came from.
            runtime.Resources.RegisterTemplate(Game.TemplatePath(number), () =>
            {
                var t = DrinkFixture.BuildTemplate(new DrinkSetup());
                t.name = "Drink_" + number;
                return t;
            });
        }
        runtime.Scenes.Register("game", _ =>
        {
            var camObj = new GameObject("Main Camera") { tag = "MainCamera" };
            main = camObj.AddComponent<Camera>();
            main.orthographicSize = 5;
            background = new GameObject("Background");
            var bg = background.AddComponent<SpriteRenderer>();
            // At 100 pixels to the unit, a width of 5 gives 500 pixels, and the 1000 pixels of
            // height are 10 units, the full height seen by a camera of size 5.
            bg.sprite = new Sprite(new Texture2D("background", (int)(backgroundWidth * 100), 1000), 100f);
            game = new GameObject("Game").AddComponent<Game>();
            game.bgRenderer = bg;
        });
        runtime.LoadFirstScene("game");
    }

    [Theory]
    [InlineData(7, "Blueprints/Items/Drink_07")]
    [InlineData(0, "Blueprints/Items/Drink_00")]
    [InlineData(12, "Blueprints/Items/Drink_12")]
    [InlineData(123, "Blueprints/Items/Drink_123")]
    public void Template_path_has_at_least_two_digits(int index, string path)
    {
        Assert.Equal(path, Game.TemplatePath(index));
    }

    /// <summary>
    /// The screen's aspect is 540 / 960 = 0.5625, so a size of 5 shows 5.625 units across. A
    /// background 5 wide is narrower: the size becomes 5 / 0.5625 / 2 = 4.4444 and the centre drops
    /// to -5 + 4.4444 = -0.5556. One 6 wide already covers the view and changes nothing.
    /// </summary>
    [Theory]
    [InlineData(5.0f, 4.4444f, -0.5556f)]
    [InlineData(6.0f, 5f, 0f)]
    public void Camera_narrows_to_a_narrower_background_keeping_the_bottom_edge(float width, float size, float y)
    {
        Load(width, 0);
        runtime.Step(DrinkFixture.Fps60);

        // The narrowed view is the layout the glass is made from; the camera then frames that glass clear of the HUD.
        Assert.Equal(size, game.LayoutSize, 1e-3f);
        Assert.Equal(y, game.LayoutCentreY, 1e-3f);
        Assert.Equal(-5f, game.LayoutCentreY - game.LayoutSize, 1e-4f);
        Assert.Equal(0f, main.transform.Position.X);
        Assert.Equal(0f, main.transform.Position.Z);
        Assert.False(background.activeSelf);
    }

    [Fact]
    public void The_chosen_drink_appears_one_frame_after_the_scene_starts()
    {
        Game.itemIndex = 3;
        // Template 0 is registered too, so getting Drink_3 shows that the chosen number was used
        // and not the fallback.
        Load(6f, 0, 3);
        Assert.Same(game, Game.Instance);

        runtime.Step(DrinkFixture.Fps60);
        Assert.Null(game.drink);
        Assert.Null(Component.FindFirstObjectByType<Drink>());

        runtime.Step(DrinkFixture.Fps60);
        var drink = Component.FindFirstObjectByType<Drink>();
        Assert.NotNull(drink);
        Assert.Same(drink, game.drink);
        Assert.Equal("Drink_3", drink.name);
        Assert.Equal(new Vector3(0, 0, 200), drink.transform.Position);
        Assert.Equal(0f, drink.transform.Rotation);
        // The poured drink must be a live copy, not the template itself.
        Assert.False(drink.gameObject.IsTemplate);
    }

    [Fact]
    public void An_unknown_drink_number_pours_drink_zero()
    {
        Game.itemIndex = 9;
        // Only template 0 exists, so number 9 has to fall back on it.
        Load(6f, 0);

        runtime.Step(DrinkFixture.Fps60);
        runtime.Step(DrinkFixture.Fps60);

        Assert.NotNull(game.drink);
        Assert.Equal("Drink_0", game.drink.name);
    }
}
