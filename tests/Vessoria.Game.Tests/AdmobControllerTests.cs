/*
 * Checks the controller that requests and shows banners and interstitials, against the harness's
 * AdNetwork. LoadMenu sets how the network fills requests, builds a scene with the controller and
 * runs one frame, in which it makes its requests; WaitForFill then runs enough frames for them to
 * load. The tests call the controller and read the network's counters and state, closing a shown
 * interstitial through CloseShowing. The controller keeps itself in a static Instance and outlives
 * its scene.
 */
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Ads;

namespace Vessoria.Gameplay.Tests;

[Collection(GameStatics.Name)]
public sealed class AdmobControllerTests : IDisposable
{
    readonly GameHarness game = new();
    AdmobController ads = null!;

    public void Dispose() => game.Dispose();

    AdNetwork Network => game.Runtime.Ads;

    /// <summary>A scene "menu" with the controller; it requests its adverts on the first frame.</summary>
    void LoadMenu(AdFill mode = AdFill.Fill, bool enabled = true, Action<AdmobController>? settings = null)
    {
        // Set before the scene loads, so that the very first requests already meet this mode.
        Network.Mode = mode;
        // The builder runs again whenever "menu" is loaded. Only the first controller is kept in
        // ads, so a test that returns to the menu can compare it with the second.
        var firstLoad = true;
        game.Scene("menu", () =>
        {
            var controller = new GameObject("Ads").AddComponent<AdmobController>();
            controller.isEnabled = enabled;
            controller.bannerIdAndroid = "banner-unit";
            controller.interIdAndroid = "inter-unit";
            // Runs after the defaults and before the controller's first frame, so a test can still
            // replace any of these values.
            settings?.Invoke(controller);
            if (firstLoad) ads = controller;
            firstLoad = false;
        });
        game.Scene("other", () => { });
        game.Load("menu");
        game.Frame();
    }

    /// <summary>More than the network's fill delay of real frame time.</summary>
    void WaitForFill() => game.Frames(70);

    [Fact]
    public void Start_requests_a_banner_and_an_interstitial_that_load_after_the_fill_delay()
    {
        LoadMenu();

        Assert.Same(ads, AdmobController.Instance);
        Assert.Equal(AdState.Loading, ads.Interstitial!.State);
        Assert.Equal("inter-unit", ads.Interstitial.AdUnitId);
        // Requesting is not showing: the banner appears only once its request has been filled.
        Assert.False(ads.BannerShown);

        WaitForFill();

        Assert.True(ads.IsLoaded());
        Assert.True(ads.BannerShown);
        Assert.True(Network.BannerVisible);
    }

    [Fact]
    public void Every_second_counted_scene_change_shows_the_interstitial()
    {
        LoadMenu();
        WaitForFill();
        var shownAfter = new List<int>();

        for (var i = 0; i < 4; i++)
        {
            ads.SceneLoading();
            shownAfter.Add(Network.InterstitialsShown);
            // Closing makes the controller request the next interstitial, and the wait lets it
            // load before the next change that should show one. On the first and third turns
            // nothing is showing.
            Network.CloseShowing();
            WaitForFill();
        }

        // The totals rise on the second and fourth change only.
        Assert.Equal([0, 1, 1, 2], shownAfter);
        Assert.Equal(4, ads.LoadingsCount);
    }

    [Fact]
    public void A_change_that_should_show_while_the_interstitial_still_loads_shows_nothing()
    {
        LoadMenu(AdFill.Slow);
        // Five seconds is still too short for a slow fill, so the second change finds an
        // interstitial that is loading.
        game.Seconds(5);
        ads.SceneLoading();

        ads.SceneLoading();

        Assert.Equal(0, Network.InterstitialsShown);
        Assert.Null(Network.Showing);
        // The change is counted even though nothing could be shown.
        Assert.Equal(2, ads.LoadingsCount);
        Assert.False(ads.IsLoaded());
    }

    [Fact]
    public void Closing_the_interstitial_requests_the_next_at_once()
    {
        LoadMenu();
        WaitForFill();
        // Held here because closing puts a new object in ads.Interstitial, while the closed state
        // has to be read from the old one.
        var first = ads.Interstitial!;
        ads.Show(0);
        Assert.True(first.IsShowing);

        Network.CloseShowing();

        Assert.Equal(AdState.Closed, first.State);
        Assert.NotSame(first, ads.Interstitial);
        Assert.Equal(AdState.Loading, ads.Interstitial!.State);
        WaitForFill();
        Assert.True(ads.Interstitial.IsLoaded());
    }

    [Fact]
    public void Initialising_a_running_controller_again_turns_the_adverts_off()
    {
        LoadMenu();
        WaitForFill();
        var interstitial = ads.Interstitial;

        // On a running controller even Init(true) ends with isEnabled false. The loaded
        // interstitial is kept, but the two changes below, which would otherwise show it, do not.
        ads.Init(true);
        ads.SceneLoading();
        ads.SceneLoading();

        Assert.False(ads.isEnabled);
        Assert.False(Network.BannerVisible);
        Assert.True(ads.IsLoaded());
        Assert.Same(interstitial, ads.Interstitial);
        Assert.Equal(0, Network.InterstitialsShown);
    }

    [Fact]
    public void The_rewarded_videos_are_set_up_with_the_android_game_id_out_of_test_mode()
    {
        LoadMenu(settings: c =>
        {
            // Both ids are filled in, so the check shows which of the two was chosen.
            c.orvaneIdAndroid = "android-game";
            c.orvaneIdiOS = "ios-game";
        });

        Assert.Equal("android-game", Network.RewardedGameId);
        Assert.False(Network.RewardedTestMode);
    }

    [Fact]
    public void Every_request_names_the_test_devices_in_order()
    {
        string[] devices = ["SIMULATOR", "0123456789abcdef0123456789abcdef", "fedcba9876543210fedcba9876543210"];
        // The spread gives the controller a collection of its own, so the expected array stays
        // separate from it.
        LoadMenu(settings: c => c.testDevices = [.. devices]);
        WaitForFill();
        var first = ads.Interstitial!;
        ads.Show(0);
        // Closing brings a second interstitial request, which must carry the same devices as the
        // first.
        Network.CloseShowing();

        Assert.Equal(devices, ads.Banner!.Request!.TestDevices);
        Assert.Equal(devices, first.Request!.TestDevices);
        Assert.NotSame(first, ads.Interstitial);
        Assert.Equal(devices, ads.Interstitial!.Request!.TestDevices);
    }

    [Fact]
    public void A_delayed_show_waits_that_long_in_game_time()
    {
        LoadMenu();
        WaitForFill();

        ads.Show(2.5f);
        // The two steps lie either side of the 2.5 second delay: nothing at 2.4, shown by 2.6.
        game.Seconds(2.4);
        Assert.Equal(0, Network.InterstitialsShown);

        game.Seconds(0.2);
        Assert.Equal(1, Network.InterstitialsShown);
        Assert.True(ads.Interstitial!.IsShowing);
    }

    [Fact]
    public void With_adverts_off_from_the_start_nothing_is_requested_or_shown()
    {
        LoadMenu(enabled: false);
        WaitForFill();

        Assert.Null(ads.Interstitial);
        Assert.False(ads.BannerShown);
        Assert.False(Network.BannerVisible);
        // IsLoaded answers true with adverts off although there is no interstitial, so a true
        // result does not prove that one exists.
        Assert.True(ads.IsLoaded());
        // Six changes would show three interstitials with adverts on. The immediate and the
        // delayed Show must stay silent too, and two seconds outlast the delay of one.
        for (var i = 0; i < 6; i++) ads.SceneLoading();
        ads.Show(0);
        ads.Show(1f);
        game.Seconds(2);

        Assert.Equal(0, Network.InterstitialsShown);
        Assert.Equal(6, ads.LoadingsCount);
    }

    [Fact]
    public void Removing_adverts_hides_the_banner_and_stops_interstitials()
    {
        LoadMenu();
        WaitForFill();
        Assert.True(Network.BannerVisible);

        // The banner is up and an interstitial is ready, so the second change below would show it
        // if adverts were still on.
        ads.RemoveAds();
        ads.SceneLoading();
        ads.SceneLoading();

        Assert.False(ads.BannerShown);
        Assert.False(Network.BannerVisible);
        Assert.Equal(0, Network.InterstitialsShown);
    }

    [Fact]
    public void A_second_controller_in_a_later_scene_removes_itself()
    {
        LoadMenu();
        var first = ads;
        first.SceneLoading();
        first.SceneLoading();
        // The second change showed an interstitial, which is closed before the scenes are
        // switched. The count of 3 later proves that the first controller kept its state.
        Network.CloseShowing();
        first.SceneLoading();

        game.Runtime.Scenes.LoadScene("other");
        game.Frame();
        game.Runtime.Scenes.LoadScene("menu");
        game.Frame();
        // Found while the new controller still exists; it is destroyed by the end of the next
        // frame.
        var second = Component.FindFirstObjectByType<AdmobController>();
        Assert.NotSame(first, second);
        game.Frame();

        Assert.True(second!.gameObject.IsDestroyed);
        Assert.Same(first, AdmobController.Instance);
        Assert.False(first.IsDestroyed);
        Assert.Equal(3, first.LoadingsCount);
    }

    [Fact]
    public void A_shown_interstitial_pauses_the_game_and_holds_its_input_until_closed()
    {
        LoadMenu();
        WaitForFill();
        var input = game.Runtime.Input;
        var time = game.Runtime.Time;

        ads.Show(0);
        // The key goes down while the advert is up, so GetKey must hide it from the game.
        input.SetKey(Key.Space, true);
        // Read after Show, so the five frames that follow must leave the game time exactly here.
        var before = time.timeAsDouble;
        game.Frames(5);

        Assert.Equal(0f, time.timeScale);
        Assert.Equal(before, time.timeAsDouble);
        Assert.True(input.Blocked);
        Assert.False(input.GetKey(Key.Space));
        Assert.True(game.Runtime.Audio.Paused);

        Network.CloseShowing();
        game.Frame();
        // The key was held throughout the advert. Releasing it for one frame and pressing it again
        // makes a fresh press, which GetKeyDown must report now that input is no longer blocked.
        input.SetKey(Key.Space, false);
        game.Frame();
        input.SetKey(Key.Space, true);
        game.Frame();

        Assert.Equal(1f, time.timeScale);
        Assert.True(time.timeAsDouble > before);
        Assert.False(input.Blocked);
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.False(game.Runtime.Audio.Paused);
    }
}
