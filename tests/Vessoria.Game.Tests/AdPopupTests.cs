using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class AdPopupTests : IDisposable
{
    readonly RewardedScene scene = new();
    AdPopup popup = null!;

    public void Dispose() => scene.Dispose();

    RewardedVideos Videos => scene.Network.Rewarded;

    /// <summary>The selection screen's popup, open, with the service in <paramref name="mode"/>.</summary>
    void Open(AdFill mode = AdFill.Fill, string language = "en")
    {
        scene.Load(mode, () =>
        {
            popup = new GameObject("AdPopup").AddComponent<AdPopup>();
            AdPopup.instance = popup;
        }, language);
        AdPopup.Show();
        Assert.True(popup.gameObject.activeSelf);
    }

    [Fact]
    public void Watching_a_video_to_the_end_closes_the_popup_at_once_and_publishes_finished_when_it_ends()
    {
        Open();

        popup.ShowRewardedVideo();

        Assert.False(popup.gameObject.activeSelf);
        Assert.True(scene.Playing("click"));
        Assert.True(Videos.IsShowing);
        Assert.Equal("rewardedVideo", Videos.ShowingPlacement);
        Assert.Empty(scene.Published);

        scene.WatchToTheEnd();
        Assert.Equal([VideoResult.Finished], scene.Published);
        Assert.Empty(scene.Toasts.Shown);
    }

    [Theory]
    [InlineData(AdFill.Fill, VideoResult.Skipped)]
    [InlineData(AdFill.Broken, VideoResult.Failed)]
    public void A_video_that_does_not_finish_publishes_how_it_ended_once(AdFill mode, VideoResult expected)
    {
        Open(mode);
        popup.ShowRewardedVideo();
        scene.Game.Seconds(1);

        if (mode == AdFill.Fill) Videos.Skip();
        scene.WatchToTheEnd();

        Assert.Equal([expected], scene.Published);
        Assert.Empty(scene.Toasts.Shown);
    }

    [Fact]
    public void Cancel_plays_click_publishes_skipped_and_shows_nothing()
    {
        Open();

        popup.Cancel();

        Assert.True(scene.Playing("click"));
        Assert.Equal([VideoResult.Skipped], scene.Published);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, Videos.VideosShown);
        Assert.Empty(scene.Toasts.Shown);
    }

    [Theory]
    [InlineData("en", "Failed to load the video. Check internet connection")]
    [InlineData("ru", "Не удалось загрузить видео. Проверьте соединение с интернетом")]
    public void Without_a_ready_video_watch_publishes_failed_at_once_closes_and_says_why(string language, string toast)
    {
        Open(AdFill.Offline, language);

        popup.ShowRewardedVideo();

        Assert.Equal([VideoResult.Failed], scene.Published);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal([(toast, ToastLength.Long)], scene.Toasts.Shown);
        Assert.False(Videos.IsShowing);
        scene.Game.Seconds(1);
        Assert.Single(scene.Published);
    }

    [Fact]
    public void Opening_or_closing_without_a_popup_or_after_its_screen_is_gone_does_nothing()
    {
        AdPopup.Show();
        AdPopup.Close();
        Open();
        AdPopup.Close();

        scene.Game.Runtime.Scenes.LoadScene("other");
        scene.Game.Frame();
        AdPopup.Show();
        AdPopup.Close();

        Assert.True(popup.IsDestroyed);
    }
}
