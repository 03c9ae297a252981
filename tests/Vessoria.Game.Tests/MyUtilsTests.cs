/*
 * Covers the helpers of MyUtils: random choice from a list, lookups among audio sources, and
 * blending an image toward grey or white. The harness is created with a fixed seed for the random
 * draws, and the other helpers are checked on small objects built in place.
 */
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class MyUtilsTests : IDisposable
{
    readonly GameHarness game = new(seed: 2024);

    public void Dispose() => game.Dispose();

    [Fact]
    public void Random_element_of_one_is_always_that_one()
    {
        var only = new GameObject("only");
        for (var i = 0; i < 50; i++) Assert.Same(only, MyUtils.RandomElement(new[] { only }));
    }

    /// <summary>
    /// Null and an empty list are treated alike and give the default of the element type: null for
    /// a string, 0 for an int.
    /// </summary>
    [Fact]
    public void Random_element_of_nothing_is_the_empty_value()
    {
        Assert.Null(MyUtils.RandomElement(Array.Empty<string>()));
        Assert.Null(MyUtils.RandomElement<string>(null));
        Assert.Equal(0, MyUtils.RandomElement(new List<int>()));
    }

    [Fact]
    public void Random_element_follows_how_often_an_element_is_listed()
    {
        var list = new[] { "lemon", "lemon", "lemon", "ice" };
        var lemons = 0;
        var ice = 0;
        for (var i = 0; i < 4000; i++)
        {
            // Anything other than the two names is left uncounted, which makes the total below
            // fall short of 4000.
            switch (MyUtils.RandomElement(list))
            {
                case "lemon": lemons++; break;
                case "ice": ice++; break;
            }
        }

        Assert.Equal(4000, lemons + ice);
        // Three listings against one should give about 3000 to 1000, a ratio of 3, and the range
        // leaves room for chance. Should ice never come up, the division gives infinity and the
        // check fails.
        var ratio = (double)lemons / ice;
        Assert.InRange(ratio, 2.2, 3.8);
    }

    /// <summary>
    /// A null name builds a source without a clip, which the lookup by name has to step over.
    /// </summary>
    static AudioSource Source(string? clip) => new() { clip = clip == null ? null : new AudioClip(clip, 1f) };

    [Fact]
    public void Source_by_name_is_the_first_whose_clip_has_exactly_that_name()
    {
        var sources = new[] { Source(null), Source("click"), Source("back"), Source("click") };

        // With two sources named click the earlier one wins. Letter case counts, so "Click" finds
        // nothing.
        Assert.Same(sources[1], MyUtils.GetElementAtName(sources, "click"));
        Assert.Same(sources[2], MyUtils.GetElementAtName(sources, "back"));
        Assert.Null(MyUtils.GetElementAtName(sources, "Click"));
        Assert.Null(MyUtils.GetElementAtName(sources, "none"));
        Assert.Null(MyUtils.GetElementAtName(null, "click"));
    }

    [Fact]
    public void Empty_and_idle_source_look_ups()
    {
        var sources = new[] { Source("click"), Source(null), Source(null) };

        // An empty source is one without a clip; of the two here the first is returned.
        Assert.Same(sources[1], MyUtils.GetEmptySrc(sources));
        Assert.Null(MyUtils.GetEmptySrc(new[] { Source("click") }));

        var idle = new[] { Source("click"), Source("back"), Source("pop") };
        idle[0].Play();
        // The first source is playing, so the next idle one is returned. Once all three play, the
        // answer is null.
        Assert.Same(idle[1], MyUtils.GetNotPlaying(idle));
        idle[1].Play();
        idle[2].Play();
        Assert.Null(MyUtils.GetNotPlaying(idle));
    }

    /// <summary>
    /// The share says how much of the old colour stays and is limited to 0 to 1. At 0.5, white
    /// gives 0.5 + (1 - 0.5) × 0.5 = 0.75. Alpha blends as well, toward 1, so an alpha of 0.4 ends
    /// at 1 when the share is 0.
    /// </summary>
    public static TheoryData<string, Color, float, Color> Blends => new()
    {
        { "grey, nothing of the old colour left", new Color(1, 0, 0.2f, 0.4f), 0f, new Color(0.5f, 0.5f, 0.5f, 1f) },
        { "grey, a share above one keeps the colour", new Color(1, 0, 0.2f, 0.4f), 2f, new Color(1, 0, 0.2f, 0.4f) },
        { "grey, a negative share is none", new Color(1, 0, 0.2f, 0.4f), -1f, new Color(0.5f, 0.5f, 0.5f, 1f) },
        { "grey, halfway", new Color(1, 1, 1, 1), 0.5f, new Color(0.75f, 0.75f, 0.75f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Blends))]
    public void ToGray_blends_toward_grey(string why, Color start, float time, Color expected)
    {
        var img = new Image { color = start };

        MyUtils.ToGray(img, time);

        AssertColor(expected, img.color, why);
    }

    /// <summary>
    /// Black is 0 in each colour channel, so halfway to white is 0.5; alpha is 1 at both ends and
    /// stays there.
    /// </summary>
    [Fact]
    public void ToWhite_halfway_from_black_is_mid_grey()
    {
        var img = new Image { color = new Color(0, 0, 0, 1) };

        MyUtils.ToWhite(img, 0.5f);

        AssertColor(new Color(0.5f, 0.5f, 0.5f, 1f), img.color, "white from black");
    }

    static void AssertColor(Color expected, Color actual, string why)
    {
        // Channels are compared within 1e-5, because blending in floats need not land on the exact
        // value.
        Assert.True(
            MathF.Abs(expected.r - actual.r) < 1e-5f && MathF.Abs(expected.g - actual.g) < 1e-5f &&
            MathF.Abs(expected.b - actual.b) < 1e-5f && MathF.Abs(expected.a - actual.a) < 1e-5f,
            why + ": expected " + expected + ", got " + actual);
    }
}
