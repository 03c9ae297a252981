/*
 * Checks an effect that, on a timer, launches tagged images from a pool and lets them rise from
 * below the canvas to above it. Build makes the scene and fills the pool; Run then steps 20 ms
 * frames and records each image as it turns active. A launch follows its tick after a delay of up
 * to four seconds, so the tests assert ranges of counts, or wait long enough for the delayed
 * launches to land. Whether an image is active tells whether it is in the air.
 */
using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class BubblesTests : IDisposable
{
    const string Tag = "Bubble";
    readonly GameHarness game = new();
    Bubbles bubbles = null!;
    GameObject holder = null!;
    /// <summary>
    /// In order of creation, which the effect's own pool must match. xUnit makes a new instance of
    /// the class for each test, so the list starts empty.
    /// </summary>
    readonly List<GameObject> pool = new();

    public void Dispose() => game.Dispose();

    /// <summary>A 1080 × 1920 canvas, <paramref name="count"/> tagged images in a centred layer, and the effect on its own object.</summary>
    void Build(int count, Action<Bubbles> setup)
    {
        game.Scene("menu", () =>
        {
            var canvasObj = new GameObject("Canvas");
            var canvas = canvasObj.AddComponent<Canvas>();
            canvas.referenceResolution = new Vector2(1080, 1920);
            canvas.scaleMode = CanvasScaleMode.Fit;
            canvasObj.AddComponent<RectTransform>().SetStretch();
            var layer = new GameObject("Layer");
            layer.transform.SetParent(canvasObj.transform, false);
            layer.AddComponent<RectTransform>().SetStretch();
            for (var i = 0; i < count; i++)
            {
                var b = new GameObject("b" + i) { tag = Tag };
                b.transform.SetParent(layer.transform, false);
                b.AddComponent<RectTransform>();
                b.AddComponent<Image>();
                pool.Add(b);
            }
            holder = new GameObject("Effect");
            bubbles = holder.AddComponent<Bubbles>();
            bubbles.canvas = canvas;
            bubbles.tag = Tag;
            // The test's settings come last, so they override the component's defaults and are in
            // place before the first frame runs.
            setup(bubbles);
        });
        // Half the reference resolution in both directions, so a canvas size of 1080 × 1920 cannot
        // be mistaken for the screen's pixels.
        game.Runtime.Screen.Width = 540;
        game.Runtime.Screen.Height = 960;
        game.Load("menu");
    }

    int Rising => pool.Count(b => b.activeSelf);

    /// <summary>Runs 20 ms frames for <paramref name="seconds"/>, noting each bubble the frame it is launched: its size, place and colour.</summary>
    List<(Vector2 Size, Vector2 Position, Engine.Rendering.Color Colour)> Run(double seconds)
    {
        var launched = new List<(Vector2, Vector2, Engine.Rendering.Color)>();
        // Bubbles already rising when the run starts are not counted as launched. One that ended
        // and was launched again within a single frame would go unnoticed, as only the states
        // between frames are compared.
        var was = pool.Select(b => b.activeSelf).ToArray();
        // Rounding gives a whole number of frames, so an inexact quotient cannot add one: 10.04 s
        // make 502 frames.
        for (var f = 0; f < Math.Round(seconds / 0.02); f++)
        {
            game.Frame(0.02);
            for (var i = 0; i < pool.Count; i++)
            {
                if (pool[i].activeSelf && !was[i])
                {
                    var rt = pool[i].GetComponent<RectTransform>()!;
                    launched.Add((rt.sizeDelta, rt.anchoredPosition, pool[i].GetComponent<Image>()!.color));
                }
                was[i] = pool[i].activeSelf;
            }
        }
        return launched;
    }

    [Fact]
    public void Set_up_finds_the_pool_switches_it_off_and_reads_the_canvas_once()
    {
        Build(4, b => b.interval = 1000);
        game.Frame(0.02);
        Assert.Equal(pool, bubbles.Pool);
        Assert.Equal(0, Rising);
        Assert.Equal((1080f, 1920f), bubbles.CanvasSize);
        // The search by tag skips objects that are switched off, so the effect must collect its
        // pool before switching it off.
        Assert.Empty(GameObject.FindGameObjectsWithTag(Tag));
    }

    [Fact]
    public void Ten_seconds_of_one_second_ticks_launch_ten_bubbles_each_within_four_seconds_of_its_tick()
    {
        // Rises of 100 s outlast the test, so no bubble returns to the pool and the number rising
        // equals the number launched.
        Build(20, b => (b.interval, b.durationMin, b.durationMax) = (1000, 100, 100));
        var during = Run(10.04);
        // The ticks at 1 to 6 s have had their full four seconds by now; those at 7 to 10 s may
        // still be waiting.
        Assert.InRange(during.Count, 6, 10);
        // Switching the effect off stops new ticks but not the launches already waiting. The tick
        // at 10 s needs at most four seconds more, which the next run covers.
        holder.SetActive(false);
        var after = Run(4.1);
        Assert.Equal(10, during.Count + after.Count);
        Assert.Equal(10, Rising);
    }

    [Fact]
    public void A_pool_of_three_caps_the_bubbles_in_the_air_and_drops_the_spawns_beyond()
    {
        // About a hundred ticks fall within the ten seconds, and a rise of 30 s returns no bubble
        // in that time.
        Build(3, b => (b.interval, b.durationMin, b.durationMax) = (100, 30, 30));
        var launched = Run(10);
        Assert.Equal(3, launched.Count);
        Assert.Equal(3, Rising);
    }

    [Fact]
    public void A_one_size_range_and_a_one_grey_range_give_every_bubble_exactly_that_and_the_rise_ends_past_the_top()
    {
        // The upper bounds of size and alpha are excluded, so 40 to 41 gives 40 and 200 to 201
        // gives 200. Equal bounds, as for the grey, give that one value.
        Build(2, b => (b.interval, b.sizeMin, b.sizeMax, b.colorMin, b.colorMax, b.alphaMin, b.alphaMax, b.durationMin, b.durationMax) = (500, 40, 41, 128, 128, 200, 201, 1, 2));
        var launched = Run(8);
        Assert.NotEmpty(launched);
        foreach (var (size, position, colour) in launched)
        {
            Assert.Equal(new Vector2(40, 40), size);
            // Half the canvas height plus half the bubble's size below the centre: the bubble
            // starts just out of sight under the lower edge.
            Assert.Equal(-960 - 20, position.Y);
            Assert.InRange(position.X, -540, 540);
            Assert.Equal(new Engine.Rendering.Color(128 / 255f, 128 / 255f, 128 / 255f, 200 / 255f), colour);
        }
        // The rise takes durationMin + (durationMax − durationMin) × 1 / 40 s; then the bubble is free again.
        Assert.Equal(1.025f, bubbles.RiseTime(40), 4);
        holder.SetActive(false);
        // Six seconds cover the longest wait of 4 s and the rise of 1.025 s after it.
        Run(6);
        Assert.Equal(0, Rising);
        Assert.All(pool, b => Assert.Equal(960 + 20, b.GetComponent<RectTransform>()!.anchoredPosition.Y));
    }

    [Fact]
    public void Reactivating_starts_fresh_ticks_without_reading_the_canvas_or_the_pool_again()
    {
        Build(6, b => (b.interval, b.durationMin, b.durationMax) = (1000, 0.5f, 0.5f));
        Run(1);
        holder.SetActive(false);
        Run(6);
        Assert.Equal(0, Rising);
        // The new width and the late tagged object would show up in CanvasSize or Pool if either
        // were read a second time.
        game.Runtime.Screen.Width = 900;
        var late = new GameObject("late") { tag = Tag };
        late.AddComponent<RectTransform>();
        holder.SetActive(true);
        var launched = Run(6);
        Assert.NotEmpty(launched);
        Assert.Equal((1080f, 1920f), bubbles.CanvasSize);
        Assert.DoesNotContain(late, bubbles.Pool);
    }

    [Fact]
    public void A_reactivated_layer_launches_only_for_its_fresh_ticks_not_for_the_ones_it_missed()
    {
        // A pool too big to fill and rises too long to end, so every launch shows.
        Build(30, b => (b.interval, b.durationMin, b.durationMax) = (1000, 100, 100));
        Run(1);
        holder.SetActive(false);
        Run(10);
        var before = Rising;

        holder.SetActive(true);
        // Each launch comes within four seconds of its tick: in these four seconds only the ticks of the
        // last four can have launched, while ten missed ticks released at once would all have landed.
        var launched = Run(4);

        Assert.InRange(launched.Count, 0, 4);
        // Twelve seconds in, twelve ticks have come, and those of the first seven have surely launched.
        var later = Run(8);
        // The tick at 7 s has landed by 11 s at the latest. The one at 8 s may take until the very
        // end, so it is not counted on.
        Assert.InRange(launched.Count + later.Count, 7, 12);
        Assert.Equal(before + launched.Count + later.Count, Rising);
    }

    [Fact]
    public void An_empty_pool_shows_nothing_and_fails_nothing()
    {
        Build(0, b => b.interval = 50);
        Assert.Empty(Run(5));
    }
}
