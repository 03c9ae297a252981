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
    /// <summary>While the pointer hovers over it, how far its graphic lightens toward white (0 none, 1 white).</summary>
    public float highlightLift;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = Color.white,
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        highlightLift = 0.22f,
    };
}

/// <summary>How a button shows its state.</summary>
public enum ButtonTransition { None, ColorTint }
