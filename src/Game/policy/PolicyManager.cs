using Norvo;
using Vessoria.Engine.Core;
using Vessoria.Engine.Devices;
using Vessoria.Services;

namespace PolicyPopup;

/// <summary>
/// The consent scene's controller: with consent stored, it moves on to the next scene at once; otherwise it
/// shows the consent window until the player presses OK, which stores the consent and moves on. Escape quits
/// while the window is up. The window takes the layout that fits the window's shape, and changes with it.
/// </summary>
public sealed class PolicyManager : Component
{
    public const string PREFS_KEY = "PrivacyPolicyAccepted";

    public NorvoTextSource? textSource;
    public PolicyView? view;
    public PolicyViewOrientation viewOrientation = PolicyViewOrientation.Portrait;
    /// <summary>The privacy-policy document's address.</summary>
    public string urlLink = "";
    public PolicyTypeStyleEnum typeStyle;
    /// <summary>A designer flag carried along; nothing reads it.</summary>
    public bool showOnIos;
    public List<PolicyViewStyle> styles = new();
    /// <summary>Whether the layout follows the window's shape (wider than tall: landscape) instead of <see cref="viewOrientation"/>.</summary>
    public bool followScreenShape = true;

    bool? m_isPolicyAccepted;
    bool shown;

    bool IsPolicyAccepted
    {
        get => m_isPolicyAccepted ??= Runtime.Prefs.GetInt(PREFS_KEY, 0) == 1;
        set
        {
            Runtime.Prefs.SetInt(PREFS_KEY, value ? 1 : 0);
            m_isPolicyAccepted = value;
        }
    }

    protected override void Awake() => TryLoadNextScene();

    protected override void Start()
    {
        // Moving on already: the window would only flash for a frame.
        if (IsPolicyAccepted || view == null) return;
        if (styles.Count == 0)
        {
            Log.Error("The consent window has no style; it is shown as designed.");
            styles.Add(new PolicyViewStyle());
        }
        if (followScreenShape) viewOrientation = ScreenOrientation();
        Show();
    }

    void Show()
    {
        var style = styles[0];
        foreach (var s in styles)
        {
            if (s.typeStyle != typeStyle) continue;
            style = s;
            break;
        }
        view!.Init(viewOrientation, style, urlLink, textSource);
        view.OnUserAcceptsPolicy = AcceptPolicy;
        shown = true;
    }

    protected override void Update()
    {
        if (Input.GetKeyUp(Key.Escape))
        {
            QuitApplication();
            return;
        }
        if (!shown || !followScreenShape) return;
        var fits = ScreenOrientation();
        if (fits == viewOrientation) return;
        view!.window?.gameObject.SetActive(false);
        viewOrientation = fits;
        Show();
    }

    PolicyViewOrientation ScreenOrientation()
        => Runtime.Screen.Width > Runtime.Screen.Height ? PolicyViewOrientation.Landscape : PolicyViewOrientation.Portrait;

    void TryLoadNextScene()
    {
        if (!IsPolicyAccepted) return;
        var next = Scenes.ActiveScene.buildIndex + 1;
        if (next < Scenes.SceneCountInBuildSettings) Scenes.LoadScene(next);
        else Log.Error("No scene follows the consent scene in the build order.");
    }

    void AcceptPolicy()
    {
        IsPolicyAccepted = true;
        TryLoadNextScene();
    }

    void QuitApplication() => Runtime.Platform.Quit();
}
