namespace Vessoria.Engine.Rendering;

/// <summary>Which text measurer a runtime uses: the platform's when it set one, the estimate otherwise.</summary>
public static class TextMeasure
{
    sealed class Slot
    {
        public ITextMeasurer? Measurer;
    }

    /// <summary>The measurer of <paramref name="runtime"/>; never null.</summary>
    public static ITextMeasurer Of(GameRuntime runtime)
        => runtime.Services.Get<Slot>()?.Measurer ?? EstimatedTextMeasurer.Instance;

    /// <summary>Sets the platform's measurer (null returns to the estimate); layouts made with another redo themselves.</summary>
    public static void Use(GameRuntime runtime, ITextMeasurer? measurer)
        => runtime.Services.GetOrAdd(static _ => new Slot()).Measurer = measurer;
}
