/*
 * Checks the rewarded-video service: when a video becomes ready, how it ends, and what the game
 * may do meanwhile. Start loads a scene, sets the fill mode and initialises the service;
 * WaitForFill lets a video load, and ShowLoaded also puts it on screen. Every show made with
 * Recording adds its outcome to one shared list, so a test sees both the result and how often it
 * was reported. Input is fed through the harness and takes effect when a frame runs. The last
 * tests read the draw commands of the video card instead of a picture.
 */
using System.Numerics;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Services;
using Vessoria.Services.Ads;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class RewardedVideosTests : IDisposable
{
    readonly GameHarness game = new();
    /// <summary>
    /// Collects one entry for each callback, so comparing the whole list also catches a result
    /// reported twice.
    /// </summary>
    readonly List<VideoResult> results = new();
    EscapeProbe probe = null!;

    public void Dispose() => game.Dispose();

    AdNetwork Network => game.Runtime.Ads;
    RewardedVideos Videos => Network.Rewarded;

    /// <summary>A running scene with a component that reads the game's Escape key, and the service started in <paramref name="mode"/>.</summary>
    void Start(AdFill mode = AdFill.Fill)
    {
        // The probe reads input as an ordinary component of the game would, which shows whether a
        // key meant for the advert leaks through to the scene.
        game.Scene("menu", () => probe = new GameObject("Probe").AddComponent<EscapeProbe>());
        game.Load("menu");
        // Set before initialising, so that the first load already runs in the wanted mode.
        Network.Mode = mode;
        Network.InitializeRewarded("game-id", testMode: false);
        game.Frame();
    }

    /// <summary>
    /// Enough for the Fill and Broken modes, whose load takes between 0.9 and 1.1 seconds by the
    /// test of readiness below. It is too short for Slow and useless for Offline.
    /// </summary>
    void WaitForFill() => game.Frames(70);

    /// <summary>
    /// Makes new options at each use, but all of them report into the same list.
    /// </summary>
    ShowOptions Recording => new() { ResultCallback = results.Add };

    void ShowLoaded(AdFill mode = AdFill.Fill)
    {
        Start(mode);
        WaitForFill();
        Videos.Show("rewardedVideo", Recording);
        // Stops here if the video did not open, so that later checks for an empty result list
        // cannot pass by mistake.
        Assert.True(Videos.IsShowing);
    }

    /// <summary>
    /// Holds the key for one frame and releases it for another. Without the second frame a repeated
    /// Tap would look like one long press.
    /// </summary>
    void Tap(Key key)
    {
        game.Runtime.Input.SetKey(key, true);
        game.Frame();
        game.Runtime.Input.SetKey(key, false);
        game.Frame();
    }

    void Pad(PadButton button)
    {
        game.Runtime.Input.SetPadButton(button, true);
        game.Frame();
        game.Runtime.Input.SetPadButton(button, false);
        game.Frame();
    }

    /// <summary>
    /// Presses the middle of the skip button. Its place is given in fractions of the window with y
    /// upwards, while the first SetMouse argument is in pixels with y downwards, hence 1 - at.Y: a
    /// middle at 0.9 is 96 pixels below the top of a 960 pixel window.
    /// </summary>
    void ClickSkip()
    {
        var skip = RewardedVideos.SkipButtonFraction;
        var at = new Vector2(skip.x + skip.width / 2, skip.y + skip.height / 2);
        game.Runtime.Input.SetMouse(new Vector2(at.X * 540, (1 - at.Y) * 960), at);
        game.Runtime.Input.SetMouseButton(0, true);
        game.Frame();
        game.Runtime.Input.SetMouseButton(0, false);
        game.Frame();
    }

    /// <summary>
    /// The rows bracket each load time: Fill is ready between 0.9 and 1.1 seconds, Slow between 5
    /// and 20.2, and Offline not even after 60. Broken loads as usual, since it fails only during
    /// playback.
    /// </summary>
    [Theory]
    [InlineData(AdFill.Fill, 0.9, false)]
    [InlineData(AdFill.Fill, 1.1, true)]
    [InlineData(AdFill.Broken, 1.1, true)]
    [InlineData(AdFill.Slow, 5, false)]
    [InlineData(AdFill.Slow, 20.2, true)]
    [InlineData(AdFill.Offline, 60, false)]
    public void A_video_is_ready_when_the_mode_allows(AdFill mode, double seconds, bool ready)
    {
        Start(mode);
        game.Seconds(seconds);

        Assert.Equal(ready, Videos.IsReady("rewardedVideo"));
        // Asking without a placement must agree with asking for "rewardedVideo".
        Assert.Equal(ready, Videos.IsReady());
    }

    [Fact]
    public void Nothing_loads_before_the_service_is_initialised()
    {
        game.Scene("menu", () => { });
        game.Load("menu");
        game.Seconds(3);

        Assert.False(Videos.IsReady());
        Assert.Equal(AdState.Idle, Videos.State);
    }

    [Fact]
    public void A_watched_video_finishes_once_after_its_length_of_real_time()
    {
        ShowLoaded();

        // The checks stand at 4.9 and 5.1 seconds, one on each side of the five second video.
        game.Seconds(4.9);
        Assert.Empty(results);
        Assert.True(Videos.IsShowing);

        game.Seconds(0.2);
        Assert.Equal([VideoResult.Finished], results);
        Assert.False(Videos.IsShowing);

        // Runs on well past the end to show that the callback is not repeated.
        game.Seconds(10);
        Assert.Equal([VideoResult.Finished], results);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("skip button")]
    [InlineData("skip call")]
    [InlineData("pad B")]
    [InlineData("Return twice")]
    [InlineData("pad A twice")]
    public void A_skipped_video_ends_skipped_once(string how)
    {
        ShowLoaded();
        game.Seconds(1);

        switch (how)
        {
            case "escape":
                game.Runtime.Input.SetKey(Key.Escape, true);
                game.Frame();
                game.Runtime.Input.SetKey(Key.Escape, false);
                break;
            case "skip button":
                ClickSkip();
                break;
            case "pad B":
                Pad(PadButton.B);
                break;
            case "Return twice":
                // The first shows the focus on the skip button, the second presses it.
                Tap(Key.Enter);
                Assert.True(Videos.SkipFocused);
                Assert.True(Videos.IsShowing);
                Tap(Key.Enter);
                break;
            case "pad A twice":
                Pad(PadButton.A);
                // The first press only brings up the focus. A player who presses A by chance must
                // not lose the reward at once.
                Assert.True(Videos.IsShowing);
                Pad(PadButton.A);
                break;
            default:
                Videos.Skip();
                break;
        }
        // One second was watched and six more pass, beyond the video's full length, so a late
        // Finished after the skip would show up in the list.
        game.Seconds(6);

        Assert.Equal([VideoResult.Skipped], results);
        Assert.False(Videos.IsShowing);
    }

    [Fact]
    public void A_click_beside_the_skip_button_does_not_skip()
    {
        ShowLoaded();
        // The exact middle of the 540 by 960 window, which lies outside the skip button.
        game.Runtime.Input.SetMouse(new Vector2(270, 480), new Vector2(0.5f, 0.5f));
        game.Runtime.Input.SetMouseButton(0, true);
        game.Frame();
        game.Runtime.Input.SetMouseButton(0, false);
        game.Frame();

        Assert.Empty(results);
        Assert.True(Videos.IsShowing);
    }

    [Fact]
    public void A_broken_network_shows_the_video_but_it_fails_partway()
    {
        ShowLoaded(AdFill.Broken);

        // Stops 0.2 seconds before the breaking point; the wait of 0.4 below ends 0.2 seconds
        // after it. The result must be Failed, not Finished, so no reward is due.
        game.Seconds(RewardedVideos.BrokenAtFraction * AdNetwork.DefaultVideoSeconds - 0.2);
        Assert.Empty(results);
        Assert.True(Videos.IsShowing);

        game.Seconds(0.4);
        Assert.Equal([VideoResult.Failed], results);
        Assert.False(Videos.IsShowing);
        game.Seconds(5);
        Assert.Single(results);
    }

    [Fact]
    public void A_shown_video_is_consumed_and_the_next_loads_again()
    {
        ShowLoaded();
        Videos.Skip();

        // Checked with no frame in between: Skip itself uses up the video and starts the next
        // load.
        Assert.False(Videos.IsReady());
        Assert.Equal(AdState.Loading, Videos.State);
        WaitForFill();
        Assert.True(Videos.IsReady());
        // Still 1 after the reload, because the count goes up when a video is shown and not when
        // one is loaded.
        Assert.Equal(1, Videos.VideosShown);
    }

    /// <summary>
    /// Callers can rely on Show returning before their callback runs, even on failure. Code that
    /// sets up its own state right after Show would otherwise get the result too early.
    /// </summary>
    [Fact]
    public void A_show_without_a_ready_video_fails_in_the_next_frame_not_inside_the_call()
    {
        Start(AdFill.Offline);

        Videos.Show(null, Recording);
        Assert.Empty(results);
        Assert.False(Videos.IsShowing);

        game.Frame();
        Assert.Equal([VideoResult.Failed], results);
        game.Frames(10);
        Assert.Single(results);
        Assert.Equal(0, Videos.VideosShown);
    }

    [Fact]
    public void A_second_show_while_one_plays_fails_and_leaves_the_first_playing()
    {
        ShowLoaded();
        // The refused show gets its own list, so its failure cannot be mistaken for a result of
        // the video that is playing.
        var second = new List<VideoResult>();

        Videos.Show(null, new ShowOptions { ResultCallback = second.Add });
        game.Frame();

        Assert.Equal([VideoResult.Failed], second);
        Assert.True(Videos.IsShowing);
        // The first video has already played for a frame; 5.1 more seconds carry it past its end
        // and must give a normal finish.
        game.Seconds(5.1);
        Assert.Equal([VideoResult.Finished], results);
    }

    [Fact]
    public void A_show_without_a_placement_uses_the_default_one()
    {
        Start();
        WaitForFill();

        Videos.Show(null, Recording);

        Assert.Equal(RewardedVideos.DefaultPlacement, Videos.ShowingPlacement);
    }

    [Fact]
    public void The_game_is_paused_and_deaf_to_input_while_a_video_plays_and_resumes_after()
    {
        Start();
        WaitForFill();
        var time = game.Runtime.Time;
        var input = game.Runtime.Input;
        // A value other than 1, so the check at the end proves that the earlier scale is restored
        // and not just reset to the default.
        time.timeScale = 0.5f;
        Videos.Show(null, Recording);
        var before = time.timeAsDouble;

        input.SetKey(Key.Space, true);
        game.Seconds(2);
        // Two seconds of frames pass with the scaled clock standing still. The video therefore has
        // to count real time, or it would stop its own countdown.
        Assert.Equal(0f, time.timeScale);
        Assert.Equal(before, time.timeAsDouble);
        Assert.True(game.Runtime.Audio.Paused);
        Assert.True(input.Blocked);
        Assert.False(input.GetKey(Key.Space));

        input.SetKey(Key.Escape, true);
        game.Frame();
        Assert.Equal([VideoResult.Skipped], results);
        // Escape closed the video in this very frame, yet the component must not see it, or one
        // press would both skip the advert and act in the game.
        Assert.Equal(0, probe.EscapesSeen);

        // Both keys are released for a frame first, so that the next Space is a fresh press that
        // GetKeyDown can report.
        input.SetKey(Key.Escape, false);
        input.SetKey(Key.Space, false);
        game.Frame();
        input.SetKey(Key.Space, true);
        game.Frame();
        Assert.Equal(0.5f, time.timeScale);
        Assert.True(time.timeAsDouble > before);
        Assert.False(game.Runtime.Audio.Paused);
        Assert.True(input.GetKeyDown(Key.Space));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_keys_close_an_interstitial_through_its_focused_close_button_and_the_game_beneath_sees_none_of_them(bool keysLeading)
    {
        Start();
        var interstitial = Network.CreateInterstitial("inter");
        interstitial.LoadAd(new AdRequest.Builder().Build());
        WaitForFill();
        game.Runtime.Input.focusVisible = keysLeading;
        interstitial.Show();
        game.Frame();
        // Opened while the keys lead, the card shows its focus at once; otherwise the first key shows it.
        Assert.Equal(keysLeading, Network.CloseFocused);
        if (!keysLeading)
        {
            Tap(Key.Down);
            Assert.True(Network.CloseFocused);
        }
        // The arrows go nowhere: the close button is the card's one control.
        Tap(Key.Left);
        Assert.True(Network.CloseFocused);
        // Space presses the focused close button, after which no interstitial is on screen.
        Tap(Key.Space);
        Assert.Null(Network.Showing);
        Assert.Equal(0, probe.EscapesSeen);
    }

    [Fact]
    public void One_advert_at_a_time_a_video_and_an_interstitial_do_not_overlap()
    {
        Start();
        var interstitial = Network.CreateInterstitial("inter");
        interstitial.LoadAd(new AdRequest.Builder().Build());
        WaitForFill();
        Videos.Show(null, Recording);

        interstitial.Show();
        Assert.Null(Network.Showing);
        // Being refused does not use up the interstitial, so the same one can be shown once the
        // video is gone.
        Assert.True(interstitial.IsLoaded());

        Videos.Skip();
        WaitForFill();
        interstitial.Show();
        // The opposite order: a new video has loaded, but the interstitial is on screen, so this
        // show fails in the next frame and adds Failed after the earlier Skipped.
        Videos.Show(null, Recording);
        game.Frame();
        Assert.Equal([VideoResult.Skipped, VideoResult.Failed], results);
        Assert.False(Videos.IsShowing);
    }

    [Fact]
    public void A_result_handler_that_throws_leaves_the_game_running_and_the_service_working()
    {
        // Lets an error from a callback go to the log, where it is checked below, instead of
        // breaking off the test.
        game.Runtime.RethrowComponentErrors = false;
        ShowLoaded();
        // Refused because a video is playing, and there are no options to report to. The frames
        // run by WaitForFill must cope with that missing callback.
        Videos.Show(null, null);
        Videos.Skip();
        WaitForFill();

        Videos.Show(null, new ShowOptions { ResultCallback = _ => throw new InvalidOperationException("boom") });
        Videos.Skip();

        // The scale must be back at 1 although the handler threw; otherwise the game would stay
        // frozen behind a closed video.
        Assert.Equal(1f, game.Runtime.Time.timeScale);
        Assert.Contains(game.Log, l => l.Message.Contains("boom"));
        WaitForFill();
        Assert.True(Videos.IsReady());
    }

    /// <summary>
    /// German has no texts of its own here and falls back to English.
    /// </summary>
    [Theory]
    [InlineData("en", "Rewarded video", "Skip: ✕ or Esc")]
    [InlineData("de", "Rewarded video", "Skip: ✕ or Esc")]
    [InlineData("ru", "Видео с наградой", "Пропустить: ✕ или Esc")]
    public void The_card_speaks_the_players_language_and_has_a_skip_button(string language, string title, string hint)
    {
        game.Runtime.Platform.Language = language;
        ShowLoaded();

        var texts = Texts(Draw());

        Assert.Contains(title, texts);
        Assert.Contains(hint, texts);
        Assert.Contains("✕", texts);
    }

    [Fact]
    public void The_card_covers_the_window_and_its_picture_and_progress_move()
    {
        ShowLoaded();
        var first = Draw().Commands.ToArray();
        game.Seconds(2.5);
        var later = Draw().Commands.ToArray();

        // The first command is the background. It has to be as large as the window and fully
        // opaque, or the game would show through.
        Assert.Equal(new Vector2(540, 960), first[0].Size);
        Assert.Equal(1f, first[0].Color.a);
        Assert.NotEqual(first.Select(c => c.Position), later.Select(c => c.Position));
        // The card counts whole seconds down: "5" at the start, and "3" when 2.5 of the 5 seconds
        // are left, which is also a progress of one half.
        Assert.Contains("5", Texts(first));
        Assert.Contains("3", Texts(later));
        Assert.InRange(Videos.Progress, 0.49f, 0.51f);
    }

    [Fact]
    public void Drawing_the_card_allocates_nothing()
    {
        ShowLoaded();
        var videos = Videos;
        var list = new DrawList();
        var screen = game.Runtime.Screen;
        // A first draw outside the measurement, so that one-time work such as growing the list or
        // making texts is not counted.
        videos.Draw(list, screen);
        list.Clear();

        var before = GC.GetAllocatedBytesForCurrentThread();
        videos.Draw(list, screen);

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>
    /// The video is loaded and ready here, which alone must not put anything on screen.
    /// </summary>
    [Fact]
    public void Nothing_is_drawn_without_a_video_on_screen()
    {
        Start();
        WaitForFill();

        Assert.Equal(0, Draw().Count);
    }

    /// <summary>
    /// Uses a new list each time, so the commands come from this one call.
    /// </summary>
    DrawList Draw()
    {
        var list = new DrawList();
        Videos.Draw(list, game.Runtime.Screen);
        return list;
    }

    static List<string> Texts(DrawList list) => Texts(list.Commands.ToArray());

    /// <summary>
    /// Text is read only after filtering by kind, because other commands need not carry one.
    /// </summary>
    static List<string> Texts(DrawCommand[] commands) => commands.Where(c => c.Kind == DrawKind.Text).Select(c => c.Text!).ToList();

    /// <summary>Counts the Escape presses the game itself sees.</summary>
    sealed class EscapeProbe : Component
    {
        public int EscapesSeen;

        protected override void Update()
        {
            // Uses the component's own Input, the view that is blocked while an advert shows, so
            // the count stays at zero unless a press gets through.
            if (Input.GetKeyDown(Key.Escape)) EscapesSeen++;
        }
    }
}
