/*
 * Checks when DrinkNoises asks for a gulp, a burp or a splash, and how loud, without an engine or
 * real audio. A callback takes the place of the sound controller and records each request with the
 * simulated clock, which the tests advance by hand. Seeded generators keep the random timing
 * repeatable.
 */
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

public class DrinkNoisesTests
{
    readonly List<(double Time, string Name, float Volume)> played = new();
    double now;

    /// <summary>
    /// The returned bool tells DrinkNoises whether the sound was played. With false nothing is
    /// recorded, as with a muted controller.
    /// </summary>
    DrinkNoises Noises(bool controllerPlays = true) => new((name, volume) =>
    {
        if (controllerPlays) played.Add((now, name, volume));
        return controllerPlays;
    });

    [Fact]
    public void A_steady_stream_gulps_now_and_then_but_not_at_its_first_moment()
    {
        var noises = Noises();
        var random = new Random(2);
        var running = 0f;
        for (now = 0; now < 5; now += 1 / 60.0)
        {
            running += 1 / 60f;
            noises.Stream(now, running, random);
        }
        Assert.All(played, p => Assert.Equal(DrinkNoises.Gulp, p.Name));
        // The stream began a frame before the clock's 0.
        Assert.True(played[0].Time >= DrinkNoises.GulpAfter - 1 / 60.0 - 1e-6);
        // Assert.All passes on an empty list, so this count is what proves that gulps happened at
        // all.
        Assert.InRange(played.Count, 6, 10);
        for (var i = 1; i < played.Count; i++) Assert.InRange(played[i].Time - played[i - 1].Time, 0.47, 0.77);
    }

    [Fact]
    public void A_burp_follows_some_glasses_drunk_empty_after_a_moment_and_never_two_close_together()
    {
        var noises = Noises();
        var random = new Random(5);
        var asked = 0;
        // Ten minutes with a glass every 150 frames make about 120 requests, so fewer than half of
        // them may end in a burp.
        for (now = 0; now < 600; now += 1 / 30.0)
        {
            // A glass drunk empty every five seconds.
            if ((int)(now * 30) % 150 == 0)
            {
                noises.DrunkEmpty(now, random);
                asked++;
            }
            noises.Tick(now);
        }
        Assert.All(played, p => Assert.Equal(DrinkNoises.Burp, p.Name));
        Assert.InRange(played.Count, 5, 600 / DrinkNoises.BurpGap + 1);
        for (var i = 1; i < played.Count; i++) Assert.True(played[i].Time - played[i - 1].Time >= DrinkNoises.BurpGap);
        Assert.True(played.Count < asked / 2);
    }

    [Fact]
    public void A_splash_is_louder_for_a_bigger_thing_falling_faster_and_always_audible()
    {
        var noises = Noises();
        noises.Landed(0.3f, 2f);
        noises.Landed(0.9f, 6f);
        // Zero size and zero speed probe the lower end: even this splash must reach a volume of
        // 0.2.
        noises.Landed(0f, 0f);
        Assert.All(played, p => Assert.Equal(DrinkNoises.Splash, p.Name));
        Assert.True(played[1].Volume > played[0].Volume);
        Assert.All(played, p => Assert.InRange(p.Volume, 0.2f, 1f));
    }

    [Fact]
    public void A_muted_or_missing_controller_counts_no_gulp()
    {
        var noises = Noises(controllerPlays: false);
        var random = new Random(1);
        for (now = 0; now < 3; now += 1 / 60.0) noises.Stream(now, (float)now, random);
        // Gulps counts only what the callback accepted, so three seconds of refused requests leave
        // it at 0.
        Assert.Equal(0, noises.Gulps);
    }
}
