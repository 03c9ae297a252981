using Norvo;
using Vessoria.Engine.Core;
using Vessoria.Engine.UI;
using Vessoria.Gameplay;

namespace PolicyPopup;

/// <summary>
/// Sets up and shows the consent window: the chosen layout in the chosen look, the texts from a text source
/// with the policy's link in the body, and OK wired to <see cref="OnUserAcceptsPolicy"/>; the window fades in.
/// </summary>
public sealed class PolicyView : Component
{
    public const string DEFAULT_LANGUAGE_CODE = "EN";
    /// <summary>The link's fixed colour tag.</summary>
    public const string LinkColourTag = "<#0099ff>";

    /// <summary>The player's language (its English name) → the code that decides where the link goes in the body.</summary>
    public readonly IReadOnlyDictionary<string, string> _SystemLanguagesToCodes = new OrderedDictionary<string, string>
    {
        [LanguageNames.English] = "EN",
        [LanguageNames.Russian] = "RU",
        ["Japanese"] = "JP",
        ["German"] = "DE",
        ["Portuguese"] = "PT",
        ["Korean"] = "KO",
    };

    public string language = "";
    public PolicyWindow? windowLandscape;
    public PolicyWindow? windowPortrait;
    /// <summary>Called when the player presses OK.</summary>
    public Action? OnUserAcceptsPolicy;
    public PolicyWindow? window;
    public CanvasGroup? transitionCanvas;
    /// <summary>Seconds the fade-in takes from transparent to opaque.</summary>
    public float transitionsDuration = 0.5f;

    readonly Action accept;

    public PolicyView() => accept = () => OnUserAcceptsPolicy?.Invoke();

    /// <summary>Shows the window for <paramref name="orientation"/> in <paramref name="viewStyle"/>, its texts from <paramref name="textSource"/> (the scene's manager when null).</summary>
    public void Init(PolicyViewOrientation orientation, PolicyViewStyle viewStyle, string urlLink, NorvoTextSource? textSource)
    {
        window = orientation switch
        {
            PolicyViewOrientation.Landscape => windowLandscape,
            PolicyViewOrientation.Portrait => windowPortrait,
            _ => window,
        };
        if (window == null)
        {
            Log.Error("The consent window has no layout for " + orientation);
            return;
        }
        window.Style = viewStyle;
        var name = LanguageNames.EnglishName(Runtime.Platform.Language);
        language = _SystemLanguagesToCodes.TryGetValue(name, out var code) && !string.IsNullOrEmpty(code) ? code : DEFAULT_LANGUAGE_CODE;
        var source = textSource != null ? textSource : NorvoLocalizationManager.Instance;
        if (window.headerText != null) window.headerText.text = source.GetLocalText("header_text");
        if (window.mainText != null) window.mainText.text = Body(language, urlLink, source.GetLocalText("main_text_policy"), source.GetLocalText("main_text"));
        if (window.okText != null) window.okText.text = source.GetLocalText("button_ok");
        if (window.okButton != null)
        {
            window.okButton.onClick.RemoveAllListeners();
            window.okButton.onClick.AddListener(accept);
        }
        window.gameObject.SetActive(true);
    }

    /// <summary>The body with the link: before the text in Korean (a space between) and Japanese (none), after it with a space otherwise.</summary>
    public static string Body(string language, string urlLink, string policy, string main)
    {
        var link = "<link=" + urlLink + ">" + LinkColourTag + policy + "</color></link>";
        return language switch
        {
            "KO" => link + " " + main,
            "JP" => link + main,
            _ => main + " " + link,
        };
    }

    protected override void Update()
    {
        if (transitionCanvas == null || transitionCanvas.alpha >= 1) return;
        transitionCanvas.alpha = Math.Clamp(transitionCanvas.alpha + Time.deltaTime / transitionsDuration, 0f, 1f);
    }
}
