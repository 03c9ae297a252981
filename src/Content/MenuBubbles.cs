using System.Numerics;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace Vessoria.Content;

/// <summary>
/// Bubbles rising behind a menu's buttons: a layer over the whole canvas, first among its children so it
/// draws beneath them, holding the tagged pool of bubble images, and the effect that sends them up.
/// </summary>
public static class MenuBubbles
{
    /// <summary>The tag of the bubble images.</summary>
    public const string Tag = "MenuBubble";
    /// <summary>Bubbles in the pool: the most on screen at once.</summary>
    public const int PoolSize = 14;

    public static Bubbles Build(ResourceStore res, GameObject canvas)
    {
        var layer = UiKit.Child(canvas, "Bubbles", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        layer.GetComponent<RectTransform>()!.SetStretch();
        layer.transform.SetSiblingIndex(0);
        var sprite = res.LoadSprite("Sprites/bubble.png");
        for (var i = 0; i < PoolSize; i++)
        {
            var bubble = UiKit.Child(layer, "Bubble_" + i, new Vector2(0.5f, 0.5f), new Vector2(40, 40), Vector2.Zero);
            bubble.tag = Tag;
            var image = bubble.AddComponent<Image>();
            image.sprite = sprite;
            image.raycastTarget = false;
        }
        var bubbles = layer.AddComponent<Bubbles>();
        bubbles.canvas = canvas.GetComponent<Canvas>();
        bubbles.tag = Tag;
        bubbles.interval = 450f;
        bubbles.colorMin = 215;
        bubbles.colorMax = 255;
        bubbles.alphaMin = 50;
        bubbles.alphaMax = 150;
        bubbles.sizeMin = 26;
        bubbles.sizeMax = 110;
        bubbles.durationMin = 5f;
        bubbles.durationMax = 6f;
        return bubbles;
    }
}
