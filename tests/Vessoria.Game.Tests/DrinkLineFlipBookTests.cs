/*
 * Checks the animation of a drink's surface line, which steps through a calm or a lively sprite
 * list depending on the static Drink.isFilling flag. Load builds a scene with one surface object,
 * Shown runs frames and samples the renderer's sprite once a step, and the tests compare the
 * sampled names. The flag outlives a runtime, so the shared state is reset both before and after
 * each test.
 */
using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class DrinkLineFlipBookTests : IDisposable
{
    /// <summary>
    /// Five frames of 0.02 s make one step of 0.1 s, which is the stepSecond given in Load; these
    /// three numbers must change together.
    /// </summary>
    const double Frame = 0.02;
    const int FramesPerStep = 5;

    readonly GameRuntime runtime;
    SpriteRenderer renderer = null!;

    public DrinkLineFlipBookTests()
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

    static List<Sprite> Sprites(string names) =>
        names.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(n => new Sprite(new Texture2D(n, 4, 4))).ToList();

    /// <summary>
    /// The renderer field is filled while the scene is built, so it is null until this has run. A
    /// filling flag set before the call is already in force when the flip book starts.
    /// </summary>
    void Load(string calm, string lively, string initial = "start")
    {
        runtime.Scenes.Register("line", _ =>
        {
            var go = new GameObject("Surface");
            renderer = go.AddComponent<SpriteRenderer>();
            renderer.sprite = new Sprite(new Texture2D(initial, 4, 4));
            var flipBook = go.AddComponent<DrinkLineHandl>();
            flipBook.SpList = Sprites(calm);
            flipBook.sodaSpries = Sprites(lively);
            flipBook.stepSecond = 0.1f;
            flipBook.spRender = renderer;
        });
        runtime.LoadFirstScene("line");
    }

    /// <summary>Runs <paramref name="steps"/> flip-book steps; the sprite shown in each.</summary>
    string Shown(int steps)
    {
        var names = new List<string>();
        for (var i = 0; i < steps; i++)
        {
            // The sample is taken on the last frame of a step: frames 1 to 5 show the first
            // sprite, frames 6 to 10 the second.
            for (var k = 0; k < FramesPerStep; k++) runtime.Step(Frame);
            names.Add(renderer.sprite!.name);
        }
        return string.Join(",", names);
    }

    [Fact]
    public void Frames_loop_changing_every_step()
    {
        Load("A,B,C", "X,Y,Z");
        var perFrame = new List<string>();
        for (var i = 0; i < 16; i++)
        {
            runtime.Step(Frame);
            perFrame.Add(renderer.sprite!.name);
        }

        var expected = Enumerable.Repeat("A", 5).Concat(Enumerable.Repeat("B", 5)).Concat(Enumerable.Repeat("C", 5)).Append("A");
        Assert.Equal(expected, perFrame);
    }

    [Fact]
    public void Filling_switches_to_the_lively_frames_at_the_same_index_and_back()
    {
        Load("A,B,C", "X,Y,Z");
        Assert.Equal("A,B", Shown(2));

        // Indexes 0 and 1 have been shown, so the lively list is entered at index 2, giving Z
        // before it wraps to X and Y.
        Drink.isFilling.Value = true;
        Assert.Equal("Z,X,Y", Shown(3));

        Drink.isFilling.Value = false;
        Assert.Equal("C,A", Shown(2));
    }

    [Fact]
    public void Filling_without_lively_frames_keeps_the_calm_ones()
    {
        Load("A,B,C", "");
        Assert.Equal("A,B", Shown(2));

        Drink.isFilling.Value = true;
        Assert.Equal("C,A,B", Shown(3));
    }

    [Fact]
    public void Already_filling_at_start_begins_with_the_lively_frames()
    {
        Drink.isFilling.Value = true;
        Load("A,B,C", "X,Y,Z");

        Assert.Equal("X,Y,Z,X", Shown(4));
    }

    [Fact]
    public void Switching_the_line_off_ends_its_loop_and_switching_it_on_does_not_restart_it()
    {
        Load("A,B,C", "X,Y,Z");
        Assert.Equal("A,B", Shown(2));

        // The test reads the renderer itself, so it still sees the last sprite, B, while the
        // object is inactive.
        renderer.gameObject.SetActive(false);
        Assert.Equal("B,B,B", Shown(3));

        renderer.gameObject.SetActive(true);
        Assert.Equal("B,B,B", Shown(3));
    }

    [Fact]
    public void An_empty_list_keeps_the_current_sprite()
    {
        Load("", "X,Y,Z", initial: "still");

        Assert.Equal("still,still,still", Shown(3));
    }

    [Fact]
    public void An_index_beyond_a_shorter_list_starts_it_again()
    {
        Load("A,B,C,D", "X,Y");
        Assert.Equal("A,B,C", Shown(3));

        // The next index would be 3, past the end of a list of two, so the sequence goes back to 0
        // and shows X.
        Drink.isFilling.Value = true;
        Assert.Equal("X,Y,X", Shown(3));
    }
}
