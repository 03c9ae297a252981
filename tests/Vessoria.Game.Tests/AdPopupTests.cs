/*
 * Checks the popup that offers a locked drink for watching a video or paying coins. Open builds
 * the popup with its label and button in a RewardedScene, sets the balance and shows the offer of
 * beer for 50 coins. Each test then takes one way out (watching, skipping, paying or cancelling)
 * and compares the published video results, the toasts, the balance and whether the popup is still
 * open.
 */
using GlobalStatsLib;
using R3;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;

namespace Vessoria.Gameplay.Tests;

/// <summary>
/// AdPopup.instance and GlobalStats.Scores are static, and xUnit does not run tests of one
/// collection in parallel, so tests sharing this collection cannot change them under each other.
/// </summary>
[Collection(GameStatics.Name)]
public sealed class AdPopupTests : IDisposable
{
    readonly RewardedScene scene = new();
    AdPopup popup = null!;

    public void Dispose() => scene.Dispose();

    RewardedVideos Videos => scene.Network.Rewarded;

    Text itemName = null!, buyCaption = null!;
    Button buy = null!;

    /// <summary>The selection screen's popup with its name label and buy button, open about beer (50 coins), with the service in <paramref name="mode"/>.</summary>
    void Open(AdFill mode = AdFill.Fill, string language = "en", double coins = 0)
    {
        // The popup and its parts are made inside the scene's builder, so they belong to that
        // scene and go when another is loaded.
        scene.Load(mode, () =>
        {
            popup = new GameObject("AdPopup").AddComponent<AdPopup>();
            itemName = new GameObject("ItemName").AddComponent<Text>();
            itemName.transform.SetParent(popup.transform);
            buy = new GameObject("BuyButton").AddComponent<Button>();
            buy.transform.SetParent(popup.transform);
            buyCaption = buy.gameObject.AddComponent<Text>();
            buy.onClick.AddPersistentListener(popup.BuyWithCoins);
            popup.itemName = itemName;
            popup.buyButton = buy;
            popup.buyCaption = buyCaption;
            // Show is static and is given no popup, so the instance is set here, before the call
            // below.
            AdPopup.instance = popup;
        }, language);
        // The balance comes before Show, because the offer of coins depends on it at that moment.
        GlobalStats.Scores = coins;
        AdPopup.Show("Drink_03", language == "ru" ? "Пиво" : "Beer", 50);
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
        // The popup is already closed, but nothing may be published until the video ends.
        Assert.Empty(scene.Published);

        scene.WatchToTheEnd();
        Assert.Equal([VideoResult.Finished], scene.Published);
        Assert.Equal([("Beer is unlocked", ToastLength.Long)], scene.Toasts.Shown);
    }

    [Theory]
    [InlineData(AdFill.Fill, "en", VideoResult.Skipped, "The video was skipped: nothing was unlocked")]
    [InlineData(AdFill.Fill, "ru", VideoResult.Skipped, "Видео пропущено: ничего не открыто")]
    [InlineData(AdFill.Broken, "en", VideoResult.Failed, "The video stopped before its end: nothing was unlocked. Try again")]
    [InlineData(AdFill.Broken, "ru", VideoResult.Failed, "Видео прервалось, не дойдя до конца: ничего не открыто. Попробуйте ещё раз")]
    public void A_video_that_does_not_finish_publishes_how_it_ended_once_and_says_nothing_was_unlocked(AdFill mode, string language, VideoResult expected, string toast)
    {
        Open(mode, language);
        popup.ShowRewardedVideo();
        scene.Game.Seconds(1);

        // Only the filled video is skipped by hand; a broken one fails by itself while
        // WatchToTheEnd runs.
        if (mode == AdFill.Fill) Videos.Skip();
        scene.WatchToTheEnd();

        // Comparing the whole list also proves that running on after a skip does not publish a
        // second result.
        Assert.Equal([expected], scene.Published);
        Assert.Equal([(toast, ToastLength.Long)], scene.Toasts.Shown);
    }

    [Theory]
    [InlineData("en", 60, "Beer", "Unlock for 50")]
    [InlineData("ru", 50, "Пиво", "Открыть за 50")]
    [InlineData("en", 49.5, "Beer", null)]
    public void The_offer_names_the_drink_and_offers_the_coins_only_when_the_balance_covers_the_price(string language, double coins, string name, string? caption)
    {
        Open(language: language, coins: coins);
        Assert.Equal(name, itemName.text);
        // A null caption stands for a hidden button. A balance of exactly 50 is enough for the
        // price of 50; 49.5 is not.
        Assert.Equal(caption != null, buy.gameObject.activeSelf);
        if (caption != null) Assert.Equal(caption, buyCaption.text);
    }

    [Fact]
    public void Paying_the_coins_takes_the_price_publishes_the_purchase_and_says_which_drink_opened()
    {
        Open(coins: 60);
        var bought = new List<string>();
        // Bought is static and outlives the test's scene, so the subscription is disposed when the
        // test ends.
        using var _ = AdPopup.Bought.Subscribe(bought.Add);

        buy.onClick.Invoke();

        Assert.Equal(10, GlobalStats.Scores);
        // The purchase is stored under the drink's id, not under its shown name.
        Assert.Equal(Item.Unlocked, scene.Game.Prefs.GetInt("Drink_03", 0));
        Assert.Equal(["Drink_03"], bought);
        // Paying reports through Bought alone; listeners for video results hear nothing.
        Assert.Empty(scene.Published);
        Assert.False(popup.gameObject.activeSelf);
        Assert.Equal(0, Videos.VideosShown);
        Assert.Equal([("Beer is unlocked", ToastLength.Long)], scene.Toasts.Shown);
    }

    [Fact]
    public void A_balance_that_shrank_while_the_offer_was_open_buys_nothing_and_hides_the_offer_of_coins()
    {
        Open(coins: 60);
        // The button was shown for a balance of 60 and is still active, so the click itself has to
        // check the price again: 20 does not cover 50.
        GlobalStats.Scores = 20;
        buy.onClick.Invoke();

        Assert.Equal(20, GlobalStats.Scores);
        Assert.False(scene.Game.Prefs.HasKey("Drink_03"));
        // The popup stays open after the refused purchase; only the button goes.
        Assert.True(popup.gameObject.activeSelf);
        Assert.False(buy.gameObject.activeSelf);
    }

    [Fact]
    public void Cancel_plays_click_publishes_skipped_and_shows_nothing()
    {
        Open();

        popup.Cancel();

        Assert.True(scene.Playing("click"));
        // Cancelling publishes the same result as skipping a video, but without the toast that a
        // skipped video brings.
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
        // Leaves time for a late second result, which must not come.
        scene.Game.Seconds(1);
        Assert.Single(scene.Published);
    }

    [Fact]
    public void Opening_or_closing_without_a_popup_or_after_its_screen_is_gone_does_nothing()
    {
        // These calls come before Open, when this test has made no popup yet.
        AdPopup.Show();
        AdPopup.Close();
        Open();
        AdPopup.Close();

        // The frame after LoadScene completes the change and destroys the popup with its screen.
        // The next Show and Close must then cope with a popup that is gone.
        scene.Game.Runtime.Scenes.LoadScene("other");
        scene.Game.Frame();
        AdPopup.Show();
        AdPopup.Close();

        // Confirms that the calls above did meet a destroyed popup, not one merely hidden by
        // Close.
        Assert.True(popup.IsDestroyed);
    }
}
