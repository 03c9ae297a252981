using System.Numerics;
using Norvo;
using PolicyPopup;
using Vessoria.Engine;
using Vessoria.Engine.Assets;
using Vessoria.Engine.Core;
using Vessoria.Engine.Rendering;
using Vessoria.Engine.UI;

namespace Vessoria.Content;

/// <summary>
/// The consent scene, first in the build order: the privacy-policy window over the menu backdrop, a tall
/// layout and a wide one, each in a dark and a light look; moves on to "Start" once consent is given.
/// </summary>
public static class PolicyScene
{
    public const string Name = "Policy";
    /// <summary>Seconds the window takes to fade in.</summary>
    const float FadeSeconds = 0.5f;
    const float HeaderSize = 64, BodySize = 44, OkSize = 56, HintSize = 32;

    static readonly Color LinkBlue = Color.FromBytes(0x00, 0x99, 0xff);

    public static void Build(Scene scene, GameRuntime runtime)
    {
        var res = runtime.Resources;
        var bold = res.LoadFont("Fonts/DejaVuSans-Bold.ttf");

        MenuView.Build(res, "Sprites/Ui/menu_background.png", 192f);

        var texts = new GameObject("Localization").AddComponent<NorvoLocalizationManager>();

        var canvas = UiKit.Canvas("Canvas");
        var transition = UiKit.Child(canvas, "Transition", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        transition.GetComponent<RectTransform>()!.SetStretch();
        var group = transition.AddComponent<CanvasGroup>();
        group.alpha = 0f;
        var veil = UiKit.Child(transition, "Veil", new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        veil.GetComponent<RectTransform>()!.SetStretch();
        // The veil takes every click that misses the window.
        veil.AddComponent<Image>().color = new Color(0, 0, 0, 0.45f);

        var portrait = Window(res, transition, "WindowPortrait", new Vector2(940, 1180), bold, new Vector2(760, 600), 30, 240, texts);
        var landscape = Window(res, transition, "WindowLandscape", new Vector2(1500, 860), bold, new Vector2(1180, 300), 75, 185, texts);

        var view = canvas.AddComponent<PolicyView>();
        view.windowPortrait = portrait;
        view.windowLandscape = landscape;
        view.transitionCanvas = group;
        view.transitionsDuration = FadeSeconds;

        var manager = new GameObject("PolicyManager").AddComponent<PolicyManager>();
        manager.textSource = texts;
        manager.view = view;
        manager.urlLink = StartScene.PolicyUrl;
        manager.typeStyle = PolicyTypeStyleEnum.Light;
        manager.styles.Add(new PolicyViewStyle
        {
            typeStyle = PolicyTypeStyleEnum.Dark,
            windowImageSprite = res.LoadSprite("Sprites/Ui/panel.png"),
            windowImageColor = new Color(0.17f, 0.15f, 0.19f),
            headerTextColor = new Color(1f, 0.93f, 0.82f),
            mainTextColor = new Color(0.86f, 0.84f, 0.88f),
            hypertextColor = LinkBlue,
            okButtonSprite = res.LoadSprite("Sprites/Ui/button_round.png"),
            okTextColor = Color.white,
        });
        manager.styles.Add(new PolicyViewStyle
        {
            typeStyle = PolicyTypeStyleEnum.Light,
            windowImageSprite = res.LoadSprite("Sprites/Ui/popup_panel.png"),
            windowImageColor = Color.white,
            headerTextColor = new Color(0.25f, 0.17f, 0.1f),
            mainTextColor = new Color(0.3f, 0.23f, 0.17f),
            hypertextColor = LinkBlue,
            okButtonSprite = res.LoadSprite("Sprites/Ui/button_round.png"),
            okTextColor = Color.white,
        });
    }

    /// <summary>One layout of the window, hidden until the view shows it.</summary>
    static PolicyWindow Window(ResourceStore res, GameObject parent, string name, Vector2 size, Font bold, Vector2 bodySize, float bodyY, float okY, NorvoTextSource texts)
    {
        var card = UiKit.Child(parent, name, new Vector2(0.5f, 0.5f), size, Vector2.Zero);
        var window = card.AddComponent<PolicyWindow>();
        window.windowImage = card.AddComponent<Image>();

        window.headerText = Rich(card, "Header", bold, HeaderSize, new Vector2(0.5f, 1f), new Vector2(size.X - 160, 120), new Vector2(0, -120), TextAnchor.MiddleCenter);
        Localise(window.headerText, texts, TextKeys.PolicyHeader);

        window.mainText = Rich(card, "Body", null, BodySize, new Vector2(0.5f, 0.5f), bodySize, new Vector2(0, bodyY), TextAnchor.MiddleCenter);
        // The body takes clicks so its link can be opened.
        window.mainText.raycastTarget = true;
        window.mainText.gameObject.AddComponent<LinkOpener>();

        var ok = UiKit.Child(card, "OkButton", new Vector2(0.5f, 0f), new Vector2(420, 130), new Vector2(0, okY));
        var face = ok.AddComponent<Image>();
        face.color = UiKit.Accent;
        window.okButton = ok.AddComponent<Button>();
        window.okButton.targetGraphic = face;
        window.okButton.defaultFocus = true;
        window.okText = Rich(ok, "Caption", bold, OkSize, new Vector2(0.5f, 0.5f), new Vector2(420, 130), Vector2.Zero, TextAnchor.MiddleCenter);
        Localise(window.okText, texts, TextKeys.PolicyOk);

        var hint = UiKit.Label(card, "EscapeHint", "", null, HintSize, new Vector2(0.5f, 0f), new Vector2(size.X - 160, 60), new Vector2(0, okY - 110));
        hint.color = new Color(0.5f, 0.47f, 0.45f);
        Localise(hint, texts, TextKeys.PolicyEscapeHint);

        card.SetActive(false);
        return window;
    }

    static RichText Rich(GameObject parent, string name, Font? font, float fontSize, Vector2 anchor, Vector2 size, Vector2 position, TextAnchor alignment)
    {
        var label = UiKit.Child(parent, name, anchor, size, position).AddComponent<RichText>();
        label.font = font;
        label.fontSize = fontSize;
        label.alignment = alignment;
        return label;
    }

    static void Localise(Graphic label, NorvoTextSource texts, string key)
    {
        var localise = label.gameObject.AddComponent<NorvoLocalizeMe>();
        localise.textSource = texts;
        localise.code = key;
    }
}
