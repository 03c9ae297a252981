using System.Numerics;
using GlobalStatsLib;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>
/// The game HUD's two tabs in the bottom-left corner, above the banner, and their panels above them: the fruit
/// panel (every kind of the pool; a tap drops one into the glass) and the glass panel (the glasses; a tap pours
/// into that one from now on). Each item shows its price. The corner lies over the drink's body, clear of the
/// surface of a glass at rest and of the back button, the coins and the muted badge at the top.
/// </summary>
public static class Choosers
{
    /// <summary>The tabs' diameter and their gap to the column's edge and the banner, reference pixels.</summary>
    public const float TabSize = 150f, Margin = 24f, TabGap = 20f;
    const float PanelHeight = 280f, PanelGap = 20f;
    const float FruitItem = 160f, FruitPicture = 120f, GlassItem = 250f;

    /// <summary>The price tier of each kind of the pool, by tag.</summary>
    static readonly Dictionary<string, coastType> FruitPrices = new(StringComparer.Ordinal)
    {
        ["lemon"] = coastType.fruit,
        ["orange"] = coastType.fruit,
        ["ice"] = coastType.fruit,
        ["strawberry"] = coastType.fruitMedium,
        ["mint"] = coastType.fruitMedium,
        ["cherry"] = coastType.fruitHard,
    };

    /// <summary>The price tier of the pool's kind tagged <paramref name="tag"/>.</summary>
    public static coastType PriceOf(string tag) => FruitPrices.TryGetValue(tag, out var t) ? t : coastType.fruit;

    /// <summary>
    /// Builds the tabs and panels. Only the glass the player pours into now (<paramref name="chosenGlass"/>, a stored
    /// name) has its picture loaded with the screen; the others are loaded when the panel opens.
    /// </summary>
    public static checker_popup Build(ResourceStore res, GameObject column, bool ru, string chosenGlass)
    {
        var root = UiKit.Child(column, "Choosers", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        root.GetComponent<RectTransform>()!.SetStretch();
        var fruitChooser = root.AddComponent<FruitChooser>();
        var glassChooser = root.AddComponent<GlassChooser>();

        var bottom = UiKit.BannerRoom + Margin;
        var fIdle = res.LoadSprite("Sprites/Ui/tab_fruit_idle.png");
        var gIdle = res.LoadSprite("Sprites/Ui/tab_glass_idle.png");
        var fruitTab = Tab(root, "FruitTab", fIdle, new Vector2(Margin, bottom));
        var glassTab = Tab(root, "GlassTab", gIdle, new Vector2(Margin + TabSize + TabGap, bottom));

        var panelAt = new Vector2(Margin, bottom + TabSize + PanelGap);
        var fruitPanel = Panel(root, "FruitPanel", panelAt, FruitCatalogue.Pool.Count * FruitItem + 40);
        for (var i = 0; i < FruitCatalogue.Pool.Count; i++)
        {
            var def = FruitCatalogue.Pool[i];
            var item = Item(res, fruitPanel, "Fruit_" + def.Tag, def.Picture, new Vector2(20 + i * FruitItem, 0), new Vector2(FruitItem, PanelHeight), new Vector2(FruitPicture, FruitPicture), PriceOf(def.Tag));
            var tag = def.Tag;
            item.onClick.AddPersistentListener(() => fruitChooser.Drop(tag));
        }

        var glassPanel = Panel(root, "GlassPanel", panelAt, GlassCatalogue.All.Count * GlassItem + 40);
        for (var i = 0; i < GlassCatalogue.All.Count; i++)
        {
            var def = GlassCatalogue.All[i];
            var item = Item(res, glassPanel, "Glass_" + def.Id, def.Thumb, new Vector2(20 + i * GlassItem, 0), new Vector2(GlassItem, PanelHeight), new Vector2(118, 152), def.Price);
            var mark = UiKit.Child(item.gameObject, "Chosen", new Vector2(0.5f, 0.5f), new Vector2(GlassItem - 24, PanelHeight - 24), Vector2.Zero);
            var ring = mark.AddComponent<Image>();
            ring.color = UiKit.Accent.WithAlpha(0.35f);
            ring.cornerRadius = 30;
            ring.raycastTarget = false;
            mark.transform.SetSiblingIndex(0);
            var id = def.Id;
            item.onClick.AddPersistentListener(() => glassChooser.Choose(id));
            var picture = def == GlassCatalogue.Chosen(chosenGlass) ? res.LoadSprite(def.Picture, GlassChooser.PicturePixelsPerUnit) : null;
            glassChooser.styles.Add(new GlassStyle { id = def.Id, picture = picture, picturePath = def.Picture, price = def.Price, title = ru ? def.NameRu : def.NameEn });
            glassChooser.marks.Add(mark);
            glassChooser.priceTags.Add(item.transform.Find("Price")!.gameObject);
            var name = UiKit.Label(item.gameObject, "Name", ru ? def.NameRu : def.NameEn, null, 34, new Vector2(0.5f, 1f), new Vector2(GlassItem, 44), new Vector2(0, -6));
            name.raycastTarget = false;
        }
        fruitPanel.SetActive(false);
        glassPanel.SetActive(false);

        var chooser = root.AddComponent<checker_popup>();
        chooser.fruit_noda = fruitPanel;
        chooser.glass_noda = glassPanel;
        chooser.f_idle = fIdle;
        chooser.f_open = res.LoadSprite("Sprites/Ui/tab_fruit_open.png");
        chooser.g_idle = gIdle;
        chooser.g_open = res.LoadSprite("Sprites/Ui/tab_glass_open.png");
        chooser.f_button = fruitTab;
        chooser.g_butoon = glassTab;
        chooser.glasses = glassChooser;
        return chooser;
    }

    static Button Tab(GameObject parent, string name, Sprite idle, Vector2 position)
    {
        var go = UiKit.Child(parent, name, Vector2.Zero, new Vector2(TabSize, TabSize), position);
        var face = go.AddComponent<Image>();
        face.sprite = idle;
        face.preserveAspect = true;
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        return button;
    }

    static GameObject Panel(GameObject parent, string name, Vector2 position, float width)
    {
        var go = UiKit.Child(parent, name, Vector2.Zero, new Vector2(width, PanelHeight), position);
        var back = go.AddComponent<Image>();
        back.color = UiKit.PillDark;
        back.cornerRadius = 40;
        // An open panel takes the arrows and the focus, which goes back to its tab when it closes.
        go.AddComponent<FocusScope>().modal = false;
        return go;
    }

    /// <summary>One item of a panel: its picture, its price under it, the whole a button.</summary>
    static Button Item(ResourceStore res, GameObject panel, string name, string picture, Vector2 position, Vector2 size, Vector2 pictureSize, coastType price)
    {
        var go = UiKit.Child(panel, name, Vector2.Zero, size, position);
        var hit = go.AddComponent<Image>();
        // Clear, but it takes the tap over the whole item.
        hit.color = Color.white.WithAlpha(0f);
        var button = go.AddComponent<Button>();
        button.targetGraphic = hit;
        UiKit.Picture(res, go, "Picture", picture, new Vector2(0.5f, 0.5f), pictureSize, new Vector2(0, 20));

        var tag = UiKit.Child(go, "Price", new Vector2(0.5f, 0f), new Vector2(150, 56), new Vector2(0, 14));
        UiKit.Picture(res, tag, "Coin", "Sprites/Ui/coin_icon.png", new Vector2(0f, 0.5f), new Vector2(46, 46), new Vector2(10, 0));
        var amount = UiKit.Label(tag, "Amount", "", null, 40, new Vector2(1f, 0.5f), new Vector2(90, 56), new Vector2(-4, 0), TextAnchor.MiddleLeft);
        amount.raycastTarget = false;
        amount.gameObject.AddComponent<LockedCoastText>().ThisType = price;
        return button;
    }
}
