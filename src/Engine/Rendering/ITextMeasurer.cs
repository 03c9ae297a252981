namespace Vessoria.Engine.Rendering;

/// <summary>
/// Measures one line of text as the platform will draw it. The engine has no font metrics of its own: a
/// platform with fonts sets its measurer on the runtime (<see cref="TextMeasure.Use"/>); without one,
/// <see cref="EstimatedTextMeasurer"/> stands in.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>The advance width, in pixels, of <paramref name="text"/> drawn on one line at <paramref name="size"/> pixels.</summary>
    float Width(Font? font, ReadOnlySpan<char> text, float size);
}
