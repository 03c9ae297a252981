using Vessoria.Engine;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;



namespace Vessoria.Gameplay;

/// <summary>
/// Gives the label on its own object a Russian text for a Russian-speaking player; everyone else keeps the
/// label's designed text. It acts once, when created.
/// </summary>
public sealed class LocalizeText : Component
{
    /// <summary>The label's Russian text, set by the designers.</summary>
    public string text_ru = "";

    protected override void Awake()
    {
        if (LanguageNames.EnglishName(Runtime.Platform.Language) != LanguageNames.Russian) return;
        var label = GetComponent<Text>();
        if (label != null) label.text = text_ru;
    }
}
