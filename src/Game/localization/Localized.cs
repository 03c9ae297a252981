namespace Norvo;

/// <summary>One label of a <see cref="GUILocalizationTool"/> and the key of its text.</summary>
[Serializable]
public abstract class Localized
{
    public string key = "";

    /// <summary>Puts the scene manager's text for <see cref="key"/> into the label.</summary>
    public virtual void Localize()
    {
    }
}
