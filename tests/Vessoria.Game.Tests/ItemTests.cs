/*
 * Checks how a drink on the selection screen gets from locked to open, by a watched video or by
 * coins, and how that is stored. Load builds the popup and the named items, then a test clicks a
 * button, answers through the popup and, for a video, lets WatchToTheEnd play it out. `selected`
 * records the clicks that got through to the drink, so an empty list means the item held the click
 * back. The stored value sits in the preferences under the item's name. The popup instance and the
 * coin balance are static, which is why the class belongs to a shared xUnit collection.
 */
using GlobalStatsLib;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;
using Vessoria.Services.Ads;
using Vessoria.Services.Platform;
using Vessoria.Services.Storage;

namespace Vessoria.Gameplay.Tests;

/// <summary>Locked drinks on the selection screen: a click offers a video; a finished one unlocks for good.</summary>
[Collection(GameStatics.Name)]
public sealed class ItemTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the scene, `items` and
    /// `selected` start fresh.
    /// </summary>
    readonly RewardedScene scene = new();
    AdPopup popup = null!;
    readonly Dictionary<string, (Item Item, Button Button, Image Lock)> items = new();
    readonly List<string> selected = new();

    public void Dispose() => scene.Dispose();

    /// <summary>A selection screen with the popup (closed) and the named items, each locked or not by design.</summary>
    void Load(params (string Name, bool Locked)[] buttons) => Load(AdFill.Fill, buttons);

    void Load(AdFill mode, params (string Name, bool Locked)[] buttons)
    {
        scene.Load(mode, () =>
        {
            popup = new GameObject("AdPopup").AddComponent<AdPopup>();
            // The popup starts closed, so finding it active later proves that a click opened it.
            popup.gameObject.SetActive(false);
            AdPopup.instance = popup;
            foreach (var (name, locked) in buttons)
            {
                var go = new GameObject(name);
                var button = go.AddComponent<Button>();
                // Stands for pouring the drink. It is on the button before Item is added, and a
                // locked item must still keep it from running.
                button.onClick.AddPersistentListener(() => selected.Add(name));
                var lockObj = new GameObject("Lock");
                lockObj.transform.SetParent(go.transform, false);
                var image = lockObj.AddComponent<Image>();
                // The overlay's active state is the design's way of saying locked; Item falls back
                // on it when no unlock is stored.
                lockObj.SetActive(locked);
                var item = go.AddComponent<Item>();
                item._lock = image;
                // Building the screen again replaces these entries, so after a reload a test has
                // to read `items` anew and not use objects it fetched earlier.
                items[name] = (item, button, image);
            }
        });
    }

    Engine.Core.GameObject Popup => popup.gameObject;

    [Fact]
    public void An_item_placed_without_a_lock_is_open_from_the_start_and_writes_nothing()
    {
        Load(("Drink_01", false));
        var (item, button, _) = items["Drink_01"];
        Assert.True(item.IsUnlocked);

        button.onClick.Invoke();

        Assert.Equal(["Drink_01"], selected);
        Assert.False(Popup.activeSelf);
        // Being open by design is not an unlock, so no key may appear in the preferences.
        Assert.False(scene.Game.Prefs.HasKey("Drink_01"));
    }

    [Fact]
    public void A_locked_item_offers_the_video_and_a_declined_offer_leaves_it_locked_and_offers_again()
    {
        Load(("Drink_04", true));
        var (item, button, lockImage) = items["Drink_04"];

        button.onClick.Invoke();
        Assert.True(Popup.activeSelf);
        Assert.Empty(selected);

        popup.Cancel();
        // A frame is run after Cancel before the popup is checked.
        scene.Game.Frame();
        Assert.False(Popup.activeSelf);
        Assert.False(item.IsUnlocked);
        Assert.True(lockImage.gameObject.activeSelf);
        // A refusal is not stored, so the item can make the same offer at the next click.
        Assert.False(scene.Game.Prefs.HasKey("Drink_04"));

        button.onClick.Invoke();
        Assert.True(Popup.activeSelf);
        Assert.Empty(selected);
    }

    [Fact]
    public void A_finished_video_unlocks_for_good_and_later_clicks_pour_the_drink()
    {
        Load(("Drink_04", true));
        var (item, button, lockImage) = items["Drink_04"];
        button.onClick.Invoke();
        popup.ShowRewardedVideo();
        scene.WatchToTheEnd();

        Assert.True(item.IsUnlocked);
        Assert.False(lockImage.gameObject.activeSelf);
        Assert.Equal(Item.Unlocked, scene.Game.Prefs.GetInt("Drink_04", 0));
        // The click that led to the video is spent on the unlock; pouring takes another click.
        Assert.Empty(selected);

        button.onClick.Invoke();
        Assert.Equal(["Drink_04"], selected);
        Assert.False(Popup.activeSelf);

        // Entering the screen again, the stored unlock opens it at once.
        scene.Game.Load("other");
        // Going through another scene makes the item start over from the stored value. Its overlay
        // is built active again, so only the preference can open it.
        scene.Game.Frame();
        scene.Game.Load("menu");
        scene.Game.Frame();
        Assert.True(items["Drink_04"].Item.IsUnlocked);
        Assert.False(items["Drink_04"].Lock.gameObject.activeSelf);
    }

    // Offline no video is ready, so the watch button fails at once and says why; a broken video fails partway and says so.
    [Theory]
    [InlineData(AdFill.Offline, "Failed to load the video. Check internet connection")]
    [InlineData(AdFill.Broken, "The video stopped before its end: nothing was unlocked. Try again")]
    public void A_failed_video_leaves_the_item_locked_and_a_later_click_offers_it_again(AdFill mode, string says)
    {
        Load(mode, ("Drink_05", true));
        var (item, button, lockImage) = items["Drink_05"];
        button.onClick.Invoke();
        popup.ShowRewardedVideo();
        scene.WatchToTheEnd();

        // The failure is published just once, whether the video never started or broke off
        // partway.
        Assert.Equal([VideoResult.Failed], scene.Published);
        Assert.False(item.IsUnlocked);
        Assert.True(lockImage.gameObject.activeSelf);
        Assert.False(scene.Game.Prefs.HasKey("Drink_05"));
        Assert.False(Popup.activeSelf);
        Assert.Empty(selected);
        Assert.Equal([(says, ToastLength.Long)], scene.Toasts.Shown);

        button.onClick.Invoke();
        Assert.True(Popup.activeSelf);
        Assert.Empty(selected);
    }

    [Fact]
    public void Coins_paid_for_a_locked_item_unlock_it_and_the_coins_and_the_unlock_reach_the_file_in_one_save()
    {
        GlobalStats.Scores = 75;
        // Saving the starting balance first empties the list of unsaved keys, so the keys found
        // later come from the purchase alone.
        scene.Game.Prefs.Flush();
        Load(("Drink_04", true), ("Drink_05", true));
        var (item, button, lockImage) = items["Drink_04"];

        button.onClick.Invoke();
        popup.BuyWithCoins();

        Assert.True(item.IsUnlocked);
        Assert.False(lockImage.gameObject.activeSelf);
        // This item was never clicked, so the purchase must not reach it.
        Assert.False(items["Drink_05"].Item.IsUnlocked);
        Assert.Empty(selected);
        var prefs = scene.Game.Prefs;
        // Both changes are pending together, so one Flush writes them both and the file cannot
        // hold the payment without the unlock.
        Assert.Equal(["Drink_04", GlobalStats.ScoresKey], prefs.UnsavedKeys.Order(StringComparer.Ordinal));
        Assert.True(prefs.Flush());
        // A second store opened on the same file shows what is on disk and not what is in memory.
        // The balance is kept as text: 75 − 50 = 25.
        var saved = PreferencesStore.Open(prefs.FilePath, scene.Game.Runtime.Log);
        Assert.Equal((Item.Unlocked, "25"), (saved.GetInt("Drink_04", 0), saved.GetString(GlobalStats.ScoresKey)));

        // Open for good: a click pours it, and nothing is paid again.
        button.onClick.Invoke();
        Assert.Equal(["Drink_04"], selected);
        // The balance would have changed if the click had opened the offer and paid again.
        Assert.Equal(25, GlobalStats.Scores);
    }

    [Fact]
    public void Two_items_waiting_for_the_same_video_both_unlock_when_it_finishes()
    {
        Load(("Drink_03", true), ("Drink_05", true));
        items["Drink_03"].Button.onClick.Invoke();
        // The second click comes while the popup is already open for the first item; both must be
        // kept waiting for the single result.
        items["Drink_05"].Button.onClick.Invoke();
        popup.ShowRewardedVideo();
        scene.WatchToTheEnd();

        Assert.True(items["Drink_03"].Item.IsUnlocked);
        Assert.True(items["Drink_05"].Item.IsUnlocked);
        Assert.Equal(1, scene.Game.Prefs.GetInt("Drink_03", 0));
        Assert.Equal(1, scene.Game.Prefs.GetInt("Drink_05", 0));
    }

    /// <summary>
    /// A stored 1 opens the drink even under an active overlay. With 2 or −1 the overlay decides,
    /// so 2 gives a locked drink with it and an open one without it.
    /// </summary>
    [Theory]
    [InlineData(2, true, false)]
    [InlineData(2, false, true)]
    [InlineData(-1, true, false)]
    [InlineData(1, true, true)]
    public void Only_a_stored_one_unlocks_any_other_value_follows_the_lock_overlay(int stored, bool locked, bool open)
    {
        // The value has to be stored before Load, as the item takes its state from it when the
        // screen is built.
        scene.Game.Prefs.SetInt("Drink_03", stored);
        Load(("Drink_03", locked));
        Assert.Equal(open, items["Drink_03"].Item.IsUnlocked);
        Assert.Equal(!open, items["Drink_03"].Lock.gameObject.activeSelf);
    }

    [Fact]
    public void A_stored_text_under_the_key_leaves_the_drink_locked()
    {
        // The text "1" must not be read as the number 1.
        scene.Game.Prefs.SetString("Drink_03", "1");
        Load(("Drink_03", true));
        Assert.False(items["Drink_03"].Item.IsUnlocked);
    }

    /// <summary>
    /// Labels show the bare number, and a kind without a price shows "0" rather than an empty text.
    /// </summary>
    [Theory]
    [InlineData(coastType.drink, "50")]
    [InlineData(coastType.fruitMedium, "25")]
    [InlineData(coastType.none, "0")]
    public void A_price_label_shows_the_kinds_price_in_plain_form(coastType kind, string shown)
    {
        Text label = null!;
        scene.Load(AdFill.Fill, () =>
        {
            label = new GameObject("Price").AddComponent<Text>();
            label.gameObject.AddComponent<LockedCoastText>().ThisType = kind;
        });
        Assert.Equal(shown, label.text);
    }
}
