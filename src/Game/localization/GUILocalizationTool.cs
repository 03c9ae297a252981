using Vessoria.Engine.Core;

namespace Norvo;

/// <summary>Localises a list of labels anywhere in the interface, once, when first enabled: the plain labels, then the rich-text ones.</summary>
public sealed class GUILocalizationTool : Component
{
    public LocalizedText[] localizedTexts = [];
    public LocalizedTextMP[] localizedTextMPs = [];

    protected override void Start()
    {
        foreach (var l in localizedTexts) l?.Localize();
        foreach (var l in localizedTextMPs) l?.Localize();
    }
}
