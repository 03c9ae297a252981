/*
 * Follows ShowOrvaneAd from the request for a rewarded video to its outcome: finished, skipped,
 * broken off or not available. Load builds the menu scene with one controller and the chosen ad
 * behaviour; a test then calls ShowAd or ShowAdUnlock, ends the video through the fake network and
 * reads the score, toasts, sounds and log. The score is static, so tests that compare it set it
 * first.
 */
using GlobalStatsLib;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class ShowOrvaneAdTests : IDisposable
{
    const string ErrAds = "Failed to load the video. Check internet connection";
    readonly RewardedScene scene = new();
    /// <summary>
    /// The scene's builder runs again each time the menu is loaded, so this list collects each
    /// controller made; the first entry is the one under test.
    /// </summary>
    readonly List<ShowOrvaneAd> made = new();
    ShowOrvaneAd orvane = null!;

    public void Dispose() => scene.Dispose();

    RewardedVideos Videos => scene.Network.Rewarded;

    void Load(AdFill mode = AdFill.Fill, string? zone = "rewardedVideo")
    {
        scene.Load(mode, () =>
        {
            var controller = new GameObject("Orvane").AddComponent<ShowOrvaneAd>();
            controller.ZoneID = zone;
            made.Add(controller);
        });
        orvane = made[0];
    }

    [Fact]
    public void A_finished_video_pays_its_coins_and_plays_coins()
    {
        Load();
        GlobalStats.Scores = 12;

        orvane.ShowAd();
        Assert.Equal("rewardedVideo", Videos.ShowingPlacement);
        scene.Game.Seconds(2);
        // Two seconds into the video nothing is paid yet; the 50 coins that turn 12 into 62 come
        // only with its end.
        Assert.Equal(12, GlobalStats.Scores);
        Assert.False(scene.Playing("coins"));

        scene.WatchToTheEnd();
        Assert.Equal(62, GlobalStats.Scores);
        Assert.True(scene.Playing("coins"));
        Assert.Empty(scene.Toasts.Shown);
    }

    [Fact]
    public void An_empty_zone_uses_the_default_placement_and_stays_none()
    {
        Load(zone: "");

        orvane.ShowAd();

        Assert.Equal(RewardedVideos.DefaultPlacement, Videos.ShowingPlacement);
        // The empty text is turned into null on the controller, and the second showing proves that
        // the default placement was not stored in its place.
        Assert.Null(orvane.ZoneID);
        Videos.Skip();
        scene.Game.Seconds(1.2);
        orvane.ShowAd();
        Assert.Equal(RewardedVideos.DefaultPlacement, Videos.ShowingPlacement);
    }

    [Fact]
    public void Without_a_ready_video_only_a_toast_says_so()
    {
        Load(AdFill.Offline);
        GlobalStats.Scores = 12;

        orvane.ShowAd();
        orvane.ShowAdUnlock(4);
        scene.Game.Seconds(1);

        // Each of the two calls raises its own toast, and no video is started.
        Assert.Equal([(ErrAds, ToastLength.Long), (ErrAds, ToastLength.Long)], scene.Toasts.Shown);
        Assert.Equal(0, Videos.VideosShown);
        Assert.Equal(12, GlobalStats.Scores);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_video_broken_off_shows_the_toast_and_pays_nothing(bool unlock)
    {
        Load(AdFill.Broken);
        GlobalStats.Scores = 12;

        if (unlock) orvane.ShowAdUnlock(2);
        else orvane.ShowAd();
        scene.WatchToTheEnd();

        Assert.Equal([(ErrAds, ToastLength.Long)], scene.Toasts.Shown);
        Assert.Equal(12, GlobalStats.Scores);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_skipped_video_is_only_logged(bool unlock)
    {
        Load();
        GlobalStats.Scores = 12;

        if (unlock) orvane.ShowAdUnlock(2);
        else orvane.ShowAd();
        Videos.Skip();
        scene.Game.Frame();

        // The logged text is compared letter by letter, so a change of its spelling in the
        // controller has to be made here as well.
        Assert.Contains(scene.Game.Log, l => l.Message == "Ad skipped. Son, I am dissapointed in you");
        Assert.Empty(scene.Toasts.Shown);
        Assert.Equal(12, GlobalStats.Scores);
    }

    [Fact]
    public void A_finished_unlock_video_keeps_the_element_number_and_grants_nothing()
    {
        Load();
        GlobalStats.Scores = 12;

        orvane.ShowAdUnlock(3);
        scene.WatchToTheEnd();

        // The unlock path only remembers which element was asked for; unlike ShowAd it adds no
        // coins and plays no sound.
        Assert.Equal(3, orvane.IndexElement);
        Assert.Equal(12, GlobalStats.Scores);
        Assert.False(scene.Playing("coins"));
        Assert.Empty(scene.Toasts.Shown);
    }

    [Fact]
    public void A_second_controller_in_a_later_scene_removes_itself_and_the_first_keeps_serving()
    {
        Load();
        var first = orvane;

        // Leaving the menu and coming back runs the builder a second time while the first
        // controller survives the change of scene.
        scene.Game.Runtime.Scenes.LoadScene("other");
        scene.Game.Frame();
        scene.Game.Runtime.Scenes.LoadScene("menu");
        scene.Game.Frame();
        scene.Game.Frame();

        Assert.Equal(2, made.Count);
        Assert.True(made[1].gameObject.IsDestroyed);
        Assert.Same(first, ShowOrvaneAd.inst);
        Assert.False(first.IsDestroyed);
        GlobalStats.Scores = 0;
        first.ShowAd();
        scene.WatchToTheEnd();
        // The payment is 50 once, so the removed duplicate did not also answer the finished video.
        Assert.Equal(50, GlobalStats.Scores);
    }
}
