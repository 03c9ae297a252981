namespace Vessoria.Engine.UI;

/// <summary>How a <see cref="Canvas"/> turns its reference resolution into window pixels.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// Blends scaling by the window's width and by its height (<see cref="Canvas.matchWidthOrHeight"/>),
    /// logarithmically. A window of another shape than the reference can cut or crowd the layout.
    /// </summary>
    MatchWidthOrHeight,

    /// <summary>
    /// The whole reference rectangle fits the window: the scale is the smaller of width ÷ reference width
    /// and height ÷ reference height. For a portrait reference this follows the width in windows as narrow
    /// as the reference or narrower, and the window's height (its shorter side) in landscape and square
    /// windows, where the layout stands as a centred column of the window's height. The canvas is then at
    /// least the reference size in both directions, so nothing laid out for the reference overlaps;
    /// what is anchored to an edge of the canvas stays at that edge of the window.
    /// </summary>
    Fit,
}
