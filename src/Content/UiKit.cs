using System.Numerics;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>Builders for the screens' interface pieces, in the canvas's reference pixels (1080 × 1920).</summary>
internal static class UiKit
{
    public static readonly Color Accent = new(0.98f, 0.55f, 0.25f);
    public static readonly Color Dark = new(0.08f, 0.06f, 0.08f, 0.55f);
    /// <summary>The small pills' backing: darker than the buttons, so white numbers read over any drink.</summary>
    public static readonly Color PillDark = new(0.07f, 0.05f, 0.06f, 0.72f);

    /// <summary>The bottom strip the banner advert takes; nothing is placed in it.</summary>
    public const float BannerRoom = 150f;

    /// <summary>The layout's size in reference pixels: a phone held upright.</summary>
    public static readonly Vector2 Reference = new(1080, 1920);

    /// <summary>Width ÷ height of the portrait layout, and of the game's view of the glass at its widest.</summary>
    public const float PortraitAspect = 1080f / 1920f;

    /// <summary>
    /// A screen's canvas. The reference layout always fits the window whole: in a window shaped like a phone
    /// it spans the width, in a landscape or square one it stands centred, as tall as the window.
    /// </summary>
    public static GameObject Canvas(string name)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.referenceResolution = Reference;
        canvas.scaleMode = CanvasScaleMode.Fit;
        go.AddComponent<RectTransform>().SetStretch();
        return go;
    }

    /// <summary>
    /// The portrait column in the middle of a canvas: the reference width, the canvas's whole height. In a
    /// window as narrow as the reference or narrower it is the whole window; in a wider one it lies over
    /// the game's view of the glass. What belongs to the glass is laid out in it.
    /// </summary>
    public static GameObject Column(GameObject canvas)
    {
        var go = new GameObject("Column");
        go.transform.SetParent(canvas.transform, false);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = new Vector2(0.5f, 0f);
        rt.anchorMax = new Vector2(0.5f, 1f);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = Vector2.Zero;
        rt.sizeDelta = new Vector2(Reference.X, 0);
        return go;
    }

    public static GameObject Child(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<RectTransform>().SetAnchored(anchor, size, position);
        return go;
    }

    public static Text Label(GameObject parent, string name, string text, Font? font, float fontSize, Vector2 anchor, Vector2 size, Vector2 position, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var go = Child(parent, name, anchor, size, position);
        var label = go.AddComponent<Text>();
        label.text = text;
        label.font = font;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = Color.white;
        // A text longer than its box, in any language, draws smaller rather than over its neighbours.
        label.shrinkToFit = true;
        return label;
    }

    /// <summary>A round button with an icon on it; returns the button and the icon's image.</summary>
    public static (Button Button, Image Icon) RoundButton(ResourceStore res, GameObject parent, string name, string icon, Color tint, Vector2 anchor, float diameter, Vector2 position)
    {
        var go = Child(parent, name, anchor, new Vector2(diameter, diameter), position);
        var face = go.AddComponent<Image>();
        face.sprite = res.LoadSprite("Sprites/Ui/button_round.png");
        face.color = tint;
        face.preserveAspect = true;
        var button = go.AddComponent<Button>();
        button.targetGraphic = face;
        var iconObj = Child(go, "Icon", new Vector2(0.5f, 0.5f), new Vector2(diameter * 0.5f, diameter * 0.5f), Vector2.Zero);
        var image = iconObj.AddComponent<Image>();
        image.sprite = res.LoadSprite("Sprites/Ui/" + icon + ".png");
        image.preserveAspect = true;
        image.raycastTarget = false;
        return (button, image);
    }

    /// <summary>A caption that is its own button: a text link, or a pill when <paramref name="pill"/> is given.</summary>
    public static (Button Button, Text Caption) TextButton(GameObject parent, string name, string text, Font? font, float fontSize, Vector2 anchor, Vector2 size, Vector2 position, ResourceStore? res = null, Color? pill = null)
    {
        GameObject holder;
        Graphic target;
        Text caption;
        if (pill is { } tint && res != null)
        {
            holder = Child(parent, name, anchor, size, position);
            var face = holder.AddComponent<Image>();
            face.sprite = res.LoadSprite("Sprites/Ui/button_round.png");
            face.color = tint;
            target = face;
            caption = Label(holder, "Caption", text, font, fontSize, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
            caption.raycastTarget = false;
        }
        else
        {
            caption = Label(parent, name, text, font, fontSize, anchor, size, position);
            // A label takes no clicks of its own; as a link it must.
            caption.raycastTarget = true;
            holder = caption.gameObject;
            target = caption;
        }
        var button = holder.AddComponent<Button>();
        button.targetGraphic = target;
        return (button, caption);
    }

    /// <summary>A picture that takes no clicks.</summary>
    public static Image Picture(ResourceStore res, GameObject parent, string name, string path, Vector2 anchor, Vector2 size, Vector2 position)
    {
        var image = Child(parent, name, anchor, size, position).AddComponent<Image>();
        image.sprite = res.LoadSprite(path);
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>Where the unsaved badge sits under the coins; in the game it stands left of the muted badge.</summary>
    public static readonly Vector2 UnsavedBadgeUnderCoins = new(-55, -205), UnsavedBadgeBesideMuted = new(-150, -205);

    /// <summary>
    /// The badge that shows while the player's progress cannot be saved, at <paramref name="position"/> from the
    /// top right corner of <paramref name="parent"/> (beneath the coins).
    /// </summary>
    public static UnsavedBadge UnsavedBadge(ResourceStore res, GameObject parent, Vector2 position)
    {
        var go = Child(parent, "UnsavedBadge", new Vector2(1f, 1f), new Vector2(84, 84), position);
        var image = go.AddComponent<Image>();
        image.sprite = res.LoadSprite("Sprites/Ui/badge_unsaved.png");
        image.preserveAspect = true;
        image.raycastTarget = false;
        var badge = go.AddComponent<UnsavedBadge>();
        badge.badge = image;
        return badge;
    }

    /// <summary>
    /// The coin balance on a small dark pill: the coin and the number, anchored at <paramref name="anchor"/>
    /// of <paramref name="parent"/> (the pill's own matching point sits there, so it grows away from it).
    /// </summary>
    public static CoinBalance CoinBalance(ResourceStore res, GameObject parent, Vector2 anchor, Vector2 position)
    {
        const float height = 104f, pad = 20f, coin = 72f, gap = 14f, fontSize = 58f;
        // Bold digits are about 0.7 em wide; the pill follows the number's length.
        const float charWidth = fontSize * 0.7f;
        var baseWidth = pad + coin + gap + pad + 6f;

        var go = Child(parent, "CoinBalance", anchor, new Vector2(baseWidth + charWidth, height), position);
        var pill = go.AddComponent<Image>();
        pill.color = PillDark;
        pill.cornerRadius = height / 2;
        pill.raycastTarget = false;

        var coinObj = Child(go, "Coin", new Vector2(0f, 0.5f), new Vector2(coin, coin), new Vector2(pad, 0));
        var icon = coinObj.AddComponent<Image>();
        icon.sprite = res.LoadSprite("Sprites/Ui/coin_icon.png");
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var textObj = new GameObject("Amount");
        textObj.transform.SetParent(go.transform, false);
        textObj.AddComponent<RectTransform>().SetStretch(pad + coin + gap, 0, pad, 0);
        var label = textObj.AddComponent<Text>();
        label.font = res.LoadFont("Fonts/DejaVuSans-Bold.ttf");
        label.fontSize = fontSize;
        label.color = new Color(1f, 0.95f, 0.84f);
        label.alignment = TextAnchor.MiddleLeft;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;

        var balance = go.AddComponent<CoinBalance>();
        balance.label = label;
        balance.pill = go.GetComponent<RectTransform>();
        balance.pillBaseWidth = baseWidth;
        balance.pillCharWidth = charWidth;
        balance.coin = coinObj.GetComponent<RectTransform>();
        return balance;
    }

    /// <summary>Has <paramref name="label"/> take its text from the dictionary under <paramref name="key"/>, in the player's language.</summary>
    public static Text Localized(Text label, string key)
    {
        label.gameObject.AddComponent<Norvo.NorvoLocalizeMe>().code = key;
        return label;
    }

    /// <summary>
    /// How to tilt and shake, on a dark pill low in the column, above the banner (the room the HUD's other
    /// controls leave free); it fades once the player has tilted.
    /// </summary>
    public static TiltHint TiltHint(GameObject column, Font? font)
    {
        var go = Child(column, "TiltHint", new Vector2(0.5f, 0f), new Vector2(1000, 170), new Vector2(0, BannerRoom + 190));
        var backing = go.AddComponent<Image>();
        backing.color = PillDark;
        backing.cornerRadius = 40;
        backing.raycastTarget = false;
        var label = Label(go, "Text", "", font, 34, new Vector2(0.5f, 0.5f), new Vector2(960, 150), Vector2.Zero);
        label.raycastTarget = false;
        var hint = go.AddComponent<TiltHint>();
        hint.label = label;
        hint.backing = backing;
        return hint;
    }
}
