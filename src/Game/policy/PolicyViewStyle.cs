using Vessoria.Engine.Rendering;

namespace PolicyPopup;

/// <summary>One look of the consent window: its card and button pictures and its text colours.</summary>
public sealed class PolicyViewStyle
{
    public PolicyTypeStyleEnum typeStyle;
    public Sprite? windowImageSprite;
    /// <summary>The card picture's tint, so one neutral picture serves a dark and a light look.</summary>
    public Color windowImageColor = Color.white;
    public Color headerTextColor = Color.black;
    public Color mainTextColor = Color.black;
    /// <summary>Carried with the style; the link keeps its own fixed colour.</summary>
    public Color hypertextColor = Color.FromBytes(0x00, 0x99, 0xff);
    public Sprite? okButtonSprite;
    public Color okTextColor = Color.white;
}
