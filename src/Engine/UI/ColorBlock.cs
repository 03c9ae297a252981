using Vessoria.Engine.Rendering;



namespace Vessoria.Engine.UI;

/// <summary>The tints a button multiplies its graphic's colour by in each of its states.</summary>
public struct ColorBlock
{
    public Color normalColor;
    /// <summary>While the pointer hovers over it.</summary>
    public Color highlightedColor;
    /// <summary>While the pointer holds it down.</summary>
    public Color pressedColor;
    /// <summary>While it cannot be pressed.</summary>
    public Color disabledColor;
    /// <summary>Scales the state's tint (not its alpha), to brighten past white.</summary>
    public float colorMultiplier;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
    };
}

/// <summary>How a button shows its state.</summary>
public enum ButtonTransition { None, ColorTint }
