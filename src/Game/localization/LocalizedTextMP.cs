using Vessoria.Engine.UI;

namespace Norvo;

/// <summary>A rich-text label and its key.</summary>
[Serializable]
public sealed class LocalizedTextMP : Localized
{
    public RichText? text;

    public override void Localize()
    {
        if (text != null) text.text = NorvoLocalizationManager.Instance.GetLocalText(key);
    }
}
