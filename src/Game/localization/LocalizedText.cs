using Vessoria.Engine.UI;

namespace Norvo;

/// <summary>A plain label and its key.</summary>
[Serializable]
public sealed class LocalizedText : Localized
{
    public Text? text;

    public override void Localize()
    {
        if (text != null) text.text = NorvoLocalizationManager.Instance.GetLocalText(key);
    }
}
