using System.Globalization;
using System.Numerics;
using GlobalStatsLib;
using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;
using Vessoria.Services;

namespace Vessoria.Content;

/// <summary>
/// The scene "Select": the six drinks as buttons in a grid, each with its picture, its name and, while
/// locked, a lock with the drink's price; a back button; and the offer of a rewarded video that unlocks a
/// locked drink.
/// </summary>
public static class SelectScene
{
    public const string Name = "Select";
    /// <summary>Drinks from this number on start locked.</summary>
    public const int FirstLocked = 3;

    // The grid in the canvas's reference pixels: two columns, three rows, a name under each card.
    static readonly Vector2 CardSize = new(320, 400);
    const float ColumnX = 200, RowPitch = 470, GridCentreY = -40, NameHeight = 50;
    /// <summary>The share of the card's width its picture's frame spans (232 of 256 pixels; the rest is shadow and air).</summary>
    public const float CardFaceShare = 232f / 256f;

    /// <summary>The name of drink <paramref name="number"/>'s button: it carries the number, and its unlock is stored under it.</summary>
    public static string ButtonName(int number) => "Drink_" + number.ToString("00", CultureInfo.InvariantCulture);

    /// <summary>Whether drink <paramref name="number"/> starts locked (until a video unlocks it).</summary>
    public static bool LockedByDesign(int number) => number >= FirstLocked;

    public static void Build(Scene scene, GameRuntime runtime)
    {
        var res = runtime.Resources;
        var ru = LanguageNames.EnglishName(runtime.Platform.Language) == LanguageNames.Russian;
        var bold = res.LoadFont("Fonts/DejaVuSans-Bold.ttf");

        MenuView.Build(res, "Sprites/Ui/menu_background.png", 192f);

        var canvas = UiKit.Canvas("Canvas");
        var column = UiKit.Column(canvas);
        MenuBubbles.Build(res, canvas);
        var select = canvas.AddComponent<Select>();
        select.gameScene = GameScene.Name;
        select.startScene = StartScene.Name;

        UiKit.Localized(UiKit.Label(column, "Title", ru ? "Выбери напиток" : "Choose a drink", bold, 70, new Vector2(0.5f, 1f), new Vector2(600, 140), new Vector2(20, -140)), TextKeys.SelectTitle);
        var (back, _) = UiKit.RoundButton(res, column, "BackButton", "icon_back", UiKit.Dark, new Vector2(0f, 1f), 150, new Vector2(120, -140));
        back.onClick.AddPersistentListener(select.Back);

        UiKit.CoinBalance(res, column, new Vector2(1f, 1f), new Vector2(-45, -78));
        UiKit.UnsavedBadge(res, column, UiKit.UnsavedBadgeUnderCoins);

        for (var i = 0; i < DrinkCatalogue.Count; i++)
        {
            var x = i % 2 == 0 ? -ColumnX : ColumnX;
            var row = i / 2;
            DrinkButton(res, column, select, i, ru, new Vector2(x, GridCentreY + RowPitch - row * RowPitch));
        }

        select.adpopup = OfferPopup(res, canvas, bold);
        // Decoded in the background while this screen shows.
        ScreenPreparation.FromSelect(res, number => !LockedByDesign(number) || runtime.Prefs.GetInt(ButtonName(number), 0) == Item.Unlocked, runtime.Prefs.GetString(GlassChooser.PrefKey, ""));
    }

    static void DrinkButton(Engine.Assets.ResourceStore res, GameObject canvas, Select select, int number, bool ru, Vector2 centre)
    {
        var card = UiKit.Child(canvas, ButtonName(number), new Vector2(0.5f, 0.5f), CardSize, centre + new Vector2(0, NameHeight / 2));
        var face = card.AddComponent<Image>();
        face.sprite = res.LoadSprite("Sprites/Ui/drink_card.png");
        var button = card.AddComponent<Button>();
        button.targetGraphic = face;
        button.onClick.AddPersistentListener(() => select.SelectItem(button));
        // A locked drink is made ready once the player shows an interest: its offer opens on this press.
        if (LockedByDesign(number)) button.onClick.AddListener(() => ScreenPreparation.Drink(res, number));

        var picture = UiKit.Picture(res, card, "Picture", "Sprites/Select/drink_" + number.ToString("00", CultureInfo.InvariantCulture) + ".png", new Vector2(0.5f, 0.5f), CardSize, Vector2.Zero);
        var lockImage = UiKit.Picture(res, card, "Lock", "Sprites/Ui/lock_overlay.png", new Vector2(0.5f, 0.5f), CardSize, Vector2.Zero);
        var price = UiKit.Child(lockImage.gameObject, "Price", new Vector2(0.5f, 0f), new Vector2(220, 64), new Vector2(0, 70));
        UiKit.Picture(res, price, "Coin", "Sprites/Ui/coin_icon.png", new Vector2(0f, 0.5f), new Vector2(56, 56), new Vector2(40, 0));
        var priceLabel = UiKit.Label(price, "Amount", "", null, 46, new Vector2(0.5f, 0.5f), new Vector2(140, 64), new Vector2(30, 0));
        priceLabel.raycastTarget = false;
        priceLabel.gameObject.AddComponent<LockedCoastText>().ThisType = coastType.drink;
        lockImage.gameObject.SetActive(LockedByDesign(number));

        var press = card.AddComponent<SelectItemButton>();
        press.lockedImage = lockImage.gameObject;
        press.image = picture;
        press.tform = card.GetComponent<RectTransform>();
        press.button = button;
        var item = card.AddComponent<Item>();
        item._lock = lockImage;

        var def = DrinkCatalogue.All[number];
        // No wider than its card's frame: a long name is drawn smaller, never out past the card.
        var name = UiKit.Label(canvas, "Name" + number, ru ? def.NameRu : def.NameEn, null, 40, new Vector2(0.5f, 0.5f), new Vector2(CardSize.X * CardFaceShare, NameHeight), centre - new Vector2(0, CardSize.Y / 2 - NameHeight / 2 + 6));
        name.raycastTarget = false;
        UiKit.Localized(name, TextKeys.DrinkName(number));
        item.title = name;
        item.price = coastType.drink;
    }

    /// <summary>The offer: a veil that takes every click beneath it, a card with the question, watch and close.</summary>
    static AdPopup OfferPopup(Engine.Assets.ResourceStore res, GameObject canvas, Font? bold)
    {
        var root = UiKit.Child(canvas, "AdPopup", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        root.GetComponent<RectTransform>()!.SetStretch();
        var veil = UiKit.Child(root, "Veil", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        veil.GetComponent<RectTransform>()!.SetStretch();
        veil.AddComponent<Image>().color = new Color(0, 0, 0, 0.6f);

        var panel = UiKit.Child(root, "Panel", new Vector2(0.5f, 0.5f), new Vector2(860, 1000), new Vector2(0, 0));
        var panelImage = panel.AddComponent<Image>();
        panelImage.sprite = res.LoadSprite("Sprites/Ui/popup_panel.png");
        UiKit.Picture(res, panel, "Lock", "Sprites/Ui/icon_lock.png", new Vector2(0.5f, 1f), new Vector2(150, 150), new Vector2(0, -170));
        // The drink the offer is about, between the lock and the question.
        var itemName = UiKit.Label(panel, "ItemName", "", bold, 56, new Vector2(0.5f, 1f), new Vector2(720, 80), new Vector2(0, -300));
        itemName.color = UiKit.Accent;
        itemName.raycastTarget = false;
        var question = UiKit.Label(panel, "Question", LanguageController.GetString("video"), bold, 58, new Vector2(0.5f, 0.5f), new Vector2(680, 260), new Vector2(0, 20));
        question.color = new Color(0.25f, 0.17f, 0.1f);
        question.raycastTarget = false;
        UiKit.Localized(question, TextKeys.OfferQuestion);

        var popup = root.AddComponent<AdPopup>();
        root.AddComponent<AndroidExtras>();
        var (watch, watchCaption) = UiKit.TextButton(panel, "WatchButton", "▶  " + LanguageController.GetString("yes"), bold, 60,
            new Vector2(0.5f, 0f), new Vector2(440, 140), new Vector2(0, 260), res, UiKit.Accent);
        watch.onClick.AddPersistentListener(popup.ShowRewardedVideo);
        UiKit.Localized(watchCaption, TextKeys.OfferWatch);
        // Paying the coins instead, under the video; shown only when the balance covers the price.
        var (buy, buyCaption) = UiKit.TextButton(panel, "BuyButton", "", bold, 48,
            new Vector2(0.5f, 0f), new Vector2(520, 110), new Vector2(0, 110), res, UiKit.Dark);
        buy.onClick.AddPersistentListener(popup.BuyWithCoins);
        buy.gameObject.SetActive(false);
        popup.itemName = itemName;
        popup.buyButton = buy;
        popup.buyCaption = buyCaption;
        var (close, _) = UiKit.TextButton(panel, "CancelButton", "✕", bold, 64, new Vector2(1f, 1f), new Vector2(120, 120), new Vector2(-90, -90), res, new Color(0.25f, 0.17f, 0.1f, 0.85f));
        close.onClick.AddPersistentListener(popup.Cancel);
        // The offer keeps the keys' focus while it is up, starting on its safe choice: close.
        root.AddComponent<FocusScope>().defaultButton = close;
        root.SetActive(false);
        return popup;
    }
}
