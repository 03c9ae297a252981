using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;



namespace Vessoria.Engine.UI;

/// <summary>
/// A pressable UI element. The pointer presses it when it goes down on one of its raycast targets (its own
/// graphic or a child's); releasing over it clicks it. Its state tints <see cref="targetGraphic"/> while
/// drawn, leaving the graphic's own colour alone.
/// </summary>
public sealed class Button : Component, ICloneAware
{
    public bool interactable = true;
    /// <summary>The graphic tinted by the state; null tints the graphic on the button's own object.</summary>
    public Graphic? targetGraphic;
    public ButtonTransition transition = ButtonTransition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    /// <summary>The screen's main action: it takes the focus first once the keys or the pad are used.</summary>
    public bool defaultFocus;

    UiSystem? ui;
    internal Graphic? tinted;

    /// <summary>Raised when the pointer is released over the button it went down on.</summary>
    public ButtonClickedEvent onClick { get; set => field = value ?? throw new ArgumentNullException(nameof(value)); } = new();
    /// <summary>Raised when the pointer goes down on the button.</summary>
    public UiEvent onPointerDown { get; set => field = value ?? throw new ArgumentNullException(nameof(value)); } = new();
    /// <summary>Raised when the pointer that pressed the button is released (or the press is cancelled), over it or not.</summary>
    public UiEvent onPointerUp { get; set => field = value ?? throw new ArgumentNullException(nameof(value)); } = new();

    /// <summary>Whether the pointer is holding this button down.</summary>
    public bool IsPressed => ui != null && ui.PressedButton == this;
    /// <summary>Whether the pointer is over this button (and would press it).</summary>
    public bool IsHighlighted => ui != null && ui.HoveredButton == this;

    /// <summary>Whether the keys or the pad would press this button now (it shows the focus ring).</summary>
    public bool IsFocused => ui != null && ui.FocusedButton == this;

    /// <summary>Whether it can be pressed: enabled, interactable, and under no group that is not interactable.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var t = transform; t != null; t = t.parent)
        {
            var comps = t.gameObject.Components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup { enabled: true, interactable: false }) return false;
            }
        }
        return true;
    }

    internal Graphic? EffectiveTarget => targetGraphic ?? GetComponent<Graphic>();

    internal Color CurrentTint()
    {
        if (transition == ButtonTransition.None) return Color.white;
        Color c;
        if (!IsInteractable()) c = colors.disabledColor;
        else if (IsPressed) c = colors.pressedColor;
        else if (IsHighlighted) c = colors.highlightedColor;
        else c = colors.normalColor;
        var m = colors.colorMultiplier;
        return new Color(c.r * m, c.g * m, c.b * m, c.a);
    }

    /// <summary>How far the state lightens the graphic toward white: the hover's lift while the pointer is over it and not pressing.</summary>
    internal float CurrentLift() => transition == ButtonTransition.ColorTint && IsHighlighted && !IsPressed && IsInteractable() ? colors.highlightLift : 0f;

    internal void ClearTint()
    {
        if (tinted != null)
        {
            tinted.stateTint = Color.white;
            tinted.stateLift = 0f;
        }
        tinted = null;
    }

    protected internal override void OnEnable()
    {
        ui = UiSystem.Of(Runtime);
        ui.Add(this);
    }

    protected internal override void OnDisable()
    {
        ui?.Remove(this);
        ClearTint();
    }

    public void OnCloned(Component template)
    {
        var b = (Button)template;
        onClick = new ButtonClickedEvent();
        onClick.CopyPersistentFrom(b.onClick);
        onPointerDown = new UiEvent();
        onPointerDown.CopyPersistentFrom(b.onPointerDown);
        onPointerUp = new UiEvent();
        onPointerUp.CopyPersistentFrom(b.onPointerUp);
    }
}
