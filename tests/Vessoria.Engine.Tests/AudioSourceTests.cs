/*
 * Checks how an AudioSource moves through its clip as game frames pass. Make builds a game holding
 * one speaker and steps it once before any sound plays; each test then calls Play, steps whole
 * frames and compares position and state exactly. The tests share no state, since each makes its
 * own game and disposes it at the end.
 */
using Vessoria.Engine.Audio;
using Vessoria.Engine.Core;



namespace Vessoria.Engine.Tests;

public class AudioSourceTests
{
    // Frames of 1/16 s keep every position exact in binary.
    const double Frame = 0.0625;

    static (TestGame, AudioSource) Make(float clipLength, bool loop = false)
    {
        AudioSource? source = null;
        var game = TestGame.With((_, _) =>
        {
            source = new GameObject("Speaker").AddComponent<AudioSource>();
            source.clip = new AudioClip("tone", clipLength);
            source.loop = loop;
        });
        game.Step(Frame);
        return (game, source!);
    }

    [Fact]
    public void A_clip_plays_on_game_time_and_stops_at_its_end()
    {
        var (game, source) = Make(0.25f);
        using var _ = game;
        source.Play();
        game.Steps(3, Frame);
        Assert.True(source.isPlaying);
        Assert.Equal(0.1875f, source.time);

        // The fourth frame brings the position to 4 × 0.0625 = 0.25, the clip's length, so the
        // source stops and its time returns to 0 instead of resting at the end.
        game.Step(Frame);
        Assert.False(source.isPlaying);
        Assert.Equal(0f, source.time);
    }

    [Fact]
    public void Pause_keeps_the_position_and_play_restarts_it()
    {
        var (game, source) = Make(1f);
        using var _ = game;
        source.Play();
        game.Steps(2, Frame);
        source.Pause();
        game.Steps(4, Frame);
        Assert.Equal((false, true, 0.125f), (source.isPlaying, source.IsPaused, source.time));

        source.UnPause();
        game.Step(Frame);
        Assert.Equal((true, 0.1875f), (source.isPlaying, source.time));

        var version = source.PlayVersion;
        source.Play();
        Assert.Equal((0f, version + 1), (source.time, source.PlayVersion));
    }

    /// <summary>
    /// Five frames make 0.3125 s, one wrap of 0.25 with 0.0625 left. In the last case a single
    /// frame spans the 0.02 s clip three times, leaving 0.0025, so one frame must be able to count
    /// several wraps.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 5, 0.0625f, 1)]
    [InlineData(0.25f, 9, 0.0625f, 2)]
    [InlineData(0.02f, 1, 0.0025f, 3)]
    public void A_looping_clip_wraps_and_counts_each_wrap(float length, int frames, float position, int loops)
    {
        var (game, source) = Make(length, loop: true);
        using var _ = game;
        source.Play();
        game.Steps(frames, Frame);
        Assert.True(source.isPlaying);
        Assert.Equal(position, source.time, 5);
        Assert.Equal(loops, source.LoopCount);
    }

    [Fact]
    public void A_paused_game_holds_the_clip_and_disabling_stops_it()
    {
        var (game, source) = Make(1f);
        using var _ = game;
        source.Play();
        game.Runtime.Time.timeScale = 0;
        game.Steps(5, Frame);
        Assert.Equal((true, 0f), (source.isPlaying, source.time));

        source.enabled = false;
        Assert.False(source.isPlaying);
    }
}
