using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace Norvo;

/// <summary>
/// Shows a dictionary text in the label on its own object, when first enabled and on <see cref="Init"/>:
/// the text of the key <see cref="code"/>, or, with <see cref="substitutes"/>, <see cref="code"/> as a
/// template with its placeholders replaced. A rich-text label takes the text before a plain one.
/// </summary>
public sealed partial class NorvoLocalizeMe : Component
{
    /// <summary>The source to ask; the scene's manager when none is set.</summary>
    public NorvoTextSource? textSource;
    /// <summary>The key to show; with substitutes, the template.</summary>
    public string code = "";
    public List<Substitute> substitutes = new();
    public bool testedForTextComponent;
    public bool hasTextComponent;
    public bool isTextPro;
    public Text? localizedText;
    public RichText? localizedTextPro;

    protected override void Start() => Init();

    /// <summary>Puts the text into the label now (again after a change of language).</summary>
    public void Init()
    {
        if (substitutes is { Count: > 0 })
        {
            var text = code;
            foreach (var s in substitutes) text = s.Apply(textSource, text);
            SetLocalizedText(text);
            return;
        }
        var source = textSource != null ? textSource : NorvoLocalizationManager.Instance;
        SetLocalizedText(source.GetLocalText(code));
    }

    void SetLocalizedText(string text)
    {
        if (!testedForTextComponent)
        {
            localizedText = GetComponent<Text>();
            localizedTextPro = GetComponent<RichText>();
            hasTextComponent = localizedText != null || localizedTextPro != null;
            isTextPro = localizedTextPro != null;
            testedForTextComponent = true;
        }
        if (!hasTextComponent) return;
        if (isTextPro && localizedTextPro != null) localizedTextPro.text = text;
        else if (localizedText != null) localizedText.text = text;
    }
}
