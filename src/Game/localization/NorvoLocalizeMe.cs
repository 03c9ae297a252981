using Vessoria.Engine.Core;
using Vessoria.Engine.UI;

namespace Norvo;

/// <summary>
/// Shows a dictionary text in the label on its own object, from the moment it is first enabled and on <see cref="Init"/>:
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

    // Whether the label has had its text: it gets it the moment it is first shown, since Start comes only in
    // the next frame, after this one has drawn the label with whatever it held before.
    bool filled;

    protected override void OnEnable()
    {
        // Added to a live object, the component is enabled before its key is set; Start fills it then.
        if (!filled && (code.Length > 0 || substitutes is { Count: > 0 })) Init();
    }

    protected override void Start()
    {
        if (!filled) Init();
    }

    /// <summary>Puts the text into the label now (again after a change of language).</summary>
    public void Init()
    {
        filled = true;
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
