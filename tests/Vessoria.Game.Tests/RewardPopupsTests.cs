/*
 * Checks the "+N" labels that rise when the player earns something, either from the glass or from
 * an object that fell off the screen. Load builds a canvas with a RewardPopups layer and a main
 * camera, and each test then calls FromGlass or FromFallOut, or lets a Thing fall. Positions are
 * compared in the canvas's reference units, so world coordinates are converted by hand in the
 * expected values. Further tests cover the label's life of about a second and the pool of labels,
 * which starts warm, grows to a limit and then reuses the oldest.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class RewardPopupsTests : IDisposable
{
    // A 540×960 window shows the 1080×1920 reference layout at half size.
    static readonly Vector2 Layer = new(1080, 1920);
    /// <summary>
    /// Reference units kept free at the bottom of the layer. Labels for fallen objects must start
    /// above this strip.
    /// </summary>
    const float BottomRoom = 150;

    readonly GameHarness game = new();
    RewardPopups popups = null!;
    Camera main = null!;

    public void Dispose() => game.Dispose();

    /// <summary>The HUD's canvas with the popups on a layer over all of it, and a main camera of size 5 at the origin.</summary>
    void Load(string language = "en")
    {
        game.Runtime.Platform.Language = language;
        game.Scene("game", () =>
        {
            main = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            var canvasObj = new GameObject("HUD");
            var canvas = canvasObj.AddComponent<Canvas>();
            canvas.referenceResolution = Layer;
            // Stretched like the layer below it, so both cover the full reference area and a
            // label's position can be compared with Layer directly.
            canvasObj.AddComponent<RectTransform>().SetStretch();
            var layer = new GameObject("Rewards");
            layer.transform.SetParent(canvasObj.transform, false);
            layer.AddComponent<RectTransform>().SetStretch();
            popups = layer.AddComponent<RewardPopups>();
            popups.bottomRoom = BottomRoom;
            canvasObj.AddComponent<GameUI>().rewards = popups;
        });
        game.Load("game");
        game.Frame();
    }

    /// <summary>
    /// Faded labels stay in popups.Labels for reuse, so tests must filter by IsShowing. The copy
    /// keeps the result fixed while later frames hide labels.
    /// </summary>
    List<RewardLabel> Showing() => popups.Labels.Where(l => l.IsShowing).ToList();

    /// <summary>
    /// Whole amounts show no decimals, and the decimal sign follows the language: 0.5 reads "+0.5"
    /// in English and "+0,5" in Russian.
    /// </summary>
    [Theory]
    [InlineData("en", 3.0, "+3")]
    [InlineData("en", 1.0, "+1")]
    [InlineData("en", 0.5, "+0.5")]
    [InlineData("ru", 0.5, "+0,5")]
    [InlineData("ru", 50.0, "+50")]
    public void The_glass_reward_rises_from_the_middle_of_the_glass_with_its_amount(string language, double amount, string text)
    {
        Load(language);

        popups.FromGlass(amount);

        var label = Assert.Single(Showing());
        Assert.Equal(text, label.Text.text);
        Assert.Equal(text, label.Shadow.text);
        Assert.Equal(Layer * 0.5f + popups.glassOffset, label.Origin);
        // No frame has run since the reward, so the label must already stand at its origin instead
        // of jumping there later.
        Assert.Equal(label.Origin, label.Rect.anchoredPosition);
    }

    /// <summary>
    /// The column is measured from the camera, not from the world's origin. With x = 2 the label
    /// lands at 540 + 2 * 192 = 924, whether the camera stands at 0 or at 30; x = -1.5 gives 252.
    /// </summary>
    [Theory]
    [InlineData(2f, 0f)]
    [InlineData(-1.5f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(2f, 30f)]
    public void An_object_that_fell_out_shows_at_the_bottom_edge_in_its_column(float x, float cameraX)
    {
        Load();
        main.transform.Position = new Vector3(cameraX, 0, 0);
        var world = new Vector3(cameraX + x, Thing.OutOfScreenY - 0.1f, 0);

        popups.FromFallOut(2, world, main);

        var label = Assert.Single(Showing());
        Assert.Equal("+2", label.Text.text);
        // 96 window pixels a world unit, two reference units a pixel.
        Assert.Equal(540 + x * 96 * 2, label.Origin.X, 0.01f);
        // Origin is the label's middle, so half its height is added to the free strip and the
        // margin to keep its lower edge clear of both.
        var bottom = BottomRoom + popups.edgeMargin + label.Rect.sizeDelta.Y / 2;
        Assert.Equal(bottom, label.Origin.Y, 0.01f);
    }

    [Fact]
    public void An_object_that_left_past_a_side_starts_inside_the_screen()
    {
        Load();

        // World x = 40 would land at 540 + 40 * 192 = 8220, far outside the 1080 wide layer, so
        // the origin must be pulled back until the whole label fits.
        popups.FromFallOut(1, new Vector3(40, -20, 0), main);

        var label = Assert.Single(Showing());
        Assert.Equal(Layer.X - popups.edgeMargin - label.Rect.sizeDelta.X / 2, label.Origin.X, 0.01f);
        Assert.True(label.Origin.Y >= BottomRoom);
    }

    [Fact]
    public void A_turned_view_shows_the_object_where_it_left_the_screen()
    {
        Load();
        // Turned upside down, the world's bottom is the screen's top: the label starts under the top edge, low enough to rise.
        main.transform.Rotation = 180;

        popups.FromFallOut(1, new Vector3(-2, Thing.OutOfScreenY - 0.1f, 0), main);

        var label = Assert.Single(Showing());
        // The half turn mirrors the column as well: world x = -2 appears right of the middle, at
        // 540 + 384 = 924.
        Assert.Equal(540 + 2 * 96 * 2, label.Origin.X, 0.01f);
        // Rise is subtracted so that the label still fits under the top margin at the end of its
        // climb.
        Assert.Equal(Layer.Y - popups.edgeMargin - label.Rect.sizeDelta.Y / 2 - RewardPopups.Rise, label.Origin.Y, 0.01f);
    }

    [Fact]
    public void A_label_rises_fades_and_disappears_in_about_a_second()
    {
        Load();
        popups.FromGlass(3);
        var label = Assert.Single(Showing());
        var start = label.Origin.Y;

        var heights = new List<float>();
        var alphas = new List<float>();
        // 45 frames at 50 a second make 0.9 seconds, so the label is nearly faded but still
        // showing when the loop ends.
        for (var t = 0; t < 45; t++)
        {
            game.Frame(DrinkFixture.Fps50);
            heights.Add(label.Rect.anchoredPosition.Y);
            alphas.Add(label.Group.alpha);
        }

        // The sixth frame is still fully opaque: fading starts later than rising.
        Assert.Equal(1f, alphas[5]);
        for (var i = 1; i < heights.Count; i++)
        {
            Assert.True(heights[i] > heights[i - 1]);
            Assert.True(alphas[i] <= alphas[i - 1]);
        }
        Assert.InRange(alphas[^1], 0.01f, 0.3f);
        Assert.InRange(heights[^1] - start, RewardPopups.Rise * 0.9f, RewardPopups.Rise);

        // Brings the total to about 1.1 seconds, past the end of the label's life.
        game.Seconds(0.2);
        Assert.False(label.IsShowing);
        Assert.Empty(Showing());
    }

    [Fact]
    public void Labels_are_reused_once_they_have_faded()
    {
        Load();
        var warm = popups.Labels.ToList();
        Assert.Equal(RewardPopups.WarmLabels, warm.Count);

        for (var round = 0; round < 5; round++)
        {
            for (var i = 0; i < RewardPopups.WarmLabels; i++) popups.FromGlass(1);
            // Longer than a label's life, so each round finds the whole warm set free again.
            game.Seconds(1.1);
        }
        // Compares the labels in order, so the same objects must still be there and none may have
        // been added in five full rounds.
        Assert.Equal(warm, popups.Labels);

        // Warm and with the amount seen before, a reward makes no garbage.
        var before = GC.GetAllocatedBytesForCurrentThread();
        popups.FromFallOut(1, new Vector3(0, -7, 0), main);
        popups.FromGlass(1);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }

    [Fact]
    public void A_burst_past_the_pool_grows_it_to_its_limit_then_takes_the_oldest()
    {
        Load();
        popups.FromGlass(1);
        var oldest = popups.Labels.Single(l => l.IsShowing);
        // Makes the first label a frame older than those that follow, so there is one clear oldest
        // to take.
        game.Frame();

        // Starts at 1 because one label is already showing. The pool is then exactly full, and the
        // first label has not been taken yet.
        for (var i = 1; i < RewardPopups.MaxLabels; i++) popups.FromGlass(2);
        Assert.Equal(RewardPopups.MaxLabels, popups.Labels.Count);
        Assert.Equal("+1", oldest.Text.text);

        popups.FromGlass(5);

        Assert.Equal(RewardPopups.MaxLabels, popups.Labels.Count);
        Assert.Equal("+5", oldest.Text.text);
        // A taken label starts its life over; with its old age it would vanish too early.
        Assert.Equal(0, oldest.Age);
    }

    /// <summary>
    /// NaN needs its own row because every ordered comparison with it is false, so a check such as
    /// amount &lt;= 0 alone would let it through.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void Nothing_earned_shows_nothing(double amount)
    {
        Load();

        popups.FromGlass(amount);
        popups.FromFallOut(amount, new Vector3(0, -7, 0), main);

        Assert.Empty(Showing());
    }

    /// <summary>
    /// The only test here that calls no popup method: the falling Thing itself has to bring about
    /// the reward.
    /// </summary>
    [Fact]
    public void An_object_falling_out_shows_its_worth_where_it_left()
    {
        Load();
        var thing = new GameObject("Lemon").AddComponent<Thing>();
        thing.SetUpScores(2, false);
        // Lets the new object run a frame on screen before it is moved below the edge.
        game.Frame();

        thing.transform.Position = new Vector3(1, Thing.OutOfScreenY - 0.5f, 0);
        game.Frames(2);

        var label = Assert.Single(Showing());
        Assert.Equal("+2", label.Text.text);
        Assert.Equal(540 + 96 * 2, label.Origin.X, 0.01f);
        // The object is switched off once it has paid out, and Single above shows that the two
        // frames gave one reward.
        Assert.False(thing.gameObject.activeSelf);
    }
}
