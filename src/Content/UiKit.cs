using System.Numerics;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Content;

/// <summary>Builders for the screens' interface pieces, in the canvas's reference pixels (1080 × 1920).</summary>
internal static class UiKit
{
    public static readonly Color Accent = new(0.98f, 0.55f, 0.25f);
    public static readonly Color Dark = new(0.08f, 0.06f, 0.08f, 0.55f);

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
}
