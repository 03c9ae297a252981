using System.Numerics;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Gameplay;

/// <summary>The press effect of a drink button: its picture and lock overlay darken while it is held.</summary>
public sealed class SelectItemButton : Component
{
    /// <summary>Grey, the colour a press blends toward.</summary>
    static readonly Color Grey = new(0.5f, 0.5f, 0.5f, 1f);
    /// <summary>While held: 20 % of the way from grey to white.</summary>
    public static readonly Color Pressed = Color.Lerp(Grey, Color.white, 0.2f);
    /// <summary>Released: 20 % of the way from white to grey.</summary>
    public static readonly Color Released = Color.Lerp(Color.white, Grey, 0.2f);

    public GameObject? lockedImage;
    [SerializeField] internal Image? image;
    public RectTransform? tform;
    public Button? button;

    /// <summary>The button's picture; a new one keeps the picture's height and takes its proportions.</summary>
    public Sprite? sprite
    {
        get => image?.sprite;
        set
        {
            if (image == null) return;
            image.sprite = value;
            if (value == null || value.rect.height <= 0) return;
            var rt = image.GetComponent<RectTransform>();
            if (rt == null) return;
            var size = rt.sizeDelta;
            rt.sizeDelta = new Vector2(size.X * (value.rect.width / value.rect.height), size.Y);
        }
    }

    protected override void Start()
    {
        var own = GetComponent<Button>();
        if (own == null) return;
        own.onPointerDown.AddListener(() => OnPointerDown(new PointerEventData(Input.mousePosition)));
        own.onPointerUp.AddListener(() => OnPointerUp(new PointerEventData(Input.mousePosition)));
    }

    public void OnPointerDown(PointerEventData eventData) => Tint(Pressed);

    public void OnPointerUp(PointerEventData eventData) => Tint(Released);

    void Tint(Color c)
    {
        var overlay = lockedImage?.GetComponent<Image>();
        if (overlay != null) overlay.color = c;
        if (image != null) image.color = c;
    }
}
