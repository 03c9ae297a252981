/*
 * Checks the life of a drink in the glass: it pours in at the start, drains when turned over,
 * refills when empty, and sloshes or fizzes. Each test builds a DrinkFixture, steps frames, and
 * reads the level, the static Drink.isFilling flag and the audio sources. SetLevelNotFilling skips
 * the pour where a test needs a given level. Most expected numbers follow from the pour sound's
 * length and a frame of 1/60 s.
 */
using System.Numerics;
using Vessoria.Engine.Audio;
using Vessoria.Engine.Devices;
using Vessoria.Gameplay;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class FillingTests
{
    /// <summary>
    /// The rate is 0.9 divided by the sound's length, so 2.4 s gives 0.375 a second. The timer is
    /// the length rounded up to whole seconds, so 2.4 gives 3 and 1.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(3.0f, 0.3f, 3f)]
    [InlineData(2.4f, 0.375f, 3f)]
    [InlineData(1.5f, 0.6f, 2f)]
    public void Start_pours_for_the_pour_sound(float soundLength, float fillRate, float timer)
    {
        using var f = new DrinkFixture(new DrinkSetup { InSound = new AudioClip("pour", soundLength) });
        f.Frame();
        var d = f.Drink;

        Assert.Equal(fillRate, d.fillRate, 1e-5f);
        Assert.Equal(0.5f, d.outflowRate);
        // The first frame's update has already counted one frame off the timer.
        Assert.Equal(timer, d.timer + (float)DrinkFixture.Fps60, 1e-5f);
        Assert.True(Drink.isFilling.Value);
        Assert.False(d.isEmpty);
        Assert.True(d.inAudioSource.isPlaying);
        Assert.Same(d.inSound, d.inAudioSource.clip);
        Assert.Same(d.outSound, d.outAudioSource.clip);
        Assert.True(d.outAudioSource.loop);
    }

    [Fact]
    public void Pour_stops_at_the_first_frame_that_begins_above_full()
    {
        using var f = new DrinkFixture();
        // Starts with the level before the first frame so that indexes match frame numbers. The
        // playing list has no such entry, so playing[i - 1] belongs to frame i.
        var levels = new List<float> { 0f };
        var playing = new List<bool>();
        var stopFrame = -1;
        for (var i = 1; i <= 240 && stopFrame < 0; i++)
        {
            f.Frame();
            levels.Add(f.Level);
            playing.Add(f.Drink.inAudioSource.isPlaying);
            if (!Drink.isFilling.Value) stopFrame = i;
        }

        Assert.True(stopFrame > 0, "the pour never stopped");
        Assert.Equal(2.68, f.Runtime.Time.timeAsDouble, 0.02);
        // levels[i] is the level at the end of frame i, so frame i began with levels[i - 1].
        Assert.True(levels[stopFrame - 1] > 0.8f);
        Assert.True(levels[stopFrame - 2] <= 0.8f);
        // The frame that ends the pour adds nothing more. At 0.3 a second each frame adds 0.005,
        // so the level stops one step past 0.8, at 0.805.
        Assert.Equal(levels[stopFrame - 1], levels[stopFrame]);
        Assert.Equal(0.805f, f.Level, 2e-3f);
        Assert.True(playing[stopFrame - 2]);
        Assert.False(f.Drink.inAudioSource.isPlaying);
        Assert.False(f.Drink.isEmpty);

        // Poured: an upright glass keeps its drink.
        f.Frames(60);
        Assert.False(Drink.isFilling.Value);
        Assert.Equal(levels[stopFrame], f.Level);
    }

    public static TheoryData<string, AudioClip?> SilentPours => new()
    {
        { "no pour sound", null },
        { "a pour sound with no length", new AudioClip("pour", 0f) { IsMissing = true } },
    };

    /// <summary>
    /// With no length to divide by, the pour falls back to three seconds, which gives the rate 0.9
    /// / 3 = 0.3. The 240 frames last four seconds, enough to pass 0.8.
    /// </summary>
    [Theory]
    [MemberData(nameof(SilentPours))]
    public void A_drink_without_a_usable_pour_sound_fills_over_three_seconds(string why, AudioClip? inSound)
    {
        using var f = new DrinkFixture(new DrinkSetup { InSound = inSound });
        f.Frames(240);

        Assert.False(Drink.isFilling.Value);
        Assert.True(f.Level > 0.8f, why + ": filled only to " + f.Level);
        Assert.Equal(0.3f, f.Drink.fillRate, 1e-5f);
    }

    /// <summary>
    /// An open glass loses 0.1 plus 0.4 times the bandwidth each second: 0.168 gives 0.1 + 0.0672 =
    /// 0.1672, and 1 gives the full 0.5. A bandwidth of 0 is a case of its own, with no outflow and
    /// no sound.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(0.168f, 0.1672f)]
    [InlineData(0.0001f, 0.10004f)]
    [InlineData(0f, 0f)]
    public void Outflow_grows_with_the_opening(float bandwidth, float perSecond)
    {
        using var f = new DrinkFixture();
        f.Frame();
        f.SetLevelNotFilling(0.5f);
        // Set by hand after the frame and followed by a direct call to Filling, so the result
        // depends on these values and not on the glass's tilt.
        f.Drink.space = 0.5f * f.Drink.maxSpace;
        f.Drink.bandwidth = bandwidth;

        f.Drink.Filling();

        Assert.Equal(perSecond, (0.5f - f.Level) / (float)DrinkFixture.Fps60, 1e-3f);
        Assert.Equal(bandwidth > 0, f.Drink.outAudioSource.isPlaying);
    }

    [Fact]
    public void Turned_over_glass_drains_to_zero_then_pauses_the_running_out_sound()
    {
        using var f = new DrinkFixture(new DrinkSetup { Acceleration = new Vector3(0, 1, 0) });
        f.Frame(DrinkFixture.Fps50);
        // Starts the glass fully turned and at rest, matching the reversed acceleration, so the
        // drain does not have to wait for it to swing round.
        f.Drink.transform.Rotation = 180;
        f.Drink.angleVelocity = 0;
        f.SetLevelNotFilling(0.02f);

        var frames = 0;
        // At no more than 0.5 a second, a 0.02 s frame removes at most 0.01, so the drink lasts at
        // least two frames. The cap of 20 ends the loop if nothing drains.
        while (f.Level > 0 && frames < 20)
        {
            f.Frame(DrinkFixture.Fps50);
            frames++;
            Assert.True(f.Level >= 0, "drained below empty: " + f.Level);
            Assert.True(f.Drink.outAudioSource.isPlaying);
        }
        Assert.Equal(0f, f.Level);
        Assert.True(f.Drink.isEmpty);

        // The sound still plays in the frame that reaches zero; the pause comes one frame later.
        f.Frame(DrinkFixture.Fps50);
        Assert.Equal(0f, f.Drink.space);
        Assert.False(f.Drink.outAudioSource.isPlaying);
        Assert.True(f.Drink.outAudioSource.IsPaused);
        var pausedAt = f.Drink.outAudioSource.time;
        Assert.True(pausedAt > 0.03f);

        f.Frame(DrinkFixture.Fps50);
        Assert.Equal(pausedAt, f.Drink.outAudioSource.time);

        // More drink in the turned glass: the sound carries on from where it paused.
        f.Level = 0.5f;
        f.Frame(DrinkFixture.Fps50);
        Assert.True(f.Drink.outAudioSource.isPlaying);
        Assert.Equal(pausedAt + 0.02f, f.Drink.outAudioSource.time, 1e-4f);
    }

    /// <summary>
    /// Five frames at 0.005 reach only 0.025, which would count as empty in a glass that is not
    /// filling.
    /// </summary>
    [Fact]
    public void A_low_level_while_filling_is_not_empty()
    {
        using var f = new DrinkFixture();
        for (var i = 0; i < 5; i++)
        {
            f.Frame();
            Assert.True(f.Level < 0.05f);
            Assert.True(Drink.isFilling.Value);
            Assert.False(f.Drink.isEmpty);
        }
    }

    /// <summary>
    /// The limit itself is not empty: 0.05 still counts as drink. The glass is upright, so the
    /// level does not drain during the frame.
    /// </summary>
    [Theory]
    [InlineData(0.049f, true)]
    [InlineData(0.05f, false)]
    [InlineData(0.5f, false)]
    public void A_glass_not_filling_is_empty_below_five_percent(float level, bool empty)
    {
        using var f = new DrinkFixture();
        f.Frame();
        f.SetLevelNotFilling(level);
        f.Frame();

        Assert.Equal(empty, f.Drink.isEmpty);
        Assert.False(Drink.isFilling.Value);
    }

    /// <summary>A jump of 2.05 g, enough for a shake from a settled filter.</summary>
    static void Shake(DrinkFixture f) => f.Runtime.Input.SetAcceleration(new Vector3(2.05f, -1, 0));

    public static TheoryData<string, bool> Refills => new()
    {
        { "shake", true },
        { "F key", true },
        { "shake", false },
        { "F key", false },
    };

    [Theory]
    [MemberData(nameof(Refills))]
    public void An_empty_glass_refills_in_the_frame_of_a_shake_or_the_F_key(string trigger, bool withSounds)
    {
        var setup = withSounds ? new DrinkSetup() : new DrinkSetup { ShakeSound = null, BubblesSound = null };
        using var f = new DrinkFixture(setup);
        f.Frames(30);
        f.SetLevelNotFilling(0.04f);
        // The first pour's sound may still be running after half a second. Stopping it makes sure
        // that a playing source later on means a new pour.
        f.Drink.inAudioSource.Stop();
        f.Frame();
        Assert.True(f.Drink.isEmpty);
        Assert.False(f.Drink.inAudioSource.isPlaying);

        if (trigger == "shake") Shake(f);
        else f.Runtime.Input.SetKey(Key.F, true);
        f.Frame();

        Assert.True(Drink.isFilling.Value);
        // Exactly 3 here, unlike at the start of a scene, because the frame that begins a refill
        // has not counted itself off the timer.
        Assert.Equal(3f, f.Drink.timer);
        Assert.True(f.Drink.inAudioSource.isPlaying);
        // Too little drink to slosh audibly.
        Assert.False(f.Drink.shakeAudioSource.isPlaying);

        f.Frame();
        Assert.False(f.Drink.isEmpty);
    }

    /// <summary>
    /// The shake is registered at both levels, but only the fuller glass is heard. Neither starts a
    /// refill or changes the level, since the glass is not empty.
    /// </summary>
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.3f, false)]
    public void A_shake_while_poured_only_sloshes(float level, bool sound)
    {
        using var f = new DrinkFixture();
        f.Frames(30);
        f.SetLevelNotFilling(level);
        f.Frame();
        Assert.False(f.Drink.isEmpty);

        Shake(f);
        f.Frame();

        Assert.True(f.Drink.isShaked);
        Assert.False(Drink.isFilling.Value);
        Assert.Equal(sound, f.Drink.shakeAudioSource.isPlaying);
        Assert.Equal(level, f.Level);
    }

    /// <summary>
    /// A drink fizzes if it has a bubbles sound. The defaults supply only a shake sound, and any
    /// name not listed gets both sounds.
    /// </summary>
    static DrinkSetup Kind(string kind) => kind switch
    {
        "still" => new DrinkSetup(),
        "fizzy" => new DrinkSetup { ShakeSound = null, BubblesSound = new AudioClip("fizz", 1f) },
        _ => new DrinkSetup { BubblesSound = new AudioClip("fizz", 1f) },
    };

    [Theory]
    [InlineData("still", null)]
    [InlineData("fizzy", "fizz")]
    [InlineData("fizzy with a shake sound", "shake")]
    public void A_fizzy_drink_fizzes_as_its_pour_ends(string kind, string? sound)
    {
        using var f = new DrinkFixture(Kind(kind));
        f.Frame();
        var shake = f.Drink.shakeAudioSource;
        // Runs to the end of the pour and checks the silence before each frame. The cap of 300
        // frames is five seconds, well beyond a three second pour.
        for (var i = 0; i < 300 && Drink.isFilling.Value; i++)
        {
            Assert.False(shake.isPlaying, kind + ": no fizz while the pouring sound plays, level " + f.Level);
            f.Frame();
        }

        Assert.Equal(sound != null, shake.isPlaying);
        if (sound != null) Assert.Equal(sound, shake.clip!.name);
    }

    /// <summary>
    /// Without a pour sound nothing holds the fizz back until the pour ends, so it starts on level
    /// alone: at 0.005 a frame, around frame 80. The last two recorded levels must lie on either
    /// side of 0.4.
    /// </summary>
    [Fact]
    public void A_silent_fizzy_pour_fizzes_from_the_first_frame_above_four_tenths()
    {
        using var f = new DrinkFixture(Kind("fizzy") with { InSound = null });
        f.Frame();
        var levels = new List<float> { f.Level };
        while (!f.Drink.shakeAudioSource.isPlaying && levels.Count < 300)
        {
            f.Frame();
            levels.Add(f.Level);
        }

        Assert.True(levels[^1] > 0.4f, "fizz at level " + levels[^1]);
        Assert.True(levels[^2] <= 0.4f, "no fizz at level " + levels[^2]);
        Assert.True(Drink.isFilling.Value);
    }

    [Theory]
    [InlineData("still", "shake")]
    [InlineData("fizzy", "fizz")]
    [InlineData("fizzy with a shake sound", "shake")]
    public void A_shake_plays_the_shake_sound_or_else_the_fizz(string kind, string sound)
    {
        using var f = new DrinkFixture(Kind(kind));
        // Six seconds cover the pour of under three seconds and the one second fizz after it, so
        // the source is silent before the shake.
        f.Frames(360);
        f.SetLevelNotFilling(0.6f);
        f.Frame();
        Assert.False(f.Drink.shakeAudioSource.isPlaying);

        Shake(f);
        f.Frame();

        Assert.True(f.Drink.shakeAudioSource.isPlaying);
        Assert.Equal(sound, f.Drink.shakeAudioSource.clip!.name);
    }

    [Fact]
    public void Fill_while_filling_changes_nothing()
    {
        using var f = new DrinkFixture();
        f.Frames(30);
        var source = f.Drink.inAudioSource;
        // PlayVersion is compared along with the time, so that a restart of the sound would be
        // noticed as well as a jump in position.
        var (time, version, timer, level) = (source.time, source.PlayVersion, f.Drink.timer, f.Level);

        f.Drink.Fill();

        Assert.True(Drink.isFilling.Value);
        Assert.Equal((time, version, timer, level), (source.time, source.PlayVersion, f.Drink.timer, f.Level));
        // Shows that the sound was well under way after 30 frames, so the equal times above are
        // not just two zeros.
        Assert.True(source.time > 0.4f);
    }
}
